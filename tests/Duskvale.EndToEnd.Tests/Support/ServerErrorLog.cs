using System.Collections.Concurrent;
using Duskvale.Server.Logging;

namespace Duskvale.EndToEnd.Tests.Support;

/// <summary>Keeps the server's errors (a refused request, a step it could not build) for the test to look at.</summary>
internal sealed class ServerErrorLog : IServerLog
{
    private readonly ConcurrentQueue<string> _errors = new();

    public IReadOnlyCollection<string> Errors => _errors;

    public void Info(string message)
    {
    }

    public void Error(string message) => _errors.Enqueue(message);
}
