using System.Numerics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Gui;

/// <summary>How an image shows only part of itself.</summary>
public enum FillMethod
{
    /// <summary>The whole image.</summary>
    None,

    /// <summary>From the left edge to <see cref="UiImage.FillAmount"/> of the width.</summary>
    Horizontal,

    /// <summary>From the bottom edge up to <see cref="UiImage.FillAmount"/> of the height.</summary>
    Vertical,

    /// <summary>A pie slice, clockwise from the top, of <see cref="UiImage.FillAmount"/> of a full turn.</summary>
    Radial,
}

/// <summary>A picture (or a plain colour without one) of the retained interface, with an optional fill amount.</summary>
public sealed class UiImage : UiElement
{
    public Sprite? Sprite;

    public Color Color = Color.White;

    public FillMethod Fill = FillMethod.None;

    private float _fillAmount = 1f;

    /// <summary>Shown part, 0..1 (clamped); used by every fill method but <see cref="FillMethod.None"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : value < 0f ? 0f : value > 1f ? 1f : value;
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>Images stop clicks to what lies under them unless this is turned off.</summary>
    public bool CatchesClicks = true;

    public override bool BlocksPointer => CatchesClicks && Color.A > 0f;

    /// <summary>The rectangle (screen pixels) and texture coordinates actually shown for a layout rectangle.</summary>
    public (Rect Rect, Rect Uv) Visible(Rect rect)
    {
        Rect uv = new(0, 0, 1, 1);
        if (Sprite is { } sp && sp.Texture.Width > 0 && sp.Texture.Height > 0)
        {
            uv = new Rect(sp.Region.X / sp.Texture.Width, sp.Region.Y / sp.Texture.Height,
                sp.Region.Width / sp.Texture.Width, sp.Region.Height / sp.Texture.Height);
            if (PreserveAspect && sp.Region.Width > 0 && sp.Region.Height > 0)
            {
                float k = MathF.Min(rect.Width / sp.Region.Width, rect.Height / sp.Region.Height);
                float w = sp.Region.Width * k, h = sp.Region.Height * k;
                rect = new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
            }
        }
        float f = _fillAmount;
        switch (Fill)
        {
            case FillMethod.Horizontal:
                rect = rect with { Width = rect.Width * f };
                uv = uv with { Width = uv.Width * f };
                break;
            case FillMethod.Vertical:
                float h = rect.Height * f;
                rect = new Rect(rect.X, rect.YMax - h, rect.Width, h);
                uv = new Rect(uv.X, uv.Y + uv.Height * (1f - f), uv.Width, uv.Height * f);
                break;
        }
        return (rect, uv);
    }

    internal override void Paint(UiPaint paint, Rect rect)
    {
        var tint = Owner.Get<UiSelectable>() is { } s ? s.Tint : Color.White;
        var c = Color * tint;
        if (c.A <= 0f) return;
        bool empty = Fill != FillMethod.None && _fillAmount <= 0f;
        if (empty) return;
        var (r, uv) = Visible(rect);
        var cmd = new DrawCommand
        {
            Kind = Sprite is null ? DrawKind.FillRect : DrawKind.Texture,
            Rect = r,
            Uv = uv,
            Color = c,
            Texture = Sprite?.Texture,
            Matrix = Matrix3x2.Identity,
            Fill = 1f,
        };
        if (Fill == FillMethod.Radial && _fillAmount < 1f)
        {
            cmd.Kind = DrawKind.RadialFill;
            cmd.Fill = _fillAmount;
        }
        paint.Commands.Add(cmd);
    }
}
