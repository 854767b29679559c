using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Math;

namespace Wheelwing.Game.Screens;

/// <summary>
/// Moves the bike selection's camera so the whole stage (its ring and the bike on it) sits in the room the
/// screen's controls leave free: right of the information card and the left arrow, left of the right arrow,
/// between the top bar and the buttons. The camera keeps its angle; only its distance and offset change,
/// so every window shape shows the same picture at its own size.
/// </summary>
public sealed class StageFraming : Behaviour, ILateFrame
{
    public SceneObject? Stage;
    public float RingRadius = 2.7f;
    public float BikeRadius = 1.3f;
    public float BikeHeight = 2.1f;

    /// <summary>The controls that bound the free room: its left, right, top and bottom edges.</summary>
    public UiRect? Card, Arrow, TopBar, Buttons;

    /// <summary>Space kept between the stage and the controls, in canvas units.</summary>
    public float Gap = 16f;

    private const int RingPoints = 16, BikePoints = 8;
    private readonly Vector3[] _points = new Vector3[RingPoints + BikePoints];
    private Rect _framed;
    private Vector2 _screen;

    /// <summary>The screen area, in pixels from the top left, that the stage was fitted into.</summary>
    public Rect Room => _framed;

    public void OnLateFrame()
    {
        if (Stage is null || Card is null || Arrow is null || TopBar is null || Buttons is null || Get<Camera>() is not { } cam) return;
        float w = Runtime.ScreenWidth, h = Runtime.ScreenHeight;
        var card = Card.ScreenRect;
        var arrow = Arrow.ScreenRect;
        if (card.Width <= 0f || arrow.Width <= 0f || w <= 0f || h <= 0f) return;
        float unit = arrow.Width / MathF.Max(1f, Arrow.SizeDelta.X);
        float gap = Gap * unit;
        // The left arrow sits beside the card, as wide as the right one.
        float left = card.XMax + gap + arrow.Width + gap;
        float right = arrow.X - gap;
        float top = TopBar.ScreenRect.YMax + gap;
        float bottom = Buttons.ScreenRect.Y - gap;
        var room = new Rect(left, top, MathF.Max(1f, right - left), MathF.Max(1f, bottom - top));
        if (room == _framed && _screen == new Vector2(w, h)) return;
        _framed = room;
        _screen = new Vector2(w, h);
        Fit(cam, room, w, h);
    }

    private void Fit(Camera cam, Rect room, float w, float h)
    {
        var centre = Stage!.Transform.Position;
        for (int i = 0; i < RingPoints; i++)
        {
            float a = i * MathF.Tau / RingPoints;
            _points[i] = centre + new Vector3(MathF.Cos(a) * RingRadius, -0.1f, MathF.Sin(a) * RingRadius);
        }
        for (int i = 0; i < BikePoints; i++)
        {
            float a = i * MathF.Tau / BikePoints;
            _points[RingPoints + i] = centre + new Vector3(MathF.Cos(a) * BikeRadius, BikeHeight, MathF.Sin(a) * BikeRadius);
        }
        var t = cam.Transform;
        var rot = t.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var rightDir = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var aim = centre + new Vector3(0f, BikeHeight * 0.35f, 0f);
        var shift = Vector3.Zero;
        float tan = MathF.Tan(cam.FieldOfView * 0.5f * Engine.Math.Mathx.Deg2Rad);
        float distance = 8f;
        for (int pass = 0; pass < 3; pass++)
        {
            // The nearest distance at which the stage's picture is no larger than the room.
            float near = 2f, far = 200f;
            for (int k = 0; k < 24; k++)
            {
                float d = (near + far) * 0.5f;
                t.Position = aim + shift - forward * d;
                var b = Bounds(cam, w, h);
                if (b.Width <= room.Width && b.Height <= room.Height) far = d;
                else near = d;
            }
            distance = far;
            t.Position = aim + shift - forward * distance;
            // Then slide the camera so the picture's centre lies on the room's centre.
            var c = Bounds(cam, w, h).Center;
            float perPixel = 2f * distance * tan / h;
            var off = room.Center - c;
            shift -= rightDir * (off.X * perPixel) - up * (off.Y * perPixel);
        }
        t.Position = aim + shift - forward * distance;
    }

    // The stage's picture on screen, in pixels from the top left.
    private Rect Bounds(Camera cam, float w, float h)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < _points.Length; i++)
        {
            var p = cam.WorldToScreen(_points[i], w, h);
            if (p.IsBehind) return new Rect(0, 0, float.MaxValue, float.MaxValue);
            float y = h - p.Y;
            x0 = MathF.Min(x0, p.X);
            x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, y);
            y1 = MathF.Max(y1, y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
