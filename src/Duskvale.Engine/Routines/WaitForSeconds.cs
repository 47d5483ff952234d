namespace Duskvale.Engine.Routines;

/// <summary>Waits game seconds (follows the time scale). Holds no state, so one instance can be cached and reused.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
