using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;

namespace KorvaneKit;

/// <summary>
/// A part of an explosion: after its delay it swells quickly, then shrinks away over its life, and is hidden once
/// spent; every time the pooled explosion is shown it starts again.
/// </summary>
public sealed class BlastGrow : Behaviour, IFrame
{
    public float Size = 6f;
    public float Life = 1.5f;

    /// <summary>Seconds before it shows (the smoke after the flash).</summary>
    public float Delay;

    /// <summary>Metres a second it drifts up while it shows (smoke).</summary>
    public float Rise;

    /// <summary>Not shown at low quality (the smoke: a look the low setting leaves out).</summary>
    public bool Detail;

    private float _age;
    private Vector3 _start;
    private MeshRenderer? _renderer;

    protected override void OnCreated()
    {
        _renderer = Get<MeshRenderer>();
        _start = Transform.LocalPosition;
    }

    protected override void OnEnabled()
    {
        _age = 0f;
        Transform.LocalPosition = _start;
        Transform.LocalScale = new Vector3(Size * 0.3f);
        if (_renderer is not null) _renderer.Enabled = Delay <= 0f;
    }

    public void OnFrame()
    {
        _age += Clock.Delta;
        float t = (_age - Delay) / MathF.Max(Life, 1e-3f);
        // Not shown before its delay or after its life: a spent ball would still cost a draw.
        if (_renderer is not null) _renderer.Enabled = t is >= 0f and < 1f && !(Detail && Runtime.Graphics.Quality == GraphicsQuality.Low);
        if (t < 0f || t >= 1f) return;
        float k = t < 0.2f ? 0.3f + t / 0.2f * 0.7f : MathF.Max(0.02f, 1f - (t - 0.2f) / 0.8f);
        Transform.LocalScale = new Vector3(Size * k);
        if (Rise != 0f) Transform.LocalPosition += new Vector3(0f, Rise * Clock.Delta, 0f);
    }
}

/// <summary>
/// A piece thrown out of a pooled explosion: flies and falls from the blast's centre each time it is shown, and lies
/// where it meets the ground; not shown at low quality.
/// </summary>
public sealed class Shrapnel : Behaviour, IFrame
{
    public Vector3 Velocity;
    public Vector3 Spin;

    /// <summary>The ground's height under a point; the piece stops there.</summary>
    public Func<float, float, float>? Ground;

    private Vector3 _velocity;
    private MeshRenderer? _renderer;

    protected override void OnCreated() => _renderer = Get<MeshRenderer>();

    protected override void OnEnabled()
    {
        _velocity = Velocity;
        Transform.LocalPosition = Vector3.Zero;
        if (_renderer is not null) _renderer.Enabled = Runtime.Graphics.Quality != GraphicsQuality.Low;
    }

    public void OnFrame()
    {
        float dt = Clock.Delta;
        var p = Transform.Position;
        if (Ground is not null && p.Y <= Ground(p.X, p.Z)) return;
        _velocity += new Vector3(0f, -9.81f, 0f) * dt;
        Transform.Position = p + _velocity * dt;
        Transform.Rotate(Spin * dt);
    }
}
