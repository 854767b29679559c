using System.Numerics;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Gui;

/// <summary>
/// The retained interface of one engine. At the end of every frame's game work it lays out every active canvas
/// (painting its elements into <see cref="Commands"/> and noting where the pointer can land); at the start of the
/// next GUI pass it routes the pointer against that layout, the one the player saw.
/// </summary>
public sealed class UiSystem
{
    private struct Hit
    {
        public Rect Rect;
        public UiSelectable? Control;
    }

    private readonly Runtime _runtime;
    private readonly List<UiCanvas> _canvases = [];
    private readonly List<UiCanvas> _sorted = [];
    private Hit[] _hits = new Hit[64];
    private int _hitCount;
    private UiSelectable? _hovered;
    private UiSelectable? _pressed;

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.GuiPassBegin += RouteInput;
        runtime.LateHostHook += Layout;
        runtime.SceneLoaded += _ => Layout();
    }

    /// <summary>The canvases' draw commands from the last layout, in painting order.</summary>
    public DrawList Commands { get; } = new();

    public IReadOnlyList<UiCanvas> Canvases => _canvases;

    /// <summary>The element under the pointer, by the last frame's input.</summary>
    public UiSelectable? Hovered => _hovered;

    /// <summary>Presses on interactable elements so far (a counter to watch, for sounds).</summary>
    public int Presses { get; private set; }

    /// <summary>Buttons clicked so far, by the pointer or from code (a key on a focused button).</summary>
    public int Clicks { get; private set; }

    internal void CountClick() => Clicks++;

    /// <summary>Presses on elements that are not interactable (a locked level, a greyed button).</summary>
    public int RefusedPresses { get; private set; }

    internal void AddCanvas(UiCanvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void RemoveCanvas(UiCanvas c) => _canvases.Remove(c);

    /// <summary>The interactable element that a click at a screen point (pixels, origin top-left) would reach, by the last layout.</summary>
    public UiSelectable? HitTest(Vector2 screenPoint)
    {
        for (int i = _hitCount - 1; i >= 0; i--)
        {
            ref var h = ref _hits[i];
            if (!h.Rect.Contains(screenPoint)) continue;
            var c = h.Control;
            if (c is null) return null;
            return c.Interactable && c.IsActiveAndEnabled ? c : null;
        }
        return null;
    }

    // The element drawn on top at a point, interactable or not (a press on a locked one is still a press).
    private UiSelectable? ShownAt(Vector2 screenPoint)
    {
        for (int i = _hitCount - 1; i >= 0; i--)
        {
            ref var h = ref _hits[i];
            if (!h.Rect.Contains(screenPoint)) continue;
            return h.Control is { IsActiveAndEnabled: true } c ? c : null;
        }
        return null;
    }

    /// <summary>Lays out and paints every active canvas now (the frame does this by itself).</summary>
    public void Layout()
    {
        Commands.Clear();
        _hitCount = 0;
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            int at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortOrder > c.SortOrder) at--;
            _sorted.Insert(at, c);
        }
        float w = _runtime.ScreenWidth, h = _runtime.ScreenHeight;
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            var scaler = canvas.Owner.Get<UiCanvasScaler>();
            float s = scaler is not null ? scaler.ScaleFor(w, h) : 1f;
            canvas.ScaleFactor = s;
            canvas.Size = new Vector2(w / s, h / s);
            var paint = new UiPaint(Commands, s);
            var screen = new Rect(0, 0, w, h);
            var children = canvas.Owner.Children;
            var owner = PaintObject(canvas.Owner, screen, paint, isCanvas: true, null, out _);
            for (int k = 0; k < children.Count; k++) Walk(children[k], screen, paint, owner);
        }
    }

    // owner: the nearest interactable element up the hierarchy; images inside it (icons, check marks) are part of it.
    private void Walk(SceneObject o, Rect parent, UiPaint paint, UiSelectable? owner)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        // A nested canvas paints with its own order, not as part of this one.
        if (o.Get<UiCanvas>() is { IsActiveAndEnabled: true }) return;
        owner = PaintObject(o, parent, paint, isCanvas: false, owner, out Rect rect);
        var children = o.Children;
        for (int k = 0; k < children.Count; k++) Walk(children[k], rect, paint, owner);
    }

    private UiSelectable? PaintObject(SceneObject o, Rect parent, UiPaint paint, bool isCanvas, UiSelectable? owner, out Rect rect)
    {
        rect = parent;
        var comps = o.Components;
        UiSelectable? control = null;
        bool blocks = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!isCanvas && comps[i] is UiRect { IsActiveAndEnabled: true } r)
            {
                rect = r.Resolve(parent, paint.Scale);
                r.ScreenRect = rect;
                break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiElement { IsActiveAndEnabled: true } e) continue;
            e.ScreenRect = rect;
            e.Paint(paint, rect);
            if (e is UiSelectable sel) control ??= sel;
            else if (e.BlocksPointer) blocks = true;
        }
        if (control is not null || blocks)
        {
            if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
            _hits[_hitCount++] = new Hit { Rect = rect, Control = control ?? owner };
        }
        return control ?? owner;
    }

    internal void RouteInput()
    {
        var input = _runtime.Input;
        Vector2 p = input.MousePosition;
        var over = HitTest(p);
        if (_hovered != over)
        {
            if (_hovered is not null) _hovered.IsHovered = false;
            _hovered = over;
        }
        if (over is not null) over.IsHovered = _pressed is null || _pressed == over;

        if (input.WasPressed(MouseButton.Left))
        {
            if (over is not null) Presses++;
            else if (ShownAt(p) is not null) RefusedPresses++;
        }
        if (input.WasPressed(MouseButton.Left) && over is not null)
        {
            _pressed = over;
            over.IsPressed = true;
            over.PointerDown(p, over.ScreenRect);
        }
        if (_pressed is not { } held) return;
        if (!held.IsActiveAndEnabled || held.IsDestroyed || !held.Interactable)
        {
            held.IsPressed = false;
            _pressed = null;
            return;
        }
        if (input.IsDown(MouseButton.Left))
        {
            if (!input.WasPressed(MouseButton.Left)) held.PointerDrag(p, held.ScreenRect);
            return;
        }
        held.IsPressed = false;
        _pressed = null;
        held.PointerUp(p, held.ScreenRect, HitTest(p) == held);
    }
}
