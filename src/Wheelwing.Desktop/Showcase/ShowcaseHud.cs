/*
 * Draws a small overlay from state kept between frames. OnFirstFrame looks up the checkpoint once,
 * OnFrame updates the smoothed frame time and the fog switch, and OnGui turns that state into
 * labels, a button and a marker. Strings are kept and reused, so drawing an unchanged overlay
 * builds no new text.
 */
using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using GuiApi = Wheelwing.Engine.Gui.Gui;
using InputApi = Wheelwing.Engine.Input.Input;
using Wheelwing.Engine.Math;

namespace Wheelwing.Desktop.Showcase;

/// <summary>The showcase's immediate-mode GUI: a title, the frame rate, a rotated label, a button and a marker over a checkpoint.</summary>
internal sealed class ShowcaseHud : Behaviour, IGuiPass, IFrame
{
    private readonly GuiStyle _title = new() { FontSize = 34, Bold = true, Normal = new GuiStyleState { TextColor = Color.White } };
    private readonly GuiStyle _small = new() { FontSize = 15, Normal = new GuiStyleState { TextColor = new Color(1f, 1f, 1f, 0.9f) } };
    private readonly GuiStyle _tilted = new() { FontSize = 18, Bold = true, Alignment = TextAnchor.MiddleCenter, Normal = new GuiStyleState { TextColor = Color.Yellow } };
    /// <summary>
    /// One text per whole frame rate from 0 to 999, built the first time that rate is shown.
    /// </summary>
    private readonly string[] _fpsTexts = new string[1000];
    private float _smoothed = 1f / 60f;
    private int _clicks;
    private string _clickText = "Clicks: 0";
    private SceneObject? _ring;

    protected override void OnFirstFrame() => _ring = SceneObject.Find("CheckPoint");

    public void OnFrame()
    {
        // Moves 5% of the way to the newest frame time, so one slow frame barely shows: 16.7 ms
        // followed by a 33.3 ms frame gives 17.5 ms, or 57 fps.
        _smoothed += (Wheelwing.Engine.Timing.Clock.UnscaledDelta - _smoothed) * 0.05f;
        if (InputApi.WasPressed(Key.F)) RenderSettings.Current.Fog = !RenderSettings.Current.Fog;
    }

    public void OnGui()
    {
        int w = Screen.Width, h = Screen.Height;
        GuiApi.FillRect(new Rect(16, 16, 430, 96), new Color(0f, 0f, 0f, 0.45f));
        GuiApi.Label(new Rect(30, 22, 420, 44), "Wheelwing Showcase", _title);
        // The floor of 0.0001 s prevents a division by zero, and the clamp keeps the result a
        // valid index into the text array.
        int fps = System.Math.Clamp((int)MathF.Round(1f / MathF.Max(_smoothed, 1e-4f)), 0, _fpsTexts.Length - 1);
        GuiApi.Label(new Rect(32, 70, 400, 24), _fpsTexts[fps] ??= $"{fps} fps   F: fog   F11: fullscreen   F12: screenshot", _small);
        if (GuiApi.Button(new Rect(w - 200, 24, 176, 44), "GUI button"))
        {
            _clicks++;
            _clickText = "Clicks: " + _clicks;
        }
        GuiApi.FillRect(new Rect(w - 200, 72, 176, 24), new Color(0f, 0f, 0f, 0.45f));
        GuiApi.Label(new Rect(w - 192, 74, 168, 24), _clickText, _small);

        // A marker over the first checkpoint, as a target indicator would place it.
        if (_ring is not null && Camera.Main is { } cam)
        {
            var p = cam.WorldToScreen(_ring.Transform.Position);
            if (!p.IsBehind)
            {
                float gy = p.GuiY(h);
                GuiApi.Color = new Color(1f, 1f, 1f, 0.85f);
                GuiApi.FillRect(new Rect(p.X - 3, gy - 3, 6, 6), Color.White);
                GuiApi.Label(new Rect(p.X + 8, gy - 10, 200, 24), "CheckPoint", _small);
                // The tint is shared GUI state, so it goes back to white before the rotated label
                // is drawn.
                GuiApi.Color = Color.White;
            }
        }

        var saved = GuiApi.Matrix;
        // The pivot is the centre of the 180 by 40 box below: 20 + 90 across and h - 110 + 20
        // down. The saved matrix is restored afterwards so later GUI drawing is not tilted.
        GuiApi.RotateAbout(new Vector2(110, h - 90), -12f);
        GuiApi.FillRect(new Rect(20, h - 110, 180, 40), new Color(0.1f, 0.1f, 0.1f, 0.6f));
        GuiApi.Label(new Rect(20, h - 110, 180, 40), "Rotated label", _tilted);
        GuiApi.Matrix = saved;
    }
}
