using Duskvale.Engine;
using Duskvale.Engine.UI;

namespace Duskvale.Game.Quests;

/// <summary>A clickable row of the quest log or the tracker: a click calls <see cref="method"/> on the receiver with this row.</summary>
public sealed class DragQuest : Component, IPointerClickHandler
{
    public GameObject? TargetBroadcast;

    public string method = string.Empty;

    public string category = string.Empty;

    public Quest? quest;

    public void LoadCall(GameObject? T, string M, string C, Quest? Q)
    {
        TargetBroadcast = T;
        method = M ?? string.Empty;
        category = C ?? string.Empty;
        quest = Q;
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    public void Click()
    {
        if (TargetBroadcast is not { IsDestroyed: false } target || method.Length == 0)
        {
            return;
        }

        target.SetActive(true);
        target.SendMessage(method, this);
    }
}
