using Wheelwing.Game.Art;
using System.Globalization;
using Wheelwing.Engine.Audio;
using Wheelwing.SoundCheck;
using Wheelwing.Game.Level;

// Measures a recording of the game (or any WAV): loudness, how soon it repeats, gaps, clicks, tonal events.
//   analyse FILE.wav [--band LO-HI]                    the figures
//   check FILE.wav [--band LO-HI] [--no-repeat-within S] [--min-loudness DB] [--tones-at-least N] [--max-clicks N]
//                  [--steady-from S]                   the figures, then exit 1 when one is out of bounds; gaps and
//                                                      clicks count from S seconds on (after the game has loaded)
//   render MOOD OUT.wav                                writes one of the game's pieces (Menu, Morning, Canyon, ...)
//   render SOUND OUT.wav [SECONDS]                     writes a sound of the bank (CheckpointChime, Wind, ...), a loop
//                                                      played round for SECONDS
var inv = CultureInfo.InvariantCulture;
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: analyse|check FILE.wav [options] | render MOOD OUT.wav");
    return 2;
}
string command = args[0];
if (command == "render")
{
    if (args.Length >= 3 && !Enum.TryParse<MusicMood>(args[1], true, out _) && SoundBank.Get(args[1]) is { } sound)
    {
        // A loop goes round as the mixer plays it, so where it meets itself can be measured.
        double secs = sound.Length;
        if (args.Length > 3 && !(double.TryParse(args[3], NumberStyles.Float, inv, out secs) && secs > 0 && secs <= 3600))
        {
            Console.Error.WriteLine($"render {args[1]}: SECONDS needs a number of seconds up to an hour, not '{args[3]}'");
            return 2;
        }
        int frames = (int)(secs * sound.SampleRate), have = sound.Frames;
        var round = new float[frames];
        for (int i = 0; i < frames; i++) round[i] = sound.Samples[(i % have) * sound.Channels];
        try
        {
            Recording.Save(args[2], round, sound.SampleRate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{args[2]} cannot be written: {e.Message}");
            return 2;
        }
        Console.WriteLine($"{args[2]}: {sound.Name}, {sound.Length.ToString("0.00", inv)} s, written for {secs.ToString("0.0", inv)} s");
        return 0;
    }
    if (!Enum.TryParse<MusicMood>(args[1], true, out var mood) || args.Length < 3)
    {
        Console.Error.WriteLine("usage: render " + string.Join("|", Enum.GetNames<MusicMood>()) + " OUT.wav | render SOUND OUT.wav [SECONDS]");
        return 2;
    }
    var watch = System.Diagnostics.Stopwatch.StartNew();
    var clip = GameMusic.For(mood);
    double handed = watch.Elapsed.TotalMilliseconds;
    clip.WaitComplete();
    double whole = watch.Elapsed.TotalMilliseconds;
    try
    {
        Recording.Save(args[2], clip.Samples, clip.SampleRate);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"{args[2]} cannot be written: {e.Message}");
        return 2;
    }
    Console.WriteLine($"{args[2]}: {mood}, {clip.Length.ToString("0.0", inv)} s; handed out after {handed.ToString("0", inv)} ms, made whole after {whole.ToString("0", inv)} ms");
    return 0;
}
if (command is not ("analyse" or "check"))
{
    Console.Error.WriteLine($"unknown command {command}");
    return 2;
}
double lo = 0, hi = 0, noRepeat = 0, minLoud = double.NegativeInfinity, steady = 0;
int tonesAtLeast = 0, maxClicks = int.MaxValue;
// A wrong option or a file that is no readable WAV is one line and exit 2 (a failed check is exit 1).
try
{
    for (int i = 2; i < args.Length; i++)
    {
        string option = args[i];
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(option + " needs a value");
        double Number() => double.TryParse(Next(), NumberStyles.Float, inv, out double v) && double.IsFinite(v) ? v : throw new ArgumentException($"{option} needs a number, not '{args[i]}'");
        int Count() => int.TryParse(Next(), NumberStyles.Integer, inv, out int v) && v >= 0 ? v : throw new ArgumentException($"{option} needs a count (0 or more), not '{args[i]}'");
        switch (option)
        {
            case "--band":
                var parts = Next().Split('-');
                if (parts.Length != 2 || !double.TryParse(parts[0], NumberStyles.Float, inv, out lo) || !double.TryParse(parts[1], NumberStyles.Float, inv, out hi) || !(lo >= 0 && hi > lo))
                    throw new ArgumentException($"--band needs LO-HI in Hz, as 1900-5100, not '{args[i]}'");
                break;
            case "--no-repeat-within": noRepeat = Number(); break;
            case "--min-loudness": minLoud = Number(); break;
            case "--tones-at-least": tonesAtLeast = Count(); break;
            case "--max-clicks": maxClicks = Count(); break;
            case "--steady-from": steady = Number(); break;
            default: throw new ArgumentException($"unknown option {option}");
        }
    }
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
Recording rec;
try
{
    rec = Recording.Load(args[1]);
}
catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
var a = Analysis.Of(rec, lo, hi, Math.Max(60, noRepeat));
string F(double v) => v.ToString("0.0", inv);
string Times(IEnumerable<double> ts) => string.Join(" ", ts.Take(12).Select(t => F(t)));
Console.WriteLine($"{Path.GetFileName(args[1])}: {F(a.Seconds)} s at {rec.Rate} Hz");
Console.WriteLine($"  loudness: peak {F(a.PeakDb)} dBFS, rms {F(a.RmsDb)} dBFS, while sounding {F(a.ActiveRmsDb)} dBFS, silent {(a.SilentShare * 100).ToString("0", inv)} %, clipped samples {a.ClippedSamples}");
Console.WriteLine($"  most like itself {F(a.RepeatLag)} s later (correlation {a.RepeatCorrelation.ToString("0.000", inv)})");
Console.WriteLine($"  gaps {a.Gaps.Count} [{Times(a.Gaps)}], clicks {a.Clicks.Count} [{Times(a.Clicks)}]");
if (hi > lo)
    Console.WriteLine($"  tones in {F(lo)}-{F(hi)} Hz: {a.Tones.Count} [{string.Join(" ", a.Tones.Take(12).Select(t => F(t.At) + "s@" + t.Hz.ToString("0", inv)))}]");
if (command == "analyse") return 0;

var failures = new List<string>();
if (a.ActiveRmsDb < minLoud || a.SilentShare > 0.5) failures.Add($"silent: {F(a.ActiveRmsDb)} dBFS while sounding, {(a.SilentShare * 100).ToString("0", inv)} % silent");
// An exact repeat correlates at 1.000; music that varies stays well under.
if (noRepeat > 0 && a.RepeatLag <= noRepeat && a.RepeatCorrelation > 0.9)
    failures.Add($"repeats itself after {F(a.RepeatLag)} s (correlation {a.RepeatCorrelation.ToString("0.000", inv)})");
int gaps = a.Gaps.Count(t => t >= steady), clicks = a.Clicks.Count(t => t >= steady);
if (gaps > 0) failures.Add($"{gaps} gaps in the stream after {F(steady)} s");
if (clicks > maxClicks) failures.Add($"{clicks} clicks after {F(steady)} s (at most {maxClicks})");
if (a.Tones.Count < tonesAtLeast) failures.Add($"{a.Tones.Count} tones in {F(lo)}-{F(hi)} Hz (at least {tonesAtLeast})");
if (a.ClippedSamples > rec.Rate / 100) failures.Add($"{a.ClippedSamples} clipped samples");
foreach (var f in failures) Console.WriteLine("  FAILED: " + f);
Console.WriteLine(failures.Count == 0 ? "  sound check passed" : $"  sound check failed ({failures.Count})");
return failures.Count == 0 ? 0 : 1;
