namespace Duskvale.Server.Events;

/// <summary>The advertisement a connection is being shown: what it is for and when it started.</summary>
/// <param name="Kind">"Revive" or "Event".</param>
/// <param name="EventName">The event it reopens; null for a revive.</param>
internal sealed record AdView(string Kind, string? EventName, DateTimeOffset Started);
