using System.Diagnostics;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Tests.Core;

/// <summary>Save files that are broken, hostile or not files at all: the loader keeps going and loses nothing.</summary>
public sealed class HostileSaveFileTests
{
    private const string Reset = "Save file modification detected, Resetting your progress !";

    // A file written by the game before its JSON writer was generated at build time: level 4, 2345 coins, muted.
    private const string EarlierFile = """
        {
          "Level": 4,
          "Coins": 2345,
          "rewardLB": 1500,
          "firstLB": [
            true,
            true,
            false,
            false,
            false
          ],
          "musicon": true,
          "bikes": [
            true,
            false,
            true,
            false,
            false
          ],
          "Price": [
            0,
            3000,
            5000,
            6000,
            8000
          ],
          "hashOfSaveData": "00aaf1a0a6a58d8a81d47fa9a8c1c6e03e92a736ccb929f3324816d34320fc08",
          "LevelReward": [
            500,
            1000,
            1500,
            2000,
            2500,
            3000,
            3500,
            4000,
            4500,
            5000,
            1000,
            10500,
            11000,
            12000,
            1300,
            14000,
            15000,
            16000,
            17000,
            18000
          ]
        }
        """;

    private static string NewFolder() => Directory.CreateTempSubdirectory("ww-hostile-").FullName;

    /// <summary>
    /// Plays one start of the game on the folder and ends it again: the fixture is disposed on
    /// return, while the captured log is handed out for the checks. Calling it twice with the same
    /// folder therefore acts as a restart.
    /// </summary>
    private static CaptureSink Launch(string folder)
    {
        using var g = new GameFixture(folder);
        GameLoader.InitializeGame();
        return g.Captured;
    }

    [Fact]
    public void A_file_written_by_the_earlier_writer_still_verifies_and_is_written_back_byte_for_byte()
    {
        string dir = NewFolder();
        string path = Path.Combine(dir, VRN_SaveLoad.FileName);
        File.WriteAllText(path, EarlierFile);
        var log = Launch(dir);
        Assert.False(log.Contains(Reset));
        Assert.Equal((4, 2345, true), (SaveData.Instance.Level, SaveData.Instance.Coins, SaveData.Instance.musicon));
        // Nothing was changed since the load, so the save has to reproduce the text exactly:
        // member order, indentation, digest and the lack of a final line break all count.
        VRN_SaveLoad.SaveProgress();
        Assert.Equal(EarlierFile, File.ReadAllText(path));
    }

    // Escapes the JSON parser accepts but that make no text: each must take the unreadable-file path.
    [Theory]
    [InlineData("in the digest", "{ \"Level\": 1, \"hashOfSaveData\": \"\\ud800\" }")]
    [InlineData("low half alone", "{ \"hashOfSaveData\": \"ab\\udc00cd\" }")]
    [InlineData("in a member name", "{ \"Lev\\ud83del\": 1 }")]
    public void A_file_with_text_that_cannot_be_read_is_kept_aside_and_reset(string what, string content)
    {
        _ = what;
        string dir = NewFolder();
        string path = Path.Combine(dir, VRN_SaveLoad.FileName);
        File.WriteAllText(path, content);
        var log = Launch(dir);
        // Three messages are expected from one start: the error naming the copy, the reset
        // warning, and the success line that shows the load still went through to its end.
        Assert.True(log.Contains("It is kept as " + path + ".bad.", LogLevel.Error));
        Assert.True(log.Contains(Reset, LogLevel.Warning));
        Assert.True(log.Contains("Game Load Successful --> " + path));
        // The copy must hold the exact bytes of text that was refused, not a cleaned or
        // re-serialised form.
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
        Assert.Equal(1, SaveData.Instance.Level);
    }

    [Fact]
    public void An_unreadable_file_goes_to_the_next_free_name_when_the_bad_name_is_taken_by_a_folder()
    {
        string dir = NewFolder();
        string path = Path.Combine(dir, VRN_SaveLoad.FileName);
        File.WriteAllText(path, "{ broken");
        // A folder counts as a taken name just as a file does, so the search moves on from .bad to
        // .bad.1.
        Directory.CreateDirectory(path + ".bad");
        var log = Launch(dir);
        Assert.True(log.Contains("It is kept as " + path + ".bad.1.", LogLevel.Error));
        Assert.Equal("{ broken", File.ReadAllText(path + ".bad.1"));
        Assert.True(File.Exists(path)); // the new game's file
    }

    [Fact]
    public void An_unreadable_file_that_cannot_be_moved_stays_in_place_and_nothing_is_saved_over_it()
    {
        string dir = NewFolder();
        string path = Path.Combine(dir, VRN_SaveLoad.FileName);
        File.WriteAllText(path, "{ broken");
        Directory.CreateDirectory(path + ".bad");
        for (int i = 1; i < 10; i++) Directory.CreateDirectory(path + ".bad." + i);
        using var g = new GameFixture(dir);
        GameLoader.InitializeGame();
        Assert.False(g.Captured.Contains("kept as"));
        Assert.True(g.Captured.Contains("it is left in place, this run starts a new game and nothing is saved over it.", LogLevel.Error));
        Assert.False(g.Captured.Contains("Game Load Successful"));
        SaveData.Instance.Coins = 500;
        VRN_SaveLoad.SaveProgress(); // a won level, say
        VRN_SaveLoad.DeleteProgress(); // the menu's reset
        Assert.Equal("{ broken", File.ReadAllText(path));
        Assert.Equal(1, SaveData.Instance.Level);
    }

    /// <summary>What can sit at a file's name; the problem logged; and whether it is the game's to move aside (a regular file).</summary>
    public static TheoryData<string, Action<string>, string, bool> NotFiles()
    {
        var cases = new TheoryData<string, Action<string>, string, bool>
        {
            { "a named pipe", p => Mkfifo(p), "is a named pipe, not a regular file", false },
            { "a link to a named pipe", p => { Mkfifo(p + ".pipe"); File.CreateSymbolicLink(p, p + ".pipe"); }, "is a named pipe, not a regular file", false },
            { "a folder", p => Directory.CreateDirectory(p), "is a folder, not a regular file", false },
            { "a file of 2 MiB", p => File.WriteAllText(p, "{\"Level\": 1, \"x\": \"" + new string('a', 2 << 20) + "\"}"), "is larger than 1024 KiB", true },
            // As long as a disk can say: a sparse file of a terabyte, read only up to the limit.
            { "a file of a terabyte", p => { using var fs = File.Create(p); fs.SetLength(1L << 40); }, "is larger than 1024 KiB", true },
        };
        // An endless device made in the test's own folder (a copy of the zero device) needs root, as CI runs.
        if (Environment.UserName == "root") cases.Add("an endless device", p => Mknod(p, "1", "5"), "is a character device, not a regular file", false);
        return cases;
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void Only_a_regular_file_of_a_sane_size_is_read(string what, Action<string> make, string problem, bool regular)
    {
        _ = what;
        string dir = NewFolder();
        string path = Path.Combine(dir, VRN_SaveLoad.FileName);
        make(path);
        string? kind = Wheelwing.Engine.Platform.BoundedFile.KindOf(path, followLinks: false);
        // A pipe with no writer would block a plain read for ever: the load runs on its own thread with a deadline.
        CaptureSink? log = null;
        var load = new Thread(() => log = Launch(dir)) { IsBackground = true };
        load.Start();
        Assert.True(load.Join(TimeSpan.FromSeconds(20)), "the load hangs");
        Assert.True(log!.Contains(problem, LogLevel.Error));
        Assert.Equal(1, SaveData.Instance.Level);
        if (regular)
        {
            // The game's own file, unreadable: kept aside, a new game saved, loaded.
            Assert.True(log.Contains("It is kept as " + path + ".bad"));
            Assert.True(log.Contains("Game Load Successful --> " + path));
            return;
        }
        // Not the game's to move or replace: one line tells the whole story, and nothing contradicts it.
        var line = Assert.Single(log.Lines, l => l.Message.Contains(path, StringComparison.Ordinal));
        Assert.EndsWith(problem + ". It is left as it is; this run starts a new game and saves nothing over it.", line.Message);
        Assert.False(log.Contains("moved aside"));
        Assert.False(log.Contains(Reset));
        SaveData.Instance.Coins = 500;
        using (new GameFixture(dir)) VRN_SaveLoad.SaveProgress();
        Assert.Equal(kind, Wheelwing.Engine.Platform.BoundedFile.KindOf(path, followLinks: false));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_save_is_removed_at_the_next_start()
    {
        string dir = NewFolder();
        // The first start leaves a valid save behind, so a reset in the second one could only come
        // from mistaking the half-written temporary file for the real one.
        Launch(dir);
        string temp = AtomicFile.TempPathOf(Path.Combine(dir, VRN_SaveLoad.FileName));
        File.WriteAllText(temp, "{ half a sa");
        var log = Launch(dir);
        Assert.False(File.Exists(temp));
        Assert.False(log.Contains(Reset));
    }

    internal static void Mknod(string path, string major, string minor)
    {
        using var p = Process.Start(new ProcessStartInfo("mknod", [path, "c", major, minor]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Creates a named pipe with the system's mkfifo command, as .NET's File class offers no call
    /// for it. Waiting for the exit matters: the pipe has to exist before the loader looks, and a
    /// non-zero exit code fails the test here rather than later with a misleading message.
    /// </summary>
    internal static void Mkfifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
