using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Game.Content;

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

    private static readonly Material Smoke = new("Smoke", Color.FromHex(0x505050)) { Transparent = true };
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
            p.Add(new MeshRenderer { Mesh = Meshes.UnitSphere, Material = Smoke, CastsShadow = false });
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
        if (_wait <= 0f && _puffs.Length > 0)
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
            p.Transform.LocalScale = new Vector3(0.6f + 2.4f * t);
            p.Transform.Position += new Vector3(0f, 1.5f * dt, 0f);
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
        float flicker = 1f + 0.08f * MathF.Sin(Clock.Time * 47f + Phase * 2.1f) + 0.05f * MathF.Sin(Clock.Time * 83f + Phase);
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
