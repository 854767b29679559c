using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using EInput = Wheelwing.Engine.Input.Input;
using Wheelwing.Engine.Math;

namespace Wheelwing.Packages.TouchInput;

/// <summary>One on-screen stick: a touch that begins inside its ring drags the knob; the value is the offset over the radius.</summary>
public sealed class VirtualStick
{
    /// <summary>Centre as fractions of the screen from the bottom-left, and the radius as a fraction of the screen height.</summary>
    public Vector2 Anchor;
    public float RadiusFraction = 0.12f;

    /// <summary>Offsets smaller than this share of the radius read as zero.</summary>
    public float DeadZone = 0.08f;

    public Vector2 Value { get; private set; }

    public int Finger { get; private set; } = -1;

    public Vector2 Centre(int w, int h) => new(Anchor.X * w, Anchor.Y * h);

    public float Radius(int h) => RadiusFraction * h;

    internal void Track(int w, int h)
    {
        var c = Centre(w, h);
        float r = Radius(h);
        bool held = false;
        int n = EInput.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var t = EInput.GetTouch(i);
            if (Finger < 0 && t.Phase == TouchPhase.Began && Vector2.Distance(t.Position, c) <= r) Finger = t.FingerId;
            if (t.FingerId != Finger) continue;
            if (t.Phase == TouchPhase.Ended) break;
            held = true;
            var d = (t.Position - c) / r;
            if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
            Value = d.Length() < DeadZone ? Vector2.Zero : d;
        }
        if (!held)
        {
            Finger = -1;
            Value = Vector2.Zero;
        }
    }
}

/// <summary>
/// The flying controls rig: two on-screen sticks (left "Horizontal"/"Vertical", right "Mouse X"/"Mouse Y"), live while the
/// rig's object is active and drawn while one of them is dragged (on a touch screen, always): a player on keys or a
/// gamepad flies with a clear view.
/// </summary>
public sealed class VirtualSticks : Behaviour, IFrame, IGuiPass
{
    public VirtualStick Left = new() { Anchor = new Vector2(0.13f, 0.3f) };
    public VirtualStick Right = new() { Anchor = new Vector2(0.87f, 0.3f) };
    public bool Draw = true;

    /// <summary>The screen is a touch screen: the sticks are the controls, drawn whenever they are live.</summary>
    public bool TouchScreen;
    public Color RingColor = new(1f, 1f, 1f, 0.35f);
    public Color KnobColor = new(1f, 1f, 1f, 0.55f);

    private static Texture? _disc;

    // The disc is made with the scene, not in the frame the sticks first show (a take-off).
    public VirtualSticks() => _disc ??= Disc();

    protected override void OnEnabled() => TouchInput.Sticks = this;

    protected override void OnDisabled()
    {
        if (ReferenceEquals(TouchInput.Sticks, this)) TouchInput.Sticks = null;
    }

    // The sticks must see every frame's touches (a touch that begins unseen never takes a stick), read or not.
    public void OnFrame() => TouchInput.Update();

    internal void Track()
    {
        int w = Screen.Width, h = Screen.Height;
        Left.Track(w, h);
        Right.Track(w, h);
    }

    /// <summary>The sticks were drawn in the last GUI pass.</summary>
    public bool Shown { get; private set; }

    public void OnGui()
    {
        // A frozen game (pause, outcome panels) shows its panels, not the controls; with a mouse, only a drag shows them.
        Shown = Draw && Wheelwing.Engine.Timing.Clock.Scale != 0f && (TouchScreen || Left.Finger >= 0 || Right.Finger >= 0);
        if (!Shown) return;
        int w = Screen.Width, h = Screen.Height;
        DrawStick(Left, w, h);
        DrawStick(Right, w, h);
    }

    private void DrawStick(VirtualStick s, int w, int h)
    {
        var c = s.Centre(w, h);
        float r = s.Radius(h);
        // Touch pixels have the origin at the bottom-left, the GUI at the top-left.
        var gc = new Vector2(c.X, h - c.Y);
        var saved = Gui.Color;
        Gui.Color = RingColor;
        Gui.DrawTexture(new Rect(gc.X - r, gc.Y - r, 2f * r, 2f * r), _disc!);
        var k = gc + new Vector2(s.Value.X, -s.Value.Y) * r;
        float kr = r * 0.42f;
        Gui.Color = KnobColor;
        Gui.DrawTexture(new Rect(k.X - kr, k.Y - kr, 2f * kr, 2f * kr), _disc!);
        Gui.Color = saved;
    }

    // A soft-edged white disc, drawn tinted for ring and knob.
    private static Texture Disc()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float dx = x - n / 2f + 0.5f, dy = y - n / 2f + 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy) / (n / 2f);
                float a = r > 1f ? 0f : r > 0.92f ? 1f : 0.45f;
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255f);
            }
        }
        return new Texture("VirtualStickDisc", n, n, px);
    }
}
