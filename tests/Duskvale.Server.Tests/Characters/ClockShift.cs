namespace Duskvale.Server.Tests.Characters;

/// <summary>The system clock moved forward by hand; timers stay real.</summary>
public sealed class ClockShift : TimeProvider
{
    private long _offsetTicks;

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + TimeSpan.FromTicks(Interlocked.Read(ref _offsetTicks));

    public void Advance(TimeSpan by) => Interlocked.Add(ref _offsetTicks, by.Ticks);
}
