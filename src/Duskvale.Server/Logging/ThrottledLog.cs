using Duskvale.Server.Net;

namespace Duskvale.Server.Logging;

/// <summary>
/// Passes lines on while a token bucket allows and counts the rest; one summary line tells how many
/// were left out, written before the next line that passes or by <see cref="Flush"/>. So one client
/// sending nonsense cannot fill the disk, and the log still says that it happened.
/// </summary>
public sealed class ThrottledLog : IServerLog
{
    private readonly IServerLog _inner;
    private readonly TimeProvider _time;
    private readonly string _subject;
    private readonly RateLimit _rate;
    private readonly Lock _gate = new();
    private double _tokens;
    private long _refilledAt;
    private long _skipped;

    /// <param name="inner">Where lines that pass go.</param>
    /// <param name="time">The clock that refills the bucket.</param>
    /// <param name="subject">Names the source in the summary line.</param>
    /// <param name="rate">Lines a second on average and the burst.</param>
    public ThrottledLog(IServerLog inner, TimeProvider time, string subject, RateLimit rate)
    {
        _inner = inner;
        _time = time;
        _subject = subject;
        _rate = rate;
        _tokens = rate.Burst;
        _refilledAt = time.GetTimestamp();
    }

    /// <summary>Lines left out and not yet summarised.</summary>
    public long Skipped
    {
        get
        {
            lock (_gate)
            {
                return _skipped;
            }
        }
    }

    public void Info(string message) => Write(message, error: false);

    public void Error(string message) => Write(message, error: true);

    /// <summary>Writes the summary of lines left out, if any (when the source goes away).</summary>
    public void Flush()
    {
        long skipped;
        lock (_gate)
        {
            skipped = _skipped;
            _skipped = 0;
        }

        WriteSummary(skipped);
    }

    private void Write(string message, bool error)
    {
        long skipped;
        lock (_gate)
        {
            var now = _time.GetTimestamp();
            var elapsed = _time.GetElapsedTime(_refilledAt, now).TotalSeconds;
            _refilledAt = now;
            _tokens = Math.Min(_rate.Burst, _tokens + (elapsed * _rate.PerSecond));
            if (_tokens < 1)
            {
                _skipped++;
                return;
            }

            _tokens--;
            skipped = _skipped;
            _skipped = 0;
        }

        WriteSummary(skipped);
        if (error)
        {
            _inner.Error(message);
        }
        else
        {
            _inner.Info(message);
        }
    }

    private void WriteSummary(long skipped)
    {
        if (skipped > 0)
        {
            _inner.Error($"{_subject}: {skipped} more log line{(skipped == 1 ? string.Empty : "s")} left out (over {_rate.PerSecond} a second)");
        }
    }
}
