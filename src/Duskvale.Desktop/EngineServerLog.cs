using Duskvale.Engine.Logging;
using Duskvale.Server.Logging;

namespace Duskvale.Desktop;

/// <summary>Embedded servers write into the client's log, marked so their lines stand apart.</summary>
internal sealed class EngineServerLog : IServerLog
{
    public void Info(string message) => Log.Info("[server] " + message);

    public void Error(string message) => Log.Error("[server] " + message);
}
