using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;
using Wheelwing.Engine.Math;

namespace Wheelwing.Game.Screens;

/// <summary>
/// Keeps a message panel (the notices, the frame-rate overlay) off what the player needs: of its candidate places
/// it takes the one that covers the least of the buttons and texts on show, the first when several are clear.
/// It looks again a few times a second, so a dialog that opens or a scene that changes moves it too.
/// </summary>
public sealed class KeepClear : Behaviour, ILateFrame
{
    /// <summary>The panel placed, a direct child of this object's canvas.</summary>
    public UiRect? Panel;

    /// <summary>The candidate places: an anchor (also the pivot) and an offset each, in order of preference.</summary>
    public Vector2[] Anchors = [];
    public Vector2[] Offsets = [];

    /// <summary>Also keeps off the other panels placed this way (a notice that comes and goes keeps its place).</summary>
    public bool AvoidOthers;

    public const float Interval = 0.25f;

    // Scratch lists, one set per thread: runtimes on other threads place their panels at the same time.
    [ThreadStatic]
    private static List<KeepClear>? _placed;
    [ThreadStatic]
    private static List<UiSelectable>? _controls;
    [ThreadStatic]
    private static List<UiText>? _texts;
    private static List<KeepClear> Placed => _placed ??= [];

    private static List<UiSelectable> Controls => _controls ??= [];
    private static List<UiText> Texts => _texts ??= [];
    private float _wait;

    /// <summary>The place chosen last (an index into the candidates).</summary>
    public int Chosen { get; private set; }

    /// <summary>Places the panel again on this frame.</summary>
    public void Refit() => _wait = 0f;

    public void OnLateFrame()
    {
        if (Panel is null || !Panel.Owner.ActiveInHierarchy || Panel.Owner.Get<UiRichText>() is { Text.Length: 0 }) return;
        _wait -= Clock.UnscaledDelta;
        if (_wait > 0f) return;
        _wait = Interval;
        Place();
    }

    private void Place()
    {
        var scaler = Get<UiCanvasScaler>();
        float w = Runtime.ScreenWidth, h = Runtime.ScreenHeight;
        float scale = scaler?.ScaleFor(w, h) ?? 1f;
        var screen = new Rect(0, 0, w, h);
        Controls.Clear();
        Texts.Clear();
        Placed.Clear();
        SceneObject.FindAll(Controls);
        SceneObject.FindAll(Texts);
        if (AvoidOthers) SceneObject.FindAll(Placed);
        int best = 0;
        float least = float.MaxValue;
        int count = Math.Min(Anchors.Length, Offsets.Length);
        for (int i = 0; i < count; i++)
        {
            Set(i);
            var r = Panel!.Resolve(screen, scale);
            float covered = 0f;
            for (int k = 0; k < Controls.Count; k++) covered += Covered(r, Controls[k]);
            for (int k = 0; AvoidOthers && k < Placed.Count; k++)
                if (Placed[k] != this && Placed[k].Panel is { } other && other.Owner.ActiveInHierarchy) covered += Overlap(r, other.ScreenRect);
            for (int k = 0; k < Texts.Count; k++)
                if (Texts[k].Text.Length > 0) covered += Covered(r, Texts[k]);
            if (covered < least)
            {
                least = covered;
                best = i;
            }
            if (covered <= 0f) break;
        }
        Set(best);
        Chosen = best;
        Controls.Clear();
        Texts.Clear();
        Placed.Clear();
    }

    private void Set(int i)
    {
        Panel!.AnchorMin = Panel.AnchorMax = Panel.Pivot = Anchors[i];
        Panel.AnchoredPosition = Offsets[i];
    }

    private float Covered(Rect r, UiElement e)
    {
        if (!e.IsActiveAndEnabled || e.ScreenRect.Width <= 0f || Mine(e.Owner)) return 0f;
        return Overlap(r, e.ScreenRect);
    }

    // A text covers its written lines, not the whole rectangle it is aligned in.
    private float Covered(Rect r, UiText t)
    {
        if (!t.IsActiveAndEnabled || t.ScreenRect.Width <= 0f || Mine(t.Owner)) return 0f;
        var q = t.ScreenRect;
        float scale = ScaleOf(t.Owner);
        var size = TextLayout.MeasureBlock(t.Text, t.FontSize * scale, t.Bold, t.WordWrap ? q.Width : 0f);
        size = new Vector2(MathF.Min(size.X, q.Width), MathF.Min(size.Y, q.Height));
        int a = (int)t.Alignment;
        float x = q.X + (q.Width - size.X) * (a % 3) * 0.5f;
        float y = q.Y + (q.Height - size.Y) * (a / 3) * 0.5f;
        return Overlap(r, new Rect(x, y, size.X, size.Y));
    }

    private static float ScaleOf(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.Get<UiCanvas>() is { } c) return c.ScaleFactor;
        return 1f;
    }

    private static float Overlap(Rect r, Rect q)
    {
        float x = MathF.Min(r.XMax, q.XMax) - MathF.Max(r.X, q.X);
        float y = MathF.Min(r.YMax, q.YMax) - MathF.Max(r.Y, q.Y);
        return x > 0f && y > 0f ? x * y : 0f;
    }

    private bool Mine(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == Owner) return true;
        return false;
    }
}
