using System.Runtime.CompilerServices;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Packages.Common;

/// <summary>Which overlay lies over which: a banner under a service screen under an ad card.</summary>
public enum OverlayLayer
{
    Banner = 0,
    Screen = 1,
    Card = 2,
}

/// <summary>
/// Paints the service overlays at the end of the GUI pass, over everything the game drew, in
/// layer order whatever order the services started in.
/// </summary>
public static class OverlayPainter
{
    private sealed class Painter
    {
        public readonly List<(OverlayLayer Layer, Action Draw)> Items = [];

        public void Run()
        {
            for (int i = 0; i < Items.Count; i++) Items[i].Draw();
        }
    }

    private static readonly ConditionalWeakTable<Runtime, Painter> Painters = new();

    public static void Add(Runtime runtime, OverlayLayer layer, Action draw)
    {
        if (!Painters.TryGetValue(runtime, out var p))
        {
            p = new Painter();
            Painters.Add(runtime, p);
            runtime.GuiPassEnd += p.Run;
        }
        int at = p.Items.Count;
        while (at > 0 && p.Items[at - 1].Layer > layer) at--;
        p.Items.Insert(at, (layer, draw));
    }

    public static void Remove(Runtime runtime, Action draw)
    {
        if (!Painters.TryGetValue(runtime, out var p)) return;
        for (int i = p.Items.Count - 1; i >= 0; i--)
            if (p.Items[i].Draw == draw) p.Items.RemoveAt(i);
    }
}
