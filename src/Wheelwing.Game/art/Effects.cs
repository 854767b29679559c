using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Game.Art;

/// <summary>Removes its object a fixed time after it appears (effects).</summary>
public sealed class Lifetime : Behaviour
{
    public float Seconds = 3f;

    protected override void OnFirstFrame() => SceneObject.Destroy(Owner, Seconds);
}

/// <summary>A fireball part: swells to <see cref="Grow"/> metres fast, then shrinks away by the end of its life.</summary>
public sealed class Burst : Behaviour, IFrame
{
    public float Grow = 10f;
    public float Life = 1f;
    public float Rise;

    /// <summary>Seconds before it starts to swell (smoke after the flash).</summary>
    public float Delay;

    private float _age;

    public void OnFrame()
    {
        _age += Clock.Delta;
        if (_age < Delay) return;
        float t = Mathx.Clamp01((_age - Delay) / MathF.Max(Life, 1e-3f));
        // Out quickly, then a slow fall back to nothing.
        float size = Grow * (t < 0.25f ? MathF.Sqrt(t / 0.25f) : 1f - (t - 0.25f) / 0.75f * 0.95f);
        Transform.LocalScale = new Vector3(MathF.Max(size, 0.01f));
        if (Rise != 0f) Transform.LocalPosition += new Vector3(0f, Rise * Clock.Delta, 0f);
        if (t >= 1f) Owner.SetActive(false);
    }
}

/// <summary>
/// A piece of wreckage thrown out of an explosion: flies, falls and tumbles, and comes to rest where it meets the
/// ground or a wall. It moves in physics steps, so it lands in the same place at any frame rate.
/// </summary>
public sealed class Debris : Behaviour, IPhysicsStep
{
    public Vector3 Velocity;
    public Vector3 Spin;

    /// <summary>It has come to rest on something.</summary>
    public bool Resting { get; private set; }

    public void OnPhysicsStep()
    {
        if (Resting) return;
        float dt = Clock.Delta;
        Velocity += new Vector3(0f, -9.81f, 0f) * dt;
        var from = Transform.Position;
        var step = Velocity * dt;
        float len = step.Length();
        if (len > 1e-5f && Runtime.Physics.Raycast(from, step / len, len, out var hit))
        {
            Transform.Position = hit.Point + hit.Normal * 0.1f;
            Resting = true;
            return;
        }
        Transform.Position = from + step;
        Transform.Rotate(Spin * dt);
    }
}

/// <summary>Stops an effect's body where its path meets a surface: a crash's fire stays at the crash.</summary>
public sealed class StopAtSurface : Behaviour, IPhysicsStep
{
    private RigidBody? _body;

    protected override void OnEnabled() => _body = Get<RigidBody>();

    public void OnPhysicsStep()
    {
        if (_body is null) return;
        var v = _body.Velocity;
        float len = v.Length() * Clock.Delta;
        // Looked at a step and a half ahead: the body moves after this look.
        if (len < 1e-5f || !Runtime.Physics.Raycast(Transform.Position, Vector3.Normalize(v), len * 1.5f + 0.5f)) return;
        _body.Velocity = Vector3.Zero;
    }
}

/// <summary>A trail of grey puffs left in the air behind a damaged aircraft.</summary>
public sealed class SmokeTrail : Behaviour, IFrame
{
    public int Puffs = 14;
    public float Interval = 0.07f;
    public float Life = 1f;

    /// <summary>A puff's size when let out, and how much it grows over its life.</summary>
    public float From = 0.6f;
    public float Grow = 2.4f;

    /// <summary>Metres a second a puff drifts up.</summary>
    public float Rise = 1.5f;

    /// <summary>Lets out puffs only while this holds (none: always); those out already live on.</summary>
    public Func<bool>? While;

    /// <summary>Lets out none at low quality (dust, contrails: looks the low setting leaves out).</summary>
    public bool Detail;

    private static readonly Material Smoke = new("Smoke", Color.FromHex(0x505050)) { Transparent = true };
    public Material Material = Smoke;
    private SceneObject[] _puffs = [];
    private float[] _age = [];
    private int _next;
    private float _wait;

    protected override void OnCreated()
    {
        _puffs = new SceneObject[Puffs];
        _age = new float[Puffs];
        for (int i = 0; i < Puffs; i++)
        {
            // Puffs live in the world, not on the aircraft, so they stay where they were let out.
            var p = new SceneObject("SmokePuff");
            p.Add(new MeshRenderer { Mesh = Meshes.UnitSphere, Material = Material, CastsShadow = false });
            p.SetActive(false);
            _puffs[i] = p;
            _age[i] = Life;
        }
    }

    protected override void OnDisabled()
    {
        for (int i = 0; i < _puffs.Length; i++) _puffs[i].SetActive(false);
    }

    protected override void OnDestroyed()
    {
        for (int i = 0; i < _puffs.Length; i++) SceneObject.Destroy(_puffs[i]);
    }

    public void OnFrame()
    {
        float dt = Clock.Delta;
        _wait -= dt;
        bool emit = (While is null || While()) && !(Detail && Runtime.Graphics.Quality == GraphicsQuality.Low);
        if (_wait <= 0f && _puffs.Length > 0 && emit)
        {
            _wait = Interval;
            var p = _puffs[_next];
            p.Transform.Position = Transform.Position;
            p.SetActive(true);
            _age[_next] = 0f;
            _next = (_next + 1) % _puffs.Length;
        }
        for (int i = 0; i < _puffs.Length; i++)
        {
            if (_age[i] >= Life) continue;
            _age[i] += dt;
            var p = _puffs[i];
            if (_age[i] >= Life)
            {
                p.SetActive(false);
                continue;
            }
            float t = _age[i] / Life;
            p.Transform.LocalScale = new Vector3(From + Grow * t);
            p.Transform.Position += new Vector3(0f, Rise * dt, 0f);
        }
    }
}

/// <summary>A jet's flame, longer as the throttle asks for more speed, with a flicker; short and faint at idle.</summary>
public sealed class JetFlame : Behaviour, IFrame
{
    /// <summary>Offsets the flicker, so two jets do not pulse together.</summary>
    public float Phase;

    private FlightSystem? _flight;

    protected override void OnFirstFrame() => _flight = Owner.GetInParents<FlightSystem>();

    public void OnFrame()
    {
        if (_flight is null) return;
        float push = Mathx.Clamp01(_flight.Speed / MathF.Max(1f, _flight.SpeedMax));
        float flicker = 1f + 0.08f * MathF.Sin(Clock.SceneTime * 47f + Phase * 2.1f) + 0.05f * MathF.Sin(Clock.SceneTime * 83f + Phase);
        float length = (0.35f + 1.25f * push * push) * flicker;
        float width = 0.22f + 0.08f * push;
        Transform.LocalScale = new Vector3(width, width, length);
    }
}

/// <summary>The engine's note rises with the aircraft's speed.</summary>
public sealed class EngineSound : Behaviour, IFrame
{
    public float IdlePitch = 0.6f;
    public float PitchPerSpeed = 1f / 40f;
    public float MaxPitch = 2f;

    private AudioSource? _source;
    private FlightSystem? _flight;

    protected override void OnFirstFrame()
    {
        _source = Owner.Get<AudioSource>();
        _flight = Owner.GetInParents<FlightSystem>();
    }

    public void OnFrame()
    {
        if (_source is null || _flight is null) return;
        _source.Pitch = Mathx.Clamp(IdlePitch + _flight.VelocitySpeed * PitchPerSpeed, 0.3f, MaxPitch);
        // Louder as the throttle asks for more speed than the bike has: the engine is heard working.
        float push = Mathx.Clamp01((_flight.Speed - _flight.VelocitySpeed) / 10f + 0.5f * _flight.Speed / MathF.Max(1f, _flight.SpeedMax));
        _source.Volume = 0.2f + 0.2f * push;
    }
}

/// <summary>Draws the throttle strip at the bottom of the left half of the screen, filled to the throttle it holds.</summary>
public sealed class ThrottleStripView : Behaviour, IGuiPass
{
    public Color Back = new(0.05f, 0.08f, 0.12f, 0.3f);
    public Color Fill = new(1f, 0.71f, 0.15f, 0.85f);
    public Color Tick = new(1f, 1f, 1f, 0.35f);
    public bool Hidden;

    private PlayerController? _input;

    protected override void OnFirstFrame() => _input = Owner.Get<PlayerController>();

    public void OnGui()
    {
        if (Hidden || _input?.Throttle is not { } strip || Clock.Scale == 0f) return;
        var r = strip.AreaTouch;
        float h = Wheelwing.Engine.Input.Screen.Height;
        // The strip is kept in touch pixels (origin bottom-left); the GUI counts from the top.
        var top = h - (r.Y + r.Height);
        Wheelwing.Engine.Gui.Gui.FillRect(new Wheelwing.Engine.Math.Rect(r.X, top, r.Width, r.Height), Back);
        float f = Mathx.Clamp01(strip.slideVal.X);
        // Tenths marked, as the number keys set them.
        for (int i = 1; i < 10; i++)
            Wheelwing.Engine.Gui.Gui.FillRect(new Wheelwing.Engine.Math.Rect(r.X + r.Width * i / 10f - 1f, top + r.Height * 0.2f, 2f, r.Height * 0.6f), Tick);
        Wheelwing.Engine.Gui.Gui.FillRect(new Wheelwing.Engine.Math.Rect(r.X, top + r.Height * 0.38f, r.Width * f, r.Height * 0.24f), Fill);
    }
}

/// <summary>
/// A thin pale streak trailing a wing tip once the aircraft flies fast, longer the faster it goes; none when slow or
/// at low quality.
/// </summary>
public sealed class Contrail : Behaviour, IFrame
{
    /// <summary>Metres a second where the streak starts, and where it reaches its full <see cref="Length"/>.</summary>
    public float From = 28f;
    public float Full = 38f;
    public float Length = 6f;
    public float Width = 0.22f;

    private static readonly Material Haze = new("Contrail", new Color(0.92f, 0.95f, 1f, 0.16f)) { Transparent = true };
    private RigidBody? _body;
    private SceneObject? _streak;
    private MeshRenderer? _renderer;

    protected override void OnCreated()
    {
        // A cone with its point at the wing tip, widening behind it.
        _streak = new SceneObject("Streak", Owner);
        _streak.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        _renderer = _streak.Add(new MeshRenderer { Mesh = Meshes.UnitCone, Material = Haze, CastsShadow = false, Enabled = false });
    }

    protected override void OnFirstFrame() => _body = Owner.GetInParents<RigidBody>();

    public void OnFrame()
    {
        if (_renderer is null || _streak is null) return;
        float speed = _body?.Velocity.Length() ?? 0f;
        float k = Mathx.Clamp01((speed - From) / MathF.Max(1f, Full - From));
        bool show = k > 0f && Runtime.Graphics.Quality != GraphicsQuality.Low;
        _renderer.Enabled = show;
        if (!show) return;
        float length = Length * k;
        _streak.Transform.LocalScale = new Vector3(Width, length, Width);
        _streak.Transform.LocalPosition = new Vector3(0f, 0f, -length * 0.5f);
    }
}

/// <summary>A flash and a ring of air thrown out where the flying bike leaves the ramp, each time it takes off.</summary>
public sealed class TakeOffBurst : Behaviour, IFrame
{
    public float FlashTime = 0.3f;
    public float RingTime = 0.7f;
    public float RingSize = 22f;

    private SceneObject? _flash, _ring;
    private Material? _flashPaint, _ringPaint;
    private float _age = float.MaxValue;

    protected override void OnCreated()
    {
        // In the world, not on the bike: the burst stays where the bike took off.
        _flashPaint = new Material("TakeOffFlash", new Color(1f, 0.93f, 0.75f, 0.8f)) { Transparent = true, Unlit = true };
        _ringPaint = new Material("ShockRing", new Color(1f, 1f, 1f, 0.7f)) { Transparent = true, Unlit = true };
        _flash = new SceneObject("TakeOffFlash");
        _flash.Add(new MeshRenderer { Mesh = Meshes.UnitSphere, Material = _flashPaint, CastsShadow = false });
        _flash.SetActive(false);
        _ring = new SceneObject("ShockRing");
        _ring.Add(new MeshRenderer { Mesh = Meshes.UnitRing, Material = _ringPaint, CastsShadow = false });
        _ring.SetActive(false);
    }

    protected override void OnEnabled()
    {
        if (_flash is null || _ring is null) return;
        _age = 0f;
        _flash.Transform.Position = Transform.Position;
        _ring.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        _flash.SetActive(true);
        _ring.SetActive(true);
        OnFrame();
    }

    protected override void OnDisabled()
    {
        _flash?.SetActive(false);
        _ring?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_flash is not null) SceneObject.Destroy(_flash);
        if (_ring is not null) SceneObject.Destroy(_ring);
    }

    public void OnFrame()
    {
        if (_flash is null || _ring is null || _flashPaint is null || _ringPaint is null || _age > RingTime) return;
        _age += Clock.Delta;
        float f = Mathx.Clamp01(_age / FlashTime), r = Mathx.Clamp01(_age / RingTime);
        _flash.Transform.LocalScale = new Vector3(1.5f + 7f * f);
        _flashPaint.Color = _flashPaint.Color.WithAlpha(0.8f * (1f - f));
        if (f >= 1f) _flash.SetActive(false);
        // Out fast at first, slowing as it spreads; fading as it goes.
        float spread = 1f - (1f - r) * (1f - r);
        _ring.Transform.LocalScale = new Vector3(2f + RingSize * spread);
        _ringPaint.Color = _ringPaint.Color.WithAlpha(0.7f * (1f - r) * (1f - r));
        if (r >= 1f) _ring.SetActive(false);
    }
}
