namespace Duskvale.Engine.Routines;

/// <summary>Waits game seconds (follows the time scale). Holds no state, so one instance can be cached and reused.</summary>
public sealed class WaitForSeconds
{
    /// <summary>Waits this many game seconds.</summary>
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>The game seconds to wait.</summary>
    public float Seconds { get; }
}
