namespace Duskvale.Engine.UI;

/// <summary>Every character is <c>size × CharWidth</c> wide. For headless runs and tests.</summary>
public sealed class FixedWidthTextMeasurer(float charWidth = 0.5f, float lineHeight = 1.2f) : ITextMeasurer
{
    public static FixedWidthTextMeasurer Default { get; } = new();

    public float CharWidth { get; } = charWidth;

    public float LineHeightFactor { get; } = lineHeight;

    public float MeasureWidth(ReadOnlySpan<char> text, int size, FontStyle style)
    {
        var count = 0;
        foreach (var c in text)
        {
            // A surrogate pair is one glyph.
            if (!char.IsLowSurrogate(c))
            {
                count++;
            }
        }

        return count * size * CharWidth;
    }

    public float LineHeight(int size) => size * LineHeightFactor;

    public float Ascent(int size) => size * LineHeightFactor * 0.8f;
}
