/*
 * Keeps log lines in memory behind a lock, since the server may log on other threads while a test
 * reads. Info and Error prefix the level and go through Add; WaitForAsync polls snapshots from
 * Lines.
 */
using Duskvale.Server.Logging;

namespace Duskvale.Server.Tests;

/// <summary>Collects log lines so tests can wait for the server's account of what happened.</summary>
public sealed class MemoryServerLog : IServerLog
{
    private readonly Lock _gate = new();
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                // The copy can be searched outside the lock while new lines are added.
                return _lines.ToArray();
            }
        }
    }

    public void Info(string message) => Add("INFO " + message);

    public void Error(string message) => Add("ERROR " + message);

    /// <summary>Waits until a line containing <paramref name="text"/> appears.</summary>
    public async Task<string> WaitForAsync(string text, int timeoutMs = 10_000)
    {
        // Lines are not removed, so one logged before the call matches at once.
        var until = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < until)
        {
            var line = Lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
            if (line is not null)
            {
                return line;
            }

            await Task.Delay(10);
        }

        throw new TimeoutException($"No log line with \"{text}\". Lines:\n{string.Join('\n', Lines)}");
    }

    private void Add(string line)
    {
        lock (_gate)
        {
            _lines.Add(line);
        }
    }
}
