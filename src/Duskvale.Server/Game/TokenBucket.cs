namespace Duskvale.Server.Game;

/// <summary>
/// A token bucket on a <see cref="TimeProvider"/>'s clock: up to <c>burst</c> takes at once, then one
/// more each <c>interval</c>. Not thread-safe; each owner uses it from one thread at a time.
/// </summary>
public sealed class TokenBucket
{
    private readonly TimeProvider _time;
    private readonly int _burst;
    private readonly long _intervalTicks;
    private long _stamp;
    private double _tokens;

    public TokenBucket(TimeProvider time, int burst, TimeSpan interval)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(burst, 1);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(interval, TimeSpan.Zero);
        _time = time;
        _burst = burst;
        _intervalTicks = interval.Ticks;
        _tokens = burst;
        _stamp = time.GetTimestamp();
    }

    /// <summary>A bucket that refills <paramref name="perSecond"/> tokens a second.</summary>
    public static TokenBucket PerSecond(TimeProvider time, int burst, int perSecond) =>
        new(time, burst, TimeSpan.FromTicks(Math.Max(TimeSpan.TicksPerSecond / Math.Max(perSecond, 1), 1)));

    /// <summary>Every token is back.</summary>
    public bool IsFull
    {
        get
        {
            Refill();
            return _tokens >= _burst;
        }
    }

    /// <summary>Takes one token if there is one.</summary>
    public bool TryTake()
    {
        Refill();
        if (_tokens < 1)
        {
            return false;
        }

        _tokens -= 1;
        return true;
    }

    private void Refill()
    {
        var now = _time.GetTimestamp();
        var elapsed = _time.GetElapsedTime(_stamp, now);
        _stamp = now;
        if (elapsed > TimeSpan.Zero)
        {
            _tokens = Math.Min(_burst, _tokens + ((double)elapsed.Ticks / _intervalTicks));
        }
    }
}
