using System.Globalization;
using Duskvale.Engine;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;

namespace Duskvale.Game.Net;

/// <summary>The status line: the measured round trip and a frame rate figure.</summary>
public sealed class UpdatePingState : Component
{
    public Text? Ping;

    public Text? FPS;

    /// <summary>Frames counted in the current second.</summary>
    [NonSerialized]
    public int accumulator;

    /// <summary>Frames counted in the last full second.</summary>
    [NonSerialized]
    public int fps;

    /// <summary>Seconds since the count began.</summary>
    [NonSerialized]
    public float timer;

    private int _shownPing = int.MinValue;
    private int _shownFps = int.MinValue;

    public override void Update() => Tick(Time.UnscaledDeltaTime);

    /// <summary>One frame of <paramref name="frameTime"/> seconds. The labels change only when their figure does.</summary>
    public void Tick(float frameTime)
    {
        if (Ping != null && Client.Ping != _shownPing)
        {
            _shownPing = Client.Ping;
            Ping.Value = _shownPing.ToString(CultureInfo.InvariantCulture) + "ms";
        }

        accumulator++;
        timer += frameTime;
        if (timer >= 1f)
        {
            fps = accumulator;
            accumulator = 0;
            timer = 0;
        }

        var shown = (int)(fps * 1.5f);
        if (FPS != null && shown != _shownFps)
        {
            _shownFps = shown;
            FPS.Value = "FPS: " + shown.ToString(CultureInfo.InvariantCulture);
        }
    }
}
