/*
 * Keeps log lines in memory and wakes tests that wait for a text. Add stores a line and serves the
 * waiters in one step under the lock; WaitForCountAsync first counts the lines already there and
 * registers a waiter only for the rest. Both orders therefore work: the line may come before or
 * after the wait begins.
 */
using Duskvale.Server.Logging;

namespace Duskvale.Server.Tests;

/// <summary>Collects log lines so tests can wait for the server's account of what happened.</summary>
public sealed class MemoryServerLog : IServerLog
{
    private readonly Lock _gate = new();
    private readonly List<string> _lines = [];
    /// <summary>
    /// Count is how many matching lines are still missing, always at least 1 while the entry is
    /// listed.
    /// </summary>
    private readonly List<(string Text, int Count, TaskCompletionSource<string> Seen)> _waiters = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                // A copy, so a caller can enumerate it while other threads go on logging.
                return _lines.ToArray();
            }
        }
    }

    public void Info(string message) => Add("INFO " + message);

    public void Error(string message) => Add("ERROR " + message);

    /// <summary>Waits until a line containing <paramref name="text"/> appears: told by the line's arrival, not by looking again and again.</summary>
    public Task<string> WaitForAsync(string text, int timeoutMs = 10_000) => WaitForCountAsync(text, 1, timeoutMs);

    /// <summary>Waits until <paramref name="count"/> lines containing <paramref name="text"/> have appeared; returns the last of them.</summary>
    public async Task<string> WaitForCountAsync(string text, int count, int timeoutMs = 10_000)
    {
        // Add completes this while holding the lock; without the option the waiting test could
        // resume right there, inside it.
        var seen = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            var matching = _lines.Where(l => l.Contains(text, StringComparison.Ordinal)).Take(count).ToList();
            if (matching.Count == count)
            {
                return matching[^1];
            }

            // Registered under the same lock as the count, so no line slips in between. With count
            // 3 and one line present, it waits for 2.
            _waiters.Add((text, count - matching.Count, seen));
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

            throw new TimeoutException($"No {count} log lines with \"{text}\". Lines:\n{string.Join('\n', Lines)}");
        }
    }

    private void Add(string line)
    {
        lock (_gate)
        {
            _lines.Add(line);
            // Backwards, so that RemoveAt does not shift entries still to be visited.
            for (var i = _waiters.Count - 1; i >= 0; i--)
            {
                var (text, left, seen) = _waiters[i];
                if (!line.Contains(text, StringComparison.Ordinal))
                {
                    continue;
                }

                if (left > 1)
                {
                    _waiters[i] = (text, left - 1, seen);
                    continue;
                }

                seen.TrySetResult(line);
                _waiters.RemoveAt(i);
            }
        }
    }
}
