namespace Duskvale.Engine.UI;

/// <summary>What a text field accepts and how it shows it.</summary>
public enum ContentType
{
    /// <summary>Any text, shown as typed.</summary>
    Standard,

    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,

    /// <summary>Digits, one leading minus sign and one decimal point ('.' or ',').</summary>
    DecimalNumber,

    /// <summary>Letters (any script) and digits.</summary>
    Alphanumeric,

    /// <summary>Anything, shown as '*'.</summary>
    Password,

    /// <summary>Digits only, shown as '*'.</summary>
    Pin,
}
