namespace Duskvale.Server.Net;

/// <summary>A token bucket: <paramref name="PerSecond"/> requests a second on average, bursts up to <paramref name="Burst"/>.</summary>
public sealed record RateLimit(int PerSecond, int Burst);
