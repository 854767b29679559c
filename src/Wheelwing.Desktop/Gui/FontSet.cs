/*
 * Text measuring and drawing for the GUI both go through Get, which maps a requested size and
 * weight to a cached Face, so laid-out widths and drawn glyphs come from the same font data. The
 * constructor settles the two font paths once by running fc-match; faces are then rasterised on
 * first use and kept until Dispose. When no path is known or loading fails, a shared face built on
 * raylib's default font stands in. Loading creates GPU textures, so the raylib window must be open
 * before the first Get and still open at Dispose.
 */
using System.Diagnostics;
using System.Text;
using Raylib_cs;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Desktop.Gui;

/// <summary>
/// The system's sans-serif font (regular and bold, found with fc-match), rasterised at each pixel size that is asked
/// for, so text is crisp at every size; raylib's built-in font when none is found. Also the text measure of the GUI.
/// </summary>
internal sealed unsafe class FontSet : ITextMeasure, IDisposable
{
    /// <summary>
    /// Limit per weight, as regular and bold have separate tables. Nothing is evicted: once a table
    /// is full, new sizes borrow the nearest loaded face.
    /// </summary>
    private const int MaxSizes = 48;

    internal sealed class Face
    {
        public Font Font;
        public int Size;
        public float Spacing;
        /// <summary>
        /// Advances in pixels at Size, indexed by code point below 256; higher code points go to
        /// Wide, which keeps the common lookup a plain array read.
        /// </summary>
        public readonly float[] Advance = new float[256];
        public readonly Dictionary<int, float> Wide = [];
    }

    private static readonly int[] Codepoints = Glyphs.Codepoints;
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<int, Face> _regular = [];
    private readonly Dictionary<int, Face> _bold = [];
    private Face? _fallback;
    /// <summary>
    /// Scratch space for Draw, kept between calls to avoid allocating per line. It only grows, and
    /// sharing it means Draw must not run concurrently.
    /// </summary>
    private int[] _buffer = new int[256];

    public FontSet()
    {
        // The game is designed with DejaVu Sans (its arrows and symbols included); another family only as a fallback.
        _regularPath = Find(DesignFamily, DesignFamily);
        _boldPath = Find(DesignFamily + ":bold", DesignFamily) ?? _regularPath;
        if (_regularPath is null)
        {
            _regularPath = Find("sans-serif", null);
            _boldPath = Find("sans-serif:bold", null) ?? _regularPath;
            Log.Warning(_regularPath is null
                ? "No scalable system font found (fc-match); using raylib's built-in font."
                : $"The font {DesignFamily} (Debian: fonts-dejavu-core) is not installed; using {_regularPath}, whose glyphs may differ.");
        }
        if (_regularPath is not null) Log.Info($"Fonts: {_regularPath}, {_boldPath}");
    }

    public bool HasSystemFont => _regularPath is not null;

    public const string DesignFamily = "DejaVu Sans";

    // fc-match is given a fixed pattern as one argument (no shell); only an existing font file is accepted, and with
    // a family asked for, only a file of that family (fc-match answers with its nearest match otherwise).
    private static string? Find(string pattern, string? family)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            // The answer looks like "DejaVu Sans|/path/to/font.ttf"; the family part may itself be
            // a comma-separated list of names, hence the split below.
            psi.ArgumentList.Add("%{family}|%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            string answer = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            int bar = answer.LastIndexOf('|');
            string path = bar >= 0 ? answer[(bar + 1)..] : answer;
            if (family is not null && (bar < 0 || !answer[..bar].Split(',').Contains(family))) return null;
            string ext = Path.GetExtension(path).ToLowerInvariant();
            return path.Length > 0 && Wheelwing.Engine.Platform.BoundedFile.KindOf(path) == "a regular file" && ext is ".ttf" or ".otf" ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // A missing fc-match lands here too (Win32Exception), so it counts as "not found" and
            // the caller tries its next choice.
            return null;
        }
    }

    public Face Get(float size, bool bold)
    {
        // Sizes share a face per whole pixel: 14.4 gives 14, and Width and Draw scale the
        // remainder. Halves round to even, so 12.5 gives 12.
        int px = System.Math.Clamp((int)MathF.Round(size), 6, 256);
        string? path = bold ? _boldPath : _regularPath;
        if (path is null) return Fallback();
        var table = bold ? _bold : _regular;
        if (table.TryGetValue(px, out var f)) return f;
        if (table.Count >= MaxSizes) return Nearest(table, px);
        var font = Raylib.LoadFontEx(path, px, Codepoints, Codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0) return Fallback();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        f = Build(font, px, 0f);
        table[px] = f;
        return f;
    }

    /// <summary>
    /// Requires a non-empty table, which holds because Get calls it only when the table is full.
    /// </summary>
    private static Face Nearest(Dictionary<int, Face> table, int px)
    {
        Face? best = null;
        foreach (var (size, face) in table)
            if (best is null || System.Math.Abs(size - px) < System.Math.Abs(best.Size - px)) best = face;
        return best!;
    }

    private Face Fallback() => _fallback ??= Build(Raylib.GetFontDefault(), 10, 1f);

    private static Face Build(Font font, int size, float spacing)
    {
        var f = new Face { Font = font, Size = font.BaseSize > 0 ? font.BaseSize : size, Spacing = spacing };
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            // raylib also advances by the glyph's rectangle width when AdvanceX is 0, so measuring
            // the same way keeps widths equal to what is drawn.
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            if (g.Value is >= 0 and < 256) f.Advance[g.Value] = adv;
            else f.Wide[g.Value] = adv;
        }
        return f;
    }

    public float Width(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty) return 0f;
        var f = Get(fontSize, bold);
        float scale = fontSize / f.Size;
        float w = 0f;
        int n = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            float a = c < 256 ? f.Advance[c] : f.Wide.TryGetValue(c, out float wa) ? wa : f.Advance['?'];
            w += a * scale + f.Spacing * (fontSize / 10f);
            n++;
        }
        // Spacing goes between glyphs, not after the last. With the fallback face at size 20 it is
        // 2 pixels, so three glyphs include 4, not 6.
        return w - (n > 0 ? f.Spacing * (fontSize / 10f) : 0f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>Draws one line with its top-left corner at (x, y) (line box, as laid out).</summary>
    public void Draw(ReadOnlySpan<char> text, float x, float y, float fontSize, bool bold, Raylib_cs.Color tint)
    {
        var f = Get(fontSize, bold);
        int n = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (n == _buffer.Length) Array.Resize(ref _buffer, _buffer.Length * 2);
            _buffer[n++] = rune.Value;
        }
        // Centres the glyphs in the line box: at size 20 the box is 24 high, so text starts 2
        // below y. Rounding to whole pixels then keeps the glyphs from blurring.
        float top = y + (LineHeight(fontSize) - fontSize) * 0.5f;
        var pos = new System.Numerics.Vector2(MathF.Round(x), MathF.Round(top));
        fixed (int* cp = _buffer)
            Raylib.DrawTextCodepoints(f.Font, cp, n, pos, fontSize, f.Spacing * (fontSize / 10f), tint);
    }

    /// <summary>
    /// The fallback face is not unloaded, because its font belongs to raylib.
    /// </summary>
    public void Dispose()
    {
        foreach (var f in _regular.Values) Raylib.UnloadFont(f.Font);
        foreach (var f in _bold.Values) Raylib.UnloadFont(f.Font);
        _regular.Clear();
        _bold.Clear();
    }
}
