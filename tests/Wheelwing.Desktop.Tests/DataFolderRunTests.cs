using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Wheelwing.Desktop.Tests;

/// <summary>The executable on a data folder another game holds or an earlier run left odd files in.</summary>
public sealed class DataFolderRunTests
{
    [Fact]
    public void A_second_game_on_a_folder_another_one_holds_is_refused_and_touches_nothing()
    {
        string dir = Directory.CreateTempSubdirectory("ww-two-").FullName;
        // What the first game holds while it runs (the system lets go of it when that game ends).
        using (new FileStream(Path.Combine(dir, ".wheelwing.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var (exit, _, stderr) = Run(["--headless", "--scene", "MainLevels", "--level", "1", "--autoplay", "--frames", "3000", "--data-dir", dir]);
            Assert.Equal(1, exit);
            Assert.Equal($"The data folder {dir} is in use by another Wheelwing that is running; close that one first (two games on one folder would save over each other's progress).", stderr.TrimEnd());
            Assert.Equal([Path.Combine(dir, ".wheelwing.lock")], Directory.GetFileSystemEntries(dir));
        }
        // Once the first game has ended, the folder is free again.
        Assert.Equal(0, Run(["--headless", "--scene", "SplashScreen", "--frames", "5", "--data-dir", dir]).Exit);
        Assert.True(File.Exists(Path.Combine(dir, "SavedGame.json")));
    }

    [Fact]
    public void Kept_events_no_run_writes_are_dropped_with_a_warning_and_the_rest_are_written()
    {
        string dir = Directory.CreateTempSubdirectory("ww-kept-").FullName;
        // An entry that is null, times before and after any clock, and one good event.
        File.WriteAllText(Path.Combine(dir, "analytics.db.pending"), """
            [null,
             {"Kind":"event","Ticks":-1,"Name":"a","Parameter":"b","Value":"c"},
             {"Kind":"event","Ticks":9223372036854775807,"Name":"a","Parameter":"b","Value":"c"},
             {"Kind":"event","Ticks":638000000000000000,"Name":"gameplay_win1","Parameter":"gameplay_win","Value":"win"}]
            """);
        var (exit, stdout, stderr) = Run(["--headless", "--scene", "SplashScreen", "--frames", "30", "--data-dir", dir]);
        Assert.True(exit == 0, stderr);
        Assert.Contains("Warning: Analytics: 3 of the kept events in " + Path.Combine(dir, "analytics.db.pending") + " are not readable and are dropped.", stderr, StringComparison.Ordinal);
        Assert.Contains("Analytics: 1 events kept from an earlier run are written now.", stdout, StringComparison.Ordinal);
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "analytics.db"), Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM events WHERE name = 'gameplay_win1'";
        Assert.Equal(1L, (long)cmd.ExecuteScalar()!);
        Assert.False(File.Exists(Path.Combine(dir, "analytics.db.pending")));
    }

    internal static (int Exit, string Stdout, string Stderr) Run(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Wheelwing.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        string stderr = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit");
        }
        return (p.ExitCode, stdout.Result, stderr);
    }
}

/// <summary>Screenshots that cannot be written leave nothing half-written behind.</summary>
public sealed class ScreenshotFileTests
{
    [Fact]
    public void A_picture_that_cannot_be_put_in_place_leaves_no_temporary_file()
    {
        string dir = Directory.CreateTempSubdirectory("ww-png-").FullName;
        // The picture's name is taken by a folder: the rename at the end fails.
        string path = Path.Combine(dir, "shot.png");
        Directory.CreateDirectory(path);
        Assert.ThrowsAny<IOException>(() => Wheelwing.Desktop.Platform.PngWriter.Write(path, new byte[4 * 4 * 4], 4, 4));
        Assert.Equal([path], Directory.GetFileSystemEntries(dir));
    }

    public static TheoryData<string> NotFiles()
    {
        var kinds = new TheoryData<string> { "a named pipe" };
        // A device node can be made in a folder of our own only by root (as CI runs): a copy of the full device.
        if (Environment.UserName == "root") kinds.Add("a character device");
        return kinds;
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_picture_asked_for_at_what_is_no_regular_file_is_refused_and_leaves_it_as_it_was(string kind)
    {
        string tool = kind == "a named pipe" ? "mkfifo" : "mknod";
        string dir = Directory.CreateTempSubdirectory("ww-png-").FullName;
        string path = Path.Combine(dir, "shot.png");
        string[] args = tool == "mknod" ? [path, "c", "1", "7"] : [path];
        using (var p = System.Diagnostics.Process.Start(tool, args)) p.WaitForExit();
        string made = Wheelwing.Engine.Platform.BoundedFile.KindOf(path, followLinks: false)!;
        Assert.Equal(kind, made);
        var e = Assert.ThrowsAny<IOException>(() => Wheelwing.Desktop.Platform.PngWriter.Write(path, new byte[4 * 4 * 4], 4, 4));
        Assert.Equal($"{path} is {made}, not a regular file; nothing is written over it.", e.Message);
        Assert.Equal(made, Wheelwing.Engine.Platform.BoundedFile.KindOf(path, followLinks: false));
        Assert.Equal([path], Directory.GetFileSystemEntries(dir));
    }
}
