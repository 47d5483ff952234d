namespace Duskvale.Engine.UI;

/// <summary>The mouse button behind a pointer.</summary>
public enum PointerButton
{
    /// <summary>The left button, or a touch.</summary>
    Left,
    /// <summary>The right button.</summary>
    Right,
    /// <summary>The middle button.</summary>
    Middle,
}
