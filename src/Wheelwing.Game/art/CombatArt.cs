/*
 * Holds the combat look as shared static objects, so nothing is loaded from disk. The materials
 * are built when the class is first initialised, while each texture is painted on its first read
 * and then kept. Painting runs a function once per pixel, with y counted down from the top row,
 * and the first shape test that matches decides the colour. The skin is also built on first read,
 * but one per runtime, because drawing code alters it.
 */
using Wheelwing.Engine.Hosting;
using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Game.Art;

/// <summary>The combat scene's look, made once in code: the HUD skin and logo, weapon icons and materials.</summary>
public static class CombatArt
{
    public static readonly Material Rock = new("TowerRock", Color.FromHex(0x9A6B4B)) { Pattern = new Pattern(PatternKind.Rock), TextureScale = new Vector2(1f, 3f) };
    public static readonly Material RockCap = new("TowerCap", Color.FromHex(0xB8875E));
    public static readonly Material Cloud = new("Cloud", new Color(1f, 1f, 1f, 0.78f)) { Transparent = true, Emission = new Color(0.35f, 0.35f, 0.38f, 1f) };
    public static readonly Material Smoke = new("Smoke", new Color(0.15f, 0.15f, 0.15f, 0.7f)) { Transparent = true };
    public static readonly Material Fire = new("Fire", Color.FromHex(0xF26A1B)) { Emission = Color.FromHex(0xC43C00), Unlit = true };
    public static readonly Material Flame = new("Flame", Color.FromHex(0xFFD27A)) { Emission = Color.FromHex(0xFFB040), Unlit = true };
    public static readonly Material Bunker = new("Bunker", Color.FromHex(0x4F5A3A));
    public static readonly Material Barrel = new("Barrel", Color.FromHex(0x2B2B2B));
    public static readonly Material Heal = new("HealRing", Color.FromHex(0x58E07A)) { Emission = Color.FromHex(0x2FA050) };

    // Each runtime's own: the screens set its styles' alignment as they draw.
    private static readonly PerRuntime<GuiSkin?> s_skin = new(() => null);
    /// <summary>
    /// Null until first read. Being static, one painted copy serves all runtimes, unlike the skin.
    /// </summary>
    private static Texture? _logo, _gun, _missile;

    /// <summary>Bright bold labels with a dark edge of colour behind the buttons.</summary>
    public static GuiSkin Skin => s_skin.Value ??= MakeSkin();

    /// <summary>"DOGFIGHT" in block letters on a winged badge (360 x 120).</summary>
    public static Texture Logo => _logo ??= Texture.Paint("CombatLogo", 360, 120, LogoPixel);

    public static Texture GunIcon => _gun ??= Texture.Paint("GunIcon", 80, 80, (x, y) =>
    {
        // Two barrels over a receiver.
        bool barrel = x >= 8 && x < 64 && ((y >= 26 && y < 32) || (y >= 38 && y < 44));
        // Overlaps the barrels from x = 44 to 63, so they join without a gap; the grip starts at y
        // = 56, the row where this ends.
        bool body = x >= 44 && x < 74 && y >= 22 && y < 56;
        bool grip = x >= 58 && x < 68 && y >= 56 && y < 72;
        return barrel || body || grip ? Color.FromHex(0xF4F1E8) : Frame(x, y, 80);
    });

    public static Texture MissileIcon => _missile ??= Texture.Paint("MissileIcon", 80, 80, (x, y) =>
    {
        var p = new Vector2(x, y);
        bool body = x >= 14 && x < 62 && y >= 35 && y < 45;
        // Narrows to a point: at x = 62 it spans y = 36 to 44, and at x = 71 only y = 40.
        bool nose = x >= 62 && x < 72 && MathF.Abs(y - 40f) < (72 - x) * 0.5f;
        // Widest at the tail: y = 24 to 56 at x = 12, down to y = 35 to 45 at x = 23. The body is
        // tested first, so it covers the fins where they overlap.
        bool fins = x >= 12 && x < 24 && MathF.Abs(y - 40f) < 5f + (24 - x);
        _ = p;
        return body || nose ? Color.FromHex(0xF4F1E8) : fins ? Color.FromHex(0xFFB627) : Frame(x, y, 80);
    });

    private static Color Frame(int x, int y, int size)
    {
        // The border is three pixels wide: 0 to 2 and 77 to 79 for size 80. The inside is partly
        // transparent.
        bool edge = x < 3 || y < 3 || x >= size - 3 || y >= size - 3;
        return edge ? Color.FromHex(0xFFB627) : new Color(0.05f, 0.08f, 0.12f, 0.55f);
    }

    // Block letters, five cells wide and seven high, for the word on the logo.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['D'] = ["1111.", "1...1", "1...1", "1...1", "1...1", "1...1", "1111."],
        ['O'] = [".111.", "1...1", "1...1", "1...1", "1...1", "1...1", ".111."],
        ['G'] = [".1111", "1....", "1....", "1.111", "1...1", "1...1", ".111."],
        ['F'] = ["11111", "1....", "1....", "1111.", "1....", "1....", "1...."],
        ['I'] = ["11111", "..1..", "..1..", "..1..", "..1..", "..1..", "11111"],
        ['H'] = ["1...1", "1...1", "1...1", "11111", "1...1", "1...1", "1...1"],
        ['T'] = ["11111", "..1..", "..1..", "..1..", "..1..", "..1..", "..1.."],
    };

    /// <summary>
    /// Each letter needs an entry in Glyphs, or the lookup throws while painting. The centring in
    /// LogoPixel counts 8 letters by hand, so change both together.
    /// </summary>
    private const string LogoWord = "DOGFIGHT";

    private static Color LogoPixel(int x, int y)
    {
        float cx = x - 180f, cy = y - 60f;
        bool banner = MathF.Abs(cy) < 48f && MathF.Abs(cx) < 176f - MathF.Abs(cy) * 0.3f;
        // Peaks in the middle at y = 14 and drops one row per five pixels outwards, reaching about
        // y = 30 at the ends.
        bool chevron = MathF.Abs(MathF.Abs(cx) * 0.2f - (cy + 46f)) < 3.5f && MathF.Abs(cx) < 80f;
        bool stripe = MathF.Abs(cy - 38f) < 2.5f && MathF.Abs(cx) < 140f;
        // The word: 8 letters of 5 cells, 6 pixels a cell, a cell apart, centred.
        const int cell = 6, pitch = 6 * cell, left = (360 - (8 * pitch - cell)) / 2, top = 40;
        int lx = x - left, ly = y - top;
        // Negative offsets must be rejected here, as integer division would round -5 / 36 to
        // letter 0.
        if (lx >= 0 && ly >= 0 && ly < 7 * cell && lx < LogoWord.Length * pitch)
        {
            // Pixel (80, 50) gives lx = 41 and ly = 10, so letter 1 (the first O), column 0, row
            // 1, which is lit. Column 5 is the gap between letters and lies outside the glyph
            // strings.
            int letter = lx / pitch, col = lx % pitch / cell, row = ly / cell;
            if (col < 5 && Glyphs[LogoWord[letter]][row][col] == '1') return Color.FromHex(0xF4F1E8);
        }
        // The banner lies behind nearly all of the badge, so it is tested last; earlier, it would
        // hide the chevron and stripe.
        if (chevron) return Color.FromHex(0xFFB627);
        if (stripe) return Color.FromHex(0xE4572E);
        if (banner) return new Color(0.06f, 0.11f, 0.19f, 0.92f);
        return Color.Clear;
    }

    private static GuiSkin MakeSkin()
    {
        var s = new GuiSkin();
        s.Label.Bold = true;
        s.Label.WordWrap = false;
        s.Label.Normal.TextColor = Color.FromHex(0xF4F1E8);
        s.Button.FontSize = 20;
        s.Button.Bold = true;
        s.Button.Normal.Background = new Color(0.09f, 0.16f, 0.26f, 0.92f);
        s.Button.Normal.TextColor = Color.FromHex(0xF4F1E8);
        // Hover and pressed fills are bright, so their text turns dark to stay readable.
        s.Button.Hover.Background = Color.FromHex(0xFFB627);
        s.Button.Hover.TextColor = Color.FromHex(0x0E1A2B);
        s.Button.Active.Background = Color.FromHex(0xE08E0B);
        s.Button.Active.TextColor = Color.FromHex(0x0E1A2B);
        return s;
    }
}
