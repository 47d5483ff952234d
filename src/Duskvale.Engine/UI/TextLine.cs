namespace Duskvale.Engine.UI;

/// <summary>One laid-out line: runs <c>FirstRun..FirstRun+RunCount</c>; Y is the line's top below the rectangle's top.</summary>
public struct TextLine
{
    /// <summary>The line's first run.</summary>
    public int FirstRun;
    /// <summary>How many runs the line has.</summary>
    public int RunCount;
    /// <summary>The line's left edge.</summary>
    public float X;
    /// <summary>The line's top edge.</summary>
    public float Y;
    /// <summary>The line's width.</summary>
    public float Width;
    /// <summary>The line's height.</summary>
    public float Height;

    /// <summary>Distance from the line's top to its baseline.</summary>
    public float Ascent;
}
