using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Game.Content;

/// <summary>Follows a target from behind and above, easing so turns feel smooth; stays put once the target is gone.</summary>
public sealed class ChaseCamera : Behaviour, ILateFrame
{
    public Transform? Target;
    public float Distance = 14f;
    public float Height = 4.5f;
    public float Stiffness = 5f;

    private bool _placed;
    private RigidBody? _body;
    private Transform? _bodyOf;

    public void OnLateFrame()
    {
        if (Target is null || Target.Owner.IsDestroyed || !Target.Owner.ActiveInHierarchy) return;
        if (!ReferenceEquals(_bodyOf, Target))
        {
            _bodyOf = Target;
            _body = Target.Owner.Get<RigidBody>();
        }
        // A body is drawn where it is between physics steps: follow that, or the view shakes against it.
        Vector3 at = _body is { IsSimulated: true } b ? b.InterpolatedPosition : Target.Position;
        Quaternion rot = _body is { IsSimulated: true } b2 ? b2.InterpolatedRotation : Target.Rotation;
        Vector3 flat = Vector3.Transform(Vector3.UnitZ, rot) with { Y = 0f };
        if (flat.LengthSquared() < 1e-4f) flat = Vector3.UnitZ;
        flat = Vector3.Normalize(flat);
        Vector3 want = at - flat * Distance + Vector3.UnitY * Height;
        float t = _placed ? 1f - MathF.Exp(-Stiffness * Clock.UnscaledDelta) : 1f;
        _placed = true;
        Transform.Position = Vector3.Lerp(Transform.Position, want, t);
        Transform.LookAt(at + flat * 8f + Vector3.UnitY * 1.5f);
    }
}
