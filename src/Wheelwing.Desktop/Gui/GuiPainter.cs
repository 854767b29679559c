using System.Numerics;
using Raylib_cs;
using Wheelwing.Desktop.Rendering;
using Wheelwing.Engine.Gui;
using EColor = Wheelwing.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Wheelwing.Desktop.Gui;

/// <summary>Paints the draw commands of both GUI kinds in screen pixels (origin top-left).</summary>
internal sealed unsafe class GuiPainter
{
    private readonly FontSet _fonts;
    private readonly GpuCache _gpu;

    public GuiPainter(FontSet fonts, GpuCache gpu)
    {
        _fonts = fonts;
        _gpu = gpu;
    }

    // Below this many pixels the two extra draws cost more than the blending they save.
    private const float OpaqueFromPixels = 96f * 96f;

    public void Paint(DrawList list)
    {
        if (list.Count == 0) return;
        // A GUI matrix may mirror, and pie slices come in either winding: no face culling in 2D.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (ref readonly var c in list.AsSpan())
        {
            bool transformed = !c.Matrix.IsIdentity;
            if (transformed)
            {
                Rlgl.PushMatrix();
                var m = c.Matrix;
                Rlgl.MultMatrixf(Matrix4x4.Transpose(new Matrix4x4(
                    m.M11, m.M12, 0, 0,
                    m.M21, m.M22, 0, 0,
                    0, 0, 1, 0,
                    m.M31, m.M32, 0, 1)));
            }
            var tint = ToRl(c.Color);
            var r = c.Rect;
            switch (c.Kind)
            {
                case DrawKind.FillRect:
                    {
                        bool solid = tint.A == 255 && r.Width * r.Height >= OpaqueFromPixels;
                        if (solid) Solid(true);
                        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), tint);
                        if (solid) Solid(false);
                        break;
                    }
                case DrawKind.Texture:
                    {
                        var tex = _gpu.Get(c.Texture);
                        var src = new Rectangle(c.Uv.X * tex.Width, c.Uv.Y * tex.Height, c.Uv.Width * tex.Width, c.Uv.Height * tex.Height);
                        bool solid = tint.A == 255 && r.Width * r.Height >= OpaqueFromPixels && c.Texture is not null && _gpu.Opaque(c.Texture);
                        if (solid) Solid(true);
                        Raylib.DrawTexturePro(tex, src, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, tint);
                        if (solid) Solid(false);
                        break;
                    }
                case DrawKind.Text:
                    _fonts.Draw(c.TextSpan, r.X, r.Y, c.FontSize, c.Bold, tint);
                    break;
                case DrawKind.RadialFill:
                    Pie(c, tint);
                    break;
            }
            if (transformed) Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // Opaque shapes and pictures that cover many pixels are drawn without blending: in software blending reads every pixel.
    private static void Solid(bool on)
    {
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
    }

    // A slice of the rectangle, clockwise from 12 o'clock, textured with the matching part of the texture.
    private void Pie(in DrawCommand c, RlColor tint)
    {
        var tex = _gpu.Get(c.Texture);
        var r = c.Rect;
        var uv = c.Uv;
        int segments = System.Math.Max(2, (int)(64 * c.Fill));
        float end = c.Fill * MathF.Tau;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < segments; i++)
        {
            float a0 = end * i / segments, a1 = end * (i + 1) / segments;
            Point(r, uv, 0.5f, 0.5f);
            Edge(r, uv, a0);
            Edge(r, uv, a1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Where the ray from the centre at this angle (clockwise from up) leaves the rectangle.
    private static void Edge(Wheelwing.Engine.Math.Rect r, Wheelwing.Engine.Math.Rect uv, float angle)
    {
        float dx = MathF.Sin(angle), dy = -MathF.Cos(angle);
        float k = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        Point(r, uv, 0.5f + dx * k, 0.5f + dy * k);
    }

    private static void Point(Wheelwing.Engine.Math.Rect r, Wheelwing.Engine.Math.Rect uv, float u, float v)
    {
        Rlgl.TexCoord2f(uv.X + uv.Width * u, uv.Y + uv.Height * v);
        Rlgl.Vertex2f(r.X + r.Width * u, r.Y + r.Height * v);
    }

    private static RlColor ToRl(EColor c) => new(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), EColor.ToByte(c.A));
}
