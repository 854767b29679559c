using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Game.Level;

/// <summary>
/// A bright ring that swells and fades where a checkpoint was just passed. It is its own object, because the
/// level controller hides the passed checkpoint at once.
/// </summary>
public sealed class CheckpointFlash : Behaviour, IFrame
{
    public MeshRenderer? Ring;
    public float Duration = 0.7f;
    public float Swell = 1.8f;

    private float _left;

    /// <summary>How many times it has flashed.</summary>
    public int Flashes { get; private set; }

    public void Flash(Transform at)
    {
        Flashes++;
        _left = Duration;
        Transform.SetPositionAndRotation(at.Position, at.Rotation);
        // The flash takes the passed ring's own shape, whatever its size.
        if (Ring is not null && at.Owner.Get<MeshRenderer>()?.Mesh is { } shape) Ring.Mesh = shape;
        Transform.LocalScale = at.LossyScale;
        Owner.SetActive(true);
    }

    public void OnFrame()
    {
        _left -= Clock.Delta;
        float t = 1f - Mathx.Clamp01(_left / Duration);
        float k = 1f + (Swell - 1f) * t;
        Transform.LocalScale = new Vector3(k, k, k);
        if (Ring?.Material is { } m) m.Color = m.Color.WithAlpha(1f - t);
        if (_left <= 0f) Owner.SetActive(false);
    }
}
