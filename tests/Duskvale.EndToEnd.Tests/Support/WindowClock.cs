using System.Diagnostics;
using Duskvale.Engine.Timing;

namespace Duskvale.EndToEnd.Tests.Support;

/// <summary>
/// The game's clock in a test window: real time, or, while a test waits on long stretches of game time (a story,
/// a pause, a reload), a clock that moves by a fixed step each drawn frame, so the game sees every step in turn
/// however slow or fast the frames come. Every wait, cooldown and timestamp of the game reads it.
/// </summary>
internal sealed class WindowClock : IClock
{
    private readonly DateTime _wallStart = DateTime.Now;
    private TimeSpan _before;
    private long _since = Stopwatch.GetTimestamp();
    private TimeSpan _step;

    /// <summary>Game time a frame takes while stepping; zero while the clock follows real time.</summary>
    public TimeSpan Step => _step;

    public TimeSpan Elapsed => _step > TimeSpan.Zero ? _before : _before + Stopwatch.GetElapsedTime(_since);

    public DateTime Now => _wallStart + Elapsed;

    /// <summary>From now on moves only by <paramref name="step"/> at each <see cref="FrameDrawn"/>; zero follows real time again.</summary>
    public void StepFrames(TimeSpan step)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(step, TimeSpan.Zero);
        _before = Elapsed;
        _since = Stopwatch.GetTimestamp();
        _step = step;
    }

    /// <summary>A frame was drawn: a stepping clock moves on by its step.</summary>
    public void FrameDrawn() => _before += _step;
}
