using System.Collections.Concurrent;

namespace Duskvale.Server.Game;

/// <summary>
/// A pending delayed post. The server holds it until it fires or is cancelled, since an
/// unreferenced timer may be collected before it fires.
/// </summary>
internal sealed class ScheduledWork : IDisposable
{
    private readonly ConcurrentDictionary<ScheduledWork, byte> _pending;
    private readonly ITimer _timer;

    public ScheduledWork(TimeProvider time, TimeSpan delay, ConcurrentDictionary<ScheduledWork, byte> pending, Action fire)
    {
        _pending = pending;
        pending[this] = 0;
        _timer = time.CreateTimer(
            state =>
            {
                if (_pending.TryRemove(this, out _))
                {
                    fire();
                }
            },
            null,
            Timeout.InfiniteTimeSpan,
            Timeout.InfiniteTimeSpan);
        _timer.Change(delay, Timeout.InfiniteTimeSpan);
    }

    public void Dispose()
    {
        _pending.TryRemove(this, out _);
        _timer.Dispose();
    }
}
