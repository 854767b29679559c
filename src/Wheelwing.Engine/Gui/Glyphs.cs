namespace Wheelwing.Engine.Gui;

/// <summary>The characters the game's texts may use: the ones its font is loaded with (Latin-1, dashes, quotes, arrows...).</summary>
public static class Glyphs
{
    private static readonly int[] Extra = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x00D7];

    /// <summary>Every codepoint the font is rasterised with.</summary>
    public static int[] Codepoints { get; } = Build();

    private static readonly HashSet<int> Set = [.. Codepoints];

    /// <summary>The first character of a text the font does not hold (line breaks aside), or null.</summary>
    public static int? FirstMissing(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c is '\n' or '\r' or '\t') continue;
            if (!Set.Contains(c)) return c;
        }
        return null;
    }

    private static int[] Build()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (int c in Extra)
            if (!list.Contains(c)) list.Add(c);
        return [.. list];
    }
}
