using System.Diagnostics;

namespace Duskvale.Engine.MonoGame;

/// <summary>Work time per frame (engine frame plus drawing, without the pacing wait) and draw calls.</summary>
public sealed class FrameStats
{
    private readonly Stopwatch _watch = new();
    private double _totalMs;
    private double _worstMs;
    private long _drawCalls;
    private long _sprites;
    private long _allocated;
    private long _allocStart;
    private readonly Stopwatch _wall = new();

    public int Frames { get; private set; }

    public long LastDrawCalls { get; private set; }

    public int LastSprites { get; private set; }

    public double MeanMs => Frames == 0 ? 0 : _totalMs / Frames;

    public double WorstMs => _worstMs;

    public double MeanDrawCalls => Frames == 0 ? 0 : _drawCalls / (double)Frames;

    public double MeanSprites => Frames == 0 ? 0 : _sprites / (double)Frames;

    /// <summary>Bytes allocated on the game thread per counted frame.</summary>
    public double MeanAllocatedBytes => Frames == 0 ? 0 : _allocated / (double)Frames;

    /// <summary>Wall time per counted frame, including the GPU's share and the buffer swap.</summary>
    public double WallMs => Frames == 0 ? 0 : _wall.Elapsed.TotalMilliseconds / Frames;

    private double _tickMs;
    private double _pendingTickMs;

    /// <summary>Share of the work spent in the engine frame (game code, physics, routines), not drawing.</summary>
    public double TickMs => Frames == 0 ? 0 : _tickMs / Frames;

    internal void TickDone() => _pendingTickMs = _watch.Elapsed.TotalMilliseconds;

    internal void BeginFrame()
    {
        _watch.Restart();
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void EndFrame(long drawCalls, int sprites, bool count)
    {
        var ms = _watch.Elapsed.TotalMilliseconds;
        LastDrawCalls = drawCalls;
        LastSprites = sprites;
        if (!count)
        {
            return;
        }

        if (Frames == 0)
        {
            _wall.Start();
        }

        Frames++;
        _tickMs += _pendingTickMs;
        _allocated += GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        _totalMs += ms;
        _worstMs = Math.Max(_worstMs, ms);
        _drawCalls += drawCalls;
        _sprites += sprites;
    }

    public override string ToString() =>
        $"frames {Frames}, work {MeanMs:0.000} ms/frame (engine frame {TickMs:0.000}, worst {WorstMs:0.000}), wall {WallMs:0.000} ms/frame, " +
        $"draw calls {MeanDrawCalls:0.0}/frame, sprites {MeanSprites:0}/frame, allocated {MeanAllocatedBytes:0} B/frame";
}
