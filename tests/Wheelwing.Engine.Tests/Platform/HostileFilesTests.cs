/*
 * Puts damaged content, pipes and links where the engine expects its own preferences, log, lock
 * and probe files, then checks what it does with them. Each test prepares the bad state on the
 * real file system, runs one engine operation, and looks at both the result and the files left
 * behind. Tests with an EngineFixture also read the log lines it captured, clearing them first
 * where the exact number matters. Some tests start external tools to make pipes and hard links, so
 * they need a Unix-like system.
 */
using Wheelwing.Engine.Platform;

namespace Wheelwing.Engine.Tests.Platform;

/// <summary>Preferences, logs and data folders that are broken or hostile: defaults, one clear line, nothing thrown.</summary>
public sealed class HostileFilesTests
{
    [Theory]
    [InlineData("a duplicate key", "{ \"IsFirsttime\": 1, \"IsFirsttime\": 0 }", "names the setting 'IsFirsttime' twice")]
    [InlineData("an unpaired surrogate in a value", "{ \"name\": \"ride\\ud800\" }", "holds text that cannot be read")]
    [InlineData("an unpaired surrogate in a key", "{ \"na\\udc00me\": 1 }", "holds text that cannot be read")]
    [InlineData("null", "null", "holds null instead of an object of settings")]
    [InlineData("an array", "[1, 2]", "holds an array instead of an object of settings")]
    [InlineData("a number", "42", "holds a number instead of an object of settings")]
    [InlineData("a nested object", "{ \"IsFirsttime\": { \"a\": 1 } }", "gives the setting 'IsFirsttime' an object")]
    [InlineData("not JSON", "{ not json", "is not valid JSON")]
    public void A_broken_preferences_file_gives_defaults_one_warning_and_is_kept_aside(string what, string content, string problem)
    {
        // The parameter only labels the case in the test results.
        _ = what;
        using var f = new EngineFixture();
        string path = Path.Combine(f.Folder, "prefs.json");
        File.WriteAllText(path, content);
        // Drops what the fixture's own start logged, so that Assert.Single below counts the lines
        // of this load only.
        f.Captured.Clear();
        var prefs = new Preferences(path);
        Assert.Equal(0, prefs.GetInt("IsFirsttime"));
        Assert.Equal("", prefs.GetString("name"));
        var warning = Assert.Single(f.Captured.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Message);
        Assert.Contains(problem, warning.Message);
        // The rejected text must survive unchanged under the .bad name, since the next save takes
        // over the original path.
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
        // The next change writes a good file in its place.
        prefs.SetInt("IsFirsttime", 1);
        // A new instance has to read the file again, which shows that SetInt saved the value at
        // once and as valid JSON.
        Assert.Equal(1, new Preferences(path).GetInt("IsFirsttime"));
    }

    [Fact]
    public void Values_of_another_type_than_asked_fall_back_per_key_without_a_warning()
    {
        using var f = new EngineFixture();
        string path = Path.Combine(f.Folder, "prefs.json");
        File.WriteAllText(path, "{ \"IsFirsttime\": \"yes\", \"volume\": 0.5, \"name\": 3, \"flag\": true }");
        f.Captured.Clear();
        var prefs = new Preferences(path);
        // Each value has a type the getter cannot use: text for an int gives the caller's 7, a
        // number for a string gives "x", and 0.5 read as an int gives the default 0, not a rounded
        // value. The matching float read still works, so one bad value does not spoil the others.
        Assert.Equal(7, prefs.GetInt("IsFirsttime", 7));
        Assert.Equal(0.5f, prefs.GetFloat("volume"));
        Assert.Equal("x", prefs.GetString("name", "x"));
        Assert.Equal(0, prefs.GetInt("volume"));
        Assert.Empty(f.Captured.Lines);
    }

    [Fact]
    public void A_preferences_file_that_is_a_named_pipe_does_not_block_the_start()
    {
        using var f = new EngineFixture();
        string path = Path.Combine(f.Folder, "prefs.json");
        using (var p = System.Diagnostics.Process.Start("mkfifo", path)) p.WaitForExit();
        // Opening a pipe for reading normally blocks until a writer appears, so the load runs on
        // its own thread and Join bounds the wait. A background thread cannot keep the test
        // process alive if it does hang. InThisRuntime wraps the action so that the thread works
        // with this test's runtime, whose log is checked below.
        var load = new Thread(Wheelwing.Engine.Hosting.Runtime.InThisRuntime(() => _ = new Preferences(path))) { IsBackground = true };
        load.Start();
        Assert.True(load.Join(TimeSpan.FromSeconds(20)), "the start hangs");
        Assert.True(f.Captured.Contains("is a named pipe, not a regular file", LogLevel.Warning));
    }

    [Theory]
    [InlineData("a link", false)]
    [InlineData("a second name", true)]
    public void A_log_at_a_link_or_a_second_name_of_another_file_leaves_that_file_as_it_was(string what, bool hardLink)
    {
        _ = what;
        using var f = new EngineFixture();
        string other = Path.Combine(f.Folder, "notes.txt");
        File.WriteAllText(other, "the player's own notes");
        string log = Path.Combine(f.Folder, "Player.log");
        if (hardLink) Link("ln", other, log);
        else File.CreateSymbolicLink(log, other);

        using (var sink = new FileSink(log)) sink.Write(LogLevel.Info, "a line of this run");

        Assert.Equal("the player's own notes", File.ReadAllText(other));
        // This tells something for the symbolic link only; a hard link never has a LinkTarget, and
        // there the unchanged notes are the proof.
        Assert.Null(new FileInfo(log).LinkTarget);
        Assert.Contains("a line of this run", File.ReadAllText(log), StringComparison.Ordinal);
        // Only the symbolic link is reported, as the message names the file it led to; for the
        // hard link that warning must be absent.
        Assert.Equal(!hardLink, f.Captured.Contains($"The log {log} was a link to {other}", LogLevel.Warning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_link_at_a_save_s_temporary_name_is_never_written_through(bool targetExists)
    {
        using var f = new EngineFixture();
        string other = Path.Combine(f.Folder, "elsewhere.txt");
        if (targetExists) File.WriteAllText(other, "kept");
        string path = Path.Combine(f.Folder, "prefs.json");
        File.CreateSymbolicLink(AtomicFile.TempPathOf(path), other);

        AtomicFile.WriteAllText(path, "{}");

        Assert.Equal("{}", File.ReadAllText(path));
        // With targetExists false the expected value is null, so the write must not have created
        // the link's target either.
        Assert.Equal(targetExists ? "kept" : null, File.Exists(other) ? File.ReadAllText(other) : null);
        // File.Exists follows links and reports false for one that leads nowhere, so LinkTarget is
        // checked too to catch a leftover link.
        Assert.False(File.Exists(AtomicFile.TempPathOf(path)) || new FileInfo(AtomicFile.TempPathOf(path)).LinkTarget is not null);
    }

    [Fact]
    public void The_folder_s_lock_is_its_own_file_not_one_a_link_leads_to()
    {
        using var f = new EngineFixture();
        string folder = Directory.CreateTempSubdirectory("ww-lock-").FullName;
        string elsewhere = Path.Combine(f.Folder, "nowhere-yet");
        // The link leads to a file that does not exist yet; opening the lock through it would
        // create that file, which the check on elsewhere would catch.
        File.CreateSymbolicLink(Path.Combine(folder, DataFolderLock.FileName), elsewhere);
        using var held = DataFolderLock.Take(folder, out string? inUse, out string? warning);
        Assert.True(held.Held);
        Assert.Null(inUse);
        Assert.Null(warning);
        Assert.False(File.Exists(elsewhere));
        // A second taker in the same process is refused like another game would be.
        using var second = DataFolderLock.Take(folder, out inUse, out _);
        Assert.False(second.Held);
        Assert.StartsWith($"The data folder {folder} is in use by another Wheelwing", inUse);
    }

    [Fact]
    public void The_folder_check_never_writes_through_a_link_at_its_probe_s_name()
    {
        string folder = Directory.CreateTempSubdirectory("ww-probe-").FullName;
        string other = Path.Combine(Directory.CreateTempSubdirectory("ww-other-").FullName, "notes.txt");
        File.WriteAllText(other, "the player's own notes");
        // The name must match the one Prepare uses for its probe, process id included; otherwise
        // the link is never met and the test passes without testing anything.
        File.CreateSymbolicLink(Path.Combine(folder, ".write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)), other);
        Assert.Null(DataPaths.InFolder(folder).Prepare());
        Assert.Equal("the player's own notes", File.ReadAllText(other));
    }

    /// <summary>
    /// Makes the link with an external tool and checks its exit code, so that a failed setup is not
    /// mistaken for a result.
    /// </summary>
    private static void Link(string tool, string from, string to)
    {
        using var p = System.Diagnostics.Process.Start(tool, [from, to]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_or_cannot_be_made_is_named_with_its_problem()
    {
        string dir = Directory.CreateTempSubdirectory("ww-folders-").FullName;
        string file = Path.Combine(dir, "taken");
        File.WriteAllText(file, "");
        Assert.Equal($"The data folder {file} is a file, not a folder.", DataPaths.InFolder(file).Prepare());
        // A folder below a regular file cannot be created, whatever the user's rights, so this
        // case also fails when run as root.
        string under = Path.Combine(file, "wheelwing");
        Assert.StartsWith($"The data folder {under} cannot be created: ", DataPaths.InFolder(under).Prepare());
        // The data folder here is usable and only the config folder is taken by a file, so the
        // message must name the config folder.
        var xdg = new DataPaths(Path.Combine(dir, "data"), file, dir);
        Assert.Equal($"The config folder {file} is a file, not a folder.", xdg.Prepare());
        // Null means the folder is ready; both missing levels have to be created.
        Assert.Null(DataPaths.InFolder(Path.Combine(dir, "fresh", "deeper")).Prepare());
        Assert.True(Directory.Exists(Path.Combine(dir, "fresh", "deeper")));
    }
}
