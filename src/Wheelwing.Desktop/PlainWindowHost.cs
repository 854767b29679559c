using Wheelwing.Engine.Hosting;

namespace Wheelwing.Desktop;

/// <summary>The windowed host as the command line asks for it.</summary>
public static class PlainWindowHost
{
    public static int Run(Runtime runtime, CommandLine cli) => WindowedHost.Run(runtime, WindowOptions.From(cli));
}
