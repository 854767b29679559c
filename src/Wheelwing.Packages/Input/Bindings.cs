using Wheelwing.Engine.Input;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Packages.Input;

/// <summary>Every action a player can bind: riding, flight, combat and menus.</summary>
public enum InputAction
{
    // Riding
    RideThrottle,
    RideBrake,
    RideLeft,
    RideRight,
    RideReset,

    // Flight
    FlyLeft,
    FlyRight,
    FlyClimb,
    FlyDive,
    ThrottleFull,
    ThrottleIdle,
    SwitchCamera,

    // Combat
    Fire,
    NextWeapon,

    // Menus and play
    Pause,
    Back,
    MenuUp,
    MenuDown,
    MenuLeft,
    MenuRight,
    MenuNext,
    Confirm,

    // Play
    Restart,

    Count,
}

/// <summary>What one action is bound to: two keys, a gamepad button, a mouse button and a gamepad trigger (each may be unset).</summary>
public struct Binding
{
    public Key Primary;
    public Key Secondary;
    public GamepadButton? Pad;
    public MouseButton? Mouse;

    /// <summary>A gamepad trigger that counts as held when pulled past half way (fixed, not rebound).</summary>
    public GamepadAxis? Trigger;

    public Binding(Key primary, Key secondary = Key.None, GamepadButton? pad = null, MouseButton? mouse = null)
    {
        Primary = primary;
        Secondary = secondary;
        Pad = pad;
        Mouse = mouse;
    }
}

/// <summary>Which of an action's places a rebind writes.</summary>
public enum BindingSlot { Primary, Secondary, Pad, Mouse }

/// <summary>
/// The one table that maps actions to keys and buttons. Everything that reads player input asks it,
/// so the settings screen can rebind any action and a script or the demo pilot drives the same keys.
/// </summary>
public static class Bindings
{
    /// <summary>The preference key the table is kept under (one text per action).</summary>
    public const string PrefsPrefix = "input.binding.";

    // Each runtime has its own table: the player's keys are part of its settings.
    private static readonly PerRuntime<Binding[]> s_table = new(Defaults);

    private static Binding[] Table => s_table.Value;

    public static Binding[] Defaults()
    {
        var t = new Binding[(int)InputAction.Count];
        t[(int)InputAction.RideThrottle] = new(Key.W, Key.Up, GamepadButton.South);
        t[(int)InputAction.RideBrake] = new(Key.S, Key.Down, GamepadButton.West);
        t[(int)InputAction.RideLeft] = new(Key.A, Key.Left, GamepadButton.DpadLeft);
        t[(int)InputAction.RideRight] = new(Key.D, Key.Right, GamepadButton.DpadRight);
        t[(int)InputAction.RideReset] = new(Key.R, Key.None, GamepadButton.North);
        t[(int)InputAction.FlyLeft] = new(Key.A, Key.Left, GamepadButton.DpadLeft);
        t[(int)InputAction.FlyRight] = new(Key.D, Key.Right, GamepadButton.DpadRight);
        t[(int)InputAction.FlyClimb] = new(Key.W, Key.Up, GamepadButton.DpadUp);
        t[(int)InputAction.FlyDive] = new(Key.S, Key.Down, GamepadButton.DpadDown);
        t[(int)InputAction.ThrottleFull] = new(Key.LeftShift, Key.RightShift);
        t[(int)InputAction.ThrottleIdle] = new(Key.LeftControl, Key.RightControl);
        t[(int)InputAction.SwitchCamera] = new(Key.C, Key.None, GamepadButton.RightStick);
        t[(int)InputAction.Fire] = new(Key.Space, Key.None, GamepadButton.RightBumper, MouseButton.Left) { Trigger = GamepadAxis.LeftTrigger };
        t[(int)InputAction.NextWeapon] = new(Key.Q, Key.None, GamepadButton.LeftBumper, MouseButton.Right);
        t[(int)InputAction.Pause] = new(Key.Escape, Key.P, GamepadButton.Start);
        t[(int)InputAction.Back] = new(Key.Escape, Key.Backspace, GamepadButton.East);
        t[(int)InputAction.MenuUp] = new(Key.Up, Key.None, GamepadButton.DpadUp);
        t[(int)InputAction.MenuDown] = new(Key.Down, Key.None, GamepadButton.DpadDown);
        t[(int)InputAction.MenuLeft] = new(Key.Left, Key.None, GamepadButton.DpadLeft);
        t[(int)InputAction.MenuRight] = new(Key.Right, Key.None, GamepadButton.DpadRight);
        t[(int)InputAction.MenuNext] = new(Key.Tab);
        t[(int)InputAction.Confirm] = new(Key.Enter, Key.Space, GamepadButton.South);
        t[(int)InputAction.Restart] = new(Key.Backspace, Key.None, GamepadButton.Back);
        return t;
    }

    public static Binding Get(InputAction action) => Table[(int)action];

    /// <summary>Counts changes to the table, so texts that name keys know when to be written again.</summary>
    private static readonly PerRuntime<int> s_Version = new(() => default);
    public static int Version { get => s_Version.Value; private set => s_Version.Value = value; }

    public static bool IsDown(InputAction action)
    {
        ref readonly var b = ref Table[(int)action];
        return (b.Primary != Key.None && Engine.Input.Input.IsDown(b.Primary))
            || (b.Secondary != Key.None && Engine.Input.Input.IsDown(b.Secondary))
            || (b.Pad is { } p && Engine.Input.Input.IsDown(p))
            || (b.Mouse is { } m && Engine.Input.Input.IsDown(m))
            || (b.Trigger is { } a && Engine.Input.Input.GetAxis(a) > TriggerThreshold);
    }

    /// <summary>How far a trigger is pulled before it counts as held.</summary>
    public const float TriggerThreshold = 0.5f;

    public static bool WasPressed(InputAction action)
    {
        ref readonly var b = ref Table[(int)action];
        return (b.Primary != Key.None && Engine.Input.Input.WasPressed(b.Primary))
            || (b.Secondary != Key.None && Engine.Input.Input.WasPressed(b.Secondary))
            || (b.Pad is { } p && Engine.Input.Input.WasPressed(p))
            || (b.Mouse is { } m && Engine.Input.Input.WasPressed(m));
    }

    /// <summary>The action pressed this frame on one device: an overlay that shields the game's input reads the real one.</summary>
    public static bool WasPressed(InputAction action, IInputDevice device)
    {
        ref readonly var b = ref Table[(int)action];
        return (b.Primary != Key.None && device.WasPressed(b.Primary))
            || (b.Secondary != Key.None && device.WasPressed(b.Secondary))
            || (b.Pad is { } p && device.WasPressed(0, p))
            || (b.Mouse is { } m && device.WasPressed(m));
    }

    /// <summary>-1, 0 or +1 from a pair of opposed actions.</summary>
    public static float Axis(InputAction negative, InputAction positive) =>
        (IsDown(positive) ? 1f : 0f) - (IsDown(negative) ? 1f : 0f);

    /// <summary>The groups whose actions are live at the same time; a key may be shared across groups only.</summary>
    public static int Group(InputAction a) => a switch
    {
        InputAction.Restart => 3,
        <= InputAction.RideReset => 0,
        <= InputAction.NextWeapon => 1,
        _ => 2,
    };

    /// <summary>
    /// Whether two actions can be live at once: those of one group, and pause with every other, since a level pauses
    /// in the middle of riding or flying (a climb on pause's key paused the game at every press).
    /// </summary>
    public static bool LiveTogether(InputAction a, InputAction b) =>
        Group(a) == Group(b) || a == InputAction.Pause || b == InputAction.Pause
        // The restart is live while riding and flying; the back key only acts on a panel, which the restart never does.
        || (a == InputAction.Restart && Group(b) <= 1) || (b == InputAction.Restart && Group(a) <= 1);

    /// <summary>The action live with this one that already holds this key, if any (not counting <paramref name="action"/>).</summary>
    public static InputAction? ConflictFor(InputAction action, Key key)
    {
        if (key == Key.None) return null;
        for (int i = 0; i < Table.Length; i++)
        {
            var other = (InputAction)i;
            if (other == action || !LiveTogether(other, action)) continue;
            if (Table[i].Primary == key || Table[i].Secondary == key) return other;
        }
        return null;
    }

    public static InputAction? ConflictFor(InputAction action, GamepadButton button)
    {
        for (int i = 0; i < Table.Length; i++)
        {
            var other = (InputAction)i;
            if (other != action && LiveTogether(other, action) && Table[i].Pad == button) return other;
        }
        return null;
    }

    /// <summary>Keys the game keeps for itself in every screen: F3 the frame-rate overlay, F11 fullscreen, F12 a screenshot.</summary>
    public static readonly Key[] Reserved = [Key.F3, Key.F11, Key.F12];

    /// <summary>Whether the key is one of <see cref="Reserved"/>: no action may take it (a climb on F11 would switch the window at every press).</summary>
    public static bool IsReserved(Key key) => Array.IndexOf(Reserved, key) >= 0;

    /// <summary>Binds a key; refused (returns the holder) when another action live with it has it.</summary>
    public static InputAction? TryRebind(InputAction action, BindingSlot slot, Key key)
    {
        if (ConflictFor(action, key) is { } holder) return holder;
        if (slot == BindingSlot.Secondary) Table[(int)action].Secondary = key;
        else Table[(int)action].Primary = key;
        Version++;
        return null;
    }

    public static InputAction? TryRebind(InputAction action, GamepadButton button)
    {
        if (ConflictFor(action, button) is { } holder) return holder;
        Table[(int)action].Pad = button;
        Version++;
        return null;
    }

    public static void Set(InputAction action, Binding binding)
    {
        Table[(int)action] = binding;
        Version++;
    }

    public static void ResetToDefaults()
    {
        var d = Defaults();
        Array.Copy(d, Table, d.Length);
        Version++;
    }

    /// <summary>Reads the table from preferences; an unknown or broken entry keeps its default with one warning.</summary>
    public static void Load(Preferences prefs)
    {
        var broken = new List<string>();
        Load(prefs, broken);
        if (broken.Count > 0)
            Log.Warning($"Key bindings {string.Join(", ", broken)} could not be read; their defaults are used.");
    }

    /// <summary>Reads the table; the keys of unreadable entries (which keep their defaults) are added to <paramref name="broken"/>, unlogged.</summary>
    public static void Load(Preferences prefs, List<string> broken)
    {
        ResetToDefaults();
        var fromFile = new bool[Table.Length];
        for (int i = 0; i < Table.Length; i++)
        {
            string key = PrefsPrefix + (InputAction)i;
            if (!prefs.HasKey(key)) continue;
            if (Parse(prefs.GetString(key, "")) is { } b && (b.Primary != Key.None || b.Secondary != Key.None))
            {
                Table[i] = b with { Trigger = Table[i].Trigger };
                fromFile[i] = true;
            }
            else broken.Add(key); // unreadable, or no key at all: the action could never be used from the keyboard
        }
        // A hand-edited file may give one key or button to two actions that are live together: the later entry
        // read gives way to its default until no such pair is left (the defaults share only what they mean to).
        var d = Defaults();
        while (FirstClash(d, fromFile) is { } clash)
        {
            Table[clash] = d[clash];
            fromFile[clash] = false;
            broken.Add(PrefsPrefix + (InputAction)clash);
        }
    }

    /// <summary>The last action read from the file that shares a key or button with another action live with it, which the defaults do not share.</summary>
    private static int? FirstClash(Binding[] d, bool[] fromFile)
    {
        for (int i = Table.Length - 1; i >= 0; i--)
        {
            if (!fromFile[i]) continue;
            for (int j = 0; j < Table.Length; j++)
            {
                if (j == i || !LiveTogether((InputAction)i, (InputAction)j)) continue;
                if (SharesKey(Table[i], Table[j], Table[i].Primary, d[i], d[j])
                    || SharesKey(Table[i], Table[j], Table[i].Secondary, d[i], d[j])
                    || (Table[i].Pad is { } p && Table[j].Pad == p && !(d[i].Pad == p && d[j].Pad == p)))
                    return i;
            }
        }
        return null;
    }

    private static bool SharesKey(Binding a, Binding b, Key key, Binding da, Binding db) =>
        key != Key.None && (b.Primary == key || b.Secondary == key)
        && !((da.Primary == key || da.Secondary == key) && (db.Primary == key || db.Secondary == key));

    public static void Save(Preferences prefs)
    {
        var d = Defaults();
        for (int i = 0; i < Table.Length; i++)
        {
            string key = PrefsPrefix + (InputAction)i;
            if (Table[i].Equals(d[i])) { if (prefs.HasKey(key)) prefs.DeleteKey(key); }
            else prefs.SetString(key, Format(Table[i]));
        }
    }

    /// <summary>"Primary,Secondary,Pad,Mouse" with "-" for an unset place.</summary>
    public static string Format(Binding b) =>
        $"{b.Primary},{b.Secondary},{(b.Pad is { } p ? p.ToString() : "-")},{(b.Mouse is { } m ? m.ToString() : "-")}";

    public static Binding? Parse(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 4) return null;
        if (!Enum.TryParse(parts[0], out Key primary) || !Enum.IsDefined(primary) || primary == Key.Count || IsReserved(primary)) return null;
        if (!Enum.TryParse(parts[1], out Key secondary) || !Enum.IsDefined(secondary) || secondary == Key.Count || IsReserved(secondary)) return null;
        GamepadButton? pad = null;
        if (parts[2] != "-")
        {
            if (!Enum.TryParse(parts[2], out GamepadButton p) || !Enum.IsDefined(p) || p == GamepadButton.Count) return null;
            pad = p;
        }
        MouseButton? mouse = null;
        if (parts[3] != "-")
        {
            if (!Enum.TryParse(parts[3], out MouseButton m) || !Enum.IsDefined(m)) return null;
            mouse = m;
        }
        return new Binding(primary, secondary, pad, mouse);
    }
}
