using Duskvale.Engine;

namespace Duskvale.Game.Boss;

/// <summary>Passes an animation's end on: sends the operation named <see cref="type"/> to <see cref="Readdressing"/>.</summary>
public sealed class ReaddressingEvent : Component
{
    public GameObject? Readdressing;

    public string type = string.Empty;

    public void EndEvent()
    {
        if (Readdressing != null && type.Length > 0)
        {
            Readdressing.SendMessage(type);
        }
    }
}
