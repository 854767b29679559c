/*
 * Checks the combat scene from two sides: option values are refused by calling the command-line
 * parser in this process, and a whole headless fight runs as a child dotnet process on a fresh
 * data folder. The fight test reads both output streams to the end, checks the exit code, then
 * takes kills and score from the last line printed.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Wheelwing.Desktop.Tests;

/// <summary>The combat scene through the executable: its options and the line a headless fight ends with.</summary>
public sealed partial class DogfightRunTests
{
    [Theory]
    [InlineData("--aircraft", "-1", "--aircraft needs a number of AI fighters (0 to 2000).")]
    [InlineData("--aircraft", "2001", "--aircraft needs a number of AI fighters (0 to 2000).")]
    [InlineData("--armor", "0", "--armor needs the player's armour (1 or more).")]
    [InlineData("--armor", "lots", "--armor needs the player's armour (1 or more).")]
    public void Numbers_outside_the_fight_are_refused(string option, string value, string message)
    {
        Assert.Null(CommandLine.Parse([option, value], out string? error));
        Assert.Equal(message, error);
    }

    [Fact]
    public async Task A_headless_fight_by_the_demo_pilot_ends_with_kills_and_their_score()
    {
        string dir = Directory.CreateTempSubdirectory("ww-dogfight-").FullName;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Wheelwing.dll"));
        foreach (var a in (string[])["--headless", "--scene", "Dogfight", "--autoplay", "--frames", "9000", "--data-dir", dir])
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both pipes are drained at the same time; if one were left unread, the game could block
        // on a full pipe and never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = await p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the fight did not end");
        }
        Assert.Equal(0, p.ExitCode);
        string errors = await stderr;
        // TrimEnd drops the final newline first, otherwise the last piece of the split would be
        // empty.
        string last = stdout.TrimEnd().Split('\n')[^1];
        var m = Summary().Match(last);
        Assert.True(m.Success, $"last line: '{last}'; errors: {errors}");
        int kills = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(kills > 0);
        // Each kill is worth 250, so 3 kills must print a score of 750.
        Assert.Equal(250 * kills, int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The player's HP may be printed below zero, so only that number allows a minus sign.
    /// </summary>
    [GeneratedRegex(@"^Dogfight: (\d+) kills, score (\d+), player HP (-?\d+)$")]
    private static partial Regex Summary();
}
