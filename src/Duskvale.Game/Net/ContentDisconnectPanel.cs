using Duskvale.Engine.Logging;

namespace Duskvale.Game.Net;

/// <summary>Shows the drawn disconnect panel, made from its prefab the first time; the log says so where there is none.</summary>
public sealed class ContentDisconnectPanel : IDisconnectPanel
{
    private readonly LogDisconnectPanel _log = new();

    public void Show()
    {
        if (DisconnectPanel.GetOrMake() is not { } panel)
        {
            _log.Show();
            return;
        }

        Log.Info("Connection to the server lost; the disconnect panel is shown");
        panel.Show();
    }
}
