namespace Duskvale.Engine.Timing;

/// <summary>The wall clock and a monotonic stopwatch; the runtime reads frame times from it.</summary>
public interface IClock
{
    /// <summary>Local wall-clock time: for cooldowns, reloads and timestamps.</summary>
    DateTime Now { get; }

    /// <summary>Monotonic time since the clock started; never jumps back when the wall clock is changed.</summary>
    TimeSpan Elapsed { get; }
}
