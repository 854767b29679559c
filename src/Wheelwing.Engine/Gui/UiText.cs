/*
 * Passes its string to TextLayout, with the font size scaled to pixels and the colour multiplied
 * by the text tint of a selectable on its owner, or by white when there is none.
 */
using System.Numerics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Gui;

/// <summary>A text of the retained interface; the font size is in canvas units.</summary>
public sealed class UiText : UiElement
{
    public string Text = "";

    public float FontSize = 24f;

    public Color Color = Color.White;

    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    public bool WordWrap = true;

    public bool Bold;

    internal override void Paint(UiPaint paint, Rect rect)
    {
        var tint = Owner.Get<UiSelectable>() is { } s ? s.TextTint : Color.White;
        TextLayout.Add(paint.Commands, Text, rect, FontSize * paint.Scale, Alignment, WordWrap, Bold, Color * tint, Matrix3x2.Identity);
    }
}
