/*
 * Reflects over the assembly that holds WindowedHost, picks out the types that belong to the host,
 * and fails when one of them uses a type from the Wheelwing.Game or Wheelwing.Packages assembly.
 */
using Wheelwing.Desktop;
using Wheelwing.Engine.Tests.Layers;

namespace Wheelwing.Desktop.Tests.Layers;

/// <summary>The raylib host knows only the engine: the game's app on top of it hands it the settings through an interface.</summary>
public sealed class HostLayerTests
{
    private static readonly string[] HostFolders = ["Audio", "Gui", "Input", "Platform", "Rendering"];

    /// <summary>
    /// A host type added to the root namespace is checked only once it is listed here.
    /// </summary>
    private static readonly string[] HostTypes =
        [nameof(WindowedHost), "SettingsApplier", nameof(IWindowSettings), nameof(FixedWindowSettings), nameof(WindowOptions)];

    /// <summary>
    /// Nested types, compiler-made closures included, count by their outermost type.
    /// </summary>
    private static bool InHost(Type t)
    {
        while (t.DeclaringType is { } outer) t = outer;
        string ns = t.Namespace ?? "";
        return (ns == "Wheelwing.Desktop" && HostTypes.Contains(t.Name))
            || HostFolders.Any(f => ns == "Wheelwing.Desktop." + f);
    }

    [Fact]
    public void The_host_uses_nothing_of_the_game_or_its_packages()
    {
        var host = typeof(WindowedHost).Assembly.GetTypes().Where(InHost).ToList();
        // Guards against an empty pass: a renamed namespace would otherwise leave nothing to
        // check.
        Assert.Contains(host, t => t.Namespace == "Wheelwing.Desktop.Rendering");
        var reaches = host
            .SelectMany(t => NamespaceGraph.TypesUsedBy(t).Select(u => (From: t, Used: u)))
            .Where(e => e.Used.Assembly.GetName().Name is "Wheelwing.Game" or "Wheelwing.Packages")
            .Select(e => $"{e.From.FullName} uses {e.Used.FullName}")
            .Distinct()
            .ToList();
        Assert.Empty(reaches);
    }
}
