using System.Numerics;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Game.Level;

/// <summary>Wind that rises with the player's speed, riding or flying, so speed is heard as well as seen.</summary>
public sealed class SpeedWind : Behaviour, IFrame, IPhysicsStep
{
    /// <summary>The player's forms; the first active one sets the speed.</summary>
    public List<Engine.Objects.Transform> Players = [];
    public AudioSource? Wind;
    /// <summary>Speeds (m/s) where the wind starts to be heard and where it is loudest.</summary>
    public float Quiet = 5f;
    public float Loud = 60f;
    public float MaxVolume = 0.75f;
    /// <summary>The flight camera, whose view widens with speed as the riding camera's does (optional).</summary>
    public Engine.Rendering.Camera? FlightCamera;
    public float BaseFieldOfView = 60f;
    public float Widening = 12f;

    private Vector3 _last;
    private bool _has;
    private float _raw;
    private float _speed;

    /// <summary>The smoothed speed the wind follows, m/s.</summary>
    public float Speed => _speed;

    private Engine.Objects.Transform? Player()
    {
        foreach (var p in Players)
            if (p.Owner.ActiveInHierarchy) return p;
        return null;
    }

    // The speed is measured per physics step, as the bodies move: per frame it read 0 for several frames at a high
    // frame rate and then a jump.
    public void OnPhysicsStep()
    {
        float s = Clock.Delta;
        if (Player() is not { } player || s <= 0f) return;
        var at = player.Position;
        float raw = _has ? Vector3.Distance(at, _last) / s : 0f;
        // A jump between steps (a take-off swap, a reset) is no speed.
        if (raw <= 200f) _raw = raw;
        _last = at;
        _has = true;
    }

    public void OnFrame()
    {
        float dt = Clock.Delta;
        if (Player() is null || dt <= 0f) return;
        _speed = Mathx.Lerp(_speed, _raw, dt * 3f);
        float k = Mathx.Clamp01((_speed - Quiet) / (Loud - Quiet));
        if (FlightCamera is { IsActiveAndEnabled: true } cam)
            cam.FieldOfView = Mathx.Lerp(cam.FieldOfView, Engine.Rendering.Camera.KeepSideView(BaseFieldOfView + Widening * k, cam.Aspect(Runtime.ScreenWidth, Runtime.ScreenHeight)), dt * 3f);
        if (Wind is null) return;
        Wind.Volume = MaxVolume * k * MathF.Sqrt(k);
        Wind.Pitch = 0.8f + 0.5f * k;
    }
}
