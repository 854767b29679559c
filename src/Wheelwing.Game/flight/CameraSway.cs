using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Timing;

namespace KorvaneKit;

/// <summary>Sways a camera mounted on an aircraft with its speed and lets it lag behind the aircraft's climbs and turns.</summary>
public sealed class CameraSway : Behaviour, IPhysicsStep
{
    public float SwaySensitivity = 10f;

    private float parentMagnitude;
    private Vector3 positionTemp;
    private Quaternion rotationTemp;
    private Vector3 parentPositionMagnitude;
    private Vector3 parentPositionTemp;
    private Vector3 parentRotationMagnitude;
    private Quaternion parentRotationTemp;

    // The parent's pose of "the last step" is only known once a step has run since (re)activation.
    private bool _hasLastStep;

    protected override void OnCreated()
    {
        positionTemp = Transform.LocalPosition;
        rotationTemp = Transform.LocalRotation;
    }

    // A pose remembered before the aircraft was switched off is no movement of the last step.
    protected override void OnEnabled() => _hasLastStep = false;

    public void OnPhysicsStep()
    {
        float s = Clock.Delta;
        float t = Clock.SceneTime;
        float c = MathF.Cos(t * parentMagnitude), n = MathF.Sin(t * parentMagnitude);
        var parent = Transform.Parent;
        if (parent is null) return;
        if (!_hasLastStep)
        {
            parentPositionTemp = parent.Position;
            parentRotationTemp = parent.LocalRotation;
            _hasLastStep = true;
        }
        parentPositionMagnitude = Mathx.ClampMagnitude(parent.Position - parentPositionTemp, 1f);
        // Each angle in [0, 360): a turn across 0 differs by about 360, which is the same rotation.
        parentRotationMagnitude = parent.LocalEulerAngles - Mathx.ToEuler(parentRotationTemp);
        if (parent.Owner.Get<RigidBody>() is { } body) parentMagnitude = body.Velocity.Length() * 0.05f;
        float k = SwaySensitivity * s;
        Transform.LocalPosition = positionTemp + new Vector3(c * s, parentPositionMagnitude.Y, n * s) * k;
        Vector3 e = Mathx.ToEuler(rotationTemp);
        var lean = Mathx.Euler(e.X + parentRotationMagnitude.X + c * s, e.Y + parentRotationMagnitude.Y, e.Z + parentRotationMagnitude.Z + n * s);
        Transform.LocalRotation = Mathx.Nlerp(Transform.LocalRotation, lean, s * SwaySensitivity);
        parentPositionTemp = parent.Position;
        parentRotationTemp = parent.LocalRotation;
    }
}
