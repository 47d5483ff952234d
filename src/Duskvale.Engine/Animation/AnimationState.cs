namespace Duskvale.Engine.Animation;

/// <summary>One state of an animation set: frames shown in turn, with timed events.</summary>
public sealed class AnimationState
{
    /// <summary>The state's name, as flags and play requests refer to it.</summary>
    public string Name = "";

    /// <summary>Sprite references "sheet:name", shown in order.</summary>
    public List<string> Frames = new();

    /// <summary>Frames per second when <see cref="Durations"/> is not given.</summary>
    public float FrameRate = 12f;

    /// <summary>Optional seconds per frame, one per frame; overrides <see cref="FrameRate"/>.</summary>
    public List<float>? Durations;

    /// <summary>Minimum length in seconds, for states that hold their frames longer or have no frames.</summary>
    public float Length;

    /// <summary>Whether the state starts over when its last frame ends.</summary>
    public bool Loop = true;

    /// <summary>Playback speed of this state, multiplied by the animator's speed.</summary>
    public float Speed = 1f;

    /// <summary>State to go to when a state that does not loop ends; otherwise the flag table decides.</summary>
    public string? Next;

    /// <summary>Events raised when playback passes their times.</summary>
    public List<AnimationEvent> Events = new();
}
