/*
 * Builds the settings dialog as a tree of UI objects around one SettingsPanel component, which
 * holds the pages, rows and key captions. Each general row is a pair of delegates over
 * GameSettings: one formats the current value, the other changes it by a direction of -1 or 1. The
 * arrow buttons do not touch the settings themselves; they call StepRow on the panel with the
 * row's index. The controls page has one row per input action, whose button starts a rebind. Click
 * handlers capture the panel component, so it is created first, filled during the build and added
 * to its object last.
 */
using Wheelwing.Game.Art;
using System.Globalization;
using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Core;
using Wheelwing.Game.Screens;
using Wheelwing.Packages.Input;

namespace Wheelwing.Game.Stages;

/// <summary>Builds the settings panel (main menu and pause panel): a general page and a controls page.</summary>
public static class SettingsScreen
{
    /// <summary>
    /// Returns the outer panel already hidden; the caller switches it on when the settings are to
    /// be seen. The flag closesOnBack is passed straight to the component.
    /// </summary>
    public static SceneObject Build(SceneObject canvas, bool closesOnBack)
    {
        // 620 units tall: with the menu's ad banner below (lifted by half its height) the card keeps clear of it.
        var card = UiKit.Dialog(canvas, "Settings", new Vector2(1180, 620), out var panel, "SETTINGS", UiKit.Sky);
        var s = new SettingsPanel { ClosesOnBack = closesOnBack };
        var general = new SceneObject("General", card);
        general.Add(UiRect.Stretch());
        var controls = new SceneObject("Controls", card);
        controls.Add(UiRect.Stretch());
        s.GeneralPage = general;
        s.ControlsPage = controls;

        // The argument of ShowPage chooses the page: false for general, true for controls.
        FrontEnd.Button(card, "GeneralTab", "GENERAL", new Vector2(0.5f, 0f), new Vector2(-110, 76), new Vector2(200, 42), false, null, () => s.ShowPage(false));
        FrontEnd.Button(card, "ControlsTab", "CONTROLS", new Vector2(0.5f, 0f), new Vector2(110, 76), new Vector2(200, 42), false, null, () => s.ShowPage(true));

        var inv = CultureInfo.InvariantCulture;
        AddRow(s, general, "Master volume", () => SettingsPanel.Percent(GameSettings.MasterVolume), d => GameSettings.MasterVolume = Step(GameSettings.MasterVolume, d, 0.1f, 0f, 1f));
        AddRow(s, general, "Music volume", () => SettingsPanel.Percent(GameSettings.MusicVolume), d => GameSettings.MusicVolume = Step(GameSettings.MusicVolume, d, 0.1f, 0f, 1f));
        AddRow(s, general, "Effects volume", () => SettingsPanel.Percent(GameSettings.EffectsVolume), d => GameSettings.EffectsVolume = Step(GameSettings.EffectsVolume, d, 0.1f, 0f, 1f));
        // An on/off row ignores the direction, since either arrow flips the value.
        AddRow(s, general, "Fullscreen", () => SettingsPanel.OnOff(GameSettings.Fullscreen), _ => GameSettings.Fullscreen = !GameSettings.Fullscreen);
        AddRow(s, general, "Window size", () => GameSettings.WindowWidth.ToString(inv) + " x " + GameSettings.WindowHeight.ToString(inv), d =>
        {
            var sizes = GameSettings.WindowSizes;
            int i = Array.FindIndex(sizes, z => z.W == GameSettings.WindowWidth && z.H == GameSettings.WindowHeight);
            // A size that is not in the list goes to the first entry. Otherwise the index wraps
            // both ways: adding the length before the remainder keeps it from going negative, so
            // -1 from index 0 gives the last entry.
            i = i < 0 ? 0 : (i + d + sizes.Length) % sizes.Length;
            (GameSettings.WindowWidth, GameSettings.WindowHeight) = sizes[i];
        });
        AddRow(s, general, "Vertical sync", () => SettingsPanel.OnOff(GameSettings.Vsync), _ => GameSettings.Vsync = !GameSettings.Vsync);
        AddRow(s, general, "Frame-rate cap", () => GameSettings.FpsCap == 0 ? "NONE" : GameSettings.FpsCap.ToString(inv) + " FPS", d =>
        {
            var caps = GameSettings.FpsCaps;
            int i = Array.IndexOf(caps, GameSettings.FpsCap);
            // An unlisted cap falls back to the second entry, not the first, so the list needs at
            // least two. Listed caps wrap around in both directions.
            GameSettings.FpsCap = caps[i < 0 ? 1 : (i + d + caps.Length) % caps.Length];
        });
        AddRow(s, general, "Antialiasing (MSAA 4x)", () => SettingsPanel.OnOff(GameSettings.Msaa) + " (next start)", _ => GameSettings.Msaa = !GameSettings.Msaa);
        // The names double as the number of levels, so a new quality level needs a name too. With
        // three names, one step down from LOW is (0 - 1 + 3) % 3 = 2, HIGH.
        AddRow(s, general, "Graphics quality", () => QualityNames[(int)GameSettings.Quality],
            d => GameSettings.Quality = (GraphicsQuality)(((int)GameSettings.Quality + d + QualityNames.Length) % QualityNames.Length));
        AddRow(s, general, "Show frame rate", () => SettingsPanel.OnOff(GameSettings.ShowFps), _ => GameSettings.ShowFps = !GameSettings.ShowFps);
        AddRow(s, general, "Invert pitch", () => SettingsPanel.OnOff(GameSettings.InvertPitch), _ => GameSettings.InvertPitch = !GameSettings.InvertPitch);
        AddRow(s, general, "Ghost of the best run", () => SettingsPanel.OnOff(GameSettings.Ghost), _ => GameSettings.Ghost = !GameSettings.Ghost);
        AddRow(s, general, "Flight assists", () => SettingsPanel.OnOff(GameSettings.Assists), _ => GameSettings.Assists = !GameSettings.Assists);
        AddRow(s, general, "Mouse sensitivity", () => GameSettings.MouseSensitivity.ToString("0.0", inv), d => GameSettings.MouseSensitivity = Step(GameSettings.MouseSensitivity, d, 0.1f, 0.1f, 3f));
        AddRow(s, general, "Gamepad dead zone", () => SettingsPanel.Percent(GameSettings.DeadZone), d => GameSettings.DeadZone = Step(GameSettings.DeadZone, d, 0.05f, 0f, 0.5f));
        AddRow(s, general, "Gold paint", () => !Inventory.Current.Owns(Inventory.GoldPaint) ? "IN THE STORE" : SettingsPanel.OnOff(GameSettings.GoldPaint),
            _ => GameSettings.GoldPaint = !GameSettings.GoldPaint);

        // Two columns of actions; a click waits for the new key.
        int n = (int)InputAction.Count;
        // Rounds up, so an odd count puts the extra action in the left column: 15 actions would
        // give 8 and 7.
        int perColumn = (n + 1) / 2;
        for (int i = 0; i < n; i++)
        {
            // Declared inside the loop so that each click handler captures its own action;
            // capturing i would leave all handlers with its final value.
            var action = (InputAction)i;
            float x = i < perColumn ? -285 : 285;
            // Rows are 34 tall and 36.5 apart, leaving 2.5 between them.
            float y = 124 + (i % perColumn) * 36.5f;
            var row = new SceneObject("Bind_" + action, controls);
            row.Add(UiRect.At(new Vector2(0.5f, 0f), new Vector2(x, y), new Vector2(550, 34)));
            FrontEnd.Text(row, "Name", SettingsPanel.ActionName(action), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(200, 34), 18, UiKit.Text, TextAnchor.MiddleLeft);
            var b = FrontEnd.Button(row, "Keys", "", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(340, 32), false, null, () => s.BeginRebind(action));
            // The button is created with an empty caption, and its text component is fetched by
            // the child name "Caption". Renaming that child would make this line throw.
            var caption = b.Owner.FindChild("Caption")!.Get<UiText>()!;
            caption.FontSize = 16;
            caption.Bold = false;
            // The slot number equals the action's value, which is how a caption is matched to its
            // action.
            s.BindingTexts[i] = caption;
        }
        FrontEnd.Button(controls, "ResetKeys", "RESET KEYS", new Vector2(0.5f, 1f), new Vector2(-340, -28), new Vector2(220, 48), false, null, s.ResetBindings);
        FrontEnd.Button(general, "ResetGeneral", "DEFAULTS", new Vector2(0.5f, 1f), new Vector2(-340, -28), new Vector2(220, 48), false, null, s.ResetGeneral);
        // The message and the DONE button belong to the card rather than to a page, so they stay
        // in view when the page changes.
        s.Message = FrontEnd.Text(card, "Message", "", new Vector2(0.5f, 1f), new Vector2(0, -78), new Vector2(1100, 28), 19, UiKit.Accent, bold: true);
        FrontEnd.Button(card, "Close", "DONE", new Vector2(0.5f, 1f), new Vector2(340, -28), new Vector2(220, 48), true, null, s.Close);
        // The general page is left active and is therefore the one seen first.
        controls.SetActive(false);
        panel.Add(s);
        panel.SetActive(false);
        return panel;
    }

    // In the order of GraphicsQuality.
    private static readonly string[] QualityNames = ["LOW", "MEDIUM", "HIGH"];

    /// <summary>
    /// Clamps first, then snaps to a multiple of the step so that rounding errors do not pile up
    /// over many clicks. With a step of 0.1, 0.72 moved up becomes 0.82 and snaps to 0.8; 1.0 moved
    /// up is held at 1.0 when hi is 1.
    /// </summary>
    private static float Step(float v, int d, float step, float lo, float hi) => MathF.Round(Math.Clamp(v + d * step, lo, hi) / step) * step;

    // Eight rows a column: room for a row more than the fourteen of today in the left column.
    private const int RowsPerColumn = 9;

    private static void AddRow(SettingsPanel s, SceneObject page, string name, Func<string> show, Action<int> step)
    {
        // The row's future position in Rows, read before the row is added. The arrow handlers keep
        // this number, so rows must not be removed or reordered later.
        int index = s.Rows.Count;
        int column = index < RowsPerColumn ? 0 : 1;
        float x = column == 0 ? -285 : 285;
        // Rows fill the left column first. Index 8 is its last row at y 496; index 9 starts the
        // right column at y 128, and index 10 follows at 174.
        float y = 128 + (index % RowsPerColumn) * 46;
        var row = new SceneObject("Row_" + index.ToString(CultureInfo.InvariantCulture), page);
        row.Add(UiRect.At(new Vector2(0.5f, 0f), new Vector2(x, y), new Vector2(550, 44)));
        row.Add(new UiImage { Color = UiKit.Night.WithAlpha(0.5f), CatchesClicks = false });
        FrontEnd.Text(row, "Name", name, new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(250, 40), 19, UiKit.Text, TextAnchor.MiddleLeft);
        var value = FrontEnd.Text(row, "Value", "", new Vector2(1f, 0.5f), new Vector2(-56, 0), new Vector2(180, 40), 19, UiKit.Accent, TextAnchor.MiddleCenter, true);
        FrontEnd.IconButton(row, "Less", Icons.ArrowLeft, new Vector2(1f, 0.5f), new Vector2(-240, 0), 40, () => s.StepRow(index, -1));
        FrontEnd.IconButton(row, "More", Icons.ArrowRight, new Vector2(1f, 0.5f), new Vector2(-8, 0), 40, () => s.StepRow(index, 1));
        // Must run exactly once per call, or the indexes held by the arrow handlers stop matching
        // the list.
        s.Rows.Add(new SettingRow { Name = name, Value = value, Show = show, Step = step });
    }
}
