using System.Diagnostics;

namespace Duskvale.Engine.MonoGame;

/// <summary>
/// Holds the frame rate at the target when nothing else does (no vertical sync under Xvfb or with it
/// switched off): sleeps most of the remaining time and spins the last millisecond.
/// </summary>
internal sealed class FramePacer
{
    private readonly long _frameTicks;
    private long _next;

    public FramePacer(int fps)
    {
        _frameTicks = fps > 0 ? Stopwatch.Frequency / fps : 0;
        _next = Stopwatch.GetTimestamp();
    }

    public void Wait()
    {
        if (_frameTicks == 0)
        {
            return;
        }

        _next += _frameTicks;
        var now = Stopwatch.GetTimestamp();
        if (_next < now - _frameTicks)
        {
            // Fell far behind (a long load): start counting again instead of racing to catch up.
            _next = now;
            return;
        }

        while (true)
        {
            var left = _next - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return;
            }

            var ms = left * 1000 / Stopwatch.Frequency;
            if (ms > 1)
            {
                Thread.Sleep((int)(ms - 1));
            }
            else
            {
                Thread.SpinWait(64);
            }
        }
    }
}
