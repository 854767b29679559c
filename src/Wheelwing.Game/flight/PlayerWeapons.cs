using Wheelwing.Engine.Objects;
using Wheelwing.Packages.Input;
using Wheelwing.Packages.Weapons;

namespace KorvaneKit;

/// <summary>
/// The player's trigger: Fire (left mouse button, Space, a gamepad trigger) shoots the current weapon,
/// NextWeapon (right mouse button) switches; a script or the demo pilot may hold the trigger too.
/// </summary>
public sealed class PlayerWeapons : Behaviour, IFrame
{
    /// <summary>The trigger held from code (the demo pilot).</summary>
    public bool ScriptedFire;

    /// <summary>A switch to the next weapon asked for from code, taken once.</summary>
    public bool ScriptedSwitch;

    private WeaponController? _weapons;
    private KorvaneKit.PlayerController? _player;
    private KorvaneKit.DamageManager? _damage;

    protected override void OnFirstFrame()
    {
        _weapons = Get<WeaponController>();
        _player = Get<KorvaneKit.PlayerController>();
        _damage = Get<KorvaneKit.DamageManager>();
    }

    public void OnFrame()
    {
        if (_weapons is null) return;
        // The HUD turns the controller off while paused or after the game is over; the guns and their sight follow it.
        bool live = _player is not { Active: false } && _damage is not { HP: <= 0 };
        _weapons.ShowCrosshair = live;
        if (!live) return;
        if (ScriptedSwitch || Bindings.WasPressed(InputAction.NextWeapon)) _weapons.SwitchWeapon();
        ScriptedSwitch = false;
        if (ScriptedFire || Bindings.IsDown(InputAction.Fire)) _weapons.LaunchWeapon();
    }
}
