using Wheelwing.Engine.Tests.Layers;
using Wheelwing.Game.Core;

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

    [Fact]
    public void No_game_folder_uses_a_higher_one()
    {
        var upward = NamespaceGraph.UpwardEdges(Game, ns => Array.IndexOf(Layers, ns));
        Assert.True(upward.Count == 0, string.Join("\n", upward));
    }

    [Fact]
    public void Every_game_folder_is_in_a_layer()
    {
        var graph = NamespaceGraph.Build(Game, "");
        Assert.DoesNotContain(graph.Keys, n => Array.IndexOf(Layers, n) < 0);
    }

    [Fact]
    public void The_game_folders_form_no_cycle()
    {
        var graph = NamespaceGraph.Build(Game, "");
        var cycles = NamespaceGraph.Cycles(graph);
        Assert.True(cycles.Count == 0, string.Join("\n", cycles.Select(c => string.Join(" ", c))));
    }
}
