using System.Numerics;

namespace Duskvale.Server.World;

/// <summary>What travel needs of a location.</summary>
/// <param name="Arrival">Where the hero stands on arriving by coach.</param>
/// <param name="MapPosition">The location's origin on the world map, in map units.</param>
/// <param name="Coachman">Where its coachman stands, or null when it has none.</param>
/// <param name="ReqLevel">The level a hero needs to enter it from elsewhere.</param>
public sealed record LocationTravel(Vector2 Arrival, Vector2 MapPosition, Vector2? Coachman, int ReqLevel)
{
    public static readonly LocationTravel None = new(Vector2.Zero, Vector2.Zero, null, 0);

    /// <summary>The coachman in the world's frame (map position in world units plus its place), or null.</summary>
    public Vector2? CoachInWorld => Coachman is { } c ? (MapPosition * TravelMaps.WorldUnitsPerMapUnit) + c : null;
}
