namespace Duskvale.Engine.UI;

/// <summary>The style a run of text is drawn in.</summary>
[Flags]
public enum FontStyle
{
    /// <summary>Regular text.</summary>
    Normal = 0,
    /// <summary>Bold text.</summary>
    Bold = 1,
    /// <summary>Italic text.</summary>
    Italic = 2,
    /// <summary>Bold italic text.</summary>
    BoldItalic = Bold | Italic,
}
