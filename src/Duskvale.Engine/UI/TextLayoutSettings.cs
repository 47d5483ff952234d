namespace Duskvale.Engine.UI;

/// <summary>Everything besides the text itself that decides a label's layout.</summary>
public record struct TextLayoutSettings
{
    /// <summary>The size to draw at.</summary>
    public int FontSize;

    /// <summary>Style of the whole label, combined with bold and italic tags.</summary>
    public FontStyle Style;
    /// <summary>Line height as a multiple of the font's.</summary>
    public float LineSpacing;
    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAnchor Alignment;
    /// <summary>What text does at the right edge.</summary>
    public HorizontalWrapMode HorizontalOverflow;
    /// <summary>What text does at the bottom edge.</summary>
    public VerticalWrapMode VerticalOverflow;
    /// <summary>Whether the size shrinks to fit.</summary>
    public bool BestFit;
    /// <summary>The smallest size best fit may choose.</summary>
    public int MinSize;
    /// <summary>The largest size best fit may choose.</summary>
    public int MaxSize;
    /// <summary>The rectangle's width.</summary>
    public float Width;
    /// <summary>The rectangle's height.</summary>
    public float Height;

    /// <summary>Settings for a rectangle of this size and a font size, everything else at its default.</summary>
    public static TextLayoutSettings For(float width, float height, int fontSize = 14) => new()
    {
        FontSize = fontSize,
        LineSpacing = 1f,
        Alignment = TextAnchor.UpperLeft,
        HorizontalOverflow = HorizontalWrapMode.Wrap,
        VerticalOverflow = VerticalWrapMode.Truncate,
        MinSize = 1,
        MaxSize = fontSize,
        Width = width,
        Height = height,
    };
}
