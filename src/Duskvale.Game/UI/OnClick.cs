using Duskvale.Engine;
using Duskvale.Engine.UI;

namespace Duskvale.Game.UI;

/// <summary>A click relay: a click sends <see cref="Method"/> to the receiver and its children, with this relay as argument.</summary>
public sealed class OnClick : Component, IPointerClickHandler
{
    public GameObject? ObjectSend;

    public string Method = string.Empty;

    /// <summary>Arguments the receiver reads from the relay.</summary>
    public List<string> parametrs = [];

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            _OnClick();
        }
    }

    public void _OnClick()
    {
        if (ObjectSend is { IsDestroyed: false } receiver && Method.Length > 0)
        {
            receiver.BroadcastMessage(Method, this);
        }
    }
}
