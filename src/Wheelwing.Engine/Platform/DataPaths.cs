namespace Wheelwing.Engine.Platform;

/// <summary>Where the game keeps its files: XDG folders, or one folder for everything (--data-dir).</summary>
public sealed class DataPaths
{
    public DataPaths(string dataFolder, string configFolder, string contentFolder)
    {
        DataFolder = dataFolder;
        ConfigFolder = configFolder;
        ContentFolder = contentFolder;
    }

    /// <summary>Save file, log, service stores, screenshots.</summary>
    public string DataFolder { get; }

    /// <summary>Preferences.</summary>
    public string ConfigFolder { get; }

    /// <summary>The game's read-only content (texts, pictures).</summary>
    public string ContentFolder { get; }

    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>One folder for data and preferences alike.</summary>
    public static DataPaths InFolder(string folder, string? content = null)
    {
        string full = Path.GetFullPath(folder);
        return new DataPaths(full, full, content ?? DefaultContentFolder);
    }

    /// <summary>$XDG_DATA_HOME/wheelwing and $XDG_CONFIG_HOME/wheelwing, with the usual fallbacks.</summary>
    public static DataPaths FromEnvironment(string app = "wheelwing")
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string data = Xdg("XDG_DATA_HOME", Path.Combine(home, ".local", "share"));
        string config = Xdg("XDG_CONFIG_HOME", Path.Combine(home, ".config"));
        return new DataPaths(Path.Combine(data, app), Path.Combine(config, app), DefaultContentFolder);
    }

    /// <summary>
    /// Makes the data and config folders if needed and checks that files can be written in them;
    /// null when they can, otherwise one line naming the folder and the problem.
    /// </summary>
    public string? Prepare()
    {
        string? problem = PrepareFolder("data", DataFolder);
        if (problem is null && ConfigFolder != DataFolder) problem = PrepareFolder("config", ConfigFolder);
        return problem;
    }

    /// <summary>Makes the start's probe file in a folder (tests: a disk on which nothing can be written).</summary>
    internal Func<string, Stream> OpenProbe { get; set; } =
        path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);

    private string? PrepareFolder(string what, string folder)
    {
        // Only a folder from the environment can be relative: with no home folder known, it would land wherever the game was started.
        if (!Path.IsPathRooted(folder))
            return $"The {what} folder is not known: no home folder is set (HOME, an absolute path) and XDG_{(what == "data" ? "DATA" : "CONFIG")}_HOME names none; set HOME or start the game with --data-dir DIR.";
        if (File.Exists(folder)) return $"The {what} folder {folder} is a file, not a folder.";
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"The {what} folder {folder} cannot be created: {e.Message}";
        }
        string probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            // The probe is made new: a link left at its name must not lead the check into emptying some other file.
            switch (BoundedFile.KindOf(probe, followLinks: false))
            {
                case "a regular file" or "a link":
                    File.Delete(probe);
                    break;
                case not null:
                    // Something else at the name is not the game's to remove: the check takes another name.
                    probe += "-" + Guid.NewGuid().ToString("N");
                    break;
            }
            using var fs = OpenProbe(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The {what} folder {folder} cannot be written: {e.Message}";
        }
        return null;
    }

    private static string Xdg(string variable, string fallback)
    {
        string? v = Environment.GetEnvironmentVariable(variable);
        // The XDG rules ignore relative paths.
        return string.IsNullOrEmpty(v) || !Path.IsPathRooted(v) ? fallback : v;
    }
}
