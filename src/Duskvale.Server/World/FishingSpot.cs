namespace Duskvale.Server.World;

/// <summary>A fishing spot of a location: the fishing level it needs and the keys of the fish that bite there.</summary>
public sealed record FishingSpot(int ReqLevel, IReadOnlyList<string> Fish);
