namespace Duskvale.Game.Net;

/// <summary>A screen waiting for the server to finish a cooking request.</summary>
public interface ICraft
{
    void EndCraft();
}
