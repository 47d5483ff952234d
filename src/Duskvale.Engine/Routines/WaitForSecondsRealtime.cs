namespace Duskvale.Engine.Routines;

/// <summary>Waits real seconds, ignoring the time scale. Holds no state, so one instance can be cached and reused.</summary>
public sealed class WaitForSecondsRealtime
{
    /// <summary>Waits this many real seconds, whatever the time scale.</summary>
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    /// <summary>The real seconds to wait.</summary>
    public float Seconds { get; }
}
