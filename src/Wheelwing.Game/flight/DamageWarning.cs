using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;

namespace KorvaneKit;

/// <summary>The cockpit's warning: a hit taken is heard at once, and the two-tone alarm repeats while the damage is heavy.</summary>
public sealed class DamageWarning : Behaviour, IFrame
{
    /// <summary>Share of the starting HP under which the alarm sounds.</summary>
    public float Below = 0.35f;

    public float Interval = 2.5f;

    private DamageManager? _damage;
    private int _start, _last;
    private float _wait;

    protected override void OnFirstFrame()
    {
        _damage = Owner.Get<DamageManager>();
        _start = _last = _damage?.HP ?? 0;
    }

    public void OnFrame()
    {
        if (_damage is null || _start <= 0) return;
        int hp = _damage.HP;
        _wait -= Clock.Delta;
        if (hp < _last && hp > 0) AudioSource.PlayClip(SoundBank.Hit, 0.45f);
        if (hp > 0 && hp < _start * Below && _wait <= 0f)
        {
            AudioSource.PlayClip(SoundBank.Warning, 0.7f);
            _wait = Interval;
        }
        _last = hp;
    }
}
