using Wheelwing.Engine.Hosting;

namespace Wheelwing.Engine.Tests.Layers;

/// <summary>The engine's folders are layers: a lower one never uses a higher one, but for the runtime hub below.</summary>
public sealed class EngineLayerTests
{
    /// <summary>Bottom first. Math and Platform use nothing above them; Hosting (the runtime and its hosts) is the top.</summary>
    public static readonly string[] Layers =
        ["Math", "Platform", "Input", "Objects", "Timing", "Scenes", "Physics", "Rendering", "Audio", "Gui", "Hosting"];

    // Every part reaches the runtime it belongs to, and a behaviour offers its timed calls, contact callbacks and the
    // runtime's facades: those uses go up, and only those. The rest of the hub's undoing (services registered on a
    // runtime that lives below its parts) is still to come.
    private static readonly string[] HubTypes = [nameof(Runtime), nameof(EngineFacades), nameof(AppView)];

    private static bool Allowed(NamespaceGraph.Upward e) =>
        (Array.IndexOf(Layers, Top(e.From)) >= 2 && Array.IndexOf(HubTypes, e.Used.Name) >= 0)
        || (e.User == typeof(Wheelwing.Engine.Objects.Behaviour) && Top(e.To) is "Timing" or "Gui")
        || (e.User == typeof(Wheelwing.Engine.Objects.SceneObject) && Top(e.To) == "Timing")
        || (e.From == "Wheelwing.Engine.Objects" && Top(e.To) == "Physics"
            && (e.User.Name.StartsWith("ICollision", StringComparison.Ordinal) || e.User.Name.StartsWith("ITrigger", StringComparison.Ordinal)));

    private static string Top(string ns) => ns["Wheelwing.Engine.".Length..].Split('.')[0];

    [Fact]
    public void No_engine_folder_uses_a_higher_one_but_through_the_runtime_hub()
    {
        var upward = NamespaceGraph.UpwardEdges(typeof(Runtime).Assembly, "Wheelwing.Engine", Layers);
        Assert.Empty(upward.Where(e => !Allowed(e)).Select(e => e.ToString()));
    }

    [Theory]
    [InlineData("Math")]
    [InlineData("Platform")]
    public void The_bottom_folders_use_no_other_folder_of_the_engine(string folder)
    {
        var graph = NamespaceGraph.Build(typeof(Runtime).Assembly, "Wheelwing.Engine");
        var used = graph["Wheelwing.Engine." + folder].Where(n => Array.IndexOf(Layers, Top(n)) >= Array.IndexOf(Layers, folder));
        Assert.Empty(used);
    }

    [Fact]
    public void Every_engine_folder_is_in_a_layer()
    {
        var graph = NamespaceGraph.Build(typeof(Runtime).Assembly, "Wheelwing.Engine");
        Assert.DoesNotContain(graph.Keys, n => n != "Wheelwing.Engine" && Array.IndexOf(Layers, Top(n)) < 0);
    }
}
