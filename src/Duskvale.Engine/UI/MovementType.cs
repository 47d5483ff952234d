namespace Duskvale.Engine.UI;

public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,

    /// <summary>The content never leaves the viewport's bounds.</summary>
    Clamped,
}
