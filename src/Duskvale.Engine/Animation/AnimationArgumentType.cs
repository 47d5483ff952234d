namespace Duskvale.Engine.Animation;

/// <summary>How an animation event's argument text is passed to the operation.</summary>
public enum AnimationArgumentType
{
    /// <summary>Argument is passed as text when present, otherwise no argument.</summary>
    None,
    Int,
    Float,
    String,
    Bool,
}
