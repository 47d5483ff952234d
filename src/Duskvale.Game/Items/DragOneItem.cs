using Duskvale.Engine;
using Duskvale.Engine.UI;

namespace Duskvale.Game.Items;

/// <summary>A tap on an item cell calls <see cref="method"/> on the target and its descendants with the cell.</summary>
public sealed class DragOneItem : Component, IPointerClickHandler
{
    public GameObject? TargetBroadcast;

    public string method = string.Empty;

    public Item? item;

    public void LoadCall(GameObject T, string M, Item? I)
    {
        TargetBroadcast = T;
        method = M;
        item = I;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (TargetBroadcast is { IsDestroyed: false } target && method.Length > 0)
        {
            target.BroadcastMessage(method, this);
        }
    }
}
