using System.Globalization;

namespace Wheelwing.Engine.Platform;

/// <summary>
/// Moves a file the game cannot read out of the way for a look later: to NAME.bad, or to the first free
/// NAME.bad.1 ... NAME.bad.9. A name already taken (by an earlier kept file or a folder) is never written over.
/// </summary>
public static class KeptAside
{
    public const int Names = 10;

    /// <summary>Where the file went, or null (and why in <paramref name="problem"/>) when it could not be moved.</summary>
    public static string? Move(string path, out string? problem)
    {
        problem = null;
        // Only the game's own file (or a link to one) is moved: anything else is not the game's to move.
        if (BoundedFile.KindOf(path, followLinks: false) is { } kind and not ("a regular file" or "a link"))
        {
            problem = $"it is {kind}, not a regular file";
            return null;
        }
        for (int i = 0; i < Names; i++)
        {
            string bad = i == 0 ? path + ".bad" : path + ".bad." + i.ToString(CultureInfo.InvariantCulture);
            if (Directory.Exists(bad) || File.Exists(bad) || new FileInfo(bad).LinkTarget is not null) continue;
            try
            {
                File.Move(path, bad, overwrite: false);
                return bad;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }
        }
        problem ??= "every name for it is taken";
        return null;
    }
}
