using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Core;
using Wheelwing.Packages.Motorbike;

namespace Wheelwing.Game.Level;

/// <summary>
/// The sounds that follow from how a level goes, watched frame by frame: the take-off whoosh and the landing
/// thump where the bike is, a chime a step higher for each ring and a chord for the last, a double pip in each
/// of the clock's last five seconds, and the coins paid at a win.
/// </summary>
public sealed class LevelSounds : Behaviour, IFrame
{
    /// <summary>Semitones the chime climbs for each ring passed, and the most it climbs.</summary>
    public const int RingStep = 2;
    public const int HighestStep = 16;

    public SceneObject? FlyingBike;
    public AudioSource? Chime;

    public VRN_GameController? Controller;

    private bool _flying, _started;
    private int _objectives = -1, _rings, _lastSecond = -1, _coins = -1;

    /// <summary>Rings (objectives) heard passed in this level.</summary>
    public int RingsHeard => _rings;

    protected override void OnFirstFrame() =>
        Controller ??= SceneObject.FindWithTag(VRN_GameController.ControllerTag)?.Get<VRN_GameController>();

    public void OnFrame()
    {
        var gm = Vrn_GameManager.Instance;
        if (FlyingBike is { } fb)
        {
            bool flying = fb.ActiveInHierarchy;
            if (_started && flying != _flying)
            {
                // A landing after a loss is the crash's, not a landing.
                if (flying) AudioSource.PlayClipAtPoint(SoundBank.TakeOff, fb.Transform.Position, 0.9f);
                else if (gm.GameStatus != "Loose") AudioSource.PlayClipAtPoint(SoundBank.Landing, fb.Transform.Position, 1f);
            }
            _flying = flying;
        }
        int left = gm.Objectives;
        if (_started && left < _objectives) RingPassed(left == 0);
        // A new count (the level set up again) starts the climb over.
        if (!_started || left > _objectives) _rings = 0;
        _objectives = left;

        if (Controller is { Decided: false } c)
        {
            int second = (int)MathF.Ceiling(c.LevelTime);
            if (second != _lastSecond && second is > 0 and <= 5 && _started) AudioSource.PlayClip(SoundBank.FinalSecond, 0.9f);
            _lastSecond = second;
        }
        int coins = SaveData.Instance.Coins;
        if (_started && coins > _coins) AudioSource.PlayClip(SoundBank.CoinsPaid, 0.8f);
        _coins = coins;
        _started = true;
    }

    private void RingPassed(bool last)
    {
        _rings++;
        if (last)
        {
            AudioSource.PlayClip(SoundBank.LastRing, 0.9f);
            return;
        }
        if (Chime is null) return;
        // Each ring a whole tone above the one before: the player hears the way to the end.
        Chime.Pitch = MathF.Pow(2f, Mathx.Clamp((_rings - 1) * RingStep, 0, HighestStep) / 12f);
        Chime.Stop();
        Chime.Play();
    }
}

/// <summary>Tyres on dirt: a rustle that follows the riding bike's speed while its wheels are on the ground.</summary>
public sealed class TyreSound : Behaviour, IFrame
{
    public float MaxVolume = 0.3f;

    private AudioSource? _source;
    private MotorbikeController? _bike;
    private float _level;

    protected override void OnFirstFrame()
    {
        _source = Owner.Get<AudioSource>();
        _bike = Owner.GetInParents<MotorbikeController>();
    }

    public void OnFrame()
    {
        if (_source is null || _bike is null) return;
        float speed = Mathx.Clamp01(MathF.Abs(_bike.ForwardSpeed) / MathF.Max(1f, _bike.TopSpeed));
        float target = _bike.Grounded ? MaxVolume * MathF.Sqrt(speed) : 0f;
        // Eased, so a wheel leaving the ground for a moment does not gate the sound.
        _level = Mathx.Lerp(_level, target, Mathx.Clamp01(Clock.Delta * 12f));
        _source.Volume = _level;
        _source.Pitch = 0.8f + 0.5f * speed;
    }
}
