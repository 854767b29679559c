namespace Wheelwing.Engine.Rendering;

/// <summary>What a texture shows outside 0..1 texture coordinates.</summary>
public enum TextureWrap
{
    Clamp,
    Repeat,
}

/// <summary>A picture: a file on disk or pixels made in code (RGBA, 8 bits a channel, top row first).</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? pixels = null, string? filePath = null)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        FilePath = filePath;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[]? Pixels { get; }

    public string? FilePath { get; }

    /// <summary>Clamp by default; the host samples with this wrap mode.</summary>
    public TextureWrap Wrap { get; set; }

    /// <summary>Smooth (bilinear) sampling; false draws crisp texels.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Bumped when the pixels change, so the host uploads them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Reads the size of a PNG file from its header; null when it is not a PNG.</summary>
    public static Texture? FromPngFile(string name, string path)
    {
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var fs = File.OpenRead(path);
            if (fs.Read(head) < 24) return null;
            ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
            if (!head[..8].SequenceEqual(sig)) return null;
            int w = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
            int h = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
            return new Texture(name, w, h, null, path);
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>A one-colour picture.</summary>
    public static Texture Solid(string name, int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }
        return new Texture(name, width, height, px);
    }

    /// <summary>A picture painted by a function of the pixel (x, y) → colour, made once in code.</summary>
    public static Texture Paint(string name, int width, int height, Func<int, int, Color> paint)
    {
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var c = paint(x, y);
                int i = (y * width + x) * 4;
                px[i] = Color.ToByte(c.R);
                px[i + 1] = Color.ToByte(c.G);
                px[i + 2] = Color.ToByte(c.B);
                px[i + 3] = Color.ToByte(c.A);
            }
        }
        return new Texture(name, width, height, px);
    }
}
