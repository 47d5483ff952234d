namespace Duskvale.Engine.Animation;

/// <summary>How an animation event's argument text is passed to the operation.</summary>
public enum AnimationArgumentType
{
    /// <summary>Argument is passed as text when present, otherwise no argument.</summary>
    None,
    /// <summary>An integer argument.</summary>
    Int,
    /// <summary>A floating-point argument.</summary>
    Float,
    /// <summary>A text argument.</summary>
    String,
    /// <summary>A truth-value argument.</summary>
    Bool,
}
