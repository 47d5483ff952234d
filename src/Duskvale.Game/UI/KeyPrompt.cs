using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;

namespace Duskvale.Game.UI;

/// <summary>
/// A label naming what to press for an action: its key, or its gamepad button once the gamepad was used last.
/// It follows the player's bindings and switches with the device.
/// </summary>
public sealed class KeyPrompt : Component
{
    /// <summary>The action's id in the key table ("action", "skill_1", "bag").</summary>
    public string Action = string.Empty;

    public Text? Label;

    private KeyAction? _action;
    private int _stamp = -1;
    private InputDevice _device;
    private int _language = -1;

    public override void Start()
    {
        Label ??= GetComponent<Text>();
        _action = Array.Find(KeyBindings.All, a => a.Id == Action);
        if (_action == null)
        {
            Log.Error($"{GameObject.Name}: no action \"{Action}\" in the key table");
        }
    }

    public override void Update()
    {
        if (_action == null || Label == null)
        {
            return;
        }

        var lang = Extension.Language == 0 ? 0 : 1;
        if (_stamp == KeyBindings.Stamp && _device == Input.LastDevice && _language == lang)
        {
            return;
        }

        _stamp = KeyBindings.Stamp;
        _device = Input.LastDevice;
        _language = lang;
        Label.Value = KeyBindings.Prompt(_action, lang);
    }
}
