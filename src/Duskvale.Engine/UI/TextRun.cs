using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.UI;

/// <summary>
/// One drawable stretch of a laid-out label: the characters <c>source[Start..Start+Length]</c>
/// drawn at (X, Y), measured from the label rectangle's top-left corner, x right and y down, in canvas units.
/// </summary>
public struct TextRun
{
    /// <summary>The run's first character in the visible text.</summary>
    public int Start;
    /// <summary>How many characters the run covers.</summary>
    public int Length;
    /// <summary>The run's left edge.</summary>
    public float X;
    /// <summary>The run's baseline position.</summary>
    public float Y;
    /// <summary>The run's width.</summary>
    public float Width;
    /// <summary>The size the run is drawn at.</summary>
    public int Size;
    /// <summary>The run's font style.</summary>
    public FontStyle Style;

    /// <summary>Colour from a colour tag, when <see cref="HasColor"/>; otherwise the label's colour applies.</summary>
    public Color Color;

    /// <summary>Whether the run has its own colour.</summary>
    public bool HasColor;

    /// <inheritdoc />
    public readonly override string ToString() => $"[{Start},{Length}) at ({X}, {Y}) w={Width} size={Size}";
}
