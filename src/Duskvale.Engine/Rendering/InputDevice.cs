namespace Duskvale.Engine.Rendering;

/// <summary>What the player used last, so on-screen prompts name its keys or buttons.</summary>
public enum InputDevice
{
    /// <summary>Keyboard and mouse.</summary>
    Keyboard,
    /// <summary>A gamepad.</summary>
    Gamepad,
}
