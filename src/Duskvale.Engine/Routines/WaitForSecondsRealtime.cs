namespace Duskvale.Engine.Routines;

/// <summary>Waits real seconds, ignoring the time scale. Holds no state, so one instance can be cached and reused.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
