using Wheelwing.Engine.Objects;

namespace KorvaneKit;

/// <summary>
/// The scene's shared target lists, one per tag, refreshed at most once a frame and only when asked
/// for, so many pilots cost one tag lookup each frame instead of one each.
/// </summary>
public sealed class AIFinderPool : Behaviour, IFrame
{
    public Dictionary<string, TargetCollector> TargetList = new(StringComparer.Ordinal);

    /// <summary>The most lists refreshed in one frame so far.</summary>
    public int TargetTypeCount;

    protected override void OnFirstFrame() => Korvane.AIPool = this;

    /// <summary>The list for a tag; the first request only makes it and yields nothing.</summary>
    public TargetCollector? FindTargetTag(string tag)
    {
        if (TargetList.TryGetValue(tag, out var c))
        {
            c.IsActive = true;
            return c;
        }
        TargetList[tag] = new TargetCollector(tag);
        return null;
    }

    public void OnFrame()
    {
        int refreshed = 0;
        foreach (var c in TargetList.Values)
        {
            if (!c.IsActive) continue;
            c.SetTarget(c.Tag);
            c.IsActive = false;
            refreshed++;
        }
        if (refreshed > TargetTypeCount) TargetTypeCount = refreshed;
    }
}
