using Duskvale.Engine;

namespace Duskvale.Game.Market;

/// <summary>Turns the end of an animation into a named message to a receiver and its children.</summary>
public sealed class EndEventAction : Component
{
    public GameObject? Broadcast;

    public string Message = string.Empty;

    /// <summary>Called by the animation at its end.</summary>
    public void EndEvent()
    {
        if (Broadcast is { IsDestroyed: false } target && Message.Length > 0)
        {
            target.BroadcastMessage(Message);
        }
    }
}
