using System.Numerics;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Packages.Weapons;

/// <summary>
/// One weapon of an aircraft, firing along its object's nose: a machine gun (infinite ammunition) or
/// a missile rack (a magazine that reloads, shots that home on the nearest target ahead).
/// </summary>
public sealed class WeaponLauncher : Behaviour, IFrame
{
    /// <summary>Icon shown on the combat HUD for this weapon.</summary>
    public Texture? Icon;

    /// <summary>The projectile template (a <see cref="Projectile"/>; taken from the shared pool when there is one).</summary>
    public SceneObject? Missile;

    /// <summary>Seconds between two shots.</summary>
    public float FireRate = 0.1f;

    /// <summary>Shots in the magazine.</summary>
    public int Ammo = 30;

    /// <summary>Shots of a full magazine.</summary>
    public int AmmoMax = 30;

    /// <summary>Never runs out and never reloads.</summary>
    public bool InfinityAmmo;

    /// <summary>Seconds a reload takes.</summary>
    public float ReloadTime = 3f;

    /// <summary>The share of the reload still to go: 1 when it starts, 0 when the magazine is full again.</summary>
    public float ReloadingProcess;

    /// <summary>Random spread of each shot, degrees either way.</summary>
    public float Spread;

    /// <summary>Tags a homing shot may lock on (nearest one ahead of the launcher).</summary>
    public string[] TargetTag = [];

    /// <summary>How far ahead a homing shot looks for its target.</summary>
    public float LockDistance = 600f;

    /// <summary>Smallest dot product of the launcher's nose with the direction to a lockable target.</summary>
    public float LockAim = 0.8f;

    /// <summary>Tags of the shooter's own side, which its shots fly through (no friendly fire).</summary>
    public string[] FriendlyTag = [];

    /// <summary>Sound of one shot.</summary>
    public AudioClip? Sound;

    public float SoundVolume = 0.5f;

    /// <summary>Shots fired since the scene started (for tests and statistics).</summary>
    public int Fired { get; private set; }

    private float _nextShot;
    private RigidBody? _body;
    private readonly List<SceneObject> _candidates = new(64);
    // Each runtime's shots scatter the same way from its start, whatever ran before or beside it.
    private static readonly PerRuntime<Random> s_dice = new(() => new Random(20261224));
    private static Random Dice => s_dice.Value;

    protected override void OnFirstFrame() => _body = GetInParents<RigidBody>();

    /// <summary>True while a reload runs.</summary>
    public bool Reloading => ReloadingProcess > 0f;

    public void OnFrame()
    {
        if (ReloadingProcess <= 0f) return;
        ReloadingProcess -= ReloadTime > 0f ? Clock.Delta / ReloadTime : 1f;
        if (ReloadingProcess <= 0f)
        {
            ReloadingProcess = 0f;
            Ammo = AmmoMax;
        }
    }

    /// <summary>Fires one shot when the gun is ready and has ammunition; true when a shot left.</summary>
    public bool Shoot(SceneObject? shooter)
    {
        if (Missile is null || IsDestroyed || !Owner.ActiveInHierarchy) return false;
        float now = Clock.SceneTime;
        if (now < _nextShot) return false;
        if (!InfinityAmmo && (Ammo <= 0 || ReloadingProcess > 0f))
        {
            StartReload();
            return false;
        }
        _nextShot = now + FireRate;
        var rot = Transform.Rotation;
        if (Spread > 0f)
            rot *= Mathx.Euler(((float)Dice.NextDouble() * 2f - 1f) * Spread, ((float)Dice.NextDouble() * 2f - 1f) * Spread, 0f);
        var pos = Transform.Position;
        var shot = ObjectPool.Shared is { } pool ? pool.Spawn(Missile, pos, rot) : SceneObject.Instantiate(Missile, pos, rot);
        var projectile = shot.Get<Projectile>();
        var inherited = _body is { } b ? b.Velocity : Vector3.Zero;
        projectile?.Launch(shooter, inherited, projectile.Homing ? FindTarget(shooter) : null, FriendlyTag);
        Fired++;
        if (!InfinityAmmo)
        {
            Ammo--;
            if (Ammo <= 0) StartReload();
        }
        if (Sound is not null) AudioSource.PlayClipAtPoint(Sound, pos, SoundVolume);
        return true;
    }

    /// <summary>Starts refilling the magazine (nothing when one runs already or the gun never runs dry).</summary>
    public void StartReload()
    {
        if (InfinityAmmo || ReloadingProcess > 0f) return;
        if (ReloadTime <= 0f) { Ammo = AmmoMax; return; }
        ReloadingProcess = 1f;
    }

    private SceneObject? FindTarget(SceneObject? shooter)
    {
        SceneObject? best = null;
        float bestDist = LockDistance;
        var p = Transform.Position;
        var f = Transform.Forward;
        for (int t = 0; t < TargetTag.Length; t++)
        {
            SceneObject.FindAllWithTag(TargetTag[t], _candidates);
            for (int i = 0; i < _candidates.Count; i++)
            {
                var c = _candidates[i];
                if (c == shooter) continue;
                var to = c.Transform.Position - p;
                float d = to.Length();
                if (d >= bestDist || d < 1e-3f || Vector3.Dot(to / d, f) < LockAim) continue;
                best = c;
                bestDist = d;
            }
        }
        _candidates.Clear();
        return best;
    }
}
