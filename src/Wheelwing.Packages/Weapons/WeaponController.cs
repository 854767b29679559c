using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Math;

namespace Wheelwing.Packages.Weapons;

/// <summary>
/// The weapons of one aircraft: its launchers, the current one, firing by index, switching to the next
/// one, and the crosshair that shows where the guns point.
/// </summary>
public sealed class WeaponController : Behaviour, IWeaponController, IGuiPass
{
    /// <summary>The launchers, in switching order; found among the object's children when left empty.</summary>
    public List<WeaponLauncher> WeaponLists = [];

    /// <summary>Index of the current launcher.</summary>
    public int CurrentWeapon;

    /// <summary>Draw the crosshair (the player's aircraft hides it when it is destroyed).</summary>
    public bool ShowCrosshair = true;

    /// <summary>Crosshair drawn where the current launcher points; none draws nothing.</summary>
    public Texture? Crosshair;

    /// <summary>How far ahead of the launcher the crosshair's point lies.</summary>
    public float CrosshairDistance = 300f;

    protected override void OnCreated()
    {
        if (WeaponLists.Count == 0) Owner.GetAllInChildren(WeaponLists);
    }

    public int WeaponCount => WeaponLists.Count;

    /// <summary>The current launcher, or none when the index lies outside the list.</summary>
    public WeaponLauncher? Current =>
        CurrentWeapon >= 0 && CurrentWeapon < WeaponLists.Count ? WeaponLists[CurrentWeapon] : null;

    /// <summary>Makes weapon <paramref name="index"/> current and fires it under its own ammunition rules; an invalid index does nothing.</summary>
    public bool LaunchWeapon(int index)
    {
        if (index < 0 || index >= WeaponLists.Count) return false;
        CurrentWeapon = index;
        var launcher = WeaponLists[index];
        if (launcher is null || launcher.IsDestroyed) return false;
        return launcher.Shoot(Owner.Root);
    }

    /// <summary>Fires the current weapon.</summary>
    public bool LaunchWeapon() => LaunchWeapon(CurrentWeapon);

    /// <summary>The next launcher becomes current (after the last, the first).</summary>
    public void SwitchWeapon()
    {
        if (WeaponLists.Count == 0) return;
        CurrentWeapon = (CurrentWeapon + 1) % WeaponLists.Count;
    }

    public void OnGui()
    {
        if (!ShowCrosshair || Crosshair is null || Current is not { } launcher) return;
        var cam = Camera.Current ?? Camera.Main;
        if (cam is null) return;
        var aim = launcher.Transform.Position + launcher.Transform.Forward * CrosshairDistance;
        var sp = cam.WorldToScreen(aim);
        if (sp.IsBehind) return;
        int h = Engine.Input.Screen.Height;
        Gui.DrawTexture(new Rect(sp.X - Crosshair.Width / 2, sp.GuiY(h) - Crosshair.Height / 2, Crosshair.Width, Crosshair.Height), Crosshair);
    }
}
