namespace Duskvale.Engine.Timing;

/// <summary>
/// Frame time as the runtime measured it at the start of the current frame. Game time follows
/// <see cref="TimeScale"/>; unscaled and real time do not.
/// </summary>
public static class Time
{
    /// <summary>The physics step: 60 steps per game second.</summary>
    public const float DefaultFixedDeltaTime = 1f / 60f;

    private static float _timeScale = 1f;
    private static float _deltaTime;

    /// <summary>Game seconds of this frame; inside FixedUpdate the fixed step.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Real seconds of this frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplies game time; 0 pauses game time, fixed steps and game-time waits.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
            }

            _timeScale = value;
        }
    }

    /// <summary>Game seconds of one physics step.</summary>
    public static float FixedDeltaTime { get; internal set; } = DefaultFixedDeltaTime;

    /// <summary>A slow frame counts as at most this many real seconds of game time, so physics cannot spiral.</summary>
    public static float MaximumDeltaTime { get; internal set; } = 1f / 3f;

    /// <summary>Game seconds since start at the beginning of this frame.</summary>
    public static double GameTime { get; private set; }

    /// <summary>Unscaled seconds since start at the beginning of this frame.</summary>
    public static double UnscaledTime { get; private set; }

    /// <summary>Frames begun since start.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Real seconds since the runtime started, read now (not at frame start).</summary>
    public static double RealtimeSinceStartup => (EngineRuntime.Clock.Elapsed - StartElapsed).TotalSeconds;

    /// <summary>Real seconds since start at the beginning of this frame; real-time waits count against it.</summary>
    public static double FrameRealtime { get; private set; }

    /// <summary>Whether the physics steps are running now (FixedUpdate and triggers).</summary>
    public static bool InFixedStep { get; internal set; }

    /// <summary>The wall clock of the runtime's clock (local time).</summary>
    public static DateTime Now => EngineRuntime.Clock.Now;

    internal static TimeSpan StartElapsed { get; private set; }

    private static TimeSpan _lastElapsed;

    internal static void Reset(IClock clock)
    {
        _timeScale = 1f;
        _deltaTime = 0;
        UnscaledDeltaTime = 0;
        FixedDeltaTime = DefaultFixedDeltaTime;
        MaximumDeltaTime = 1f / 3f;
        GameTime = 0;
        UnscaledTime = 0;
        FrameRealtime = 0;
        FrameCount = 0;
        InFixedStep = false;
        StartElapsed = clock.Elapsed;
        _lastElapsed = StartElapsed;
    }

    /// <summary>Starts a frame: reads the clock and advances every time value.</summary>
    internal static void BeginFrame(IClock clock)
    {
        var now = clock.Elapsed;
        var real = Math.Max(0, (now - _lastElapsed).TotalSeconds);
        _lastElapsed = now;
        FrameCount++;
        UnscaledDeltaTime = (float)real;
        UnscaledTime += real;
        FrameRealtime = (now - StartElapsed).TotalSeconds;
        var game = Math.Min(real, MaximumDeltaTime) * _timeScale;
        _deltaTime = (float)game;
        GameTime += game;
    }

    /// <summary>Runtime hook for a clock swap mid-run: the next frame measures from the new clock.</summary>
    internal static void Rebase(IClock clock)
    {
        var offset = clock.Elapsed;
        StartElapsed = offset - TimeSpan.FromSeconds(FrameRealtime);
        _lastElapsed = offset;
    }
}
