using Duskvale.Server.Logging;

namespace Duskvale.Server.Tests;

/// <summary>Collects log lines so tests can wait for the server's account of what happened.</summary>
public sealed class MemoryServerLog : IServerLog
{
    private readonly Lock _gate = new();
    private readonly List<string> _lines = [];
    private readonly List<(string Text, TaskCompletionSource<string> Seen)> _waiters = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    public void Info(string message) => Add("INFO " + message);

    public void Error(string message) => Add("ERROR " + message);

    /// <summary>Waits until a line containing <paramref name="text"/> appears: told by the line's arrival, not by looking again and again.</summary>
    public async Task<string> WaitForAsync(string text, int timeoutMs = 10_000)
    {
        var seen = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            if (_lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal)) is { } line)
            {
                return line;
            }

            _waiters.Add((text, seen));
        }

        try
        {
            return await seen.Task.WaitAsync(TimeSpan.FromMilliseconds(timeoutMs));
        }
        catch (TimeoutException)
        {
            lock (_gate)
            {
                _waiters.RemoveAll(w => w.Seen == seen);
            }

            throw new TimeoutException($"No log line with \"{text}\". Lines:\n{string.Join('\n', Lines)}");
        }
    }

    private void Add(string line)
    {
        lock (_gate)
        {
            _lines.Add(line);
            for (var i = _waiters.Count - 1; i >= 0; i--)
            {
                if (line.Contains(_waiters[i].Text, StringComparison.Ordinal))
                {
                    _waiters[i].Seen.TrySetResult(line);
                    _waiters.RemoveAt(i);
                }
            }
        }
    }
}
