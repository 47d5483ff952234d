using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;

namespace Duskvale.Game.Items;

/// <summary>One buff cell: holding a finger on it shows the buff's details, and the world ignores that finger meanwhile.</summary>
public sealed class DragBaff : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Baff? baff;

    public PanelBaff? panel;

    public void OnPointerDown(PointerEventData eventData) => Press();

    public void OnDrag(PointerEventData eventData) => Press();

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void Press()
    {
        ControllerPlayer.ControllRayCast = false;
        BattleComponent.StartEndAttack = true;
        if (baff is { IsDestroyed: false } b && (panel ?? PanelBaff.inc) is { } p && GetComponent<RectTransform>() is { } cell)
        {
            p.CheckBaff(b, cell);
        }
    }

    public void Release()
    {
        ControllerPlayer.ControllRayCast = true;
        BattleComponent.StartEndAttack = false;
        (panel ?? PanelBaff.inc)?.ClsoeBaff();
    }
}
