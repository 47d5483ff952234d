/*
 * Builds the table that turns a location name and monster number into a kind with its health,
 * level and drops. Loading takes two passes: the first reads each location's scene and drop
 * tables, the second turns scene nodes into kinds, because a monster may borrow a table that
 * another location defines. Bad content does not stop the load: it becomes a line in a problem
 * list, which is logged and kept, and a default, a skipped entry or a null takes its place. A
 * finished catalog is cached per content folder for the process.
 */
using System.Collections.Concurrent;
using Duskvale.Content;
using Duskvale.Content.Yaml;
using Duskvale.Server.Content;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;
using Duskvale.Server.World;
using YamlDotNet.RepresentationModel;

namespace Duskvale.Server.Monsters;

/// <summary>
/// The monsters of every location, by identifier: the children of the location's monster holder in
/// scene order, each with the kind its "Mob" component (from its prefab) describes and the drop table
/// of that kind, found on the monster itself or among the location's drop tables by the kind's name.
/// </summary>
public sealed class MonsterCatalog
{
    private const string DescriptionType = "CreateLocations";
    private const string MobType = "Mob";
    private const string DropType = "MobDrop";
    /// <summary>
    /// Seven days, 604800 seconds, the longest respawn time a table may name; ReadDrop replaces
    /// anything longer with the default.
    /// </summary>
    private const int MaxSeconds = 7 * 24 * 3600;

    /// <summary>
    /// Keyed by full folder path. GetOrAdd may run its factory twice when callers race, but only
    /// one Lazy is stored, so the folder is loaded once. The Lazy also keeps an exception that
    /// escapes Load and throws it again to later callers.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<MonsterCatalog>> Loaded = new(StringComparer.Ordinal);

    /// <summary>
    /// The index in each list is the monster's identifier, so an unreadable monster stays as null;
    /// leaving it out would shift the numbers of those after it.
    /// </summary>
    private readonly Dictionary<string, IReadOnlyList<MonsterKind?>> _byLocation;

    private MonsterCatalog(Dictionary<string, IReadOnlyList<MonsterKind?>> byLocation, IReadOnlyList<string> problems)
    {
        _byLocation = byLocation;
        Problems = problems;
    }

    /// <summary>Monsters, holders and drop tables that could not be read, one line each.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>The catalog of a content folder, read on first use and shared by every server of the process.</summary>
    public static MonsterCatalog For(string contentRoot, IServerLog log)
    {
        // Relative and absolute spellings of one folder must meet in the same cache key.
        var root = Path.GetFullPath(contentRoot);
        return Loaded.GetOrAdd(root, r => new Lazy<MonsterCatalog>(() => Load(r, log))).Value;
    }

    /// <summary>Reads a content folder now, without sharing the result.</summary>
    public static MonsterCatalog Load(string contentRoot, IServerLog log)
    {
        var root = Path.GetFullPath(contentRoot);
        var items = ItemCatalog.For(root, log);
        var byLocation = new Dictionary<string, IReadOnlyList<MonsterKind?>>(StringComparer.Ordinal);
        var problems = new List<string>();

        // A kind's table written for one location serves it wherever it lives.
        var anywhere = new Dictionary<string, MonsterDrop>(StringComparer.Ordinal);
        // Holds the first pass's results until the tables of all locations are known; each entry
        // carries its own problem list so both passes report under the same file.
        var scenes = new List<(LocationScene Location, string File, SceneLocation? Scene, List<string> Problems)>();
        // The sort decides which table wins in the shared dictionary: when two locations define
        // the same kind, TryAdd keeps the one whose location name comes first in ordinal order.
        foreach (var location in LocationCatalog.For(root, log).All.OrderBy(l => l.Name, StringComparer.Ordinal))
        {
            var file = Path.Combine(root, LocationCatalog.SceneFolder, location.Name + ".yaml");
            var sceneProblems = new List<string>();
            SceneLocation? scene = null;
            try
            {
                // Problems go into a list created outside the try, so those found before an
                // exception are still reported. After a throw the scene stays null, the location
                // gets no entry, and In answers with an empty list.
                scene = ReadLocation(root, file, items, sceneProblems);
                foreach (var (name, drop) in scene.Drops)
                {
                    anywhere.TryAdd(name, drop);
                }
            }
            catch (Exception e) when (e is AssetLoadException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                sceneProblems.Add(e.Message);
            }

            scenes.Add((location, file, scene, sceneProblems));
        }

        // Must follow the complete first loop: a monster in the first location may need a table
        // that only the last one defines.
        foreach (var (location, file, scene, sceneProblems) in scenes)
        {
            if (scene is not null)
            {
                var monsters = new List<MonsterKind?>(scene.Monsters.Count);
                for (var i = 0; i < scene.Monsters.Count; i++)
                {
                    // Null results are added too, which keeps list position and identifier equal.
                    monsters.Add(ReadMonster(scene.Monsters[i], i, scene.Drops, anywhere, items, sceneProblems));
                }

                // Nulls count here, so this compares the scene's children with the location's own
                // figure. A mismatch is only reported; the list is still used.
                if (monsters.Count != location.MonsterCount)
                {
                    sceneProblems.Add($"{monsters.Count} monsters read, but the location has {location.MonsterCount}");
                }

                byLocation[location.Name] = monsters;
            }

            problems.AddRange(sceneProblems.Select(p => $"{file}: {p}"));
        }

        foreach (var problem in problems)
        {
            log.Error("Monsters: " + problem);
        }

        // Counts readable monsters only, while the location figure includes scenes that were read
        // but hold no monsters.
        log.Info($"Monsters: {byLocation.Values.Sum(l => l.Count(k => k is not null))} in {byLocation.Count} locations");
        return new MonsterCatalog(byLocation, problems);
    }

    /// <summary>The monsters of a location by identifier; an entry is null where no monster could be read.</summary>
    public IReadOnlyList<MonsterKind?> In(string location) => _byLocation.GetValueOrDefault(location) ?? [];

    /// <summary>The monster with that identifier in that location, or null.</summary>
    public MonsterKind? Find(string location, int id)
    {
        var monsters = In(location);
        // An unknown location yields an empty list, so a number taken from a client request can be
        // passed in unchecked and gives null when out of range.
        return id >= 0 && id < monsters.Count ? monsters[id] : null;
    }

    private static SceneLocation ReadLocation(string root, string file, ItemCatalog items, List<string> problems)
    {
        var roots = SceneFile.Read(root, file, problems);
        // The first node carrying the component, in traversal order, describes the location;
        // without one the scene counts as having no monsters and no tables.
        var holder = roots.SelectMany(r => r.SelfAndDescendants()).FirstOrDefault(n => n.Components.ContainsKey(DescriptionType));
        if (holder is null)
        {
            return new SceneLocation([], []);
        }

        var fields = holder.Components[DescriptionType];
        var drops = LocationDrops(root, roots, fields, items, problems);
        // The direct children of the referenced object are the monsters, in scene order; a
        // reference that resolves to nothing leaves the location without any.
        var mobLoad = SceneFile.Resolve(roots, YamlFields.Child(fields, "mobLoad"));
        return new SceneLocation(mobLoad?.Children ?? [], drops);
    }

    private static MonsterKind? ReadMonster(
        SceneNode child, int id, Dictionary<string, MonsterDrop> drops, Dictionary<string, MonsterDrop> anywhere, ItemCatalog items, List<string> problems)
    {
        // The component may sit on the child itself or anywhere below it.
        var node = child.SelfAndDescendants().FirstOrDefault(n => n.Components.ContainsKey(MobType));
        if (node is null)
        {
            problems.Add($"monster {id} (\"{child.Name}\") has no {MobType} component");
            return null;
        }

        var mob = node.Components[MobType];
        var names = YamlFields.Child(mob, "LanguageName") as YamlSequenceNode;
        // The first language entry names the kind, with the scene object's name when that is
        // missing or empty. Drop tables are looked up by this name, so it must match a table's
        // "Name" exactly, including case.
        var name = YamlFields.Text(names?.Children.FirstOrDefault()) is { Length: > 0 } russian ? russian : child.Name;
        var stats = YamlFields.Child(mob, "stats") as YamlMappingNode;
        // Missing or unreadable health becomes 0 and is rejected below along with zero and
        // negative values.
        var health = Int(stats is null ? null : YamlFields.Child(stats, "Health"), 0);
        if (health < 1)
        {
            problems.Add($"monster {id} (\"{name}\") has no health above 0");
            return null;
        }

        MonsterDrop? drop = null;
        if (child.SelfAndDescendants().FirstOrDefault(n => n.Components.ContainsKey(DropType)) is { } own)
        {
            drop = ReadDrop(own.Components[DropType], items, problems, $"drop table of monster {id}");
        }

        var boss = YamlFields.BoolOr(YamlFields.Child(mob, "Boss"), false);
        var synchronization = YamlFields.BoolOr(YamlFields.Child(mob, "Synchronization"), false);
        // Tables are tried from nearest to farthest: the monster's own, its location's, then any
        // location's. Each lookup runs only if the one before found nothing.
        if (drop is null && !drops.TryGetValue(name, out drop) && !anywhere.TryGetValue(name, out drop))
        {
            // Only shared monsters are paid through the server; the others need no table.
            if (synchronization && !boss)
            {
                problems.Add($"monster {id} (\"{name}\") has no drop table; its kills pay nothing");
            }

            // Pays nothing but still carries the default respawn time, so a kill without a table
            // has a time to return.
            drop = MonsterDrop.Nothing;
        }

        return new MonsterKind(name, Int(YamlFields.Child(mob, "Lvl"), 1), health, boss, synchronization, drop);
    }

    // The location's own list of tables, each an object of the scene or a prefab by asset path.
    private static Dictionary<string, MonsterDrop> LocationDrops(string root, List<SceneNode> roots, YamlMappingNode fields, ItemCatalog items, List<string> problems)
    {
        var drops = new Dictionary<string, MonsterDrop>(StringComparer.Ordinal);
        if (YamlFields.Child(fields, "AllDrops") is not YamlSequenceNode list)
        {
            return drops;
        }

        foreach (var entry in list.Children)
        {
            // An entry is first sought among the scene's objects; only when that fails is it read
            // as a prefab path.
            var node = SceneFile.Resolve(roots, entry);
            if (node is null && AssetPath(entry) is { } path)
            {
                node = SceneFile.ReadAsset(root, path, problems);
            }

            if (node is null || !node.Components.TryGetValue(DropType, out var fieldsOfTable))
            {
                problems.Add($"AllDrops: \"{YamlFields.Text(entry) ?? entry.ToString()}\" is no drop table");
                continue;
            }

            var name = YamlFields.Text(YamlFields.Child(fieldsOfTable, "Name"));
            if (string.IsNullOrEmpty(name))
            {
                problems.Add($"AllDrops: the table \"{node.Name}\" names no monster kind");
                continue;
            }

            // The table is parsed before the duplicate check, so problems inside a second table
            // for the same kind are reported as well.
            if (ReadDrop(fieldsOfTable, items, problems, $"drop table \"{name}\"") is { } drop && !drops.TryAdd(name, drop))
            {
                problems.Add($"AllDrops: two tables for \"{name}\"; the first one counts");
            }
        }

        return drops;
    }

    private static MonsterDrop ReadDrop(YamlMappingNode fields, ItemCatalog items, List<string> problems, string what)
    {
        var seconds = Int(YamlFields.Child(fields, "TimeRespawn"), (int)MonsterDrop.DefaultRespawn.TotalSeconds);
        // A missing time has already become the default and passes silently; a written 0 or 604801
        // is reported and replaced.
        if (seconds is < 1 or > MaxSeconds)
        {
            problems.Add($"{what}: TimeRespawn {seconds} is outside 1..{MaxSeconds} seconds; {MonsterDrop.DefaultRespawn.TotalSeconds} used");
            seconds = (int)MonsterDrop.DefaultRespawn.TotalSeconds;
        }

        // ChanceDrop is limited to 0..100 and AddBonus to 0 or more without a report, so 150
        // becomes 100 and a bonus of -0.5 becomes 0. Negative amounts are reported by Amount.
        return new MonsterDrop(
            Amount(fields, "EXP", problems, what),
            Amount(fields, "Silver", problems, what),
            Amount(fields, "AncientRunes", problems, what),
            Math.Clamp(Int(YamlFields.Child(fields, "ChanceDrop"), 0), 0, 100),
            Math.Max(Float(YamlFields.Child(fields, "AddBonus")), 0f),
            Entries(fields, "TrueDrop", "Num_TrueDrop", "Chance_TrueDrop", items, problems, what),
            Entries(fields, "ItemDrop", "Num_ItemDrop", "Chance_ItemDrop", items, problems, what),
            TimeSpan.FromSeconds(seconds));
    }

    /// <summary>
    /// Reads three parallel lists matched by index: item, count, chance. A bad item is reported and
    /// skipped without shifting the counts and chances of the others.
    /// </summary>
    private static List<DropEntry> Entries(
        YamlMappingNode fields, string list, string counts, string chances, ItemCatalog items, List<string> problems, string what)
    {
        var entries = new List<DropEntry>();
        if (YamlFields.Child(fields, list) is not YamlSequenceNode keys)
        {
            return entries;
        }

        var countList = (YamlFields.Child(fields, counts) as YamlSequenceNode)?.Children ?? [];
        var chanceList = (YamlFields.Child(fields, chances) as YamlSequenceNode)?.Children ?? [];
        if (countList.Count != keys.Children.Count || chanceList.Count != keys.Children.Count)
        {
            problems.Add($"{what}: {list} has {keys.Children.Count} items but {countList.Count} counts and {chanceList.Count} chances; missing counts are 1, missing chances 100");
        }

        for (var i = 0; i < keys.Children.Count; i++)
        {
            var path = AssetPath(keys.Children[i]);
            // Takes the part after the last slash; without a slash LastIndexOf gives -1, so the
            // slice starts at 0 and the whole text is the key.
            var key = path is null ? null : path[(path.LastIndexOf('/') + 1)..];
            var kind = key is null ? null : items.Find(key);
            // A text with folders must equal the path the item rules give for that key, so a known
            // item name under a wrong folder is rejected; a bare key is accepted as it is.
            if (kind is null || (path!.Contains('/') && ItemPathRules.PathOf(key!, out _) != path))
            {
                problems.Add($"{what}: {list}[{i}] \"{path}\" is no item of the content");
                continue;
            }

            // Silver is the one instantly applied item let through, because MonstersModule.Pay
            // converts it into the silver amount instead of putting it in the bag.
            if (kind.InstantApplication && kind.Key != Inventory.SilverKey)
            {
                problems.Add($"{what}: {list}[{i}] \"{key}\" grants nothing this server keeps");
                continue;
            }

            var count = Int(i < countList.Count ? countList[i] : null, 1);
            var chance = Int(i < chanceList.Count ? chanceList[i] : null, 100);
            // A chance of 0 is valid and means no drop. There is no upper limit because the
            // ordinary list uses chances as weights: 300 and 100 are picked three times in four
            // and once in four.
            if (count < 1 || chance < 0)
            {
                problems.Add($"{what}: {list}[{i}] \"{key}\" has count {count} and chance {chance}");
                continue;
            }

            entries.Add(new DropEntry(kind.Key, count, chance));
        }

        return entries;
    }

    private static int Amount(YamlMappingNode fields, string name, List<string> problems, string what)
    {
        var value = Int(YamlFields.Child(fields, name), 0);
        if (value < 0)
        {
            problems.Add($"{what}: {name} {value} is below 0; 0 used");
            return 0;
        }

        return value;
    }

    // An asset path written as text or as {asset: path}.
    private static string? AssetPath(YamlNode node)
    {
        var text = node switch
        {
            YamlMappingNode map => YamlFields.Text(YamlFields.Child(map, "asset")),
            _ => YamlFields.Text(node),
        };
        // The type name is written in full because this method has the same name. Invalid text
        // gives null, which the callers report as a bad entry.
        return text is { Length: > 0 } && Duskvale.Content.AssetPath.IsValid(text) ? text : null;
    }

    /// <summary>
    /// Missing and unparsable values both give the fallback, without a report.
    /// </summary>
    private static int Int(YamlNode? node, int fallback) => YamlScalars.TryInt(YamlFields.Text(node), out var value) ? value : fallback;

    /// <summary>
    /// The check follows the cast because a finite double such as 1e300 becomes infinity as a
    /// float; that, like unreadable text, gives 0.
    /// </summary>
    private static float Float(YamlNode? node) =>
        YamlScalars.TryDouble(YamlFields.Text(node), out var value) && float.IsFinite((float)value) ? (float)value : 0f;

    // The monster objects of one location scene and its own drop tables by kind.
    private sealed record SceneLocation(IReadOnlyList<SceneNode> Monsters, Dictionary<string, MonsterDrop> Drops);
}
