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

    public int Frames { get; private set; }

    public long LastDrawCalls { get; private set; }

    public int LastSprites { get; private set; }

    public double MeanMs => Frames == 0 ? 0 : _totalMs / Frames;

    public double WorstMs => _worstMs;

    public double MeanDrawCalls => Frames == 0 ? 0 : _drawCalls / (double)Frames;

    public double MeanSprites => Frames == 0 ? 0 : _sprites / (double)Frames;

    internal void BeginFrame() => _watch.Restart();

    internal void EndFrame(long drawCalls, int sprites, bool count)
    {
        var ms = _watch.Elapsed.TotalMilliseconds;
        LastDrawCalls = drawCalls;
        LastSprites = sprites;
        if (!count)
        {
            return;
        }

        Frames++;
        _totalMs += ms;
        _worstMs = Math.Max(_worstMs, ms);
        _drawCalls += drawCalls;
        _sprites += sprites;
    }

    public override string ToString() =>
        $"frames {Frames}, mean {MeanMs:0.000} ms ({(MeanMs > 0 ? 1000 / MeanMs : 0):0} fps of work), worst {WorstMs:0.000} ms, " +
        $"draw calls {MeanDrawCalls:0.0}/frame, sprites {MeanSprites:0}/frame";
}
