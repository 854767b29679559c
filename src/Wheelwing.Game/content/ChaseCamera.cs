using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Game.Content;

/// <summary>Follows a target from behind and above, easing so turns feel smooth.</summary>
public sealed class ChaseCamera : Behaviour, ILateFrame
{
    public Transform? Target;
    public float Distance = 14f;
    public float Height = 4.5f;
    public float Stiffness = 5f;

    private bool _placed;

    public void OnLateFrame()
    {
        if (Target is null) return;
        Vector3 flat = Target.Forward with { Y = 0f };
        if (flat.LengthSquared() < 1e-4f) flat = Vector3.UnitZ;
        flat = Vector3.Normalize(flat);
        Vector3 want = Target.Position - flat * Distance + Vector3.UnitY * Height;
        float t = _placed ? 1f - MathF.Exp(-Stiffness * Clock.UnscaledDelta) : 1f;
        _placed = true;
        Transform.Position = Vector3.Lerp(Transform.Position, want, t);
        Transform.LookAt(Target.Position + flat * 8f + Vector3.UnitY * 1.5f);
    }
}
