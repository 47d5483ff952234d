namespace Duskvale.Engine.UI;

public enum ContentType
{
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
