using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;

namespace Duskvale.Game.Net;

/// <summary>Shows the drawn disconnect panel, made from its prefab the first time; the log says so where there is none.</summary>
public sealed class ContentDisconnectPanel : IDisconnectPanel
{
    private readonly LogDisconnectPanel _log = new();

    public void Show()
    {
        var panel = DisconnectPanel.instance is { IsDestroyed: false } kept ? kept : Make();
        if (panel == null)
        {
            _log.Show();
            return;
        }

        Log.Info("Connection to the server lost; the disconnect panel is shown");
        panel.Show();
    }

    private static DisconnectPanel? Make()
    {
        GameObject? prefab;
        try
        {
            prefab = Resources.Load(DisconnectPanel.Prefab);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return null;
        }

        if (prefab == null)
        {
            return null;
        }

        return GameObject.Instantiate(prefab).GetComponent<DisconnectPanel>();
    }
}
