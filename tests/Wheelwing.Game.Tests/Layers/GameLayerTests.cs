using Wheelwing.Engine.Tests.Layers;
using Wheelwing.Game.Core;
using Wheelwing.Game.Screens;

namespace Wheelwing.Game.Tests.Layers;

/// <summary>The game's folders are layers: a lower one never uses a higher one, so they form no cycle.</summary>
public sealed class GameLayerTests
{
    /// <summary>
    /// Bottom first: the saved data, the game manager and the recorded input; the platform services; the interface kit
    /// and settings; the combat kit; procedural art; the courses and level catalogue; the level's rules and records;
    /// the menus; the scene assembly on top.
    /// </summary>
    public static readonly string[] Layers =
        ["Wheelwing.Game.Core", "Wheelwing.Game.Services", "Wheelwing.Game.Screens", "KorvaneKit", "Wheelwing.Game.Art",
         "Wheelwing.Game.Courses", "Wheelwing.Game.Level", "Wheelwing.Game.Menus", "Wheelwing.Game.Stages"];

    private static readonly System.Reflection.Assembly Game = typeof(SaveData).Assembly;

    // A save that could not be written tells the player on screen, from the save itself: the one use that still goes up.
    private static bool Allowed(NamespaceGraph.Upward e) => e.User == typeof(VRN_SaveLoad) && e.Used == typeof(Notice);

    [Fact]
    public void No_game_folder_uses_a_higher_one()
    {
        var upward = NamespaceGraph.UpwardEdges(Game, ns => Array.IndexOf(Layers, ns)).Where(e => !Allowed(e)).ToList();
        Assert.True(upward.Count == 0, string.Join("\n", upward));
    }

    [Fact]
    public void Every_game_folder_is_in_a_layer()
    {
        var graph = NamespaceGraph.Build(Game, "");
        Assert.DoesNotContain(graph.Keys, n => Array.IndexOf(Layers, n) < 0);
    }

    [Fact]
    public void The_only_cycle_left_is_the_save_and_its_notice()
    {
        var graph = NamespaceGraph.Build(Game, "");
        var cycles = NamespaceGraph.Cycles(graph).Select(c => string.Join(" ", c)).ToList();
        Assert.True(cycles.SequenceEqual(["Wheelwing.Game.Core Wheelwing.Game.Screens Wheelwing.Game.Services"]), string.Join("\n", cycles));
    }
}
