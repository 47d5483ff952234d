namespace Duskvale.Engine.Logging;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    /// <summary>Normal progress.</summary>
    Info,
    /// <summary>Something failed.</summary>
    Error,
}

/// <summary>A destination for log lines. Sinks must be thread-safe: worker threads log too.</summary>
public interface ILogSink
{
    /// <summary>Writes one finished log line.</summary>
    void Write(LogLevel level, string line);
}

/// <summary>Process-wide log. Standard error by default; the host adds the file sink.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new StandardErrorSink()];

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes an error line with the exception's type, message and stack.</summary>
    public static void Error(string message, Exception exception) =>
        Write(LogLevel.Error, message + ": " + exception);

    /// <summary>Writes a line at the given level to every sink.</summary>
    public static void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} {(level == LogLevel.Error ? "ERROR" : "INFO ")} {message}";
        var sinks = Volatile.Read(ref _sinks);
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, line);
            }
            catch
            {
                // A failing sink must never take the game down with it.
            }
        }
    }

    /// <summary>Adds a destination for log lines.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    /// <summary>Removes a destination for log lines.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    /// <summary>Replaces every sink; tests use it to capture lines.</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate)
        {
            _sinks = sinks.ToArray();
        }
    }

    /// <summary>Back to standard error only, as at start.</summary>
    public static void ResetSinks() => SetSinks(new StandardErrorSink());

    private sealed class StandardErrorSink : ILogSink
    {
        public void Write(LogLevel level, string line) => Console.Error.WriteLine(line);
    }
}

/// <summary>Keeps lines in memory; for tests and for on-screen diagnostics.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<string> _lines = [];

    /// <summary>The lines written so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string line)
    {
        lock (_lines)
        {
            _lines.Add(line);
        }
    }

    /// <summary>Forgets the lines written so far.</summary>
    public void Clear()
    {
        lock (_lines)
        {
            _lines.Clear();
        }
    }
}
