using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Gui;

/// <summary>
/// Where an interface object sits inside its parent's rectangle, in canvas units with y growing downward.
/// Anchors are fractions of the parent (0,0 top-left, 1,1 bottom-right); when both anchors meet, the object has
/// <see cref="SizeDelta"/> as its size and its <see cref="Pivot"/> lies <see cref="AnchoredPosition"/> from the anchor.
/// When they differ, the object stretches between them and <see cref="SizeDelta"/> is added to that span.
/// An object without a UiRect fills its parent.
/// </summary>
public sealed class UiRect : Behaviour
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the object (fractions of its own size) that the position refers to.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition;

    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The rectangle in screen pixels at the last layout.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Fills the parent, less a margin on every side.</summary>
    public static UiRect Stretch(float margin = 0f) => new()
    {
        AnchorMin = Vector2.Zero,
        AnchorMax = Vector2.One,
        Pivot = new Vector2(0.5f, 0.5f),
        AnchoredPosition = Vector2.Zero,
        SizeDelta = new Vector2(-2f * margin),
    };

    /// <summary>A fixed size placed at an anchor point of the parent (its own matching point on the anchor, then moved by <paramref name="offset"/>).</summary>
    public static UiRect At(Vector2 anchor, Vector2 offset, Vector2 size) => new()
    {
        AnchorMin = anchor,
        AnchorMax = anchor,
        Pivot = anchor,
        AnchoredPosition = offset,
        SizeDelta = size,
    };

    /// <summary>This rectangle inside a parent rectangle (screen pixels) at a scale (pixels per canvas unit).</summary>
    public Rect Resolve(Rect parent, float scale)
    {
        var pMin = parent.Position;
        var pSize = parent.Size;
        Vector2 aMin = pMin + AnchorMin * pSize;
        Vector2 aMax = pMin + AnchorMax * pSize;
        Vector2 size = aMax - aMin + SizeDelta * scale;
        Vector2 pivotAt = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition * scale;
        Vector2 min = pivotAt - Pivot * size;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }
}
