using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Screen = Wheelwing.Engine.Input.Screen;
using Wheelwing.Engine.Math;

namespace KorvaneKit;

/// <summary>A radar of the enemies around the player, heading up, at the bottom centre of the screen.</summary>
public sealed class CombatRadar : Behaviour, IGuiPass
{
    public string EnemyTag = "Enemy";
    public float Range = 1500f;
    public float Size = 150f;

    // Where the combat HUD writes its controls hint, and at what size.
    private const float HintLeft = 20f;
    private const float HintFontSize = 16f;

    private static readonly Color Back = new(0.02f, 0.08f, 0.05f, 0.62f);
    private static readonly Color Ring = new(0.3f, 0.9f, 0.45f, 0.35f);
    private static readonly Color Blip = new(1f, 0.3f, 0.2f, 1f);
    private static readonly Color Far = new(1f, 0.6f, 0.2f, 0.9f);
    private static readonly Color Self = new(0.4f, 1f, 0.5f, 1f);
    private readonly List<SceneObject> _found = new(128);

    /// <summary>The blips drawn in the last pass.</summary>
    public int Shown { get; private set; }

    public void OnGui()
    {
        // Only during play: the pause and game-over screens stand alone.
        if (KorvaneKit.KorvaneGame.gameUI is { IsDestroyed: false, Mode: not 0 }) return;
        float w = Screen.Width, h = Screen.Height;
        // As large as the rest of the combat HUD on a big screen.
        float k = KorvaneKit.GameUI.HudScale(w, h), size = Size * k;
        // Centred at the bottom, but never over the controls hint that starts at the left edge (a narrow window).
        float hintEnd = (HintLeft + TextLayout.Measure.Width(KorvaneKit.GameUI.Hint, HintFontSize, bold: true) + 16f) * k;
        float x0 = MathF.Floor(MathF.Max(w * 0.5f - size * 0.5f, hintEnd)), y0 = h - size - 14f * k;
        float cx = x0 + size * 0.5f, cy = y0 + size * 0.5f, r = size * 0.5f;
        Gui.FillRect(new Rect(x0, y0, size, size), Back);
        Gui.FillRect(new Rect(cx - r, cy, size, 1f), Ring);
        Gui.FillRect(new Rect(cx, cy - r, 1f, size), Ring);
        Gui.FillRect(new Rect(cx - 3f * k, cy - 3f * k, 6f * k, 6f * k), Self);
        var tr = Transform;
        var f = tr.Forward;
        var forward = new Vector2(f.X, f.Z);
        if (forward.LengthSquared() < 1e-6f) forward = Vector2.UnitY;
        forward = Vector2.Normalize(forward);
        var right = new Vector2(forward.Y, -forward.X);
        var p = tr.Position;
        SceneObject.FindAllWithTag(EnemyTag, _found);
        int shown = 0;
        for (int i = 0; i < _found.Count; i++)
        {
            var q = _found[i].Transform.Position;
            var d = new Vector2(q.X - p.X, q.Z - p.Z);
            float along = Vector2.Dot(d, forward) / Range, across = Vector2.Dot(d, right) / Range;
            float len = MathF.Sqrt(along * along + across * across);
            bool edge = len > 1f;
            if (edge) { along /= len; across /= len; }
            float bx = cx + across * (r - 4f * k), by = cy - along * (r - 4f * k);
            Gui.FillRect(new Rect(bx - 2.5f * k, by - 2.5f * k, 5f * k, 5f * k), edge ? Far : Blip);
            shown++;
        }
        _found.Clear();
        Shown = shown;
    }
}
