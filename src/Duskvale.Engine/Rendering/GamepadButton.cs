namespace Duskvale.Engine.Rendering;

/// <summary>The buttons of a standard gamepad, by place (A is the lower face button).</summary>
public enum GamepadButton
{
    /// <summary>No button.</summary>
    None,
    /// <summary>The lower face button.</summary>
    A,
    /// <summary>The right face button.</summary>
    B,
    /// <summary>The left face button.</summary>
    X,
    /// <summary>The upper face button.</summary>
    Y,
    /// <summary>The left shoulder button.</summary>
    LeftShoulder,
    /// <summary>The right shoulder button.</summary>
    RightShoulder,
    /// <summary>The left trigger, pressed past half way.</summary>
    LeftTrigger,
    /// <summary>The right trigger, pressed past half way.</summary>
    RightTrigger,
    /// <summary>The left stick pressed in.</summary>
    LeftStick,
    /// <summary>The right stick pressed in.</summary>
    RightStick,
    /// <summary>The back (select, view) button.</summary>
    Back,
    /// <summary>The start (menu) button.</summary>
    Start,
    /// <summary>The cross pad up.</summary>
    DPadUp,
    /// <summary>The cross pad down.</summary>
    DPadDown,
    /// <summary>The cross pad left.</summary>
    DPadLeft,
    /// <summary>The cross pad right.</summary>
    DPadRight,
}
