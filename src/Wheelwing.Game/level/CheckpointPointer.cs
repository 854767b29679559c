using System.Globalization;
using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Game.Level;

/// <summary>
/// Points the way to the checkpoint shown now, or the landing pad after the last ring (while the rider is on wheels,
/// to the nearest take-off ramp that leads there): an arrow at the screen's edge while it is off screen or behind, a marker over it while it is in view,
/// and the distance in metres beside either.
/// </summary>
public sealed class CheckpointPointer : Behaviour, IGuiPass
{
    /// <summary>The player's forms; the first active one measures the distance.</summary>
    public List<Engine.Objects.Transform> Players = [];
    /// <summary>The player's flying form; in any other form the pointer leads to a take-off ramp first.</summary>
    public Engine.Objects.Transform? FlyingBike;
    /// <summary>The corner map: an edge arrow keeps off it while it shows.</summary>
    public Packages.Minimap.Minimap? Map;
    public Color Colour = Color.FromHex(0xFFB627);
    public bool Hidden;

    private const int MetreStep = 5, MaxMetres = 5000;
    // Where an edge arrow's centre may go, in 1280x720 pixels from the top and the bottom: below the HUD's top row
    // (which ends at 92) and above the controls and throttle strips (which start 52 from the bottom) and the pilot's
    // speed and height box (64 from the bottom).
    private const float TopClear = 116f, BottomClear = 90f;
    // Where the HUD's top row (timer, instruction, level, counter) ends, in 1280x720 pixels.
    private const float TopRow = 92f;
    private static string[]? _labels;
    private static Texture? _arrow;
    private readonly List<SceneObject> _takeOffs = [];
    private LandingObjective? _landing;
    private readonly GuiStyle _style = new() { Alignment = TextAnchor.MiddleCenter, FontSize = 18, Bold = true };

    /// <summary>What the pointer showed in the last GUI pass: the ring's screen place or the edge arrow's, and the distance text.</summary>
    public bool Showing { get; private set; }
    public bool OffScreen { get; private set; }
    public Vector2 ShownAt { get; private set; }
    public string ShownDistance { get; private set; } = "";

    protected override void OnCreated()
    {
        if (_labels is not null) return;
        _labels = new string[MaxMetres / MetreStep + 1];
        for (int i = 0; i < _labels.Length; i++) _labels[i] = (i * MetreStep).ToString(CultureInfo.InvariantCulture) + " m";
    }

    public void OnGui()
    {
        Showing = false;
        // Under the pause, settings, lesson and outcome panels (a frozen game) the pointer is not drawn over them.
        if (Hidden || Engine.Timing.Clock.Scale == 0f || Camera.Main is not { } cam || Screen.Width <= 0) return;
        // The ring shown now, or with the rings flown the landing pad waiting for the touchdown.
        var goal = SceneObject.FindWithTag(SwitchPlayers.CheckPointTag)?.Transform ?? LandingPad()?.Transform;
        if (goal is null) return;
        Engine.Objects.Transform? player = null;
        foreach (var p in Players)
            if (p.Owner.ActiveInHierarchy) { player = p; break; }
        Vector3 from = player?.Position ?? cam.Transform.Position;
        var target = goal;
        // On wheels the rings are out of reach: the way there is up a ramp (after a landing, back to it).
        if (FlyingBike is not null && player is not null && player != FlyingBike && NearestTakeOff(from) is { } ramp) target = ramp.Transform;
        float metres = Vector3.Distance(from, target.Position);
        string label = _labels![Math.Min((int)(metres / MetreStep + 0.5f), _labels.Length - 1)];

        float w = Screen.Width, h = Screen.Height, k = MathF.Min(w / 1280f, h / 720f);
        var sp = cam.WorldToScreen(target.Position);
        var at = new Vector2(sp.X, sp.GuiY(h));
        float margin = 48f * k;
        bool inView = !sp.IsBehind && at.X > margin && at.X < w - margin && at.Y > margin && at.Y < h - margin;
        Gui.Color = Colour;
        if (inView)
        {
            // A small marker above the ring with the distance; below it when above would lie on the HUD's top row.
            float s = 16f * k;
            bool below = at.Y - 72f * k < TopRow * k;
            float markY = below ? 40f * k : -40f * k, labelY = below ? 48f * k : -72f * k;
            Gui.RotateAbout(at + new Vector2(0, markY), below ? -90f : 90f);
            Gui.DrawTexture(new Rect(at.X - s * 0.5f, at.Y + markY - s * 0.5f, s, s), Arrow());
            Gui.Matrix = Matrix3x2.Identity;
            Gui.Label(new Rect(at.X - 60f * k, at.Y + labelY, 120f * k, 24f * k), label, _style);
        }
        else
        {
            // The way to the ring as the camera sees it (y down on screen). A ring behind points to the side to turn
            // toward, never down or up: one straight behind and a little below would otherwise say "dive". The arrow
            // runs round a frame inside the top row of the HUD (timer, instruction, level, counter) and above the
            // controls strip at the bottom, so it never sits on their texts.
            float top = TopClear * k, bottom = h - BottomClear * k;
            var c = new Vector2(w * 0.5f, (top + bottom) * 0.5f);
            var local = Vector3.Transform(target.Position - cam.Transform.Position, Quaternion.Inverse(cam.Transform.Rotation));
            var d = new Vector2(local.X, -local.Y);
            if (local.Z < 0f) d.X = (local.X < 0f ? -1f : 1f) * (MathF.Abs(local.X) - local.Z);
            if (d.LengthSquared() < 1e-6f) d = new Vector2(1f, 0f);
            d = Vector2.Normalize(d);
            float sx = d.X != 0f ? (w * 0.5f - margin) / MathF.Abs(d.X) : float.MaxValue;
            float sy = d.Y != 0f ? (bottom - top) * 0.5f / MathF.Abs(d.Y) : float.MaxValue;
            float reachEdge = MathF.Min(sx, sy);
            float s = 40f * k;
            // The corner map fills the top right below the counter: a way up and to the right stops short of it,
            // beside it or under it, where the ray from the centre meets the map grown by the arrow's half.
            if (Map is { Hidden: false, Owner.ActiveInHierarchy: true } map && d.X > 0f && d.Y < 0f)
            {
                var m = map.ScreenRect;
                float pad = s * 0.5f + 8f * k;
                float enter = MathF.Max((m.X - pad - c.X) / d.X, (m.Y + m.Height + pad - c.Y) / d.Y);
                if (enter > 0f && enter < reachEdge) reachEdge = enter;
            }
            at = c + d * reachEdge;
            Gui.RotateAbout(at, MathF.Atan2(d.Y, d.X) * Mathx.Rad2Deg);
            Gui.DrawTexture(new Rect(at.X - s * 0.5f, at.Y - s * 0.5f, s, s), Arrow());
            Gui.Matrix = Matrix3x2.Identity;
            // The distance sits inward of the arrow, clear of it whatever its length and side.
            _style.FontSize = (int)(18f * k);
            var text = Gui.MeasureText(label, _style);
            float reach = (s * 0.5f + 4f * k) * (MathF.Abs(d.X) + MathF.Abs(d.Y)) + MathF.Abs(d.X) * text.X * 0.5f + MathF.Abs(d.Y) * text.Y * 0.5f;
            var lp = at - d * reach;
            Gui.Label(new Rect(lp.X - 60f * k, lp.Y - 12f * k, 120f * k, 24f * k), label, _style);
        }
        _style.FontSize = (int)(18f * k);
        _style.Normal.TextColor = Colour;
        Gui.Color = Color.White;
        Showing = true;
        OffScreen = !inView;
        ShownAt = at;
        ShownDistance = label;
    }

    // The pad on show, looked up by a walk of the scene only until it is found.
    private LandingObjective? LandingPad()
    {
        if (_landing is not { Owner.ActiveInHierarchy: true }) _landing = SceneObject.FindFirst<LandingObjective>();
        return _landing;
    }

    private SceneObject? NearestTakeOff(Vector3 from)
    {
        _takeOffs.Clear();
        SceneObject.FindAllWithTag(SwitchPlayers.FlyTag, _takeOffs);
        SceneObject? best = null;
        float bestD = float.MaxValue;
        foreach (var t in _takeOffs)
        {
            if (t.Get<Engine.Physics.BoxCollider>() is not { Enabled: true }) continue;
            float d = Vector3.DistanceSquared(t.Transform.Position, from);
            if (d < bestD) { bestD = d; best = t; }
        }
        return best;
    }

    // Points right (+x) before rotation.
    private static Texture Arrow()
    {
        if (_arrow is not null) return _arrow;
        const int n = 32;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n, v = (y + 0.5f) / n * 2f - 1f;
                bool on = u > 0.1f && MathF.Abs(v) < (1f - u) * 0.95f;
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = on ? (byte)255 : (byte)0;
            }
        return _arrow = new Texture("PointerArrow", n, n, px) { Smooth = true };
    }
}
