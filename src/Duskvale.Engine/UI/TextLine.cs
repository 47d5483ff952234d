namespace Duskvale.Engine.UI;

/// <summary>One laid-out line: runs <c>FirstRun..FirstRun+RunCount</c>; Y is the line's top below the rectangle's top.</summary>
public struct TextLine
{
    public int FirstRun;
    public int RunCount;
    public float X;
    public float Y;
    public float Width;
    public float Height;

    /// <summary>Distance from the line's top to its baseline.</summary>
    public float Ascent;
}
