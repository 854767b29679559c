using Wheelwing.Engine.Hosting;

namespace Wheelwing.Engine.Rendering;

/// <summary>What one engine has to draw: enabled cameras, renderers and lights, and the scene's sky and fog.</summary>
public sealed class SceneGraphics
{
    private readonly Runtime _runtime;
    private readonly List<Camera> _cameras = [];
    private readonly List<MeshRenderer> _renderers = [];
    // Room for a fight's blasts, each with its flash, before the list has to grow.
    private readonly List<Light> _lights = new(64);

    internal SceneGraphics(Runtime runtime)
    {
        _runtime = runtime;
        runtime.SceneUnloading += _ => Settings = new RenderSettings();
    }

    public RenderSettings Settings { get; private set; } = new();

    /// <summary>The drawing quality the player chose; kept across scene loads.</summary>
    public GraphicsQuality Quality { get; set; } = GraphicsQuality.High;

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled renderers (order not kept).</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    internal void ReserveRenderers(int capacity)
    {
        if (_renderers.Capacity < capacity) _renderers.Capacity = capacity;
    }

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Bumped whenever a static renderer comes or goes, so the host rebuilds its merged scenery.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>The camera being drawn with; set by the host around each camera's drawing.</summary>
    public Camera? Rendering { get; set; }

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
                if (c.IsActiveAndEnabled && c.Owner.CompareTag(Camera.MainCameraTag) && (best is null || c.Depth < best.Depth)) best = c;
            return best;
        }
    }

    /// <summary>Enabled cameras sorted by depth (stable), into a list the caller keeps.</summary>
    public void SortedCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in _cameras)
        {
            int at = into.Count;
            while (at > 0 && into[at - 1].Depth > c.Depth) at--;
            into.Insert(at, c);
        }
    }

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Light l)
    {
        if (!_lights.Contains(l)) _lights.Add(l);
    }

    internal void Remove(Light l) => _lights.Remove(l);

    // A copy made from a live renderer carries the original's slot: trust a slot only when it holds this renderer.
    private bool Holds(MeshRenderer r) => r.Slot >= 0 && r.Slot < _renderers.Count && ReferenceEquals(_renderers[r.Slot], r);

    internal void Add(MeshRenderer r)
    {
        if (Holds(r)) return;
        r.Slot = _renderers.Count;
        _renderers.Add(r);
        if (r.IsStatic) StaticVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (!Holds(r)) return;
        int i = r.Slot;
        // Swap-remove keeps removal constant-time with hundreds of renderers.
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[i] = moved;
        moved.Slot = i;
        _renderers.RemoveAt(last);
        r.Slot = -1;
        if (r.IsStatic) StaticVersion++;
    }

    public override string ToString() => $"{_cameras.Count} cameras, {_renderers.Count} renderers, {_lights.Count} lights in {_runtime.SceneName}";
}
