using System.Numerics;

namespace Duskvale.Server.World;

/// <summary>A territory of the Lands of Krygos: its location, where the hero arrives and its recommended level.</summary>
public sealed record KrygosTerritory(string Location, Vector2 Arrival, int Level);
