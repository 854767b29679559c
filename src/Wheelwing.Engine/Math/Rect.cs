using System.Numerics;

namespace Wheelwing.Engine.Math;

/// <summary>An axis-aligned rectangle: (x, y) is the corner with the smallest coordinates (top-left in GUI pixels).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Shrunk by <paramref name="d"/> on every side.</summary>
    public Rect Inset(float d) => new(X + d, Y + d, MathF.Max(0f, Width - 2f * d), MathF.Max(0f, Height - 2f * d));
}
