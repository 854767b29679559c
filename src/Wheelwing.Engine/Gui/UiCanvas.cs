using System.Numerics;
using Wheelwing.Engine.Objects;

namespace Wheelwing.Engine.Gui;

/// <summary>
/// The root of a retained interface: its object's children are laid out over the whole screen in canvas units
/// (screen pixels divided by the scale factor of a <see cref="UiCanvasScaler"/> on the same object, 1 without one).
/// Canvases paint after the 3D scene and before the immediate-mode GUI, lower <see cref="SortOrder"/> first.
/// </summary>
public sealed class UiCanvas : Behaviour
{
    public int SortOrder;

    /// <summary>Screen pixels per canvas unit at the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's size in canvas units at the last layout.</summary>
    public Vector2 Size { get; internal set; }

    protected override void OnEnabled() => Runtime.Ui.AddCanvas(this);

    protected override void OnDisabled() => Runtime.Ui.RemoveCanvas(this);
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="UiCanvasScaler.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is stretched to the screen, blending width and height by <see cref="UiCanvasScaler.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,

    /// <summary>
    /// The whole reference resolution fits on the screen, as large as it can: the spare length goes to the canvas's
    /// longer side, so a layout drawn for the reference never runs off a screen of another shape.
    /// </summary>
    FitReference,
}

/// <summary>Scales a canvas from a reference resolution to the screen.</summary>
public sealed class UiCanvasScaler : Behaviour
{
    public CanvasScaleMode Mode = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution = new(800f, 600f);

    /// <summary>0 follows the width, 1 the height, in between a blend (geometric).</summary>
    public float MatchWidthOrHeight;

    /// <summary>Pixels per unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    /// <summary>Screen pixels per canvas unit on a screen of this size.</summary>
    public float ScaleFor(float width, float height)
    {
        if (Mode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0f ? ScaleFactor : 1f;
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || width <= 0f || height <= 0f) return 1f;
        if (Mode == CanvasScaleMode.FitReference) return MathF.Min(width / ReferenceResolution.X, height / ReferenceResolution.Y);
        float m = MatchWidthOrHeight < 0f ? 0f : MatchWidthOrHeight > 1f ? 1f : MatchWidthOrHeight;
        float lw = MathF.Log2(width / ReferenceResolution.X);
        float lh = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}
