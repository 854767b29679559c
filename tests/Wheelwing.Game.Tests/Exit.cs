using Wheelwing.Engine.Hosting;
using Wheelwing.Packages.Lifetime;

namespace Wheelwing.Game.Tests;

/// <summary>The end of a test's "process": what the game's exit runs, then its log closed.</summary>
internal static class Exit
{
    public static void End(Runtime runtime)
    {
        using (runtime.Enter()) PlatformServices.Shutdown();
        runtime.CloseLog();
    }
}
