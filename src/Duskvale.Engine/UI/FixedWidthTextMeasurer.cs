namespace Duskvale.Engine.UI;

/// <summary>Every character is <c>size × CharWidth</c> wide. For headless runs and tests.</summary>
public sealed class FixedWidthTextMeasurer(float charWidth = 0.5f, float lineHeight = 1.2f) : ITextMeasurer
{
    /// <summary>A measurer with the default character width and line height.</summary>
    public static FixedWidthTextMeasurer Default { get; } = new();

    /// <summary>Width of every character, in font sizes.</summary>
    public float CharWidth { get; } = charWidth;

    /// <summary>Line height, in font sizes.</summary>
    public float LineHeightFactor { get; } = lineHeight;

    /// <inheritdoc />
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

    /// <inheritdoc />
    public float LineHeight(int size) => size * LineHeightFactor;

    /// <inheritdoc />
    public float Ascent(int size) => size * LineHeightFactor * 0.8f;
}
