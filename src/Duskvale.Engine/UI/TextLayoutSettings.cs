namespace Duskvale.Engine.UI;

/// <summary>Everything besides the text itself that decides a label's layout.</summary>
public record struct TextLayoutSettings
{
    public int FontSize;

    /// <summary>Style of the whole label, combined with bold and italic tags.</summary>
    public FontStyle Style;
    public float LineSpacing;
    public TextAnchor Alignment;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    public bool BestFit;
    public int MinSize;
    public int MaxSize;
    public float Width;
    public float Height;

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
