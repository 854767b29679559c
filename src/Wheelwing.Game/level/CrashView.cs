using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Game.Level;

/// <summary>
/// Holds the chase camera on a crash: once the flying bike is gone, the camera stops following a bike that is no longer
/// there and turns to the explosion, backing off to a distance that keeps the fireball, its smoke and the thrown debris in
/// the picture, until the outcome panel covers it. It moves in physics steps, so it sees the same crash at any frame rate.
/// </summary>
public sealed class CrashView : Behaviour, IPhysicsStep
{
    /// <summary>The chase view whose target is watched.</summary>
    public FlightView? View;

    /// <summary>The ring pointer, put away while the crash is watched: there is no flight left to point.</summary>
    public CheckpointPointer? Pointer;

    /// <summary>Metres the camera keeps from the crash, and how high it looks from.</summary>
    public float Distance = 30f;
    public float Rise = 9f;

    /// <summary>How fast the camera moves to its place and turns to the crash, per second.</summary>
    public float Ease = 2.5f;

    /// <summary>Where the crash is watched; null while no crash has happened.</summary>
    public SceneObject? Watched { get; private set; }

    private Vector3 _focus;
    private bool _crashed;

    /// <summary>The flying bike came down in pieces at <paramref name="at"/>; <paramref name="effect"/> is its explosion, if any.</summary>
    public void Crashed(Vector3 at, SceneObject? effect)
    {
        _crashed = true;
        _focus = at;
        Watched = effect;
        if (Pointer is not null) Pointer.Hidden = true;
        // The cockpit camera goes with the bike: the chase camera shows the crash from outside.
        if (Get<Engine.Rendering.Camera>() is { } cam) cam.Enabled = true;
        if (Get<Engine.Audio.AudioListener>() is { } ears) ears.Enabled = true;
    }

    public void OnPhysicsStep()
    {
        if (!_crashed) return;
        if (Watched is { IsDestroyed: false, ActiveInHierarchy: true } fx) _focus = fx.Transform.Position;
        // The follow is off: the bike it followed is gone.
        if (View is not null) View.Target = null;
        var me = Transform;
        var away = me.Position - _focus;
        var flat = new Vector3(away.X, 0f, away.Z);
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : -Vector3.UnitZ;
        var desired = _focus + flat * Distance + new Vector3(0f, Rise, 0f);
        // Never under the ground: from above the place, the ground's height there.
        if (Runtime.Physics.Raycast(desired + new Vector3(0f, 200f, 0f), -Vector3.UnitY, 400f, out var ground) && desired.Y < ground.Point.Y + 3f)
            desired.Y = ground.Point.Y + 3f;
        float k = Mathx.Clamp01(Clock.Delta * Ease);
        me.Position = Vector3.Lerp(me.Position, desired, k);
        var look = _focus + new Vector3(0f, 2f, 0f) - me.Position;
        if (look.LengthSquared() < 1e-4f) return;
        // Turned toward the crash a share a step, so the view swings round instead of jumping.
        me.LookAt(me.Position + Vector3.Normalize(Vector3.Lerp(me.Forward, Vector3.Normalize(look), MathF.Max(k, 0.15f))));
    }
}

/// <summary>On the flying bike: tells the crash view where the bike came down and which explosion it left.</summary>
public sealed class CrashMark : Behaviour
{
    public CrashView? View;

    /// <summary>The name of the bike's explosion as it is made.</summary>
    public string EffectName = "Explosion";

    // "OnDead" comes after the explosion is made, from the damage component on this object.
    public void OnDead() => View?.Crashed(Transform.Position, SceneObject.Find(EffectName));
}
