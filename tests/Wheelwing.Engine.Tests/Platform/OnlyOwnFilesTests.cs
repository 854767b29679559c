/*
 * Checks which paths the engine's file writers may replace, remove or write through, and what
 * remains when a write fails. The tests cover atomic saves, the log sink, preferences and the
 * folder locks, against pipes, sockets, folders, links and a disk without room. Make and Run
 * create the unusual file kinds with system tools, while FullDisk and the OpenProbe and
 * BeforeRename hooks stand in for failures that are hard to cause for real. BeforeRename is
 * static, so a test that sets it must clear it again in a finally block.
 */
using System.Net.Sockets;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Engine.Tests.Platform;

/// <summary>
/// What the game writes replaces, removes or renames over nothing but a regular file of its own; a link to one is
/// written through. Everything is made in the test's own folder: a full disk is a stream that fails its writes.
/// </summary>
public sealed class OnlyOwnFilesTests
{
    /// <summary>
    /// The names serve twice: Make chooses what to create by them, and the tests expect the same
    /// words in messages and from BoundedFile.KindOf. A new kind must therefore use the engine's
    /// own wording.
    /// </summary>
    public static TheoryData<string> NotFiles()
    {
        var kinds = new TheoryData<string> { "a named pipe", "a socket", "a folder" };
        // A device node can be made in a folder of our own only by root (as CI runs): a copy of the null device.
        if (Environment.UserName == "root") kinds.Add("a character device");
        return kinds;
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void Nothing_but_a_regular_file_is_replaced_or_removed(string kind)
    {
        using var f = new EngineFixture();
        string path = Path.Combine(f.Folder, "SavedGame.json");
        // Only the socket case returns an object, which stays open until the test ends; for the
        // other kinds it is null, which using accepts.
        using var socket = Make(kind, path);
        string linked = Path.Combine(f.Folder, "linked.json");
        File.CreateSymbolicLink(linked, path);

        // The same target is tried directly and through a link, because the two refusals have
        // different messages: the second names the link's path but the kind of what it leads to.
        var direct = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "{}"));
        Assert.Equal($"{path} is {kind}, not a regular file; nothing is written over it.", direct.Message);
        var through = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(linked, "{}"));
        Assert.Equal($"{linked} is a link to {kind}, not to a regular file; nothing is written there.", through.Message);
        Assert.Throws<IOException>(() => AtomicFile.Delete(path));
        Assert.False(AtomicFile.CleanStale(path));
        // The sink takes the opposite course to a save: it must neither throw nor write when its
        // path is no regular file.
        using (var sink = new FileSink(path)) sink.Write(LogLevel.Info, "a line with nowhere to go");

        // Looks at the path itself after all the attempts: the object still has its kind, and the
        // link is still a link.
        Assert.Equal(kind, BoundedFile.KindOf(path, followLinks: false));
        Assert.Equal("a link", BoundedFile.KindOf(linked, followLinks: false));
        Assert.False(File.Exists(AtomicFile.TempPathOf(path)));
    }

    [Fact]
    public void A_log_on_a_full_disk_drops_its_lines_and_closes_without_throwing()
    {
        using var f = new EngineFixture();
        string path = Path.Combine(f.Folder, "Player.log");
        // Each message alone takes at least 33 bytes, so 100 bytes can hold three whole lines at
        // most and nearly all of the hundred writes meet a full disk. Neither they nor Dispose may
        // throw.
        var sink = new FileSink(path, s => new FullDisk(s, room: 100));
        for (int i = 0; i < 100; i++) sink.Write(LogLevel.Info, "a line the disk has no room for " + i);
        sink.Dispose();
        Assert.True(new FileInfo(path).Length <= 100);
    }

    [Fact]
    public void A_save_on_a_full_disk_fails_whole_and_keeps_the_last_one()
    {
        using var f = new EngineFixture();
        string path = Path.Combine(f.Folder, "SavedGame.json");
        AtomicFile.WriteAllText(path, "the last save");
        // The 4096 bytes exceed the room of 1000, so writing the temporary file fails before any
        // rename. The old save must be untouched and the partial temporary file removed.
        Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(path, new byte[4096], s => new FullDisk(s, room: 1000)));
        Assert.Equal("the last save", File.ReadAllText(path));
        Assert.False(File.Exists(AtomicFile.TempPathOf(path)));
    }

    [Fact]
    public void A_data_folder_whose_files_cannot_be_written_is_named_as_not_writable()
    {
        string folder = Directory.CreateTempSubdirectory("ww-full-").FullName;
        var paths = DataPaths.InFolder(folder);
        // Replaces the opening of the probe file, so the failure does not depend on folder
        // permissions, which root would bypass.
        paths.OpenProbe = _ => throw new IOException("No space left on device");
        Assert.Equal($"The data folder {folder} cannot be written: No space left on device", paths.Prepare());
    }

    [Fact]
    public void A_link_to_a_regular_file_is_written_through_beside_that_file_and_stays_a_link()
    {
        using var f = new EngineFixture();
        string synced = Directory.CreateTempSubdirectory("ww-synced-").FullName;
        string target = Path.Combine(synced, "SavedGame.json");
        File.WriteAllText(target, "old progress");
        string path = Path.Combine(f.Folder, "SavedGame.json");
        File.CreateSymbolicLink(path, target);
        string? tempSeen = null;
        // Records the path handed to the hook just before the rename; ??= keeps the first one
        // should the hook run again.
        AtomicFile.BeforeRename = t => tempSeen ??= t;
        try
        {
            AtomicFile.WriteAllText(path, "new progress");
        }
        finally
        {
            AtomicFile.BeforeRename = null;
        }

        // A rename over the link itself would have turned it into a regular file, leaving the
        // target with the old progress.
        Assert.Equal(target, new FileInfo(path).LinkTarget);
        Assert.Equal("new progress", File.ReadAllText(target));
        // Whole and atomic beside the file itself: its temporary file lies in that folder, and is gone.
        Assert.Equal(AtomicFile.TempPathOf(target), tempSeen);
        Assert.False(File.Exists(tempSeen));

        // A reset removes the file the link leads to and keeps the link; the next save makes the file again.
        Assert.True(AtomicFile.Delete(path, throughLinks: true));
        Assert.False(File.Exists(target));
        AtomicFile.WriteAllText(path, "a new game");
        Assert.Equal(target, new FileInfo(path).LinkTarget);
        Assert.Equal("a new game", File.ReadAllText(target));
        // A working link is a normal setup, so neither the saves nor the reset may log anything
        // about it.
        Assert.Empty(f.Captured.Lines);
    }

    [Fact]
    public void A_link_to_nothing_is_replaced_by_a_file_of_its_own_and_says_so_once()
    {
        using var f = new EngineFixture();
        string nowhere = Path.Combine(Directory.CreateTempSubdirectory("ww-nowhere-").FullName, "gone.json");
        string path = Path.Combine(f.Folder, "prefs.json");
        File.CreateSymbolicLink(path, nowhere);
        AtomicFile.WriteAllText(path, "{}");
        // The first write has already put a regular file in the link's place, so this one finds
        // nothing to report and the log holds a single line.
        AtomicFile.WriteAllText(path, "{ }");
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("{ }", File.ReadAllText(path));
        Assert.False(File.Exists(nowhere));
        var line = Assert.Single(f.Captured.Lines);
        Assert.Equal($"{path} was a link to {nowhere}, which does not exist; it is replaced by a file of its own.", line.Message);
    }

    [Fact]
    public void Preferences_at_a_link_are_written_to_the_file_it_leads_to()
    {
        using var f = new EngineFixture();
        string target = Path.Combine(Directory.CreateTempSubdirectory("ww-synced-").FullName, "prefs.json");
        File.WriteAllText(target, "{ \"IsFirsttime\": 1 }");
        string path = Path.Combine(f.Folder, "prefs.json");
        File.CreateSymbolicLink(path, target);
        var prefs = new Preferences(path);
        // Reading goes through the link as well; the value exists in the target file only.
        Assert.Equal(1, prefs.GetInt("IsFirsttime"));
        prefs.SetInt("volume", 3);
        Assert.Equal(target, new FileInfo(path).LinkTarget);
        // Opens the target by its own path, so the new value must have reached that file and not a
        // copy beside the link.
        Assert.Equal(3, new Preferences(target).GetInt("volume"));
    }

    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a folder")]
    public void Preferences_at_what_is_no_file_start_with_defaults_and_leave_it_as_it_is(string kind)
    {
        using var f = new EngineFixture();
        string path = Path.Combine(f.Folder, "prefs.json");
        using var made = Make(kind, path);
        f.Captured.Clear();
        var prefs = new Preferences(path);
        // The change must not be saved or add a second message; Assert.Single would fail if this
        // call logged again.
        prefs.SetInt("IsFirsttime", 1);
        var line = Assert.Single(f.Captured.Lines);
        Assert.Equal($"Preferences file {path} is {kind}, not a regular file; starting with defaults. It is left as it is and not saved over this run.", line.Message);
        Assert.Equal(kind, BoundedFile.KindOf(path));
        // Broken content is moved to the .bad name, but a pipe or folder stays where it is. Both
        // checks are needed because File.Exists is false for a folder.
        Assert.False(File.Exists(path + ".bad") || Directory.Exists(path + ".bad"));
    }

    [Fact]
    public void The_config_folder_is_held_as_well_as_the_data_folder()
    {
        string root = Directory.CreateTempSubdirectory("ww-locks-").FullName;
        string config = Path.Combine(root, "config");
        // The two games have data folders of their own and share only the config folder, so a
        // refusal can come only from that one.
        var first = new DataPaths(Path.Combine(root, "data-a"), config, root);
        var second = new DataPaths(Path.Combine(root, "data-b"), config, root);
        Assert.Null(first.Prepare());
        Assert.Null(second.Prepare());
        using var held = DataFolderLock.Take(first, out string? inUse, out string? warning);
        Assert.True(held.Held);
        Assert.Null(inUse);
        Assert.Null(warning);
        using var refused = DataFolderLock.Take(second, out inUse, out _);
        Assert.False(refused.Held);
        Assert.StartsWith($"The config folder {config} is in use by another Wheelwing", inUse);
        // The second game's data folder is not kept held by the refused start.
        using var again = DataFolderLock.Take(second.DataFolder, out inUse, out _);
        Assert.True(again.Held);
    }

    [Fact]
    public void A_lock_name_taken_by_a_pipe_does_not_hold_the_start()
    {
        string folder = Directory.CreateTempSubdirectory("ww-lockpipe-").FullName;
        Make("a named pipe", Path.Combine(folder, DataFolderLock.FileName));
        DataFolderLock? held = null;
        string? warning = null;
        // Opening a pipe can block without end, so the lock is taken on a background thread. Join
        // both bounds the wait and guarantees that held and warning are set before they are read.
        var take = new Thread(() => held = DataFolderLock.Take(folder, out _, out warning)) { IsBackground = true };
        take.Start();
        Assert.True(take.Join(TimeSpan.FromSeconds(20)), "the start hangs");
        Assert.False(held!.Held);
        Assert.Contains("is a named pipe, not a regular file", warning);
        // Dispose must also work on a result that holds no lock.
        held.Dispose();
    }

    [Fact]
    public void Values_echoed_into_the_log_are_cut()
    {
        using var f = new EngineFixture();
        string key = new('k', 5000);
        string path = Path.Combine(f.Folder, "prefs.json");
        File.WriteAllText(path, $"{{ \"{key}\": 1, \"{key}\": 2 }}");
        f.Captured.Clear();
        _ = new Preferences(path);
        var line = Assert.Single(f.Captured.Lines).Message;
        // The ellipsis counts towards the limit: MaxValue - 1 letters and one "…" make MaxValue
        // characters.
        Assert.Contains("names the setting '" + new string('k', LogText.MaxValue - 1) + "…' twice", line);
        Assert.True(line.Length < 600, $"{line.Length} characters");
        // Whatever a line echoes, no line of the log runs on past its limit.
        Log.Info("a value of " + new string('v', 5000) + "\nand the next line");
        // The limit applies to each line of a message, not to the whole: the long first line is
        // cut to MaxLine, ellipsis included, while the short second one comes through intact.
        var cut = f.Captured.Lines[^1].Message.Split('\n');
        Assert.Equal(LogText.MaxLine, cut[0].Length);
        Assert.EndsWith("…", cut[0]);
        Assert.Equal("and the next line", cut[1]);
    }

    private static System.Net.Sockets.Socket? Make(string kind, string path)
    {
        switch (kind)
        {
            case "a named pipe":
                Run("mkfifo", path);
                return null;
            case "a character device":
                Run("mknod", path, "c", "1", "3");
                return null;
            case "a folder":
                Directory.CreateDirectory(path);
                return null;
            default:
                // Any kind not named above ends here, so a misspelt name makes a socket. Binding
                // creates the file at the path, and Unix limits such paths to roughly a hundred
                // bytes, so the test folder's path must stay short.
                var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.Bind(new UnixDomainSocketEndPoint(path));
                return s;
        }
    }

    private static void Run(string tool, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(tool, args);
        p.WaitForExit();
        // A tool that fails must stop the test here; otherwise the path would stay empty and later
        // checks would mislead.
        Assert.Equal(0, p.ExitCode);
    }
}
