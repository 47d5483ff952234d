using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;

namespace Duskvale.Game.UI;

/// <summary>
/// One thing a key does: its stored name, its label in both languages, the two keys it starts with and its
/// gamepad button. A panel's action also names the button that opens the panel and the panel itself, so its key
/// opens and closes it as the button and the panel's close button would.
/// </summary>
public sealed class KeyAction
{
    public KeyAction(string id, string russian, string english, Key first, Key second, GamepadButton pad = GamepadButton.None)
    {
        Id = id;
        Name = [russian, english];
        Defaults = [first, second];
        Pad = pad;
    }

    /// <summary>The name in the settings ("Keys_" and this).</summary>
    public string Id { get; }

    /// <summary>The label on the Controls page: 0 Russian, 1 English.</summary>
    public string[] Name { get; }

    /// <summary>The two keys of a first start; <see cref="Key.None"/> for an empty place.</summary>
    public Key[] Defaults { get; }

    /// <summary>The gamepad button that does the same, or none.</summary>
    public GamepadButton Pad { get; }

    /// <summary>For a panel: the object clicked to open it.</summary>
    public string? OpenButton { get; init; }

    /// <summary>For a panel: the object that is active while it is open.</summary>
    public string? Panel { get; init; }

    /// <summary>For a panel: what closes it; empty closes it with the back key.</summary>
    public string? CloseButton { get; init; }

    public bool IsPanel => OpenButton != null && Panel != null;
}
