/*
 * Translates keyboard codes with one stateless switch, which the key-down and key-up handlers
 * wired in GameHost call before handing the result to HostInput.
 */
using Duskvale.Engine.UI;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Duskvale.Engine.MonoGame;

/// <summary>The window's key codes to the engine's keys (by position, whatever the layout).</summary>
public static class KeyMap
{
    /// <summary>
    /// The four range arms add the offset from the range's first key, so Keys.C gives Key.A + 2;
    /// they need both enums to keep letters, digits, keypad digits and F1 to F12 consecutive and in
    /// the same order. Unlisted keys become Key.None, which sets no modifier in HostInput.
    /// </summary>
    public static Key From(Keys key) => key switch
    {
        >= Keys.A and <= Keys.Z => Key.A + (key - Keys.A),
        >= Keys.D0 and <= Keys.D9 => Key.D0 + (key - Keys.D0),
        >= Keys.NumPad0 and <= Keys.NumPad9 => Key.Keypad0 + (key - Keys.NumPad0),
        >= Keys.F1 and <= Keys.F12 => Key.F1 + (key - Keys.F1),
        Keys.Up => Key.Up,
        Keys.Down => Key.Down,
        Keys.Left => Key.Left,
        Keys.Right => Key.Right,
        Keys.Enter => Key.Enter,
        Keys.Escape => Key.Escape,
        Keys.Tab => Key.Tab,
        Keys.Back => Key.Backspace,
        Keys.Delete => Key.Delete,
        Keys.Insert => Key.Insert,
        Keys.Home => Key.Home,
        Keys.End => Key.End,
        Keys.PageUp => Key.PageUp,
        Keys.PageDown => Key.PageDown,
        Keys.Space => Key.Space,
        Keys.LeftShift => Key.LeftShift,
        Keys.RightShift => Key.RightShift,
        Keys.LeftControl => Key.LeftControl,
        Keys.RightControl => Key.RightControl,
        Keys.LeftAlt => Key.LeftAlt,
        Keys.RightAlt => Key.RightAlt,
        _ => Key.None,
    };
}
