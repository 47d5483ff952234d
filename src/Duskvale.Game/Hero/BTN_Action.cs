using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.UI;
using Duskvale.Game.World;

namespace Duskvale.Game.Hero;

/// <summary>
/// The action button: pressing or dragging over it runs the current action (and keeps attacking while held);
/// releasing it lets the running attack finish and stop.
/// </summary>
public sealed class BTN_Action : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public ControllerPlayer? controller;

    /// <summary>The button's picture, handed to the hero's controller.</summary>
    public Image? picture;

    /// <summary>The nine action pictures in the order of the controller's action table.</summary>
    public Sprite?[] sprites = [];

    private bool _keyHeld;


    public void OnPointerDown(PointerEventData eventData) => Press();

    public void OnDrag(PointerEventData eventData) => Press();

    public void OnPointerUp(PointerEventData eventData) => Release();

    public override void Update()
    {
        Connect();
        // A space typed into a text field (the chat) is text, not an attack; outside a location (the
        // introduction, the loading screens) the hidden hero must not swing.
        if (KeyBindings.Down(KeyBindings.Action) && EventSystem.Current.FocusedInputField == null && UILoadLocations.EndLoadLoc)
        {
            _keyHeld = true;
            Press();
        }
        else if (_keyHeld && !KeyBindings.Held(KeyBindings.Action))
        {
            _keyHeld = false;
            Release();
        }
    }

    public override void OnDisable()
    {
        if (_keyHeld || BattleComponent.StartEndAttack)
        {
            _keyHeld = false;
            Release();
        }
    }

    private void Press()
    {
        ControllerPlayer.ControllRayCast = false;
        BattleComponent.StartEndAttack = true;
        Connect();
        controller?.OnClickAction();
    }

    // The hero and the controls come from different prefabs: the button hands its pictures over once found.
    private void Connect()
    {
        if (controller is { IsDestroyed: false })
        {
            return;
        }

        controller = ControllerPlayer.instance;
        if (controller == null)
        {
            return;
        }

        controller.BTN_Image = picture;
        if (sprites.Length > 0)
        {
            controller.sprites = sprites;
        }

        controller.LoadType(controller.BTN_Type, 0);
    }

    private static void Release()
    {
        BattleComponent.StartEndAttack = false;
        ControllerPlayer.ControllRayCast = true;
    }
}
