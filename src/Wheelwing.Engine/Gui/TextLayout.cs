using System.Numerics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Gui;

/// <summary>Breaks text into lines and places them in a rectangle; both GUI kinds use it, so layout is the same headless and on screen.</summary>
public static class TextLayout
{
    private struct Line
    {
        public int Start;
        public int Length;
        public float Width;
    }

    // Scratch lines, one set per thread: runtimes on other threads lay out their text at the same time.
    [ThreadStatic]
    private static Line[]? _scratch;
    [ThreadStatic]
    private static int _count;

    private static Line[] _lines
    {
        get => _scratch ??= new Line[16];
        set => _scratch = value;
    }

    /// <summary>The measure in use: the host installs its fonts' metrics, headless runs keep the estimate.</summary>
    public static ITextMeasure Measure { get; set; } = new ApproximateTextMeasure();

    /// <summary>Size of the text laid out at a width (no limit when <paramref name="wrapWidth"/> is 0 or less).</summary>
    public static Vector2 MeasureBlock(string? text, float fontSize, bool bold, float wrapWidth)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        Break(text, fontSize, bold, wrapWidth);
        float w = 0f;
        for (int i = 0; i < _count; i++) w = MathF.Max(w, _lines[i].Width);
        return new Vector2(w, _count * Measure.LineHeight(fontSize));
    }

    /// <summary>Appends one text command per line, aligned inside <paramref name="rect"/>.</summary>
    public static void Add(DrawList into, string? text, Rect rect, float fontSize, TextAnchor alignment, bool wrap, bool bold,
        Color color, in Matrix3x2 matrix)
    {
        if (string.IsNullOrEmpty(text)) return;
        Add(into, text, null, 0, text, rect, fontSize, alignment, wrap, bold, color, matrix);
    }

    /// <summary>As the other form, for <paramref name="length"/> characters of a buffer from <paramref name="start"/>; the commands keep the buffer, so it must hold them until drawn.</summary>
    public static void Add(DrawList into, char[] chars, int start, int length, Rect rect, float fontSize, TextAnchor alignment, bool wrap, bool bold,
        Color color, in Matrix3x2 matrix)
    {
        if (length <= 0) return;
        Add(into, null, chars, start, chars.AsSpan(start, length), rect, fontSize, alignment, wrap, bold, color, matrix);
    }

    private static void Add(DrawList into, string? text, char[]? chars, int offset, ReadOnlySpan<char> span, Rect rect, float fontSize,
        TextAnchor alignment, bool wrap, bool bold, Color color, in Matrix3x2 matrix)
    {
        if (fontSize <= 0f || color.A <= 0f) return;
        Break(span, fontSize, bold, wrap ? rect.Width : 0f);
        float lineHeight = Measure.LineHeight(fontSize);
        float total = _count * lineHeight;
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.YMax - total,
        };
        for (int i = 0; i < _count; i++)
        {
            ref var l = ref _lines[i];
            if (l.Length == 0) { y += lineHeight; continue; }
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - l.Width) * 0.5f,
                _ => rect.XMax - l.Width,
            };
            into.Add(new DrawCommand
            {
                Kind = DrawKind.Text,
                Rect = new Rect(MathF.Round(x), MathF.Round(y), l.Width, lineHeight),
                Color = color,
                Text = text,
                Chars = chars,
                TextStart = offset + l.Start,
                TextLength = l.Length,
                FontSize = fontSize,
                Bold = bold,
                Matrix = matrix,
            });
            y += lineHeight;
        }
    }

    // Greedy word wrap: breaks at spaces; a word wider than the line stays whole on its own line.
    private static void Break(ReadOnlySpan<char> text, float fontSize, bool bold, float wrapWidth)
    {
        _count = 0;
        var m = Measure;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text[start..].IndexOf('\n');
            end = end < 0 ? -1 : start + end;
            if (end < 0) end = text.Length;
            int lineStart = start;
            if (wrapWidth > 0f)
            {
                while (true)
                {
                    // Trailing spaces are dropped from a line, so they do not count against its width.
                    int len = end - lineStart;
                    while (len > 0 && text[lineStart + len - 1] is ' ' or '\r') len--;
                    float w = m.Width(text.Slice(lineStart, len), fontSize, bold);
                    if (w <= wrapWidth + 0.01f) break;
                    int cut = FindCut(text, lineStart, end, fontSize, bold, wrapWidth);
                    if (cut <= lineStart) break;
                    Push(lineStart, cut - lineStart, fontSize, bold, text);
                    lineStart = cut;
                    while (lineStart < end && text[lineStart] == ' ') lineStart++;
                }
            }
            Push(lineStart, end - lineStart, fontSize, bold, text);
            start = end + 1;
        }
    }

    // The last space before which the line still fits; the first space when nothing fits.
    private static int FindCut(ReadOnlySpan<char> text, int start, int end, float fontSize, bool bold, float width)
    {
        int best = -1;
        for (int i = start + 1; i < end; i++)
        {
            if (text[i] != ' ') continue;
            if (Measure.Width(text.Slice(start, i - start), fontSize, bold) <= width + 0.01f) best = i;
            else
            {
                if (best < 0) best = i;
                break;
            }
        }
        return best;
    }

    private static void Push(int start, int length, float fontSize, bool bold, ReadOnlySpan<char> text)
    {
        while (length > 0 && text[start + length - 1] is ' ' or '\r') length--;
        if (_count == _lines.Length) Array.Resize(ref _scratch, _lines.Length * 2);
        _lines[_count++] = new Line { Start = start, Length = length, Width = length == 0 ? 0f : Measure.Width(text.Slice(start, length), fontSize, bold) };
    }
}
