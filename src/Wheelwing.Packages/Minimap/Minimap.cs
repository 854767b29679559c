using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Packages.Minimap;

/// <summary>
/// The corner map: a picture of the level from above, north up, centred on the player and a fixed span
/// across, with an icon for every shown <see cref="MinimapItem"/> and an arrow for the player.
/// </summary>
public sealed class Minimap : Behaviour, IGuiPass
{
    /// <summary>The level's picture and the world area it covers (x, z).</summary>
    public Texture? Background;
    public Vector2 AreaMin;
    public Vector2 AreaMax;
    /// <summary>World metres shown across the map.</summary>
    public float Span = 900f;
    /// <summary>Map size in pixels at a 1280x720 screen (scaled as the HUD is).</summary>
    public float Size = 210f;
    public float Margin = 24f;
    /// <summary>Distance of the map's top edge from the screen's top, pixels at 720 high.</summary>
    public float Top = 100f;
    /// <summary>The player's forms (riding, flying); the first active one is the arrow.</summary>
    public List<Transform> Players = [];
    public Color ArrowColor = Color.White;
    public bool Hidden;
    /// <summary>The items to show, also while their objects wait inactive (later checkpoints); empty: the active items of the scene.</summary>
    public List<MinimapItem> Items = [];

    private readonly List<MinimapItem> _found = [];
    private static Texture? _arrow, _ring, _dot, _diamond;

    /// <summary>Where the map's picture lies on the screen now, in GUI pixels (its frame adds 3 units round it).</summary>
    public Rect ScreenRect
    {
        get
        {
            // The HUD canvas's own scale, so the map keeps its place under the ring counter on a tall or a wide window.
            float k = MathF.Min(Screen.Width / 1280f, Screen.Height / 720f);
            float size = Size * k;
            // Top right, under the ring counter: the bottom corners belong to the on-screen sticks and the throttle strip.
            return new Rect(Screen.Width - size - Margin * k, Top * k, size, size);
        }
    }

    public void OnGui()
    {
        // A frozen game (pause, settings, lesson and outcome panels) shows its panels, not the map over them.
        if (Hidden || Screen.Height <= 0 || Wheelwing.Engine.Timing.Clock.Scale == 0f) return;
        var rect = ScreenRect;
        float k = MathF.Min(Screen.Width / 1280f, Screen.Height / 720f);
        Transform? player = null;
        foreach (var p in Players)
            if (p.Owner.ActiveInHierarchy) { player = p; break; }
        Vector3 centre = player?.Position ?? Transform.Position;

        var frame = new Color(0.05f, 0.07f, 0.1f, 0.75f);
        float b = 3 * k;
        if (Background is not null && AreaMax.X > AreaMin.X && AreaMax.Y > AreaMin.Y)
        {
            // The picture is opaque: only the frame round it is drawn, not a panel under all of it.
            Gui.FillRect(new Rect(rect.X - b, rect.Y - b, rect.Width + 2 * b, b), frame);
            Gui.FillRect(new Rect(rect.X - b, rect.Y + rect.Height, rect.Width + 2 * b, b), frame);
            Gui.FillRect(new Rect(rect.X - b, rect.Y, b, rect.Height), frame);
            Gui.FillRect(new Rect(rect.X + rect.Width, rect.Y, b, rect.Height), frame);
            // The window into the picture around the player, in picture fractions (v = 0 at the top, north).
            float w = Span / (AreaMax.X - AreaMin.X), h = Span / (AreaMax.Y - AreaMin.Y);
            float u = (centre.X - AreaMin.X) / (AreaMax.X - AreaMin.X) - w * 0.5f;
            float v = (AreaMax.Y - centre.Z) / (AreaMax.Y - AreaMin.Y) - h * 0.5f;
            Gui.DrawTextureWithTexCoords(rect, Background, new Rect(u, v, w, h));
        }
        else Gui.FillRect(new Rect(rect.X - b, rect.Y - b, rect.Width + 2 * b, rect.Height + 2 * b), frame);

        var items = Items;
        if (items.Count == 0)
        {
            _found.Clear();
            SceneObject.FindAll(_found);
            items = _found;
        }
        // Waiting items first and faint, live ones over them; the flagged one (the next ring) last.
        for (int pass = 0; pass < 3; pass++)
        {
            foreach (var item in items)
            {
                if (!item.Shown || item.IsDestroyed || item.Owner.IsDestroyed) continue;
                bool live = item.Owner.ActiveInHierarchy;
                int want = item.OnTop && live ? 2 : live ? 1 : 0;
                if (want != pass) continue;
                var at = ToMap(item.Transform.Position, centre, rect, out bool inside);
                float s = item.Size * k * (inside ? 1f : 0.7f) * (live ? 1f : 0.75f);
                Gui.Color = item.Color.WithAlpha(live ? (inside ? 1f : 0.7f) : 0.45f);
                Gui.DrawTexture(new Rect(at.X - s * 0.5f, at.Y - s * 0.5f, s, s), IconTexture(item.Icon));
            }
        }
        if (player is not null)
        {
            var at = ToMap(player.Position, centre, rect, out _);
            float s = 18f * k;
            Gui.Color = ArrowColor;
            Gui.RotateAbout(at, player.EulerAngles.Y);
            Gui.DrawTexture(new Rect(at.X - s * 0.5f, at.Y - s * 0.5f, s, s), Arrow());
            Gui.Matrix = Matrix3x2.Identity;
        }
        Gui.Color = Color.White;
    }

    // Items beyond the edge are pinned to it, so the way to them shows.
    private Vector2 ToMap(Vector3 p, Vector3 centre, Rect rect, out bool inside)
    {
        float half = Span * 0.5f;
        float dx = (p.X - centre.X) / half, dz = (p.Z - centre.Z) / half;
        inside = MathF.Abs(dx) <= 1f && MathF.Abs(dz) <= 1f;
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dz));
        if (m > 0.94f) { dx *= 0.94f / m; dz *= 0.94f / m; }
        return new Vector2(rect.X + rect.Width * 0.5f * (1f + dx), rect.Y + rect.Height * 0.5f * (1f - dz));
    }

    private static Texture IconTexture(MinimapIcon icon) => icon switch
    {
        MinimapIcon.Ring => _ring ??= Paint("MinimapRing", 32, (x, y) => { float r = MathF.Sqrt(x * x + y * y); return r < 1f && r > 0.55f; }),
        MinimapIcon.Diamond => _diamond ??= Paint("MinimapDiamond", 32, (x, y) => MathF.Abs(x) + MathF.Abs(y) < 1f),
        MinimapIcon.Square => _dot ??= Paint("MinimapSquare", 8, (_, _) => true),
        _ => _dot ??= Paint("MinimapSquare", 8, (_, _) => true),
    };

    // Points up (north) before the rotation by the player's heading.
    private static Texture Arrow() => _arrow ??= Paint("MinimapArrow", 32, (x, y) =>
    {
        float t = (y + 1f) * 0.5f; // 0 at the tip, 1 at the base
        return y > -0.95f && y < 0.8f && MathF.Abs(x) < t * 0.8f && !(y > 0.35f && MathF.Abs(x) < (y - 0.35f) * 1.2f);
    });

    private static Texture Paint(string name, int n, Func<float, float, bool> inside)
    {
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = inside((x + 0.5f) / n * 2f - 1f, (y + 0.5f) / n * 2f - 1f) ? (byte)255 : (byte)0;
            }
        return new Texture(name, n, n, px) { Smooth = true };
    }
}
