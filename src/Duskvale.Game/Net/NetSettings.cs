namespace Duskvale.Game.Net;

/// <summary>Limits and timings of the client connection. The host may replace <see cref="Current"/> before the client starts.</summary>
public sealed record NetSettings
{
    public static NetSettings Current { get; set; } = new();

    /// <summary>Largest event accepted or sent; a peer announcing more is disconnected.</summary>
    public int MaxFrameBytes { get; init; } = EventData.DefaultMaxFrameBytes;

    /// <summary>Time per frame spent receiving and dispatching; at least one event is always handled.</summary>
    public TimeSpan DrainBudget { get; init; } = TimeSpan.FromMilliseconds(4);

    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromMinutes(1);

    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>A write stalled this long means the server no longer reads; the connection is then dropped.</summary>
    public TimeSpan SendTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>One log line per event sent and received. Only benchmarks switch it off.</summary>
    public bool LogTraffic { get; init; } = true;
}
