namespace Duskvale.Game.Net;

/// <summary>A screen element shown while an answer from the server is awaited.</summary>
public interface IWaitIndicator
{
    void Show();

    void Hide();
}
