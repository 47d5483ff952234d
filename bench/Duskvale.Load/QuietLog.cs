using Duskvale.Server.Logging;

namespace Duskvale.Load;

/// <summary>Reading the content for the plan: only its problems are shown.</summary>
internal sealed class QuietLog : IServerLog
{
    public void Info(string message)
    {
    }

    public void Error(string message) => Console.Error.WriteLine("// content: " + message);
}
