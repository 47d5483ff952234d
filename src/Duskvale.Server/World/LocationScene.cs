using System.Numerics;

namespace Duskvale.Server.World;

/// <summary>What the server knows of one location, read from its scene file.</summary>
/// <param name="Name">The scene name, which is also the location's name.</param>
/// <param name="Region">The region it belongs to.</param>
/// <param name="Territory">The quest territory.</param>
/// <param name="TypeJoined">The event by which a hero announces itself here.</param>
/// <param name="Dungeon">A dungeon: arrival at the first marker, left through its exit.</param>
/// <param name="NotInTheWorld">Outside the world map: no resources, no events.</param>
/// <param name="MonsterCount">Monsters, numbered from 0 in the order of the monster holder's children.</param>
/// <param name="Respawn">The revival point; null when this is not a revival location.</param>
/// <param name="Markers">Border markers in the location's order.</param>
/// <param name="FishingSpots">The fishing spots, wherever they stand in the scene.</param>
/// <param name="Resources">Gathering nodes, numbered from 1 in the order of the resource holder's children.</param>
/// <param name="Travel">Where coaches arrive, where the location lies on the world map, its coachman and its level.</param>
public sealed record LocationScene(
    string Name,
    string Region,
    string Territory,
    string TypeJoined,
    bool Dungeon,
    bool NotInTheWorld,
    int MonsterCount,
    Vector2? Respawn,
    IReadOnlyList<LocationMarker> Markers,
    IReadOnlyList<ResourceNode> Resources,
    IReadOnlyList<FishingSpot> FishingSpots,
    LocationTravel? Travel = null)
{
    public const string DefaultTypeJoined = "JoinedLocations";

    /// <summary>The world clock darkens the location (false: a cave or a hall with its own light).</summary>
    public bool LoadNight { get; init; } = true;

    public bool IsRevivalLocation => Respawn is not null;

    public int ResourceCount => Resources.Count;

    /// <summary>The node with that number, or null.</summary>
    public ResourceNode? Resource(int id) => id >= 1 && id <= Resources.Count ? Resources[id - 1] : null;
}
