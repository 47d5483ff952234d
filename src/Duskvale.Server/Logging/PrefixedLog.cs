namespace Duskvale.Server.Logging;

/// <summary>Tags every line with the server's identifier, since two servers may share one process log.</summary>
internal sealed class PrefixedLog(IServerLog inner, string prefix) : IServerLog
{
    public void Info(string message)
    {
        try
        {
            inner.Info(prefix + message);
        }
        catch
        {
            // Logging never breaks the caller.
        }
    }

    public void Error(string message)
    {
        try
        {
            inner.Error(prefix + message);
        }
        catch
        {
            // Logging never breaks the caller.
        }
    }
}
