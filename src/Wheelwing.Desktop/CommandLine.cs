/*
 * Turns the program's arguments into one object of settings, or into null and a one-line error.
 * Parse walks the array once from left to right: a switch sets a flag, and an option with a value
 * takes the following argument through a local function that moves the shared index on. The first
 * wrong argument ends the walk, and options that exclude each other are compared only after it.
 * The setters are private, so a caller gets an instance filled by Parse and can only read it.
 * Nullable settings stay null when their option was not given, which keeps "not asked for" apart
 * from a real value such as 0.
 */
using System.Globalization;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Desktop;

/// <summary>The game's command line.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Plain text, tied to no check: the ranges and defaults written here are repeated in Parse's
    /// conditions, its error messages and the property initialisers, so a changed limit has to be
    /// changed in each. The level range is a literal here too, while Parse compares with Levels.
    /// </summary>
    public const string Usage = """
        Usage: wheelwing [options]
          --headless            no window; run the loop at a fixed 1/60 s a frame, as fast as it goes
          --frame-time T        the fixed frame time of --headless and --fixed-step, in seconds, as a
                                fraction (1/300) or plain (0.0033); 1/1000 to 1/10 (default 1/60)
          --frames N            stop after N frames (without it: until the game quits)
          --data-dir DIR        persistent data folder (save file, preferences, logs, service stores)
          --scene NAME          start in this scene instead of the consent scene (Dogfight: the combat mode;
                                an unknown name lists the scenes)
          --level N             preset the chosen level (1..10)
          --bike N              preset the chosen bike (0-based index, 0..4)
          --autoplay            the demo pilot plays; without --scene the whole game plays itself
                                (consent, menus, the highest open level, the next level...);
                                with --scene MainLevels --headless it plays that level and ends with
                                "Level N: won with MM:SS left", "Level N: won (no time limit)" or
                                "Level N: lost (reason)"; in Dogfight it flies and fights the player's
                                aircraft (a headless fight ends with "Dogfight: K kills, score S, player HP H")
          --pilot P             who flies for --autoplay: demo (default) or newcomer, a scripted
                                newcomer at the keys (late reactions, keys on or off, a little off
                                its aim, one overshoot and one missed ring a course)
          --seed N              the newcomer's seed, 0 or more (default 1): its errors differ by seed
          --aircraft N          Dogfight: AI fighters at the start, 0 to 2000 (default 6); waves follow
          --armor N             Dogfight: the player's armour, 1 or more (default 1000; bought plates add)
          --cockpit             flights start in the cockpit view (C switches views)
          --screenshot FILE     write a PNG of the last frame (windowed; exit 1 if it cannot be written)
          --width W --height H  window size, 160x120 to 16384x16384 (default: the settings' size,
                                1280x720, and their fullscreen choice)
          --fullscreen          start in borderless fullscreen (also a setting)
          --msaa                4x multisampling (windowed; also a setting)
          --no-vsync            do not wait for the display's refresh (windowed; also a setting)
          --uncapped            draw as fast as possible, ignoring vsync and every frame-rate cap (measuring)
          --fixed-step          every frame moves the game on by 1/60 s (or --frame-time), however long
                                it took, so each run shows the same frames (measuring); with --autoplay
                                and --scene a level's outcome ends the run, as with --headless
          --quality Q           drawing quality: low, medium or high (default: the setting, high)
          --replay FILE         play a replay (a .wwr file from the data folder's replays folder): headless,
                                it ends with the run's outcome line and "Replay: final state H, the same as
                                recorded" (exit 0) or "... went another way" (exit 1); windowed, it plays in
                                the replay viewer and quits at its end; a broken file is refused with one line
          --help, -h            this text
        """;

    /// <summary>The levels the game holds; --level picks one of them.</summary>
    public const int Levels = Wheelwing.Game.Stages.MainLevelsScene.PlayableLevels;

    public bool Headless { get; private set; }
    /// <summary>
    /// When set it is at least 1, since Parse refuses 0; null means that no limit was given.
    /// </summary>
    public long? Frames { get; private set; }
    public string? DataDir { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>
    /// Counted from 1, up to and including Levels, unlike Bike, which is an index from 0.
    /// </summary>
    public int? Level { get; private set; }
    public int? Bike { get; private set; }
    public bool Autoplay { get; private set; }
    public bool Cockpit { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// 0 is a valid request for no AI fighters at the start, so test for null, not for 0, to see
    /// whether the option was given.
    /// </summary>
    public int? Aircraft { get; private set; }
    public int? Armor { get; private set; }
    /// <summary>--pilot newcomer: the scripted newcomer flies for --autoplay instead of the demo pilot.</summary>
    public bool Newcomer { get; private set; }
    /// <summary>
    /// Parse accepts a seed without --pilot newcomer and does not connect the two.
    /// </summary>
    public int Seed { get; private set; } = 1;
    // The X protocol and GL's largest surfaces stop here; a larger window crashes the display server.
    private const int MaxWindowSide = 16384;

    /// <summary>
    /// These defaults also fill in the side that was not given: "--height 900" alone leaves 1280 x
    /// 900 with SizeGiven true.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>--width or --height was given: it wins over the window size in the settings.</summary>
    public bool SizeGiven { get; private set; }
    public bool Fullscreen { get; private set; }
    public bool Msaa { get; private set; }
    public bool NoVsync { get; private set; }
    public bool Uncapped { get; private set; }
    public bool FixedStep { get; private set; }
    /// <summary>The fixed frame time of headless and fixed-step runs, seconds.</summary>
    public float FrameTime { get; private set; } = 1f / 60f;
    /// <summary>The drawing quality asked for on the command line (null: the player's setting).</summary>
    public GraphicsQuality? Quality { get; private set; }
    /// <summary>
    /// Only a flag: parsing goes on after it, so "--help --nonsense" still returns the error for
    /// the unknown option.
    /// </summary>
    public bool Help { get; private set; }
    public string? Replay { get; private set; }

    /// <summary>Parses the arguments; returns null and an error text when they are wrong.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        // Filled as the walk goes on, so a repeated option keeps its last value: "--level 2
        // --level 5" gives 5. On an error the half-filled object is dropped, because null is
        // returned instead.
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // An option's value; the next option is no value (a forgotten folder must not become a folder named "--headless").
            string? Next()
            {
                // The increment moves the loop's own index, so the value is not read again as an
                // option. Only a leading "--" marks an option: "-5" is handed over as a value and
                // left to the caller's check.
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                // The index stays where it was. Callers turn this null into their own error, as in
                // "--frames --headless", where the number parser fails on null.
                return null;
            }
            // Names must match exactly, case included, and the value must be a separate argument:
            // "--level=3" falls through to the unknown option.
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--autoplay": c.Autoplay = true; break;
                case "--cockpit": c.Cockpit = true; break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--msaa": c.Msaa = true; break;
                case "--no-vsync": c.NoVsync = true; break;
                case "--uncapped": c.Uncapped = true; break;
                case "--fixed-step": c.FixedStep = true; break;
                case "--help" or "-h": c.Help = true; break;
                case "--frames":
                    // NumberStyles.None allows digits alone, so signs, spaces and separators fail,
                    // as do a missing value and one too large for the type. What is left for the
                    // comparison is 0.
                    if (!long.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out long f) || f < 1) { error = "--frames needs a whole number of frames (1 or more)."; return null; }
                    c.Frames = f;
                    break;
                case "--data-dir":
                    // Stored before it is checked, which is harmless as a failed check discards
                    // the object. The check catches a missing value as well as an empty or blank
                    // quoted one.
                    c.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(c.DataDir)) { error = "--data-dir needs a folder."; return null; }
                    break;
                case "--scene":
                    c.Scene = Next();
                    if (string.IsNullOrWhiteSpace(c.Scene)) { error = "--scene needs a scene name."; return null; }
                    break;
                case "--level":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int l) || l < 1 || l > Levels)
                    {
                        error = $"--level needs a level number from 1 to {Levels}.";
                        return null;
                    }
                    c.Level = l;
                    break;
                case "--bike":
                    // No lower bound is needed: without a sign the parsed number cannot be below
                    // 0.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int b) || b > 4) { error = "--bike needs a bike index from 0 to 4."; return null; }
                    c.Bike = b;
                    break;
                case "--aircraft":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 2000) { error = "--aircraft needs a number of AI fighters (0 to 2000)."; return null; }
                    c.Aircraft = n;
                    break;
                case "--armor":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int armor) || armor < 1) { error = "--armor needs the player's armour (1 or more)."; return null; }
                    c.Armor = armor;
                    break;
                case "--frame-time":
                    // One null stands for a missing value, unreadable text and a time out of
                    // range, so all three share this message.
                    if (ParseSeconds(Next()) is not { } ft) { error = "--frame-time needs a frame time in seconds, as 1/300 or 0.0033 (1/1000 to 1/10)."; return null; }
                    c.FrameTime = ft;
                    break;
                case "--pilot":
                    // A missing value is null, matches neither name and ends in the default case.
                    // Setting false for "demo" lets a later --pilot undo an earlier one.
                    switch (Next())
                    {
                        case "demo": c.Newcomer = false; break;
                        case "newcomer": c.Newcomer = true; break;
                        default: error = "--pilot needs demo or newcomer."; return null;
                    }
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int seed)) { error = "--seed needs a whole number (0 or more)."; return null; }
                    c.Seed = seed;
                    break;
                case "--screenshot":
                    c.Screenshot = Next();
                    if (string.IsNullOrWhiteSpace(c.Screenshot)) { error = "--screenshot needs a file name."; return null; }
                    break;
                case "--replay":
                    c.Replay = Next();
                    if (string.IsNullOrWhiteSpace(c.Replay)) { error = "--replay needs a replay file."; return null; }
                    break;
                case "--quality":
                    // With no --quality at all the property stays null, which is different from
                    // asking for high.
                    switch (Next())
                    {
                        case "low": c.Quality = GraphicsQuality.Low; break;
                        case "medium": c.Quality = GraphicsQuality.Medium; break;
                        case "high": c.Quality = GraphicsQuality.High; break;
                        default: error = "--quality needs low, medium or high."; return null;
                    }
                    break;
                case "--width":
                    // Both limits are themselves allowed: 160 and 16384 pass, 159 and 16385 do
                    // not.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int w) || w is < 160 or > MaxWindowSide) { error = "--width needs a width in pixels (160 to 16384)."; return null; }
                    c.Width = w;
                    c.SizeGiven = true;
                    break;
                case "--height":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int h) || h is < 120 or > MaxWindowSide) { error = "--height needs a height in pixels (120 to 16384)."; return null; }
                    c.Height = h;
                    c.SizeGiven = true;
                    break;
                // Stray words end here too: in "--headless 5" the switch takes no value, so "5" is
                // read as an option and refused.
                default:
                    error = $"Unknown option '{a}'.";
                    return null;
            }
        }
        // Checked after the loop so that the order of the options does not matter. MainLevels is
        // the one scene name let through beside a replay.
        if (c.Replay is not null && (c.Autoplay || c.Level is not null || c.Bike is not null || (c.Scene is not null && c.Scene != "MainLevels")))
        {
            error = "--replay plays the level and bike its run was flown with: it takes no --autoplay, --scene, --level or --bike.";
            return null;
        }
        return c;
    }

    // "1/300" or "0.0033": a frame time within what a frame can be (a thousandth of a second to a tenth).
    private static float? ParseSeconds(string? text)
    {
        if (text is null) return null;
        double value;
        int slash = text.IndexOf('/');
        // The split is at the first slash, so "1/2/3" leaves "2/3" as the denominator, which is no
        // number and gives null.
        if (slash >= 0)
        {
            if (!double.TryParse(text.AsSpan(0, slash), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double num) ||
                !double.TryParse(text.AsSpan(slash + 1), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double den) || den <= 0)
                return null;
            // The denominator is above 0 by now, so this cannot divide by zero: "1/300" gives
            // about 0.00333, while "1/5" gives 0.2 and fails the range test below.
            value = num / den;
        }
        else if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)) return null;
        // A little slack so that 1/1000 and 1/10 themselves pass after rounding.
        if (!(value >= 0.001 * (1 - 1e-6) && value <= 0.1 * (1 + 1e-6))) return null;
        // Narrowed only after the test, which runs in double precision. That test is a negated
        // "within range" because NaN fails every comparison and is refused this way too; two
        // "outside" comparisons would let it pass.
        return (float)value;
    }
}
