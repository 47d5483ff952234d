namespace Duskvale.Engine.UI;

/// <summary>
/// Font metrics in canvas units at a font size. The host implements it over its fonts;
/// layouts never allocate through it, so implementations should not either.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> drawn on one line (no line breaks inside).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, int size, FontStyle style);

    /// <summary>Distance between the tops of two lines at this size, before line spacing.</summary>
    float LineHeight(int size);

    /// <summary>Distance from a line's top to its baseline at this size.</summary>
    float Ascent(int size) => LineHeight(size) * 0.8f;
}
