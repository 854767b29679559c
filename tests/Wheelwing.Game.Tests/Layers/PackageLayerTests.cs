using Wheelwing.Engine.Tests.Layers;
using Wheelwing.Packages.Lifetime;

namespace Wheelwing.Game.Tests.Layers;

/// <summary>The packages' folders are layers: a lower one never uses a higher one.</summary>
public sealed class PackageLayerTests
{
    /// <summary>Bottom first: the device and key tables, the shared service pieces, the services, the game's parts, and the shutdown of them all.</summary>
    public static readonly string[] Layers =
        ["Device", "Input", "Common", "Analytics", "GamesService", "Ads", "TouchInput", "Motorbike", "Minimap", "Weapons", "Lifetime"];

    [Fact]
    public void No_package_folder_uses_a_higher_one()
    {
        var upward = NamespaceGraph.UpwardEdges(typeof(PlatformServices).Assembly, "Wheelwing.Packages", Layers);
        Assert.Empty(upward.Select(e => e.ToString()));
    }

    [Fact]
    public void The_package_folders_form_no_cycle()
    {
        var graph = NamespaceGraph.Build(typeof(PlatformServices).Assembly, "Wheelwing.Packages");
        Assert.Empty(NamespaceGraph.Cycles(graph));
    }
}
