using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.UI;

/// <summary>
/// A stretch of visible characters of a label's source text that share one style.
/// Start and Length index the source string, so nothing is copied.
/// </summary>
public readonly struct MarkupRun(int start, int length, Color color, bool hasColor, int size, FontStyle style)
{
    /// <summary>The first character of the run in the visible text.</summary>
    public int Start { get; } = start;
    /// <summary>How many characters the run covers.</summary>
    public int Length { get; } = length;

    /// <summary>Colour from a colour tag; meaningful only when <see cref="HasColor"/>.</summary>
    public Color Color { get; } = color;

    /// <summary>Whether the run has its own colour.</summary>
    public bool HasColor { get; } = hasColor;

    /// <summary>Font size from a size tag; 0 means the label's own size.</summary>
    public int Size { get; } = size;

    /// <summary>The run's font style.</summary>
    public FontStyle Style { get; } = style;

    /// <summary>Whether two runs are drawn alike (size, colour and style).</summary>
    public bool SameStyle(in MarkupRun other) =>
        HasColor == other.HasColor && (!HasColor || Color == other.Color) && Size == other.Size && Style == other.Style;

    /// <inheritdoc />
    public override string ToString() => $"[{Start},{Length}) color={(HasColor ? Color.ToString() : "-")} size={Size} {Style}";
}
