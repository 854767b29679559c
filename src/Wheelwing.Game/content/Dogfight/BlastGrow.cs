using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Game.Content;

/// <summary>An explosion's ball swells quickly and then shrinks away over its life, each time it is shown.</summary>
public sealed class BlastGrow : Behaviour, IFrame
{
    public float Size = 6f;
    public float Life = 1.5f;

    private float _age;

    protected override void OnEnabled()
    {
        _age = 0f;
        Transform.LocalScale = new Vector3(Size * 0.3f);
    }

    public void OnFrame()
    {
        _age += Clock.Delta;
        float t = Life > 0f ? _age / Life : 1f;
        float k = t < 0.2f ? 0.3f + t / 0.2f * 0.7f : MathF.Max(0.02f, 1f - (t - 0.2f) / 0.8f);
        Transform.LocalScale = new Vector3(Size * k);
    }
}
