/*
 * Serves local wall time, and monotonic time counted from the object's own construction.
 */
using System.Diagnostics;

namespace Duskvale.Engine.Timing;

public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public DateTime Now => DateTime.Now;

    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(_start);
}
