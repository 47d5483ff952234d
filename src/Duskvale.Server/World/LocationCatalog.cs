/*
 * Builds an in-memory index of playable locations from the scene files of a content folder. For
 * shares one catalog per full folder path, while Load does the reading: it walks the scene files
 * in name order, and ReadLocation turns each one with a description component into a
 * LocationScene. The helpers below it read markers, resources, fishing spots and travel data from
 * the same node tree, and add what they can't use to a list of problems instead of stopping. A
 * scene whose reading throws an expected content or file error is left out, and the rest still
 * load. Once built, the index is only read, through Find and All.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Duskvale.Content;
using Duskvale.Content.Yaml;
using Duskvale.Server.Logging;
using YamlDotNet.RepresentationModel;

namespace Duskvale.Server.World;

/// <summary>
/// The locations of the content folder the client loads: every scene file under "scenes/" that has a
/// location description, read once per folder. A name from a client is looked up here only, so it
/// never reaches the file system.
/// </summary>
public sealed class LocationCatalog
{
    public const string SceneFolder = ScenePathRules.Folder;

    private const string YamlEnding = ".yaml";
    /// <summary>
    /// Component names, used as keys into the Components of a scene node.
    /// </summary>
    private const string DescriptionType = "CreateLocations";
    private const string MarkerType = "JoinedLocations";
    private const string MiningType = "Mining";
    private const string FishingType = "FishingArea";

    // The fourth letter is the Cyrillic capital Es, as the client's field is named.
    private const string MarkersField = "Locations\u0421ompound";

    // A holder's child keeps its node three levels down, always at the first child.
    private const int MiningDepth = 3;

    /// <summary>
    /// The Lazy matters: GetOrAdd may run its factory for several callers at once, but only one
    /// Lazy is stored, so the folder is read once. An exception that escapes Load is kept by the
    /// Lazy and thrown again on each later call for that folder.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<LocationCatalog>> Loaded = new(StringComparer.Ordinal);

    /// <summary>
    /// Keyed by file name without its ending, compared ordinally, so the case of a name counts.
    /// </summary>
    private readonly Dictionary<string, LocationScene> _locations;

    private LocationCatalog(Dictionary<string, LocationScene> locations, IReadOnlyList<string> problems)
    {
        _locations = locations;
        Problems = problems;
    }

    public IReadOnlyCollection<LocationScene> All => _locations.Values;

    /// <summary>Files or fields that could not be read, one line each.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>The catalog of a content folder, read on first use and shared by every server of the process.</summary>
    public static LocationCatalog For(string contentRoot, IServerLog log)
    {
        // The full path is the key, so a relative and an absolute spelling of one folder share an
        // entry.
        var root = Path.GetFullPath(contentRoot);
        // Problems go to the log of the caller whose Lazy was stored; later callers can still read
        // them from Problems.
        return Loaded.GetOrAdd(root, r => new Lazy<LocationCatalog>(() => Load(r, log))).Value;
    }

    /// <summary>Reads a content folder now, without sharing the result.</summary>
    public static LocationCatalog Load(string contentRoot, IServerLog log)
    {
        var root = Path.GetFullPath(contentRoot);
        var folder = Path.Combine(root, SceneFolder);
        var locations = new Dictionary<string, LocationScene>(StringComparer.Ordinal);
        var problems = new List<string>();
        if (!Directory.Exists(folder))
        {
            problems.Add($"{folder}: no scene folder");
        }
        else
        {
            // Directory order depends on the file system; sorting keeps the order of the problems
            // and their log lines stable.
            foreach (var file in Directory.EnumerateFiles(folder, "*" + YamlEnding).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(file)[..^YamlEnding.Length];
                // Find refuses such names as well, so a scene stored under one could not be looked
                // up.
                if (!IsSceneName(name))
                {
                    continue;
                }

                // Kept per scene so that each entry gets the file path in front, and so that
                // problems found before an exception still reach the common list.
                var sceneProblems = new List<string>();
                try
                {
                    if (ReadLocation(root, file, name, sceneProblems) is { } location)
                    {
                        locations[name] = location;
                    }
                }
                catch (Exception e) when (e is AssetLoadException or InvalidDataException or IOException or UnauthorizedAccessException)
                {
                    sceneProblems.Add(e.Message);
                }

                problems.AddRange(sceneProblems.Select(p => $"{file}: {p}"));
            }
        }

        foreach (var problem in problems)
        {
            log.Error("Locations: " + problem);
        }

        log.Info($"Locations: {locations.Count} from {folder}");
        return new LocationCatalog(locations, problems);
    }

    /// <summary>The location of that scene name; null for any other text, paths included.</summary>
    public LocationScene? Find(string? name) => name is not null && IsSceneName(name) ? _locations.GetValueOrDefault(name) : null;

    /// <summary>A text that can name a scene file: no path parts, no control characters, not the build list.</summary>
    public static bool IsSceneName(string? name) => ScenePathRules.IsSceneName(name);

    private static LocationScene? ReadLocation(string root, string file, string name, List<string> problems)
    {
        var roots = SceneFile.Read(root, file, problems);
        var holder = roots.SelectMany(r => r.SelfAndDescendants()).FirstOrDefault(n => n.Components.ContainsKey(DescriptionType));
        if (holder is null)
        {
            // Screens and maps are scenes too, but nobody enters them as a location.
            return null;
        }

        var fields = holder.Components[DescriptionType];
        // A mismatch is only reported; the location stays indexed under its file name.
        if (Text(fields, "NameLocations") is { } own && own != name)
        {
            problems.Add($"NameLocations \"{own}\" differs from the scene name; clients announce the former");
        }

        var typeJoined = Text(fields, "TypeJoined") ?? LocationScene.DefaultTypeJoined;
        if (typeJoined != LocationScene.DefaultTypeJoined)
        {
            problems.Add($"TypeJoined \"{typeJoined}\" is not served; heroes announce themselves here with \"{LocationScene.DefaultTypeJoined}\" only");
        }

        // Counts the direct children of the referenced holder; a missing or unresolved reference
        // gives 0.
        var monsters = Reference(roots, fields, "mobLoad", problems)?.Children.Count ?? 0;
        var resources = Resources(Reference(roots, fields, "ObjectResources", problems), problems);

        Vector2? respawn = null;
        if (YamlFields.Child(fields, "Respawn") is { } respawnNode)
        {
            // Respawn holds either a point or a reference to a scene object. The point is tried
            // first; otherwise the position of the object is taken, and a reference that leads
            // nowhere is reported and leaves null.
            respawn = YamlFields.Point(respawnNode) is { } point
                ? new Vector2(point.X, point.Y)
                : Reference(roots, fields, "Respawn", problems)?.WorldPosition;
        }

        return new LocationScene(
            name,
            Text(fields, "Region") ?? string.Empty,
            Text(fields, "Territory") ?? string.Empty,
            typeJoined,
            YamlFields.BoolOr(YamlFields.Child(fields, "Dungeon"), false),
            YamlFields.BoolOr(YamlFields.Child(fields, "notInTheWorld"), false),
            monsters,
            respawn,
            Markers(roots, fields, problems),
            resources,
            FishingSpots(roots, problems),
            Travel(roots, fields, problems))
        {
            // Unlike Dungeon and notInTheWorld, this flag falls back to true.
            LoadNight = YamlFields.BoolOr(YamlFields.Child(fields, "LoadNight"), true),
        };
    }

    /// <summary>
    /// An unreadable level is reported and becomes 0 here, so it doesn't cost the whole location.
    /// </summary>
    private static LocationTravel Travel(List<SceneNode> roots, YamlMappingNode fields, List<string> problems)
    {
        // A missing point becomes (0, 0), which readers can't tell from a point really placed
        // there.
        static Vector2 Flat(Vector3? p) => p is { } v ? new Vector2(v.X, v.Y) : Vector2.Zero;
        int level;
        try
        {
            level = YamlFields.Int(YamlFields.Child(fields, "ReqLevel"), "ReqLevel") ?? 0;
        }
        catch (InvalidDataException e)
        {
            problems.Add(e.Message);
            level = 0;
        }

        Vector2? coachman = null;
        // The first NPC flagged as Coachman wins; without one the position stays null.
        foreach (var node in roots.SelectMany(r => r.SelfAndDescendants()))
        {
            if (node.Components.TryGetValue("NPC", out var npc) && YamlFields.BoolOr(YamlFields.Child(npc, "Coachman"), false))
            {
                coachman = new Vector2(node.WorldPosition.X, node.WorldPosition.Y);
                break;
            }
        }

        return new LocationTravel(
            Flat(YamlFields.Point(YamlFields.Child(fields, "NpcFastTravel"))),
            Flat(YamlFields.Point(YamlFields.Child(fields, "MapPosition"))),
            coachman,
            level);
    }

    private static List<LocationMarker> Markers(List<SceneNode> roots, YamlMappingNode fields, List<string> problems)
    {
        IEnumerable<SceneNode> nodes;
        // When the field is a list, it alone decides the markers and their order, so an empty list
        // means none. The whole scene is searched only when there is no list.
        if (YamlFields.Child(fields, MarkersField) is YamlSequenceNode list)
        {
            var listed = new List<SceneNode>();
            foreach (var entry in list.Children)
            {
                var node = SceneFile.Resolve(roots, entry);
                if (node is null || !node.Components.ContainsKey(MarkerType))
                {
                    problems.Add($"{MarkersField}: \"{YamlFields.Text(entry)}\" is not a border marker of this scene");
                    continue;
                }

                listed.Add(node);
            }

            nodes = listed;
        }
        else
        {
            nodes = roots.SelectMany(r => r.SelfAndDescendants()).Where(n => n.Components.ContainsKey(MarkerType));
        }

        var markers = new List<LocationMarker>();
        foreach (var node in nodes)
        {
            var marker = node.Components[MarkerType];
            if (Text(marker, "NameLocations") is not { } neighbour)
            {
                problems.Add($"border marker \"{node.Name}\" names no location");
                continue;
            }

            markers.Add(new LocationMarker(neighbour, Text(marker, "LoadPos") ?? string.Empty, node.WorldPosition));
        }

        return markers;
    }

    private static List<ResourceNode> Resources(SceneNode? holder, List<string> problems)
    {
        var nodes = new List<ResourceNode>();
        foreach (var child in holder?.Children ?? [])
        {
            if (MiningOf(child) is { } fields)
            {
                // Numbers start at 1 and count only children with a mining component: if the first
                // and third of three children have one, they get 1 and 2. Adding or reordering
                // such children therefore shifts the numbers after them.
                nodes.Add(ResourceNode.Read(nodes.Count + 1, fields, problems));
            }
        }

        return nodes;
    }

    private static List<FishingSpot> FishingSpots(List<SceneNode> roots, List<string> problems)
    {
        var spots = new List<FishingSpot>();
        foreach (var node in roots.SelectMany(r => r.SelfAndDescendants()))
        {
            if (!node.Components.TryGetValue(FishingType, out var fields))
            {
                continue;
            }

            int level;
            try
            {
                // A missing level means 0, but an unreadable one drops the spot.
                level = YamlFields.Int(YamlFields.Child(fields, "ReqLevel"), $"fishing spot \"{node.Name}\" ReqLevel") ?? 0;
            }
            catch (InvalidDataException e)
            {
                problems.Add(e.Message);
                continue;
            }

            // Keeps the last path segment of each text entry, so "a/b/carp" gives "carp"; entries
            // ending in a slash give nothing and are left out. Duplicates stay.
            var fish = YamlFields.Child(fields, "drops") is YamlSequenceNode drops
                ? drops.Children.Select(YamlFields.Text).OfType<string>().Select(LastSegment).Where(k => k.Length > 0).ToArray()
                : [];
            // The spot is still added, with an empty list of fish.
            if (fish.Length == 0)
            {
                problems.Add($"fishing spot \"{node.Name}\" has no fish");
            }

            spots.Add(new FishingSpot(level, fish));
        }

        return spots;
    }

    /// <summary>
    /// Without a slash LastIndexOf gives -1, so the slice starts at 0 and returns the whole text.
    /// </summary>
    private static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static YamlMappingNode? MiningOf(SceneNode child)
    {
        var node = child;
        // Depth 0 is the child itself, so up to four nodes are checked and the one nearest the top
        // wins.
        for (var depth = 0; depth <= MiningDepth && node is not null; depth++)
        {
            if (node.Components.TryGetValue(MiningType, out var fields))
            {
                return fields;
            }

            node = node.Children.Count > 0 ? node.Children[0] : null;
        }

        return null;
    }

    /// <summary>
    /// Both an absent field and an unresolved one give null, but only the latter is reported.
    /// </summary>
    private static SceneNode? Reference(List<SceneNode> roots, YamlMappingNode fields, string field, List<string> problems)
    {
        var value = YamlFields.Child(fields, field);
        if (value is null)
        {
            return null;
        }

        var node = SceneFile.Resolve(roots, value);
        if (node is null)
        {
            problems.Add($"{field}: no object \"{YamlFields.Text(value)}\" in this scene");
        }

        return node;
    }

    private static string? Text(YamlMappingNode fields, string field) => YamlFields.Text(YamlFields.Child(fields, field));
}
