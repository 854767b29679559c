using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Packages.Minimap;

/// <summary>What an icon on the corner map looks like.</summary>
public enum MinimapIcon { Dot, Ring, Square, Diamond }

/// <summary>Marks a scene object with an icon on the corner map; <see cref="Hide"/> takes the icon off.</summary>
public sealed class MinimapItem : Behaviour
{
    public MinimapIcon Icon = MinimapIcon.Dot;
    public Color Color = Color.White;
    /// <summary>Icon size in pixels at a 720-pixel-high screen.</summary>
    public float Size = 12f;
    /// <summary>Drawn over the other icons (the next checkpoint).</summary>
    public bool OnTop;
    /// <summary>False once hidden; the object itself is untouched.</summary>
    public bool Shown = true;

    /// <summary>Takes this object's icon off the map.</summary>
    public void Hide() => Shown = false;

    public void Show() => Shown = true;
}
