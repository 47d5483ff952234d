namespace Duskvale.Engine.Animation;

/// <summary>Calls the named operation on the animated object's components when playback passes <see cref="Time"/>.</summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the start of the state.</summary>
    public float Time;

    /// <summary>Name of the operation to call.</summary>
    public string Function = "";

    /// <summary>Optional argument; read as <see cref="ArgumentType"/>.</summary>
    public string? Argument;

    /// <summary>Which of the argument fields the event passes to its operation.</summary>
    public AnimationArgumentType ArgumentType = AnimationArgumentType.None;
}
