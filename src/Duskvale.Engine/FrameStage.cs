namespace Duskvale.Engine;

/// <summary>Points in the frame where engine systems (input, physics, animation, drawing) run.</summary>
public enum FrameStage
{
    /// <summary>After Start, before the fixed steps: input polling.</summary>
    EarlyUpdate,

    /// <summary>In every fixed step, after FixedUpdate of all components: physics and triggers.</summary>
    FixedStep,

    /// <summary>After Update and the routines, before LateUpdate: animation.</summary>
    AfterUpdate,

    /// <summary>After LateUpdate: layout and draw collection.</summary>
    LateFrame,

    /// <summary>After destroyed objects left their scenes.</summary>
    EndOfFrame,
}
