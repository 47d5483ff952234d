using Duskvale.Engine;
using Duskvale.Engine.UI;

namespace Duskvale.Game.Items;

/// <summary>A tap on a shop cell calls "CheckItem" on the target and its descendants with the cell.</summary>
public sealed class DragShop : Component, IPointerClickHandler
{
    public GameObject? TargetBroadcast;

    public Item? item;

    /// <summary>Set for a player's item, clear for a shop's.</summary>
    public bool IsMeItem;

    public void LoadCall(GameObject T, Item? I, bool M)
    {
        TargetBroadcast = T;
        item = I;
        IsMeItem = M;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (TargetBroadcast is { IsDestroyed: false } target)
        {
            target.BroadcastMessage("CheckItem", this);
        }
    }
}
