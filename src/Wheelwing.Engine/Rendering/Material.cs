using System.Numerics;

namespace Wheelwing.Engine.Rendering;

/// <summary>How a surface looks: a colour, an optional texture, a glow. Share one material among objects that look alike (they batch).</summary>
public sealed class Material
{
    private static int _nextId;

    public Material(string name, Color color, Texture? texture = null)
    {
        Name = name;
        Color = color;
        Texture = texture;
        Id = Interlocked.Increment(ref _nextId);
    }

    public string Name { get; }

    /// <summary>Identity for sorting and batching.</summary>
    public int Id { get; }

    public Color Color { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>Detail the host paints in code, over the colour (and under <see cref="Texture"/>, which wins when both are set).</summary>
    public Pattern? Pattern { get; set; }

    /// <summary>How far the texture coordinates drift per second (moving water).</summary>
    public Vector2 Scroll { get; set; }

    /// <summary>Texture repeats per texture coordinate unit.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Light the surface gives off by itself (added to the lit colour; not fogged as strongly).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Shown in its own colour without lighting.</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended by its alpha; drawn after the solid objects, far to near, never batched.</summary>
    public bool Transparent { get; set; }

    public override string ToString() => Name;
}
