using Duskvale.Engine.Logging;
using Duskvale.Game.Net;

namespace Duskvale.Game.Login;

/// <summary>Posts the first screen's notices: kind original, count 1, white.</summary>
internal static class Notices
{
    public static void Show(string message)
    {
        if (Client.instance is { } client)
        {
            client.Notice(message, "#FFFFFF");
        }
        else
        {
            Log.Info("Notice: " + message);
        }
    }
}
