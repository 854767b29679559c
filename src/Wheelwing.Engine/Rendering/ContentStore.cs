using Wheelwing.Engine.Platform;

namespace Wheelwing.Engine.Rendering;

/// <summary>Text and picture resources by path without extension, from the game's content folder.</summary>
public sealed class ContentStore
{
    private static readonly string[] TextExtensions = [".txt", ".xml", ".json", ".csv"];
    private readonly string _root;
    private readonly Dictionary<string, Texture?> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _registered = new(StringComparer.Ordinal);

    public ContentStore(string root) => _root = Path.GetFullPath(root);

    public string Root => _root;

    /// <summary>The most a content text is read: the real ones are a few kilobytes.</summary>
    public const int MaxTextBytes = BoundedFile.DefaultMaxBytes;

    /// <summary>
    /// The text at content/PATH.(txt|xml|json|csv) when it is a regular file of at most <see cref="MaxTextBytes"/>
    /// bytes (so a pipe cannot hold the game nor an endless source fill the memory); null when there is none
    /// (<paramref name="problem"/> null) or it is refused (<paramref name="problem"/> says why).
    /// </summary>
    public string? LoadText(string path, out string? problem) => LoadText(path, MaxTextBytes, out problem);

    /// <summary>
    /// The text at content/PATH.(txt|xml|json|csv) when it is a regular file of at most <paramref name="maxBytes"/>
    /// bytes; null when there is none (<paramref name="problem"/> null) or it is refused (<paramref name="problem"/> says why).
    /// </summary>
    public string? LoadText(string path, int maxBytes, out string? problem)
    {
        problem = null;
        string? file = Locate(path, TextExtensions);
        return file is null ? null : BoundedFile.TryReadAllText(file, out problem, maxBytes);
    }

    /// <summary>A picture registered in code under PATH, or content/PATH.png; null when there is none.</summary>
    public Texture? LoadPicture(string path)
    {
        if (_registered.TryGetValue(path, out var t)) return t;
        if (_pictures.TryGetValue(path, out var cached)) return cached;
        string? file = Locate(path, [".png"]);
        // Only a regular file is opened: a pipe would hold the game.
        var tex = file is null || BoundedFile.KindOf(file) != "a regular file" ? null : Texture.FromPngFile(path, file);
        _pictures[path] = tex;
        return tex;
    }

    /// <summary>Makes a picture made in code available by path.</summary>
    public void Register(string path, Texture texture) => _registered[path] = texture;

    /// <summary>Every resource path (without extension) directly in a content subfolder.</summary>
    public List<string> List(string folder)
    {
        var result = new List<string>();
        string? dir = Resolve(folder);
        if (dir is null || !Directory.Exists(dir)) return result;
        foreach (var f in Directory.GetFiles(dir))
            result.Add(folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(f));
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    private string? Locate(string path, string[] extensions)
    {
        string? baseFile = Resolve(path);
        if (baseFile is null) return null;
        foreach (var ext in extensions)
            if (File.Exists(baseFile + ext)) return baseFile + ext;
        return null;
    }

    // Resource paths stay inside the content folder: no rooted paths, no climbing out with "..".
    private string? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path)) return null;
        string full = Path.GetFullPath(Path.Combine(_root, path));
        return full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
