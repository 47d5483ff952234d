using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.UI;
using Duskvale.Game.World;
using ChatPanel = Duskvale.Game.Chat.Chat;

namespace Duskvale.Game.UI;

/// <summary>
/// The panels' keys: a panel's key opens it as its button does and closes it as its close button does. Keys
/// typed into a text field and keys in the loading screens open nothing.
/// </summary>
public sealed class PanelKeys : Component
{
    // The chat opens with an animation: its field takes the typing once it is on the screen.
    private const int ChatFocusFrames = 120;

    private static int _focusChatFrames;

    public override void Update()
    {
        if (_focusChatFrames > 0)
        {
            _focusChatFrames--;
            if (ChatPanel.instance?.inputField is { } chatField && chatField.IsInteractable() && chatField.GameObject.ActiveInHierarchy)
            {
                _focusChatFrames = 0;
                chatField.ActivateInputField();
            }
        }

        if (EventSystem.Current.FocusedInputField != null || !UILoadLocations.EndLoadLoc || GameMenu.IsShown || SettingsGame.PageShown)
        {
            return;
        }

        foreach (var action in KeyBindings.Panels)
        {
            if (action.IsPanel && KeyBindings.Down(action))
            {
                Toggle(action);
                return;
            }
        }
    }

    /// <summary>Opens the panel of <paramref name="action"/>, or closes it when it is open.</summary>
    public static void Toggle(KeyAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (GameObject.Find(action.Panel!) is { ActiveInHierarchy: true } panel)
        {
            var close = GameObject.Find(action.CloseButton ?? action.Panel + "/Close");
            if (close == null || !Press(close))
            {
                EventSystem.Current.KeyDown(Key.Escape);
            }

            return;
        }

        if (GameObject.Find(action.OpenButton!) is not { } open || !Press(open))
        {
            Log.Info($"The {action.Id} key found no open button at {action.OpenButton}");
            return;
        }

        // The chat's key goes straight to typing, as it would in any desktop game.
        if (action.Id == "chat")
        {
            _focusChatFrames = ChatFocusFrames;
        }
    }

    // Presses what a click on the element would: its button or its click relay. A hidden or dimmed one does nothing.
    private static bool Press(GameObject target)
    {
        if (!target.ActiveInHierarchy)
        {
            return false;
        }

        if (target.GetComponent<Button>() is { } button)
        {
            if (!button.IsInteractable())
            {
                return false;
            }

            button.OnClick.Invoke();
            return true;
        }

        if (target.GetComponent<OnClick>() is { } relay)
        {
            relay._OnClick();
            return true;
        }

        return false;
    }
}
