using Duskvale.Server.Logging;

namespace Duskvale.EndToEnd.Tests.Support;

/// <summary>A server log that drops everything; the tests read the client's log instead.</summary>
internal sealed class QuietServerLog : IServerLog
{
    public static readonly QuietServerLog Instance = new();

    public void Info(string message)
    {
    }

    public void Error(string message)
    {
    }
}
