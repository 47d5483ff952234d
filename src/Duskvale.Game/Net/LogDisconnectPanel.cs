using Duskvale.Engine.Logging;

namespace Duskvale.Game.Net;

/// <summary>Used until a drawn panel is attached: the loss still reaches the log.</summary>
public sealed class LogDisconnectPanel : IDisconnectPanel
{
    public void Show() => Log.Error("Connection to the server lost");
}
