using System.Diagnostics;
using Wheelwing.Desktop;

namespace Wheelwing.Desktop.Tests;

/// <summary>What the executable says and returns when its options or its surroundings are wrong.</summary>
public sealed class ProgramStartTests
{
    [Theory]
    [InlineData("0")]
    [InlineData("11")]
    [InlineData("99")]
    [InlineData("ten")]
    public void A_level_outside_the_game_is_refused(string level)
    {
        Assert.Null(CommandLine.Parse(["--level", level], out string? error));
        Assert.Equal("--level needs a level number from 1 to 10.", error);
    }

    [Theory]
    [InlineData("--width", "99999")] // past the display server's limit: it crashed the window
    [InlineData("--height", "40000")]
    [InlineData("--width", "159")]
    [InlineData("--width", "-5")]
    public void A_window_size_the_display_cannot_take_is_refused(string option, string value)
    {
        Assert.Null(CommandLine.Parse([option, value], out string? error));
        Assert.Contains(option, error);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("10")]
    public void The_first_and_last_levels_are_accepted(string level) =>
        Assert.Equal(int.Parse(level, System.Globalization.CultureInfo.InvariantCulture), CommandLine.Parse(["--level", level], out _)!.Level);

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData(":4917", null)] // a display no server answers on
    public void Without_a_reachable_display_the_window_is_not_tried(string? display, string? wayland)
    {
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        Assert.Equal(DisplayCheck.NoDisplay, DisplayCheck.Problem(Env));
    }

    public static TheoryData<string, string[], Dictionary<string, string?>, int, string> Starts()
    {
        string dir = Directory.CreateTempSubdirectory("ww-start-").FullName;
        string file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "");
        return new()
        {
            { "--data-dir at a file", ["--headless", "--frames", "1", "--data-dir", file], [], 2, $"The data folder {file} is a file, not a folder." },
            { "--data-dir under a file", ["--headless", "--frames", "1", "--data-dir", file + "/x"], [], 2, $"The data folder {file}/x cannot be created: " },
            { "XDG folder taken by a file", ["--headless", "--frames", "1"], new() { ["XDG_DATA_HOME"] = dir, ["XDG_CONFIG_HOME"] = dir, ["HOME"] = dir }, 1, "" },
            { "level 11", ["--headless", "--level", "11"], [], 2, "--level needs a level number from 1 to 10." },
            { "no display", ["--frames", "1", "--data-dir", dir], new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, 1, DisplayCheck.NoDisplay },
            { "a display nobody answers on", ["--frames", "1", "--data-dir", dir], new() { ["DISPLAY"] = ":4917", ["WAYLAND_DISPLAY"] = null }, 1, DisplayCheck.NoDisplay },
        };
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_start_that_cannot_go_on_prints_one_clear_line_and_exits_with_its_code(string what, string[] args, Dictionary<string, string?> env, int code, string line)
    {
        if (what == "XDG folder taken by a file")
        {
            // $XDG_DATA_HOME/wheelwing is a file.
            File.WriteAllText(Path.Combine(env["XDG_DATA_HOME"]!, "wheelwing"), "");
            line = $"The data folder {Path.Combine(env["XDG_DATA_HOME"]!, "wheelwing")} is a file, not a folder.";
        }
        var (exit, stderr) = Run(args, env);
        Assert.Equal(code, exit);
        Assert.StartsWith(line, stderr);
        Assert.DoesNotContain("Unhandled exception", stderr, StringComparison.Ordinal);
    }

    private static (int Exit, string Stderr) Run(string[] args, Dictionary<string, string?> env)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Wheelwing.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v is null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        string stderr = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit");
        }
        _ = stdout.Result;
        return (p.ExitCode, stderr);
    }
}
