using Duskvale.Engine.Timing;

namespace Duskvale.Engine;

/// <summary>Drives the runtime without a window: resets it on a <see cref="FakeClock"/> and steps frames of chosen length.</summary>
public sealed class HeadlessRunner
{
    /// <summary>The frame length a headless run steps by unless told otherwise: a 60 Hz frame.</summary>
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    /// <summary>Starts a headless runtime on a fake clock (a new one when none is given).</summary>
    public HeadlessRunner(FakeClock? clock = null)
    {
        Clock = clock ?? new FakeClock();
        EngineRuntime.Reset(Clock);
    }

    /// <summary>The fake clock the runner moves forward frame by frame.</summary>
    public FakeClock Clock { get; }

    /// <summary>Runs <paramref name="frames"/> frames, each <paramref name="frameSeconds"/> of real time long.</summary>
    public void Step(int frames = 1, double frameSeconds = DefaultFrameSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        if (!double.IsFinite(frameSeconds) || frameSeconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "frame length must be finite and not negative");
        }

        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(frameSeconds);
            EngineRuntime.Tick();
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time passed.</summary>
    public void RunFor(double seconds, double frameSeconds = DefaultFrameSeconds)
    {
        if (frameSeconds <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds));
        }

        Step((int)Math.Ceiling(seconds / frameSeconds - 1e-9), frameSeconds);
    }

    /// <summary>Steps until the condition holds; false if it still does not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, double frameSeconds = DefaultFrameSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(1, frameSeconds);
        }

        return condition();
    }
}
