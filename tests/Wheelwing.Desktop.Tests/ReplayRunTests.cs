namespace Wheelwing.Desktop.Tests;

/// <summary>The executable keeps every run as a replay and plays one back headless to the same end, whatever the host's frame time.</summary>
public sealed class ReplayRunTests
{
    [Fact]
    public void A_demo_run_s_replay_plays_back_to_the_same_line_and_state_and_a_damaged_copy_is_refused_with_one_line()
    {
        string flown = Directory.CreateTempSubdirectory("ww-flown-").FullName;
        var (exit, stdout, stderr) = DataFolderRunTests.Run(["--headless", "--scene", "MainLevels", "--level", "3", "--autoplay", "--frame-time", "1/300", "--data-dir", flown]);
        Assert.True(exit == 0, stderr);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string outcome = Assert.Single(lines, l => l.StartsWith("Level 3: ", StringComparison.Ordinal));
        string run = Assert.Single(lines, l => l.StartsWith("Run: ", StringComparison.Ordinal));
        const string keptIn = ", replay kept in ";
        string replay = run[(run.IndexOf(keptIn, StringComparison.Ordinal) + keptIn.Length)..];
        Assert.True(File.Exists(replay), run);

        // Played in a folder of its own at the usual sixtieth of a second: the frames are the recorded ones.
        string played = Directory.CreateTempSubdirectory("ww-played-").FullName;
        (exit, stdout, stderr) = DataFolderRunTests.Run(["--headless", "--replay", replay, "--data-dir", played]);
        Assert.True(exit == 0, stderr + stdout);
        var end = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^2..];
        Assert.Equal(outcome, end[0]);
        Assert.Matches(@"^Replay: final state [0-9A-F]{16}, the same as recorded \(\d+ frames\)$", end[1]);

        // A byte changed in the middle: one line, exit 1, nothing of the game started in the folder.
        var bytes = File.ReadAllBytes(replay);
        bytes[bytes.Length / 2] ^= 0x40;
        string damaged = Path.Combine(flown, "damaged.wwr");
        File.WriteAllBytes(damaged, bytes);
        string untouched = Directory.CreateTempSubdirectory("ww-refused-").FullName;
        (exit, stdout, stderr) = DataFolderRunTests.Run(["--headless", "--replay", damaged, "--data-dir", untouched]);
        Assert.Equal(1, exit);
        Assert.Equal($"Replay {damaged} cannot be played: it is damaged (its digest does not match its content).", stderr.TrimEnd());
        Assert.Empty(Directory.GetFileSystemEntries(untouched));
        foreach (var d in new[] { flown, played, untouched }) Directory.Delete(d, recursive: true);
    }
}
