using Duskvale.Engine;
using Duskvale.Engine.UI;

namespace Duskvale.Game.Hero;

/// <summary>
/// The action button: pressing or dragging over it runs the current action (and keeps attacking while held);
/// releasing it lets the running attack finish and stop.
/// </summary>
public sealed class BTN_Action : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public ControllerPlayer? controller;

    private bool _keyHeld;

    /// <summary>The key that presses the button on a keyboard.</summary>
    public Key key = Key.Space;

    public void OnPointerDown(PointerEventData eventData) => Press();

    public void OnDrag(PointerEventData eventData) => Press();

    public void OnPointerUp(PointerEventData eventData) => Release();

    public override void Update()
    {
        if (Engine.Rendering.Input.GetKeyDown(key))
        {
            _keyHeld = true;
            Press();
        }
        else if (_keyHeld && !Engine.Rendering.Input.GetKey(key))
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
        if (controller is not { IsDestroyed: false })
        {
            controller = ControllerPlayer.instance;
        }

        controller?.OnClickAction();
    }

    private static void Release()
    {
        BattleComponent.StartEndAttack = false;
        ControllerPlayer.ControllRayCast = true;
    }
}
