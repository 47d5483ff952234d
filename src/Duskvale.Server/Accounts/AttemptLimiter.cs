namespace Duskvale.Server.Accounts;

/// <summary>
/// A sliding window of recent events per key (a login or an address), plus attempts still being
/// checked, which count too so a burst sent before the first answer cannot slip past the limit.
/// Game loop only.
/// </summary>
public sealed class AttemptLimiter
{
    private const int SweepThreshold = 4096;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;
    private readonly int _limit;
    private readonly TimeSpan _window;
    private int _sweepAt = SweepThreshold;

    public AttemptLimiter(int limit, TimeSpan window, TimeProvider time)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1);
        _limit = limit;
        _window = window;
        _time = time;
    }

    /// <summary>Keys with any recorded or pending attempt.</summary>
    public int Count => _entries.Count;

    /// <summary>True when the key has room for one more attempt now.</summary>
    public bool Allows(string key)
    {
        if (!_entries.TryGetValue(key, out var entry))
        {
            return true;
        }

        entry.Expire(_time.GetUtcNow() - _window);
        return entry.Times.Count + entry.Pending < _limit;
    }

    /// <summary>Counted events of the key within the window (attempts in flight not included), at most the limit.</summary>
    public int Recent(string key)
    {
        if (!_entries.TryGetValue(key, out var entry))
        {
            return 0;
        }

        entry.Expire(_time.GetUtcNow() - _window);
        return entry.Times.Count;
    }

    /// <summary>Marks an attempt as started; end it with <see cref="Record"/> or <see cref="Release"/>.</summary>
    public void Begin(string key) => Get(key).Pending++;

    /// <summary>Ends a pending attempt that counts (a failure, or a registration made).</summary>
    public void Record(string key)
    {
        var entry = Get(key);
        if (entry.Pending > 0)
        {
            entry.Pending--;
        }

        entry.Times.Enqueue(_time.GetUtcNow());

        // The newest events expire last, so they alone decide; a key under attack keeps no more than the limit.
        while (entry.Times.Count > _limit)
        {
            entry.Times.Dequeue();
        }
    }

    /// <summary>Ends a pending attempt that does not count.</summary>
    public void Release(string key)
    {
        if (_entries.TryGetValue(key, out var entry) && entry.Pending > 0)
        {
            entry.Pending--;
            Drop(key, entry);
        }
    }

    /// <summary>Forgets the key's past events (a successful login clears the account's failures).</summary>
    public void Clear(string key)
    {
        if (_entries.TryGetValue(key, out var entry))
        {
            entry.Times.Clear();
            Drop(key, entry);
        }
    }

    private Entry Get(string key)
    {
        if (!_entries.TryGetValue(key, out var entry))
        {
            if (_entries.Count >= _sweepAt)
            {
                Sweep();
            }

            entry = new Entry();
            _entries[key] = entry;
        }

        return entry;
    }

    private void Drop(string key, Entry entry)
    {
        entry.Expire(_time.GetUtcNow() - _window);
        if (entry.Pending == 0 && entry.Times.Count == 0)
        {
            _entries.Remove(key);
        }
    }

    // Old keys are dropped in bulk so memory follows the attackers of the last window, not of all time.
    private void Sweep()
    {
        var oldest = _time.GetUtcNow() - _window;
        foreach (var (key, entry) in _entries)
        {
            entry.Expire(oldest);
            if (entry.Pending == 0 && entry.Times.Count == 0)
            {
                _entries.Remove(key);
            }
        }

        _sweepAt = Math.Max(SweepThreshold, _entries.Count * 2);
    }

    private sealed class Entry
    {
        public Queue<DateTimeOffset> Times { get; } = new();

        public int Pending { get; set; }

        public void Expire(DateTimeOffset oldest)
        {
            while (Times.Count > 0 && Times.Peek() <= oldest)
            {
                Times.Dequeue();
            }
        }
    }
}
