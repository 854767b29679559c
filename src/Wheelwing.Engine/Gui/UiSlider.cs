/*
 * Turns the pointer's x into a value from 0 to 1 and paints a track, a fill and a handle from it.
 * Press and drag both go through Follow into the Value setter, which clamps, drops unchanged
 * values and then raises the listeners. Paint reads the stored value each time it runs.
 */
using System.Numerics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Gui;

/// <summary>A horizontal slider with a value from 0 to 1, set by pressing and dragging along it.</summary>
public sealed class UiSlider : UiSelectable
{
    private float _value;

    private Listeners<Action<float>>? _onValueChanged;

    /// <summary>Called with the new value when it changes. A copy from a template has its own list.</summary>
    public List<Action<float>> OnValueChanged
    {
        get => Listeners<Action<float>>.Own(ref _onValueChanged, this);
        set => _onValueChanged = new Listeners<Action<float>>(this, value ?? []);
    }

    public Color TrackColor = new(0.1f, 0.12f, 0.16f, 0.85f);

    public Color FillColor = new(0.3f, 0.65f, 1f);

    public Color HandleColor = Color.White;

    public float Value
    {
        get => _value;
        set
        {
            float v = Clamp(value);
            // Compared after clamping, so dragging on past an end does not call the listeners
            // again.
            if (v == _value) return;
            _value = v;
            Raise(OnValueChanged, v);
        }
    }

    public void SetValueWithoutNotify(float value) => _value = Clamp(value);

    /// <summary>
    /// NaN becomes 0 because it never equals itself and would pass the setter's equality check as a
    /// change each time.
    /// </summary>
    private static float Clamp(float v) => float.IsNaN(v) ? 0f : v < 0f ? 0f : v > 1f ? 1f : v;

    internal override void PointerDown(Vector2 p, Rect rect) => Follow(p, rect);

    internal override void PointerDrag(Vector2 p, Rect rect) => Follow(p, rect);

    private void Follow(Vector2 p, Rect rect)
    {
        // With X 100 and width 200, a pointer at 150 gives 0.25; an empty rectangle is skipped to
        // avoid dividing by zero.
        if (rect.Width > 0f) Value = (p.X - rect.X) / rect.Width;
    }

    internal override void Paint(UiPaint paint, Rect rect)
    {
        var tint = Tint;
        float trackH = MathF.Max(2f, rect.Height * 0.35f);
        float cy = rect.Y + rect.Height * 0.5f;
        var track = new Rect(rect.X, cy - trackH * 0.5f, rect.Width, trackH);
        Add(paint, track, TrackColor * tint);
        Add(paint, track with { Width = rect.Width * _value }, FillColor * tint);
        float hw = MathF.Max(6f, rect.Height * 0.5f);
        // Centred on the value, so at 0 and 1 half the handle sticks out past the track.
        Add(paint, new Rect(rect.X + rect.Width * _value - hw * 0.5f, rect.Y, hw, rect.Height), HandleColor * tint);
    }

    private static void Add(UiPaint paint, Rect r, Color c)
    {
        if (c.A <= 0f || r.Width <= 0f) return;
        paint.Commands.Add(new DrawCommand { Kind = DrawKind.FillRect, Rect = r, Color = c, Matrix = Matrix3x2.Identity, Uv = new Rect(0, 0, 1, 1) });
    }
}
