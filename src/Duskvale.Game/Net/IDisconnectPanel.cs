namespace Duskvale.Game.Net;

/// <summary>Tells the player that the play connection was lost.</summary>
public interface IDisconnectPanel
{
    void Show();
}
