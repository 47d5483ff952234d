using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.UI;

/// <summary>
/// A stretch of visible characters of a label's source text that share one style.
/// Start and Length index the source string, so nothing is copied.
/// </summary>
public readonly struct MarkupRun(int start, int length, Color color, bool hasColor, int size, FontStyle style)
{
    public int Start { get; } = start;
    public int Length { get; } = length;

    /// <summary>Colour from a colour tag; meaningful only when <see cref="HasColor"/>.</summary>
    public Color Color { get; } = color;

    public bool HasColor { get; } = hasColor;

    /// <summary>Font size from a size tag; 0 means the label's own size.</summary>
    public int Size { get; } = size;

    public FontStyle Style { get; } = style;

    public bool SameStyle(in MarkupRun other) =>
        HasColor == other.HasColor && (!HasColor || Color == other.Color) && Size == other.Size && Style == other.Style;

    public override string ToString() => $"[{Start},{Length}) color={(HasColor ? Color.ToString() : "-")} size={Size} {Style}";
}
