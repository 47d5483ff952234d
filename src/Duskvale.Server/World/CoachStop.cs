using System.Numerics;

namespace Duskvale.Server.World;

/// <summary>A coach stop of the world map: its location, its point relative to the map (map units) and the level it needs.</summary>
public sealed record CoachStop(string Location, Vector2 Point, int ReqLevel)
{
    /// <summary>The stop in the world's frame.</summary>
    public Vector2 InWorld => Point * TravelMaps.WorldUnitsPerMapUnit;
}
