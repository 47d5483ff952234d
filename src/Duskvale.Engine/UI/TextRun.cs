using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.UI;

/// <summary>
/// One drawable stretch of a laid-out label: the characters <c>source[Start..Start+Length]</c>
/// drawn at (X, Y), measured from the label rectangle's top-left corner, x right and y down, in canvas units.
/// </summary>
public struct TextRun
{
    public int Start;
    public int Length;
    public float X;
    public float Y;
    public float Width;
    public int Size;
    public FontStyle Style;

    /// <summary>Colour from a colour tag, when <see cref="HasColor"/>; otherwise the label's colour applies.</summary>
    public Color Color;

    public bool HasColor;

    public readonly override string ToString() => $"[{Start},{Length}) at ({X}, {Y}) w={Width} size={Size}";
}
