namespace Duskvale.Engine.UI;

/// <summary>What text does at the bottom edge of its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines past the height are dropped (the first line is always kept).</summary>
    Truncate,

    /// <summary>All lines are laid out, also those past the height.</summary>
    Overflow,
}
