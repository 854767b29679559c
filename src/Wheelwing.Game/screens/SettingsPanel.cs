using System.Globalization;
using System.Text;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;
using Wheelwing.Packages.Input;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Game.Screens;

/// <summary>One line of the general settings: a name, a value and the step it takes left or right.</summary>
public sealed class SettingRow
{
    public string Name = "";
    public UiText? Value;
    public Func<string> Show = () => "";
    public Action<int> Step = _ => { };
}

/// <summary>
/// The settings screen: general settings stepped with arrow buttons, and every action's keys, rebound by pressing
/// a key or gamepad button. Each change is saved to the preferences file and applied at once.
/// </summary>
public sealed class SettingsPanel : Behaviour, IFrame
{
    public List<SettingRow> Rows = [];
    public UiText?[] BindingTexts = new UiText?[(int)InputAction.Count];
    public SceneObject? GeneralPage;
    public SceneObject? ControlsPage;
    public UiText? Message;

    /// <summary>Close the panel on the back key itself (on the pause panel; the main menu closes its panels).</summary>
    public bool ClosesOnBack;

    // The frame (of which engine) in which the back key was used here; another engine's frame numbers do not count.
    private static readonly PerRuntime<long> s_busyFrame = new(() => -1);
    private static long busyFrame { get => s_busyFrame.Value; set => s_busyFrame.Value = value; }
    private static readonly PerRuntime<Engine.Hosting.Runtime?> s_busyIn = new(() => null);
    private static Engine.Hosting.Runtime? busyIn { get => s_busyIn.Value; set => s_busyIn.Value = value; }

    private InputAction? capturing;

    /// <summary>The settings screen used the back key in this frame (to close itself or to cancel a capture).</summary>
    public static bool UsedBackThisFrame =>
        busyIn is not null && Engine.Hosting.Runtime.HasCurrent && busyIn == Engine.Hosting.Runtime.Current && busyFrame == Engine.Timing.Clock.FrameCount;

    /// <summary>The action waiting for its new key, if any.</summary>
    public InputAction? Capturing => capturing;

    protected override void OnEnabled()
    {
        capturing = null;
        Say("");
        Refresh();
    }

    protected override void OnDisabled()
    {
        capturing = null;
        MenuNavigator.Suspended = false;
    }

    public void OnFrame()
    {
        if (capturing is { } action)
        {
            Capture(action);
            return;
        }
        if (ClosesOnBack && Bindings.WasPressed(InputAction.Back))
        {
            MarkBackUsed();
            Close();
        }
    }

    public void Close() => Owner.SetActive(false);

    public void ShowPage(bool controls)
    {
        GeneralPage?.SetActive(!controls);
        ControlsPage?.SetActive(controls);
        Refresh();
    }

    public void StepRow(int row, int direction)
    {
        Rows[row].Step(direction);
        GameSettings.Commit();
        Refresh();
    }

    /// <summary>Waits for the next key or gamepad button and binds it to the action.</summary>
    public void BeginRebind(InputAction action)
    {
        capturing = action;
        MenuNavigator.Suspended = true;
        Say("Press a key or gamepad button for " + ActionName(action) + " (Escape cancels).");
    }

    public void ResetBindings()
    {
        Bindings.ResetToDefaults();
        GameSettings.Commit();
        Say("Every key is back to its default.");
        Refresh();
    }

    public void ResetGeneral()
    {
        GameSettings.ResetToDefaults();
        GameSettings.Commit();
        Refresh();
    }

    /// <summary>Binds a key to an action; a key that another action live with it holds (pause is live in play) is refused with its name.</summary>
    public bool Rebind(InputAction action, Key key)
    {
        if (Bindings.IsReserved(key))
        {
            Say(key + " is kept for the frame rate (F3), fullscreen (F11) and screenshots (F12).");
            return false;
        }
        if (Bindings.TryRebind(action, BindingSlot.Primary, key) is { } holder)
        {
            Say(key + " is already bound to " + ActionName(holder) + ".");
            return false;
        }
        GameSettings.Commit();
        Say(ActionName(action) + " is now " + key + ".");
        Refresh();
        return true;
    }

    public bool Rebind(InputAction action, GamepadButton button)
    {
        if (Bindings.TryRebind(action, button) is { } holder)
        {
            Say("Gamepad " + button + " is already bound to " + ActionName(holder) + ".");
            return false;
        }
        GameSettings.Commit();
        Say(ActionName(action) + " is now gamepad " + button + ".");
        Refresh();
        return true;
    }

    private void Capture(InputAction action)
    {
        if (Input.WasPressed(Key.Escape))
        {
            EndCapture();
            MarkBackUsed();
            Say("Nothing changed.");
            return;
        }
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            if (!Input.WasPressed(key)) continue;
            EndCapture();
            Rebind(action, key);
            return;
        }
        for (int b = 0; b < (int)GamepadButton.Count; b++)
        {
            var button = (GamepadButton)b;
            if (!Input.WasPressed(button)) continue;
            EndCapture();
            Rebind(action, button);
            return;
        }
    }

    private void MarkBackUsed()
    {
        busyFrame = Clock.FrameCount;
        busyIn = Runtime;
    }

    private void EndCapture()
    {
        capturing = null;
        MenuNavigator.Suspended = false;
    }

    private void Say(string text)
    {
        if (Message is not null) Message.Text = text;
    }

    public void Refresh()
    {
        for (int i = 0; i < Rows.Count; i++)
            if (Rows[i].Value is { } v) v.Text = Rows[i].Show();
        for (int i = 0; i < BindingTexts.Length; i++)
            if (BindingTexts[i] is { } t) t.Text = Describe(Bindings.Get((InputAction)i));
    }

    /// <summary>"W / Up / pad South" for a binding.</summary>
    public static string Describe(Binding b)
    {
        var sb = new StringBuilder();
        if (b.Primary != Key.None) sb.Append(b.Primary);
        if (b.Secondary != Key.None) sb.Append(sb.Length > 0 ? " / " : "").Append(b.Secondary);
        if (b.Pad is { } p) sb.Append(sb.Length > 0 ? " / " : "").Append("pad ").Append(p);
        if (b.Mouse is { } m) sb.Append(sb.Length > 0 ? " / " : "").Append("mouse ").Append(m);
        return sb.Length > 0 ? sb.ToString() : "(none)";
    }

    /// <summary>"FlyLeft" as "Fly left".</summary>
    public static string ActionName(InputAction a)
    {
        string s = a.ToString();
        var sb = new StringBuilder(s.Length + 4);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (i > 0 && char.IsUpper(c)) sb.Append(' ').Append(char.ToLowerInvariant(c));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    public static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    public static string OnOff(bool v) => v ? "ON" : "OFF";
}
