namespace Duskvale.Server.Logging;

/// <summary>Timestamped lines on standard error; the default for the standalone server.</summary>
public sealed class StandardErrorLog : IServerLog
{
    public static readonly StandardErrorLog Instance = new();

    private readonly Lock _gate = new();

    public void Info(string message) => Write("INFO ", message);

    public void Error(string message) => Write("ERROR", message);

    private void Write(string level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} {level} {message}";
        lock (_gate)
        {
            try
            {
                Console.Error.WriteLine(line);
            }
            catch (IOException)
            {
                // A closed standard error must not take the server down.
            }
        }
    }
}
