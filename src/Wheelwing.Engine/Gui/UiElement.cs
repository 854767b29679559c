using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Gui;

/// <summary>A visible part of a retained interface: painted in hierarchy order, children over parents.</summary>
public abstract class UiElement : Behaviour
{
    /// <summary>The rectangle in screen pixels at the last layout.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Whether this element stops clicks from reaching interactable elements under it.</summary>
    public virtual bool BlocksPointer => false;

    /// <summary>Records the element's draw commands for a rectangle in screen pixels.</summary>
    internal abstract void Paint(UiPaint paint, Rect rect);
}

/// <summary>What an element paints with: the command list and the canvas scale.</summary>
public readonly struct UiPaint
{
    internal UiPaint(DrawList commands, float scale)
    {
        Commands = commands;
        Scale = scale;
    }

    public DrawList Commands { get; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; }
}
