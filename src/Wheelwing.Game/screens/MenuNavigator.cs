using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;
using Wheelwing.Packages.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Game.Screens;

/// <summary>
/// Keyboard and gamepad navigation of every menu: arrows or the d-pad move the focus to the nearest control in that
/// direction, Tab to the next in reading order, Enter/Space/A presses it (on a new screen, its main button). Only controls a click could reach count, so
/// an open dialog keeps the focus to itself. The focus frame shows once a key has been used. One navigator serves
/// every scene; while a game runs (a camera and time moving, not a menu screen) the keys belong to the game.
/// </summary>
public sealed class MenuNavigator : Behaviour, IFrame, IGuiPass
{
    /// <summary>The navigator, made once and kept across scene loads.</summary>
    public static MenuNavigator Ensure()
    {
        if (SceneObject.FindFirst<MenuNavigator>() is { } n) return n;
        var o = new SceneObject("MenuNavigator");
        SceneObject.KeepAlive(o);
        return o.Add(new MenuNavigator());
    }

    /// <summary>Set while a screen reads raw keys (rebinding): the navigator then ignores them.</summary>
    private static readonly PerRuntime<bool> s_Suspended = new(() => default);
    public static bool Suspended { get => s_Suspended.Value; set => s_Suspended.Value = value; }

    private readonly List<UiSelectable> _all = [];
    private readonly List<UiSelectable> _reachable = [];
    private UiSelectable? _focus;
    private bool _shown;

    /// <summary>The focused control, if any.</summary>
    public UiSelectable? Focus => _focus;

    public void OnFrame()
    {
        if (Suspended) return;
        Vector2 dir = Vector2.Zero;
        bool next = false, confirm = false;
        if (Bindings.WasPressed(InputAction.MenuUp)) dir = new Vector2(0, -1);
        else if (Bindings.WasPressed(InputAction.MenuDown)) dir = new Vector2(0, 1);
        else if (Bindings.WasPressed(InputAction.MenuLeft)) dir = new Vector2(-1, 0);
        else if (Bindings.WasPressed(InputAction.MenuRight)) dir = new Vector2(1, 0);
        else if (Bindings.WasPressed(InputAction.MenuNext)) next = true;
        else if (Bindings.WasPressed(InputAction.Confirm)) confirm = true;
        else return;
        // In play the same keys steer and fire; the panels of a paused or finished game take them.
        if (Clock.Scale > 0f && Camera.Main is not null && SceneObject.FindFirst<MenuScreen>() is null) return;

        Collect();
        if (_reachable.Count == 0)
        {
            _focus = null;
            return;
        }
        bool valid = _focus is not null && _reachable.Contains(_focus);
        if (!valid || !_shown)
        {
            // The first key press only shows where the focus is; Enter on a new screen presses its main button
            // (PLAY, ACCEPT, NEXT LEVEL), which is where the focus starts, so it is never a press spent on nothing.
            if (!valid) _focus = First();
            _shown = true;
            if (!confirm || (!valid && _focus!.Owner.Get<DefaultFocus>() is null)) return;
        }
        if (confirm) Press(_focus!);
        else if (next) _focus = Step(_focus!, Input.IsDown(Key.LeftShift) || Input.IsDown(Key.RightShift) ? -1 : 1);
        else if (_focus is UiSlider slider && dir.Y == 0f) slider.Value = Math.Clamp(slider.Value + dir.X * 0.1f, 0f, 1f);
        else _focus = Nearest(_focus!, dir) ?? _focus;
    }

    /// <summary>Presses a control as a click would.</summary>
    public static void Press(UiSelectable control)
    {
        switch (control)
        {
            case UiButton b: b.Click(); break;
            case UiToggle t when t.Interactable: t.IsOn = !t.IsOn; break;
        }
    }

    public void OnGui()
    {
        if (!_shown || _focus is not { IsActiveAndEnabled: true } f) return;
        var r = f.ScreenRect;
        float t = MathF.Max(2f, Runtime.ScreenHeight / 240f);
        var c = UiKit.Accent;
        Gui.FillRect(new Rect(r.X - t, r.Y - t, r.Width + 2 * t, t), c);
        Gui.FillRect(new Rect(r.X - t, r.Y + r.Height, r.Width + 2 * t, t), c);
        Gui.FillRect(new Rect(r.X - t, r.Y, t, r.Height), c);
        Gui.FillRect(new Rect(r.X + r.Width, r.Y, t, r.Height), c);
    }

    private void Collect()
    {
        _all.Clear();
        _reachable.Clear();
        SceneObject.FindAll(_all);
        var ui = Runtime.Ui;
        for (int i = 0; i < _all.Count; i++)
        {
            var s = _all[i];
            if (!s.Interactable || s.ScreenRect.Width <= 0f) continue;
            var r = s.ScreenRect;
            if (ui.HitTest(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f)) == s) _reachable.Add(s);
        }
    }

    private static float ReadingKey(UiSelectable s) => MathF.Round(s.ScreenRect.Y / 8f) * 100000f + s.ScreenRect.X;

    // The screen's main action first (PLAY, ACCEPT), so that Enter does what the screen is for; else reading order.
    private UiSelectable First()
    {
        UiSelectable? best = null;
        bool bestMain = false;
        for (int i = 0; i < _reachable.Count; i++)
        {
            var s = _reachable[i];
            bool main = s.Owner.Get<DefaultFocus>() is not null;
            if (best is null || (main && !bestMain) || (main == bestMain && ReadingKey(s) < ReadingKey(best)))
            {
                best = s;
                bestMain = main;
            }
        }
        return best!;
    }

    private UiSelectable Step(UiSelectable from, int sign)
    {
        float k = ReadingKey(from);
        UiSelectable? best = null, wrap = null;
        for (int i = 0; i < _reachable.Count; i++)
        {
            var s = _reachable[i];
            float d = (ReadingKey(s) - k) * sign;
            if (d > 0f && (best is null || d < (ReadingKey(best) - k) * sign)) best = s;
            if (wrap is null || (ReadingKey(s) - ReadingKey(wrap)) * sign < 0f) wrap = s;
        }
        return best ?? wrap ?? from;
    }

    private static Vector2 Centre(UiSelectable s) => new(s.ScreenRect.X + s.ScreenRect.Width * 0.5f, s.ScreenRect.Y + s.ScreenRect.Height * 0.5f);

    // The nearest control whose centre lies ahead in the direction, sideways distance counting double.
    private UiSelectable? Nearest(UiSelectable from, Vector2 dir)
    {
        var c = Centre(from);
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _reachable.Count; i++)
        {
            var s = _reachable[i];
            if (s == from) continue;
            var d = Centre(s) - c;
            float ahead = Vector2.Dot(d, dir);
            if (ahead <= 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = ahead + side * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }
}

/// <summary>Marks a screen's main button: the keyboard's focus starts there.</summary>
public sealed class DefaultFocus : Behaviour
{
}

/// <summary>Marks a menu screen that has a 3D view (the bike selection): its keys stay with the menu.</summary>
public sealed class MenuScreen : Behaviour
{
}
