namespace Duskvale.Engine.Timing;

/// <summary>A clock that moves only when told to; wall time and monotonic time advance together.</summary>
public sealed class FakeClock : IClock
{
    // Kept in seconds and rounded to ticks on read, so sixty 1/60 s steps make exactly one second.
    private double _seconds;
    private DateTime _start;

    /// <summary>A clock standing at a fixed wall time, moved only by Advance.</summary>
    public FakeClock()
        : this(new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Local))
    {
    }

    /// <summary>A clock standing at this wall time, moved only by Advance.</summary>
    public FakeClock(DateTime start) => _start = start;

    /// <summary>Wall time; setting it moves only the wall clock (like a user changing the system time).</summary>
    public DateTime Now
    {
        get => _start + Elapsed;
        set => _start = value - Elapsed;
    }

    /// <inheritdoc />
    public TimeSpan Elapsed => TimeSpan.FromTicks((long)Math.Round(_seconds * TimeSpan.TicksPerSecond));

    /// <summary>Moves the clock forward.</summary>
    public void Advance(TimeSpan by) => Advance(by.TotalSeconds);

    /// <summary>Moves the clock forward by seconds.</summary>
    public void Advance(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a monotonic clock only moves forward");
        }

        _seconds += seconds;
    }
}
