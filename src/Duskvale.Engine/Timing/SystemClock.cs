using System.Diagnostics;

namespace Duskvale.Engine.Timing;

/// <summary>The machine's own clocks: local wall time and a monotonic stopwatch.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    /// <inheritdoc />
    public DateTime Now => DateTime.Now;

    /// <inheritdoc />
    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(_start);
}
