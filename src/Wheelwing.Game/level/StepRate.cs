using Wheelwing.Engine.Math;

namespace Wheelwing.Game.Level;

/// <summary>
/// A turn rate (degrees per second) of an angle that the physics moves: sampled once per physics step, never per
/// frame. Between steps a body stands still, so a per-frame difference reads 0 for several frames at a high frame
/// rate and then jumps; a pilot steering by it flew a different course at every frame rate.
/// </summary>
public struct StepRate
{
    private float _last;
    private bool _has;

    /// <summary>Degrees per second over the last physics step; 0 until two steps were seen.</summary>
    public float Rate { get; private set; }

    /// <summary>Takes the angle at a physics step of <paramref name="step"/> seconds.</summary>
    public void Sample(float angle, float step)
    {
        if (_has && step > 0f) Rate = Mathx.DeltaAngle(_last, angle) / step;
        _last = angle;
        _has = true;
    }

    public void Reset()
    {
        _has = false;
        Rate = 0f;
    }
}
