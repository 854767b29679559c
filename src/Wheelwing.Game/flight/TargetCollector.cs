using Wheelwing.Engine.Objects;

namespace KorvaneKit;

/// <summary>The active scene objects that carry one tag, refilled when some pilot asked for them.</summary>
public sealed class TargetCollector
{
    public List<SceneObject> Targets = new(32);

    /// <summary>The list was asked for since its last refresh.</summary>
    public bool IsActive;

    public TargetCollector(string tag)
    {
        Tag = tag;
        SetTarget(tag);
    }

    public string Tag { get; private set; }

    public void SetTarget(string tag)
    {
        Tag = tag;
        Targets.Clear();
        SceneObject.FindAllWithTag(tag, Targets);
    }
}
