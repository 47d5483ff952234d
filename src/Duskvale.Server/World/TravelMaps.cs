/*
 * Loads the travel data of two map scenes and keeps it in memory by content folder. For is the
 * shared entry point: it calls Load once for a folder and hands the same instance to later
 * callers. Load runs ReadStops and then ReadTerritories, which fill dictionaries keyed by location
 * name and collect problems. Those problems are logged and kept on the result, so a missing map
 * leaves its dictionary empty instead of failing the caller. Fare is independent of the loaded
 * data.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Duskvale.Content;
using Duskvale.Content.Yaml;
using Duskvale.Server.Logging;
using YamlDotNet.RepresentationModel;

namespace Duskvale.Server.World;

/// <summary>
/// The coach stops of the world map and the territories of the map of the Lands of Krygos, read from the same
/// map scenes the client opens. A stop's point is relative to the map's own object, in map units.
/// </summary>
public sealed class TravelMaps
{
    public const string WorldMapScene = "GlobalMap";
    public const string KrygosMapScene = "KrygosMap";
    public const string StopName = "FAST TRAVEL";
    public const float WorldUnitsPerMapUnit = 10f;

    /// <summary>Silver per world unit travelled.</summary>
    public const int PricePerUnit = 7;

    /// <summary>
    /// GetOrAdd may run its factory more than once when callers race, but one Lazy is stored, and
    /// its Value runs Load a single time.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<TravelMaps>> Loaded = new(StringComparer.Ordinal);

    private TravelMaps(Dictionary<string, CoachStop> stops, Dictionary<string, KrygosTerritory> territories, IReadOnlyList<string> problems)
    {
        Stops = stops;
        Territories = territories;
        Problems = problems;
    }

    /// <summary>Coach stops by location.</summary>
    public IReadOnlyDictionary<string, CoachStop> Stops { get; }

    /// <summary>Territories of the Lands of Krygos by location.</summary>
    public IReadOnlyDictionary<string, KrygosTerritory> Territories { get; }

    public IReadOnlyList<string> Problems { get; }

    public static TravelMaps For(string contentRoot, IServerLog log)
    {
        // The full path is the key, so relative and absolute spellings of one folder share an
        // entry.
        var root = Path.GetFullPath(contentRoot);
        return Loaded.GetOrAdd(root, r => new Lazy<TravelMaps>(() => Load(r, log))).Value;
    }

    public static TravelMaps Load(string contentRoot, IServerLog log)
    {
        var root = Path.GetFullPath(contentRoot);
        var problems = new List<string>();
        var stops = new Dictionary<string, CoachStop>(StringComparer.Ordinal);
        var territories = new Dictionary<string, KrygosTerritory>(StringComparer.Ordinal);
        // Both maps share one try: an exception in the stops also skips the territories, while
        // entries added before it stay in the result.
        try
        {
            ReadStops(root, stops, problems);
            ReadTerritories(root, territories, problems);
        }
        catch (Exception e) when (e is AssetLoadException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            problems.Add(e.Message);
        }

        foreach (var problem in problems)
        {
            log.Error("Travel maps: " + problem);
        }

        return new TravelMaps(stops, territories, problems);
    }

    /// <summary>The fare between two points of the world's frame: 7 silver per world unit, truncated.</summary>
    public static int Fare(Vector2 from, Vector2 to) => (int)(Vector2.Distance(from, to) * PricePerUnit);

    private static void ReadStops(string root, Dictionary<string, CoachStop> stops, List<string> problems)
    {
        var file = Path.Combine(root, ScenePathRules.Folder, WorldMapScene + ".yaml");
        if (!File.Exists(file))
        {
            problems.Add($"{file}: no world map");
            return;
        }

        var roots = SceneFile.Read(root, file, problems);
        // The map object is the first one in the scene, at any depth, that carries a GlobalMap
        // component; its ObjectFasttravel field names the layer whose children are the places.
        var map = roots.SelectMany(r => r.SelfAndDescendants()).FirstOrDefault(n => n.Components.ContainsKey("GlobalMap"));
        if (map is null || SceneFile.Resolve(roots, YamlFields.Child(map.Components["GlobalMap"], "ObjectFasttravel")) is not { } layer)
        {
            problems.Add($"{file}: no map with coach stops");
            return;
        }

        // Subtracting the map's own position makes stops independent of where the map stands in
        // its scene: a map at (100, 50) and a stop at (103, 48) give (3, -2).
        var origin = map.WorldPosition;
        foreach (var place in layer.Children)
        {
            // The place's name becomes the location key, while the point comes from its child
            // named StopName. A place without that child is reported and skipped, and the rest
            // still load.
            if (place.Children.FirstOrDefault(c => c.Name == StopName) is not { } stop)
            {
                problems.Add($"{file}: \"{place.Name}\" has no \"{StopName}\"");
                continue;
            }

            // The level is optional: without a MapStop component or its ReqLevel field it is 0.
            var level = place.Components.TryGetValue("MapStop", out var fields) ? YamlFields.Int(YamlFields.Child(fields, "ReqLevel"), "ReqLevel") ?? 0 : 0;
            var p = stop.WorldPosition - origin;
            stops[place.Name] = new CoachStop(place.Name, new Vector2(p.X, p.Y), level);
        }
    }

    private static void ReadTerritories(string root, Dictionary<string, KrygosTerritory> territories, List<string> problems)
    {
        var file = Path.Combine(root, ScenePathRules.Folder, KrygosMapScene + ".yaml");
        if (!File.Exists(file))
        {
            problems.Add($"{file}: no map of the Lands of Krygos");
            return;
        }

        foreach (var node in SceneFile.Read(root, file, problems).SelectMany(r => r.SelfAndDescendants()))
        {
            // Most scene objects are not territories, so one without the component, or with no
            // scene name in it, is passed over without a problem.
            if (!node.Components.TryGetValue("DataLocKrygos", out var fields) || YamlFields.Text(YamlFields.Child(fields, "Scene")) is not { Length: > 0 } scene)
            {
                continue;
            }

            // A territory with no arrival point gets (0, 0), and one with no level gets 0.
            var arrival = YamlFields.Point(YamlFields.Child(fields, "PosTeleport")) ?? Vector3.Zero;
            var level = YamlFields.Int(YamlFields.Child(fields, "Level"), "Level") ?? 0;
            // The scene name is the key, so a later object naming the same scene replaces the
            // earlier one.
            territories[scene] = new KrygosTerritory(scene, new Vector2(arrival.X, arrival.Y), level);
        }
    }
}
