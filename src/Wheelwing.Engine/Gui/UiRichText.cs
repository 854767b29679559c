/*
 * Draws coloured text line by line, walking each line twice. Runs first measures with no draw
 * list, Paint turns that width into a start x, then Runs repeats the walk and adds one command per
 * stretch of a single colour. Open tags are kept as a colour stack plus a depth that Paint carries
 * from line to line, so a colour left open goes on into the next line. Emit serves both passes for
 * one stretch, and ColourTag decides what counts as markup.
 */
using System.Numerics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Gui;

/// <summary>
/// A text of the retained interface that understands colour markup: <c>&lt;color=#rrggbb&gt;</c> (or
/// <c>#rrggbbaa</c>) up to <c>&lt;/color&gt;</c>, nested up to eight deep. Lines break at '\n' only.
/// Painting slices the text in place, so it allocates nothing.
/// </summary>
public sealed class UiRichText : UiElement
{
    private const int MaxDepth = 8;
    private readonly Color[] _stack = new Color[MaxDepth];

    public string Text = "";

    public float FontSize = 24f;

    /// <summary>Colour of text outside any colour tag; tags' colours are tinted by its opacity.</summary>
    public Color Color = Color.White;

    public TextAnchor Alignment = TextAnchor.UpperLeft;

    public bool Bold;

    internal override void Paint(UiPaint paint, Rect rect)
    {
        string text = Text;
        if (string.IsNullOrEmpty(text) || Color.A <= 0f) return;
        float size = FontSize * paint.Scale;
        if (size <= 0f) return;
        var m = TextLayout.Measure;
        float lineHeight = m.LineHeight(size);
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        // Relies on TextAnchor numbering its values row by row, three columns to a row: 5 gives
        // column 2 (right) and row 1 (middle).
        int column = (int)Alignment % 3, row = (int)Alignment / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - lines * lineHeight) * 0.5f,
            _ => rect.YMax - lines * lineHeight,
        };
        int depth = 0;
        int start = 0;
        // The <= gives a text ending in '\n' its last empty line, matching the count in lines;
        // after the final line start is Length + 1, which ends the loop.
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            int depthAtLine = depth;
            float width = Runs(text, start, end, ref depth, size, 0f, 0f, null);
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.XMax - width,
            };
            // Measuring has already moved depth through this line's tags; without the reset the
            // painting pass would count them a second time.
            depth = depthAtLine;
            Runs(text, start, end, ref depth, size, MathF.Round(x), MathF.Round(y), paint.Commands);
            y += lineHeight;
            start = end + 1;
        }
    }

    // Walks one line's runs: measures them, and adds a command per run when given a list. Returns the width.
    private float Runs(string text, int start, int end, ref int depth, float size, float x, float y, DrawList? into)
    {
        float width = 0f;
        int run = start;
        int i = start;
        while (i < end)
        {
            if (text[i] == '<' && ColourTag(text, i, end, out int tagEnd, out bool open, out Color colour))
            {
                width += Emit(text, run, i - run, size, x + width, y, depth, into);
                if (open)
                {
                    // Tags beyond the eighth store no colour but still count, so their closing
                    // tags pair up. At depth 9, Emit reads slot Min(9, 8) - 1 = 7, the eighth
                    // colour.
                    if (depth < MaxDepth) _stack[depth] = colour;
                    depth++;
                }
                else if (depth > 0)
                {
                    depth--;
                }
                i = tagEnd;
                run = i;
                continue;
            }
            i++;
        }
        width += Emit(text, run, end - run, size, x + width, y, depth, into);
        return width;
    }

    /// <summary>
    /// Measures one stretch and returns its width, adding a command only when given a list. The
    /// command points into the whole string by start and length, so no substring is made.
    /// Neighbouring tags leave empty stretches, which return 0 and add nothing.
    /// </summary>
    private float Emit(string t, int s, int n, float fs, float px, float py, int d, DrawList? list)
    {
        if (n <= 0) return 0f;
        var m = TextLayout.Measure;
        float w = m.Width(t.AsSpan(s, n), fs, Bold);
        if (list is null) return w;
        var c = Color;
        if (d > 0)
        {
            var tag = _stack[System.Math.Min(d, MaxDepth) - 1];
            c = tag.WithAlpha(tag.A * Color.A);
        }
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Rect = new Rect(px, py, w, m.LineHeight(fs)),
            Color = c,
            Text = t,
            TextStart = s,
            TextLength = n,
            FontSize = fs,
            Bold = Bold,
            Matrix = Matrix3x2.Identity,
        });
        return w;
    }

    // "<color=#rrggbb>", "<color=#rrggbbaa>" or "</color>" at i; anything else is plain text.
    private static bool ColourTag(string text, int i, int end, out int tagEnd, out bool open, out Color colour)
    {
        tagEnd = i;
        open = false;
        colour = default;
        // The slice stops at the line's end, so a tag broken by '\n' stays plain text.
        var rest = text.AsSpan(i, end - i);
        if (rest.StartsWith("</color>", StringComparison.Ordinal))
        {
            tagEnd = i + 8;
            return true;
        }
        if (!rest.StartsWith("<color=#", StringComparison.Ordinal)) return false;
        int close = rest.IndexOf('>');
        if (close < 0) return false;
        var hex = rest[8..close];
        if (hex.Length is not (6 or 8)) return false;
        if (!uint.TryParse(hex, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits get full opacity in the low byte: ff8000 becomes ff8000ff, so both forms
        // unpack the same way below.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        colour = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        open = true;
        tagEnd = i + close + 1;
        return true;
    }
}
