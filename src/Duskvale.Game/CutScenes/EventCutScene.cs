using Duskvale.Engine;

namespace Duskvale.Game.CutScenes;

/// <summary>Hands control back to a scene: sends the step named <see cref="methodName"/> to <see cref="ToSend"/>.</summary>
public sealed class EventCutScene : Component
{
    public GameObject? ToSend;

    public string methodName = string.Empty;

    public void End()
    {
        if (ToSend != null && methodName.Length > 0)
        {
            ToSend.SendMessage(methodName);
        }
    }
}
