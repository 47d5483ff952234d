namespace Duskvale.Engine.UI;

/// <summary>Modifier keys held with a key.</summary>
[Flags]
public enum KeyModifiers
{
    /// <summary>No modifier.</summary>
    None = 0,
    /// <summary>A Shift key.</summary>
    Shift = 1,
    /// <summary>A Control key.</summary>
    Control = 2,
    /// <summary>An Alt key.</summary>
    Alt = 4,
}
