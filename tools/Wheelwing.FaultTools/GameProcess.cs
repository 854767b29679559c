/*
 * Starts the game's dll through the dotnet host and hands back its exit code and both output
 * streams. Run builds the command with StartInfo, gathers output while the process lives and kills
 * it at the time limit. Crashed then classifies a result; it is also true for a null exit, so
 * callers that tell hangs apart test for null first.
 */
using System.Diagnostics;
using System.Text;

namespace Wheelwing.FaultTools;

/// <summary>Runs the real executable (Wheelwing.dll beside the tools).</summary>
public static class GameProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Wheelwing.dll");

    public static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string?>? env = null, string? dll = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll ?? Dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (env is not null)
        {
            // A null value removes a variable the child would otherwise inherit; any other value
            // sets or replaces it.
            foreach (var (k, v) in env)
            {
                if (v is null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        }
        return start;
    }

    /// <summary>One run to its end; Exit is null when it had to be killed after <paramref name="timeout"/>.</summary>
    public static (int? Exit, string Out, string Err) Run(IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string?>? env = null, string? dll = null)
    {
        using var p = new Process { StartInfo = StartInfo(args, env, dll) };
        var output = new StringBuilder();
        var errors = new StringBuilder();
        // Both streams are drained as they arrive, since a child blocks once an unread pipe is
        // full. Null data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (null, output.ToString(), errors.ToString());
        }
        // The timed wait can return before the last output events are delivered; this one also
        // waits for them, so the text is complete.
        p.WaitForExit();
        return (p.ExitCode, output.ToString(), errors.ToString());
    }

    /// <summary>True when the text shows the runtime's crash report.</summary>
    public static bool Crashed(int? exit, string err) =>
        exit is not (0 or 1 or 2) || err.Contains("Unhandled exception", StringComparison.Ordinal);
}
