using Duskvale.Engine;
using Duskvale.Engine.UI;

namespace Duskvale.Game.Items;

/// <summary>A tap on the cell calls <see cref="method"/> on the target and its descendants with the cell.</summary>
public sealed class DragOne : Component, IPointerClickHandler
{
    public GameObject? TargetBroadcast;

    public string method = string.Empty;

    public object? value;

    public void LoadCall(GameObject T, string M, object? V)
    {
        TargetBroadcast = T;
        method = M;
        value = V;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (TargetBroadcast is { IsDestroyed: false } target && method.Length > 0)
        {
            target.BroadcastMessage(method, this);
        }
    }
}
