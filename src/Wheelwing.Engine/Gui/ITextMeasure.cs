namespace Wheelwing.Engine.Gui;

/// <summary>Measures text for layout; the desktop host supplies its fonts' real metrics.</summary>
public interface ITextMeasure
{
    /// <summary>Width in pixels of one line of text at a font's pixel height.</summary>
    float Width(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between the tops of two lines.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A fixed-advance estimate used without a window: every character is 0.55 of the font size wide.</summary>
public sealed class ApproximateTextMeasure : ITextMeasure
{
    public const float Advance = 0.55f;

    public float Width(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? Advance + 0.03f : Advance);

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
