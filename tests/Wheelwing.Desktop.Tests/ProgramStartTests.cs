/*
 * Checks refusals and limits at start-up on two levels. In process, the tests call
 * CommandLine.Parse, WindowOptions.Fit and DisplayCheck.Problem directly; a refused option makes
 * Parse return null and hand back one error line. From outside, they start Wheelwing.dll as a
 * child process and compare its exit code and output. Run gives that child a home folder of its
 * own, while RunInVirtualScreen puts it on a temporary X display for the tests that really open a
 * window.
 */
using System.Diagnostics;
using Wheelwing.Desktop;

namespace Wheelwing.Desktop.Tests;

/// <summary>What the executable says and returns when its options or its surroundings are wrong.</summary>
public sealed class ProgramStartTests
{
    /// <summary>
    /// 0 and 11 lie one step outside the accepted range, and "ten" is no number; all of them must
    /// give the same line.
    /// </summary>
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

    /// <summary>
    /// 159 is one below the smallest width, 160; 40000 is past the largest height, 16384.
    /// </summary>
    [Theory]
    [InlineData("--width", "99999")] // past the display server's limit: it crashed the window
    [InlineData("--height", "40000")]
    [InlineData("--width", "159")]
    [InlineData("--width", "-5")]
    public void A_window_size_the_display_cannot_take_is_refused(string option, string value)
    {
        Assert.Null(CommandLine.Parse([option, value], out string? error));
        // Only the option's name is looked for, because the width and height lines differ; the
        // rows of WrongOptions compare them whole.
        Assert.Contains(option, error);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("10")]
    public void The_first_and_last_levels_are_accepted(string level) =>
        Assert.Equal(int.Parse(level, System.Globalization.CultureInfo.InvariantCulture), CommandLine.Parse(["--level", level], out _)!.Level);

    /// <summary>
    /// Each row holds the arguments and the whole line expected for them. The test puts valid
    /// options before a row's arguments, so a row that ends without a value, such as "--quality",
    /// really has nothing after it.
    /// </summary>
    public static TheoryData<string[], string> WrongOptions() => new()
    {
        { ["--bike", "-1"], "--bike needs a bike index from 0 to 4." },
        { ["--bike", "5"], "--bike needs a bike index from 0 to 4." },
        { ["--aircraft", "-1"], "--aircraft needs a number of AI fighters (0 to 2000)." },
        { ["--aircraft", "99999999999"], "--aircraft needs a number of AI fighters (0 to 2000)." },
        { ["--aircraft", "six"], "--aircraft needs a number of AI fighters (0 to 2000)." },
        { ["--armor", "0"], "--armor needs the player's armour (1 or more)." },
        { ["--armor", "-5"], "--armor needs the player's armour (1 or more)." },
        { ["--quality", "ultra"], "--quality needs low, medium or high." },
        { ["--quality"], "--quality needs low, medium or high." },
        { ["--width", "0"], "--width needs a width in pixels (160 to 16384)." },
        { ["--width", "-1280"], "--width needs a width in pixels (160 to 16384)." },
        // A window this large fails inside the display server with a protocol error, not a message.
        { ["--width", "100000"], "--width needs a width in pixels (160 to 16384)." },
        { ["--height", "100000"], "--height needs a height in pixels (120 to 16384)." },
        { ["--frames", "0"], "--frames needs a whole number of frames (1 or more)." },
        { ["--frames", "-1"], "--frames needs a whole number of frames (1 or more)." },
        { ["--frames", "99999999999999999999"], "--frames needs a whole number of frames (1 or more)." },
        { ["--data-dir"], "--data-dir needs a folder." },
        // A value forgotten before the next option: the option is not taken as the value (a folder named "--headless").
        { ["--data-dir", "--autoplay"], "--data-dir needs a folder." },
        { ["--scene", "--autoplay"], "--scene needs a scene name." },
        { ["--screenshot", "--autoplay"], "--screenshot needs a file name." },
        { ["--frobnicate"], "Unknown option '--frobnicate'." },
        { ["--pilot", "ace"], "--pilot needs demo or newcomer." },
        { ["--pilot"], "--pilot needs demo or newcomer." },
        { ["--seed", "-3"], "--seed needs a whole number (0 or more)." },
        { ["--seed", "x"], "--seed needs a whole number (0 or more)." },
        { ["--frame-time"], FrameTimeRefusal },
        { ["--frame-time", "0"], FrameTimeRefusal },
        { ["--frame-time", "1/0"], FrameTimeRefusal },
        { ["--frame-time", "1/2000"], FrameTimeRefusal },
        { ["--frame-time", "0.5"], FrameTimeRefusal },
        { ["--frame-time", "-0.01"], FrameTimeRefusal },
        { ["--frame-time", "1/"], FrameTimeRefusal },
        { ["--frame-time", "fast"], FrameTimeRefusal },
    };

    /// <summary>
    /// Shared by the frame time rows above: 1/2000 is 0.0005, below the lower bound of 0.001, and
    /// 0.5 is above the upper bound of 0.1.
    /// </summary>
    private const string FrameTimeRefusal = "--frame-time needs a frame time in seconds, as 1/300 or 0.0033 (1/1000 to 1/10).";

    /// <summary>
    /// Both bounds are themselves accepted, 1/1000 and 0.1. The row 2/60 shows that the numerator
    /// counts: it must come out as 1/30, not 1/60.
    /// </summary>
    [Theory]
    [InlineData("1/300", 1f / 300f)]
    [InlineData("1/30", 1f / 30f)]
    [InlineData("0.004", 0.004f)]
    [InlineData("1/1000", 0.001f)]
    [InlineData("0.1", 0.1f)]
    [InlineData("2/60", 1f / 30f)]
    public void A_frame_time_is_taken_as_a_fraction_or_plain_seconds(string value, float seconds)
    {
        var c = CommandLine.Parse(["--frame-time", value], out string? error)!;
        Assert.Null(error);
        // Compared to six decimal places, so a last-bit difference between dividing and parsing
        // does not fail the test.
        Assert.Equal(seconds, c.FrameTime, 6);
    }

    [Fact]
    public void Without_a_frame_time_a_frame_is_a_sixtieth_of_a_second() =>
        Assert.Equal(1f / 60f, CommandLine.Parse([], out _)!.FrameTime);

    [Theory]
    [MemberData(nameof(WrongOptions))]
    public void A_wrong_option_is_refused_with_one_line_naming_it_and_exit_code_2(string[] args, string line)
    {
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.Equal(line, error);
        // The row's arguments come last, so a "--frames 0" row follows a valid "--frames 1" and
        // must still be refused. The run repeats the check through the executable, which has to
        // turn Parse's error into exit code 2.
        var (exit, stderr) = Run(["--headless", "--frames", "1", .. args], []);
        Assert.Equal(2, exit);
        // The line must come first and end there; further text may follow it on stderr.
        Assert.StartsWith(line + Environment.NewLine, stderr);
    }

    /// <summary>
    /// These are the inclusive ends of the ranges the refusal lines name; the matching upper height
    /// is not among the rows.
    /// </summary>
    [Theory]
    [InlineData("--width", "16384", 16384)]
    [InlineData("--width", "160", 160)]
    [InlineData("--height", "120", 120)]
    public void The_largest_and_smallest_window_sides_are_accepted(string option, string value, int side)
    {
        var c = CommandLine.Parse([option, value], out _)!;
        Assert.Equal(side, option == "--width" ? c.Width : c.Height);
    }

    /// <summary>
    /// The columns are the wanted size, the display's size and the expected result. Each side is
    /// cut on its own, without keeping the proportions: 3840x720 on a 1920x1080 display becomes
    /// 1920x720. A display of 0x0 leaves the wanted size as it is.
    /// </summary>
    [Theory]
    [InlineData(16384, 16384, 1280, 720, 1280, 720)]
    [InlineData(3840, 2160, 1920, 1080, 1920, 1080)]
    [InlineData(3840, 720, 1920, 1080, 1920, 720)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1600, 900, 0, 0, 1600, 900)] // a display of unknown size
    public void A_window_from_the_settings_never_opens_larger_than_the_display(int w, int h, int dw, int dh, int fw, int fh) =>
        Assert.Equal((fw, fh), WindowOptions.Fit(w, h, dw, dh));

    [Fact]
    public async Task A_settings_window_larger_than_the_display_opens_at_the_display_s_size_with_one_warning()
    {
        // Needs a virtual display; machines without xvfb-run check only the sizes above.
        if (!File.Exists("/usr/bin/xvfb-run")) return;
        string dir = Directory.CreateTempSubdirectory("ww-fit-").FullName;
        // The size has to come from the saved settings, so the run below passes neither --width
        // nor --height.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"settings.windowSize\":\"16384x16384\"}");
        var (code, all) = await RunInVirtualScreen("1280x720", "--data-dir", dir, "--frames", "5");
        Assert.Equal(0, code);
        Assert.Contains("The window size 16384x16384 of the settings is larger than the display (1280x720); the window opens at 1280x720.", all, StringComparison.Ordinal);
        // The warning only says what should happen; this line reports the size the frames were
        // drawn at.
        Assert.Contains("Drew 5 frames at 1280x720", all, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_screenshot_asked_for_that_cannot_be_written_fails_the_run()
    {
        // Needs a virtual display.
        if (!File.Exists("/usr/bin/xvfb-run")) return;
        // One folder serves as both the data folder and the screenshot's path, so the game can
        // start normally and fails only at the picture.
        string dir = Directory.CreateTempSubdirectory("ww-shot-").FullName;
        // The picture's name is a folder: nothing can be written there.
        var (code, all) = await RunInVirtualScreen("640x360", "--data-dir", dir, "--frames", "3", "--width", "640", "--height", "360", "--screenshot", dir);
        Assert.Contains($"Could not save the screenshot {dir}", all, StringComparison.Ordinal);
        // The code is 1 here, not the 2 of a wrong option: the arguments parse, and the failure
        // comes while running.
        Assert.Equal(1, code);
    }

    // The game's own exit code, told by a shell inside the virtual screen: xvfb-run's code is its own when its
    // clean-up fails (5), as it can while other virtual screens come and go on the machine.
    private static async Task<(int Code, string Output)> RunInVirtualScreen(string screen, params string[] args)
    {
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // With -a xvfb-run looks for a free display number, and -s hands the screen size to the
        // server. In the sh -c call the second "sh" only fills $0, so "$@" begins at dotnet and
        // runs the whole game command; the echo then prints its code, for example "game exit 1".
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24", "sh", "-c", "\"$@\"; echo \"game exit $?\"", "sh", "dotnet", Path.Combine(AppContext.BaseDirectory, "Wheelwing.dll") })
            start.ArgumentList.Add(a);
        // Added after the path of Wheelwing.dll, so the shell passes them on as the game's own
        // arguments.
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both pipes must be drained at once: if stderr filled up while only stdout was being
        // read, the child would block and the read would never end.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not exit");
        string all = output + await err;
        var told = System.Text.RegularExpressions.Regex.Match(all, @"game exit (\d+)");
        // No match means the shell never got as far as its echo, so xvfb-run's own code and the
        // output are shown to explain why.
        Assert.True(told.Success, $"the game never ran in the virtual screen (xvfb-run exit {p.ExitCode}): {all}");
        return (int.Parse(told.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), all);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData(":4917", null)] // a display no server answers on
    public void Without_a_reachable_display_the_window_is_not_tried(string? display, string? wayland)
    {
        // Handed to the check in place of the real environment, so the rows do not depend on the
        // machine's display or change this process's variables.
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        Assert.Equal(DisplayCheck.NoDisplay, DisplayCheck.Problem(Env));
    }

    /// <summary>
    /// Each row holds a label, the arguments, the environment changes, the exit code and the start
    /// of the expected line. A null variable is removed from the child's environment. The rows for
    /// a missing display leave out --headless, since only a windowed start needs one.
    /// </summary>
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
            // The files went into .local and .config under whatever folder the game was started in.
            { "a home folder that is no absolute path", ["--headless", "--frames", "1"], new() { ["HOME"] = "relative/home", ["XDG_DATA_HOME"] = null, ["XDG_CONFIG_HOME"] = null }, 1, "The data folder is not known: no home folder is set (HOME, an absolute path) and XDG_DATA_HOME names none; set HOME or start the game with --data-dir DIR." },
            { "no display", ["--frames", "1", "--data-dir", dir], new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, 1, DisplayCheck.NoDisplay },
            { "a display nobody answers on", ["--frames", "1", "--data-dir", dir], new() { ["DISPLAY"] = ":4917", ["WAYLAND_DISPLAY"] = null }, 1, DisplayCheck.NoDisplay },
        };
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_start_that_cannot_go_on_prints_one_clear_line_and_exits_with_its_code(string what, string[] args, Dictionary<string, string?> env, int code, string line)
    {
        // The expected line for this row is built here, because it names a file that is created
        // only now; the label selects the row and must match the one in Starts.
        if (what == "XDG folder taken by a file")
        {
            // $XDG_DATA_HOME/wheelwing is a file.
            File.WriteAllText(Path.Combine(env["XDG_DATA_HOME"]!, "wheelwing"), "");
            line = $"The data folder {Path.Combine(env["XDG_DATA_HOME"]!, "wheelwing")} is a file, not a folder.";
        }
        var (exit, stderr) = Run(args, env);
        Assert.Equal(code, exit);
        Assert.StartsWith(line, stderr);
        // The runtime prints this text for an uncaught exception; a start that printed its line
        // and then crashed would pass the check above.
        Assert.DoesNotContain("Unhandled exception", stderr, StringComparison.Ordinal);
    }

    private static (int Exit, string Stderr) Run(string[] args, Dictionary<string, string?> env)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Wheelwing.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // A start that wrongly went on would make its folders in the machine's home: it gets a home of its own.
        string home = Directory.CreateTempSubdirectory("ww-home-").FullName;
        // All three are set because the data folder can come from HOME or from the XDG variables,
        // and the child would otherwise inherit the machine's values.
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        // Applied after the private home, so a row's values win. The relative home row needs this:
        // it sets HOME and removes both XDG variables, leaving no usable folder.
        foreach (var (k, v) in env)
        {
            if (v is null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        using var p = Process.Start(start)!;
        // Read in the background so that a full stdout pipe cannot stall the child while stderr is
        // read to its end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        string stderr = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(60_000))
        {
            // Takes down child processes too, so a hung game does not outlive the failed test.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit");
        }
        // Waits for the background read to finish before the process is disposed; the text itself
        // is not needed.
        _ = stdout.Result;
        return (p.ExitCode, stderr);
    }
}
