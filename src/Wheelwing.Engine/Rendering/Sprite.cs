using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Rendering;

/// <summary>A region of a texture (in texture pixels, origin top-left) shown by interface images.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect? region = null)
    {
        Name = name;
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
    }

    public string Name { get; }

    public Texture Texture { get; }

    public Rect Region { get; }

    /// <summary>The whole texture as a sprite.</summary>
    public static Sprite Of(Texture texture) => new(texture.Name, texture);
}
