using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Social;
using Duskvale.Game.UI;

namespace Duskvale.Game.Items;

/// <summary>
/// The mouse on an item cell of the bag or of the worn items: a right click uses or wears a carried item and takes
/// a worn one off; dragging a carried item onto the worn cell it fits wears it, dragging a worn one onto the bag
/// takes it off. Both go through the same requests as the check panel's button. In the bag a drag that starts
/// upwards or downwards scrolls the list instead, as before.
/// </summary>
public sealed class ItemDrag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerSecondaryClickHandler
{
    private static readonly string[] NotTherePair = ["Этот предмет сюда не надевается.", "That item is not worn there."];

    /// <summary>The cell shows a worn item (else a carried one).</summary>
    public bool Worn;

    private ScrollRect? _scroll;
    private bool _dragging;

    private Item? Held => GetComponent<ItemCell>()?.Item is { IsDestroyed: false } it ? it : null;

    public void OnPointerSecondaryClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Right || Held is not { } it)
        {
            return;
        }

        if (Worn)
        {
            EquipItems.instance?.TakeOff(it);
        }
        else
        {
            Inventory.instance?.UseOrWear(it);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        _dragging = false;
        _scroll = null;
        var move = eventData.Position - eventData.PressPosition;
        if (!Worn && MathF.Abs(move.Y) > MathF.Abs(move.X) && GetComponentInParent<ScrollRect>() is { } scroll)
        {
            _scroll = scroll;
            scroll.OnBeginDrag(eventData);
            return;
        }

        if (Held is not { } it)
        {
            return;
        }

        _dragging = true;
        Tooltip.instance?.DragPicture(it.Sprite, eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (_scroll is { IsDestroyed: false } scroll)
        {
            scroll.OnDrag(eventData);
        }
        else if (_dragging)
        {
            Tooltip.instance?.DragPicture(Held?.Sprite, eventData.Position);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (_scroll is { IsDestroyed: false } scroll)
        {
            _scroll = null;
            scroll.OnEndDrag(eventData);
            return;
        }

        if (!_dragging)
        {
            return;
        }

        _dragging = false;
        Tooltip.instance?.EndDragPicture();
        if (Held is not { } it)
        {
            return;
        }

        var target = eventData.PointerEnter;
        if (!Worn && EquipItems.instance is { } equip && equip.WornCellAt(target) is { } cell)
        {
            if (EquipItems.Fits(cell, it))
            {
                Inventory.instance?.UseOrWear(it);
            }
            else
            {
                MessageNotification.Post(Extension.InLanguage(NotTherePair), "#FFFFFF");
            }
        }
        else if (Worn && Inventory.instance is { } bag && bag.IsBagArea(target))
        {
            EquipItems.instance?.TakeOff(it);
        }
    }

    public override void OnDisable()
    {
        if (_dragging)
        {
            _dragging = false;
            Tooltip.instance?.EndDragPicture();
        }
    }
}
