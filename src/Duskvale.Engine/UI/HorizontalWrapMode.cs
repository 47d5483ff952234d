namespace Duskvale.Engine.UI;

/// <summary>What text does at the right edge of its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (or inside a word too long for a line) to fit the width.</summary>
    Wrap,

    /// <summary>Lines break only at line breaks and may run past the width.</summary>
    Overflow,
}
