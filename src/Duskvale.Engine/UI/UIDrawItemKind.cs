namespace Duskvale.Engine.UI;

/// <summary>What a canvas draw item draws.</summary>
public enum UIDrawItemKind
{
    /// <summary>Draw <see cref="UIDrawItem.Graphic"/> (an <see cref="Image"/> or a <see cref="Text"/>).</summary>
    Graphic,

    /// <summary>Draw the selection and caret of <see cref="UIDrawItem.InputField"/> (over its label).</summary>
    Caret,
}
