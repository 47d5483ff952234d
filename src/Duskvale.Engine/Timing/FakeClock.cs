namespace Duskvale.Engine.Timing;

/// <summary>A clock that moves only when told to; wall time and monotonic time advance together.</summary>
public sealed class FakeClock : IClock
{
    public FakeClock()
        : this(new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Local))
    {
    }

    public FakeClock(DateTime start) => Now = start;

    public DateTime Now { get; set; }

    public TimeSpan Elapsed { get; private set; }

    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(by), by, "a monotonic clock cannot go back");
        }

        Elapsed += by;
        Now += by;
    }

    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));
}
