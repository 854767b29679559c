using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;

namespace KorvaneKit;

/// <summary>
/// Keeps an area stocked: while fewer objects carry the template's tag than the population cap, it makes
/// a copy every few frames somewhere above the area, stretched to a random width.
/// </summary>
public sealed class Spawner : Behaviour, IFrame
{
    public int radian = 10;

    /// <summary>What is made; nothing is spawned without one.</summary>
    public SceneObject? Template;

    /// <summary>Most objects with the template's tag in the scene.</summary>
    public int PopulationCap;

    /// <summary>Frames between two copies (10 when 0 or less).</summary>
    public int IntervalCap;

    private int _frames;
    private readonly List<SceneObject> _found = new(64);

    protected override void OnFirstFrame()
    {
        if (Get<MeshRenderer>() is { } r) r.Enabled = false;
    }

    public void OnFrame()
    {
        if (Template is null) return;
        SceneObject.FindAllWithTag(Template.Tag, _found);
        int count = _found.Count;
        _found.Clear();
        _frames++;
        int interval = IntervalCap <= 0 ? 10 : IntervalCap;
        if (PopulationCap <= count || _frames < interval) return;
        var at = Transform.Position + new Vector3(KorvaneRandom.Range(-radian, radian), 20f, KorvaneRandom.Range(-radian, radian));
        var copy = SceneObject.Instantiate(Template, at, Quaternion.Identity);
        float oldX = copy.Transform.LocalScale.X;
        copy.Transform.LocalScale = new Vector3(KorvaneRandom.Range(5, 20), oldX, oldX);
        _frames = 0;
    }
}
