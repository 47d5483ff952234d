using Duskvale.Server.World;

namespace Duskvale.Server.Tests.Characters;

/// <summary>The system clock moved forward by hand; timers stay real.</summary>
public sealed class ClockShift : TimeProvider
{
    private long _offsetTicks;

    // Starts just past a world hour: the hourly world-time announcement to everyone in a location is then
    // five minutes off, so it cannot land among a test's answers or in its silences.
    public ClockShift() => _offsetTicks = (WorldClock.UntilNextHour(System.GetUtcNow()) + TimeSpan.FromSeconds(1)).Ticks;

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + TimeSpan.FromTicks(Interlocked.Read(ref _offsetTicks));

    public void Advance(TimeSpan by) => Interlocked.Add(ref _offsetTicks, by.Ticks);
}
