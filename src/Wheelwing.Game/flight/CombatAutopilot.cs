using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Timing;
using Wheelwing.Packages.TouchInput;
using Wheelwing.Packages.Weapons;

namespace KorvaneKit;

/// <summary>
/// The demo pilot of the combat scene (--autoplay): flies the player's aircraft through the player's own
/// inputs (the virtual sticks, the throttle strip and the trigger), hunting the nearest enemy, keeping
/// clear of the ground and heading for a heal ring when the armour runs low.
/// </summary>
public sealed class CombatAutopilot : Behaviour, IFrame, ICollisionBegan, ICollisionContinues
{
    public string EnemyTag = "Enemy";
    public string HealTag = "Heal";
    public float SafeHeight = 90f;
    public float FireDistance = 380f;
    public int LowArmor = 250;

    /// <summary>How far ahead the pilot looks for towers and hills.</summary>
    public float LookAhead = 200f;

    /// <summary>Ground height under a point (the scene's terrain), for the pull-up rule.</summary>
    public Func<float, float, float>? Ground;

    private readonly List<SceneObject> _found = new(128);
    private SceneObject? _target;
    private float _retarget;
    private float _nextSwitch = 6f;
    private PlayerWeapons? _trigger;
    private FlightSystem? _flight;
    private WeaponController? _weapons;
    private float _escapeUntil = -1f;
    private Vector3 _escape;

    protected override void OnFirstFrame()
    {
        _trigger = Get<PlayerWeapons>();
        _flight = Get<FlightSystem>();
        _weapons = Get<WeaponController>();
    }

    protected override void OnDisabled() => Release();

    public void OnFrame()
    {
        if (_flight is null) return;
        if (_flight.HP <= 0 || KorvaneGame.playerController is { Active: false })
        {
            Release();
            return;
        }
        float now = Clock.SceneTime;
        var tr = Transform;
        var pos = tr.Position;
        if (now >= _retarget || !IsLive(_target))
        {
            _retarget = now + 1.5f;
            _target = Nearest(_flight.HP < LowArmor ? HealTag : EnemyTag, pos) ?? Nearest(EnemyTag, pos);
        }
        Vector3 want = _target is { } t ? t.Transform.Position - pos : tr.Forward;
        float ground = Ground?.Invoke(pos.X, pos.Z) ?? 0f;
        var ahead = pos + tr.Forward * 120f;
        float groundAhead = Ground?.Invoke(ahead.X, ahead.Z) ?? 0f;
        bool low = pos.Y - ground < SafeHeight || ahead.Y - groundAhead < SafeHeight * 0.6f;
        if (now < _escapeUntil)
        {
            want = _escape;
            low = true;
        }
        else if (low) want = new Vector3(tr.Forward.X, 0f, tr.Forward.Z) * 0.5f + Vector3.UnitY;
        else if (Blocked(tr, out var escape))
        {
            want = escape;
            low = true; // no shooting while dodging
        }
        if (want.LengthSquared() < 1e-6f) want = tr.Forward;
        var local = tr.InverseTransformDirection(Vector3.Normalize(want));

        // The aircraft levels itself (simple control), so the stick steers in proportion: across turns, along pitches.
        float h = local.Z < 0f ? (local.X >= 0f ? 1f : -1f) : Mathx.Clamp(local.X * 3f, -1f, 1f);
        float v = -Mathx.Clamp(local.Y * 3f, -1f, 1f);
        TouchInput.SetScripted(VirtualAxis.Horizontal, h);
        TouchInput.SetScripted(VirtualAxis.Vertical, v);
        float distance = want.Length();
        TouchInput.PlaceThrottle(distance > 500f ? 1f : 0.6f);

        bool enemy = _target is { } e && e.CompareTag(EnemyTag);
        if (_trigger is not null)
        {
            bool missiles = _weapons?.Current is { InfinityAmmo: false };
            _trigger.ScriptedFire = enemy && !low && (missiles ? distance < 800f && local.Z > 0.85f : distance < FireDistance && local.Z > 0.93f);
            if (now >= _nextSwitch && _weapons is not null)
            {
                // Missiles for a while, then back to the guns.
                _nextSwitch = now + (_weapons.CurrentWeapon == 0 ? 3f : 9f);
                _trigger.ScriptedSwitch = true;
            }
        }
    }

    // Scraping a tower or a hill: away from it and up for a moment, whatever the target.
    public void OnCollisionBegan(Contact contact) => Scraped(contact);

    public void OnCollisionContinues(Contact contact) => Scraped(contact);

    private void Scraped(Contact contact)
    {
        if (contact.OtherBody is not null) return; // another aircraft, not scenery
        var away = contact.Normal;
        _escape = Vector3.Normalize(new Vector3(away.X, 0f, away.Z) * 2f + Vector3.UnitY);
        _escapeUntil = Clock.SceneTime + 2.5f;
    }

    // A tower or a hill ahead or off either side of the nose: the first clear way of up, right, left,
    // down; straight up when none is clear.
    private bool Blocked(Wheelwing.Engine.Objects.Transform tr, out Vector3 escape)
    {
        var f = tr.Forward;
        var r = tr.Right;
        var o = tr.Position + f * 6f;
        var physics = Runtime.Physics;
        escape = Vector3.UnitY;
        bool ahead = physics.Raycast(o, f, LookAhead);
        bool right = physics.Raycast(o, Vector3.Normalize(f + r * 0.6f), LookAhead * 0.6f);
        bool left = physics.Raycast(o, Vector3.Normalize(f - r * 0.6f), LookAhead * 0.6f);
        if (!ahead && !right && !left) return false;
        if (right != left)
        {
            escape = Vector3.Normalize(f + (right ? -r : r) * 2f + tr.Up);
            return true;
        }
        Span<Vector3> ways = [f + tr.Up, f + r, f - r, f - tr.Up];
        for (int i = 0; i < ways.Length; i++)
        {
            var d = Vector3.Normalize(ways[i]);
            if (!physics.Raycast(o, d, LookAhead)) { escape = d; break; }
        }
        return true;
    }

    private void Release()
    {
        TouchInput.SetScripted(VirtualAxis.Horizontal, 0f);
        TouchInput.SetScripted(VirtualAxis.Vertical, 0f);
        if (_trigger is not null) _trigger.ScriptedFire = false;
    }

    private SceneObject? Nearest(string tag, Vector3 pos)
    {
        SceneObject.FindAllWithTag(tag, _found);
        SceneObject? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < _found.Count; i++)
        {
            float d = Vector3.DistanceSquared(_found[i].Transform.Position, pos);
            if (d < bestD) { bestD = d; best = _found[i]; }
        }
        _found.Clear();
        return best;
    }

    private static bool IsLive(SceneObject? o) => o is { IsDestroyed: false, ActiveInHierarchy: true };
}
