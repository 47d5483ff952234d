namespace Duskvale.Engine.UI;

/// <summary>What a scroll view does when dragged past its content's edge.</summary>
public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,

    /// <summary>The content never leaves the viewport's bounds.</summary>
    Clamped,
}
