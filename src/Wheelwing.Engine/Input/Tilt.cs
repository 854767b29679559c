using System.Numerics;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Input;

/// <summary>
/// A device tilt made from a stick or keys, reported as the acceleration a phone would feel, in g:
/// (0, 0, −1) lying flat with the screen up. Roll (right side down) makes x positive; pitch (top edge down, away
/// from the player) makes y positive. The tilt eases toward its target so keys feel like turning the device.
/// </summary>
public sealed class Tilt
{
    /// <summary>Largest tilt, degrees, at full stick or key.</summary>
    public float MaxAngle { get; set; } = 45f;

    /// <summary>Degrees per second the tilt turns toward its target.</summary>
    public float Rate { get; set; } = 180f;

    public float RollDegrees { get; private set; }

    public float PitchDegrees { get; private set; }

    /// <summary>Eases toward a target: <paramref name="roll"/> and <paramref name="pitch"/> from −1 to 1.</summary>
    public void Update(float roll, float pitch, float dt)
    {
        float step = Rate * MathF.Max(0f, dt);
        RollDegrees = Mathx.MoveTowards(RollDegrees, System.Math.Clamp(roll, -1f, 1f) * MaxAngle, step);
        PitchDegrees = Mathx.MoveTowards(PitchDegrees, System.Math.Clamp(pitch, -1f, 1f) * MaxAngle, step);
    }

    public Vector3 Acceleration
    {
        get
        {
            float r = RollDegrees * Mathx.Deg2Rad, p = PitchDegrees * Mathx.Deg2Rad;
            return new Vector3(MathF.Sin(r), MathF.Sin(p) * MathF.Cos(r), -MathF.Cos(p) * MathF.Cos(r));
        }
    }
}
