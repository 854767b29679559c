using System.Numerics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Gui;

/// <summary>Tints of an interactable element by state; they multiply the colours of the images and texts on its object.</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Hover;
    public Color Pressed;
    public Color Disabled;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Hover = new Color(0.85f, 0.9f, 1f),
        Pressed = new Color(0.65f, 0.68f, 0.75f),
        Disabled = new Color(0.6f, 0.6f, 0.6f, 0.55f),
    };
}

/// <summary>An interface element that takes the pointer: the topmost interactable one under a click receives it.</summary>
public abstract class UiSelectable : UiElement
{
    public bool Interactable = true;

    public ColorBlock Colors = ColorBlock.Default;

    /// <summary>The pointer is over it (and nothing above it takes the pointer).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>A press that began on it is held.</summary>
    public bool IsPressed { get; internal set; }

    public override bool BlocksPointer => true;

    /// <summary>Tint for the images of its object in the current state.</summary>
    public Color Tint => !Interactable ? Colors.Disabled : IsPressed ? Colors.Pressed : IsHovered ? Colors.Hover : Colors.Normal;

    /// <summary>Tint for the texts of its object: only the disabled state fades them.</summary>
    public Color TextTint => Interactable ? Color.White : new Color(1f, 1f, 1f, Colors.Disabled.A);

    internal virtual void PointerDown(Vector2 p, Rect rect) { }

    internal virtual void PointerDrag(Vector2 p, Rect rect) { }

    internal virtual void PointerUp(Vector2 p, Rect rect, bool inside) { }

    internal override void Paint(UiPaint paint, Rect rect) { }

    internal static void Raise(List<Action> listeners)
    {
        // A listener may add or remove listeners; walk a fixed count so that is safe.
        int n = listeners.Count;
        for (int i = 0; i < n && i < listeners.Count; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                Platform.Log.Exception(e);
            }
        }
    }

    internal static void Raise<T>(List<Action<T>> listeners, T value)
    {
        int n = listeners.Count;
        for (int i = 0; i < n && i < listeners.Count; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception e)
            {
                Platform.Log.Exception(e);
            }
        }
    }
}
