/*
 * Holds the settings the tools share and reads them from the command line. Parse walks the
 * arguments as pairs of name and value, and a case applies only when its guard accepts the value,
 * so a bad value ends in the same error as an unknown name. On an error it returns null and the
 * caller gets the message; otherwise the options not given keep their defaults. The setters are
 * private, so tools can only read the result.
 */
using System.Globalization;

namespace Wheelwing.FaultTools;

/// <summary>The tools' shared options.</summary>
public sealed class Options
{
    public const string Usage = """
        Usage: dotnet run -c Release --project tools/Wheelwing.FaultTools -- TOOL [options]
          savefuzz   mutated save files through the loader in-process and through the executable
                     (--cases N, default 10000; --exe-cases N, default 300)
          promofuzz  mutated cross-promotion lists through the list reader (--cases N, default 10000)
          killsave   SIGKILLs at random moments around the saves of a won level (--cases N, default 200)
          disk       a full disk and a read-only disk under the executable (needs a tmpfs mount)
          datafuzz   mutated preferences and inventory files through their loaders in-process, and mutated
                     kept-event files through the executable (--cases N, default 10000; --exe-cases N, default 100)
          datadir    hostile data folders under the executable: links to files elsewhere, folders
                     where files belong, broken stores, kept events no run writes, a second game
          soak       a scene played by the demo pilot, headless (--scene NAME, default MainLevels;
                     --minutes M of game time, default 30; --level N, default 3)
          --seed N   random seed (default 1)
          --jobs N   executables run at once (default 4)
        """;

    /// <summary>
    /// Null means the option was not given, which lets a tool use its own default: 200 in KillSave,
    /// 10000 in SaveFuzz. A given 0 is kept as 0.
    /// </summary>
    public int? Cases { get; private set; }
    public int? ExeCases { get; private set; }
    public int Seed { get; private set; } = 1;
    public int Jobs { get; private set; } = 4;
    public string Scene { get; private set; } = "MainLevels";
    public double Minutes { get; private set; } = 30;
    public int Level { get; private set; } = 3;

    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // A name at the very end has a null value, which the guards turn down, so it is
            // reported as an error.
            string? v = i + 1 < args.Length ? args[i + 1] : null;
            // Steps over the value; the loop's own increment steps over the name. When an option
            // is repeated, the last value wins.
            i++;
            switch (a)
            {
                case "--cases" when Int(v, 0) is { } n: o.Cases = n; break;
                case "--exe-cases" when Int(v, 0) is { } n: o.ExeCases = n; break;
                case "--seed" when Int(v, 0) is { } n: o.Seed = n; break;
                case "--jobs" when Int(v, 1) is { } n: o.Jobs = n; break;
                case "--level" when Int(v, 1) is { } n: o.Level = n; break;
                case "--scene" when !string.IsNullOrWhiteSpace(v): o.Scene = v!; break;
                // The invariant culture reads "0.5" the same on every machine; zero, negative
                // numbers and NaN fail the comparison.
                case "--minutes" when double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double m) && m > 0: o.Minutes = m; break;
                default:
                    error = $"Unknown option or bad value: {a} {v}";
                    return null;
            }
        }
        return o;
    }

    /// <summary>
    /// Only plain digits pass: a sign, a space or a number above int.MaxValue gives null, as does a
    /// value below min. "0" is thus good for --seed but not for --jobs.
    /// </summary>
    private static int? Int(string? v, int min) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min ? n : null;
}
