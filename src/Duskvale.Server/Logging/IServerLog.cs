namespace Duskvale.Server.Logging;

/// <summary>Where the server writes its lines. Implementations must be thread-safe.</summary>
public interface IServerLog
{
    void Info(string message);

    void Error(string message);
}
