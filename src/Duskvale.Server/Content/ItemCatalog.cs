using System.Collections.Concurrent;
using Duskvale.Content;
using Duskvale.Content.Yaml;
using Duskvale.Server.Logging;
using YamlDotNet.RepresentationModel;
using static Duskvale.Content.Yaml.YamlFields;

namespace Duskvale.Server.Content;

/// <summary>
/// The item kinds of the content folder the client loads, read once per folder. Only the few fields
/// the server rules need are read; the client reads the rest. A broken file is logged and left out.
/// </summary>
public sealed class ItemCatalog
{
    private const string ItemFolder = "_item";
    private const string BuffFolder = "_baff";
    private const string YamlEnding = ".yaml";

    /// <summary>
    /// GetOrAdd may run its factory more than once under contention, but only the stored Lazy is
    /// evaluated, so simultaneous first callers share one Load.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<ItemCatalog>> Loaded = new(StringComparer.Ordinal);

    private readonly Dictionary<string, ItemKind> _kinds;

    private ItemCatalog(string root, Dictionary<string, ItemKind> kinds, IEnumerable<(string Picture, int Health)> buffs, IReadOnlyList<string> problems)
    {
        Root = root;
        _kinds = kinds;
        Problems = problems;
        MaxBuffHealth = kinds.Values
            .Where(k => k.BuffPicture is not null)
            .Select(k => (Picture: k.BuffPicture!, Health: k.BuffHealth))
            .Concat(buffs)
            .GroupBy(b => b.Picture, StringComparer.Ordinal)
            .Sum(g => g.Max(b => b.Health));
    }

    public string Root { get; }

    public IReadOnlyCollection<ItemKind> All => _kinds.Values;

    /// <summary>Files that could not be read, one line each (file and reason).</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>The catalog of a content folder, read on first use and shared by every server of the process.</summary>
    public static ItemCatalog For(string contentRoot, IServerLog log)
    {
        // The full path is the cache key, so relative and absolute spellings of one folder meet in
        // one entry.
        var root = Path.GetFullPath(contentRoot);
        // Only the log of the caller that triggers the load receives its messages; later callers'
        // logs are not used.
        return Loaded.GetOrAdd(root, r => new Lazy<ItemCatalog>(() => Load(r, log))).Value;
    }

    /// <summary>Reads a content folder now, without sharing the result.</summary>
    public static ItemCatalog Load(string contentRoot, IServerLog log)
    {
        var root = Path.GetFullPath(contentRoot);
        var kinds = new Dictionary<string, ItemKind>(StringComparer.Ordinal);
        var problems = new List<string>();
        var folder = Path.Combine(root, ItemFolder);
        if (!Directory.Exists(folder))
        {
            problems.Add($"{folder}: no item folder");
        }
        else
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*" + YamlEnding, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
                try
                {
                    var kind = ReadFile(root, file, relative);
                    if (kind is not null)
                    {
                        kinds[kind.Key] = kind;
                    }
                }
                catch (Exception e) when (e is AssetLoadException or InvalidDataException or IOException or UnauthorizedAccessException)
                {
                    problems.Add($"{file}: {e.Message}");
                }
            }
        }

        // Buffs of their own (given rather than eaten) count towards what can run at once too.
        var buffs = new List<(string Picture, int Health)>();
        var buffFolder = Path.Combine(root, BuffFolder);
        if (Directory.Exists(buffFolder))
        {
            foreach (var file in Directory.EnumerateFiles(buffFolder, "*" + YamlEnding, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                try
                {
                    if (SceneFile.ReadPrefabFileWhole(root, file).Components.GetValueOrDefault("Baff") is { } buff)
                    {
                        buffs.Add((Text(Child(buff, "img")) ?? string.Empty, BuffHealth(buff)));
                    }
                }
                catch (Exception e) when (e is AssetLoadException or InvalidDataException or IOException or UnauthorizedAccessException)
                {
                    problems.Add($"{file}: {e.Message}");
                }
            }
        }

        foreach (var problem in problems)
        {
            log.Error("Items: " + problem);
        }

        log.Info($"Items: {kinds.Count} kinds from {folder}");
        return new ItemCatalog(root, kinds, buffs, problems);
    }

    public ItemKind? Find(string key) => _kinds.GetValueOrDefault(key);

    /// <summary>The most maximum health buffs can add at once: one buff per picture, the strongest of each.</summary>
    public int MaxBuffHealth { get; }

    /// <summary>Null for files that are not item assets of their own path (the client would not find them).</summary>
    private static ItemKind? ReadFile(string root, string file, string relative)
    {
        var key = Path.GetFileName(relative)[..^YamlEnding.Length];
        if (!relative.EndsWith(YamlEnding, StringComparison.Ordinal) || relative.EndsWith(".sheet.yaml", StringComparison.Ordinal)
            || relative.EndsWith(".anim.yaml", StringComparison.Ordinal))
        {
            return null;
        }

        if (ItemPathRules.PathOf(key, out _) + YamlEnding != relative)
        {
            throw new InvalidDataException($"the key \"{key}\" belongs at \"{ItemPathRules.PathOf(key, out _) ?? "(no path)"}\"");
        }

        if (!ItemPaths.IsUsableKey(key))
        {
            throw new InvalidDataException($"the key \"{key}\" holds a separator of the item encoding");
        }

        // A prefab file is its root object: name, components, children at the top.
        var components = SceneFile.ReadPrefabFileWhole(root, file).Components;
        var item = components.GetValueOrDefault("Item") ?? throw new InvalidDataException("no Item component on the root object");

        // Statistics may sit inside the item or beside it as their own component.
        var stats = Child(item, "StatsItem") as YamlMappingNode ?? components.GetValueOrDefault("StatsItem");
        var template = stats is null ? null : Child(stats, "s") as YamlMappingNode ?? stats;
        var baseStats = Child(item, "BaseStatsItem") as YamlMappingNode ?? components.GetValueOrDefault("BaseStatsItem");

        var value = ValueOf(template) ?? ValueOf(baseStats) ?? Int(Child(item, "Value"), "Value") ?? 0;
        var grindstone = Child(item, "Grindstone") as YamlMappingNode ?? components.GetValueOrDefault("Grindstone");
        var buff = components.GetValueOrDefault("Baff");
        return new ItemKind(
            key,
            Text(Child(item, "TypeItem")) ?? string.Empty,
            Bool(Child(item, "IsStacked"), "IsStacked"),
            stats is not null,
            stats is not null && Bool(Child(stats, "isWeapon"), "isWeapon"),
            template is null ? -1 : Int(Child(template, "Type"), "Type") ?? -1,
            template is null ? 0 : Int(Child(template, "ReqLevel"), "ReqLevel") ?? 0,
            value,
            Bool(Child(item, "InstantApplication"), "InstantApplication"),
            Bool(Child(item, "Equip"), "Equip"),
            Bool(Child(item, "Emporium"), "Emporium"),
            Bool(Child(item, "IsNotSell"), "IsNotSell"),
            stats is not null && Bool(Child(stats, "isTwoHanded"), "isTwoHanded"),
            stats is not null && Bool(Child(stats, "isRing"), "isRing"),
            grindstone is not null ? Int(Child(grindstone, "Value"), "Grindstone Value") ?? 0 : null,
            template is null ? 0 : Math.Max(Int(Child(template, "AddHealth"), "AddHealth") ?? 0, 0),
            buff is null ? null : Text(Child(buff, "img")) ?? string.Empty,
            buff is null ? 0 : BuffHealth(buff),
            buff is null ? 0 : BuffSeconds(buff),
            buff is null ? 0 : BuffBonus(buff, "BonusExp"));
    }

    /// <summary>The buff's running time: days, hours, minutes and seconds; missing entries count 0, negative ones too.</summary>
    private static long BuffSeconds(YamlMappingNode buff)
    {
        if (Child(buff, "duration") is not YamlSequenceNode parts)
        {
            return 0;
        }

        long[] unit = [86400, 3600, 60, 1];
        long seconds = 0;
        for (var i = 0; i < parts.Children.Count && i < unit.Length; i++)
        {
            seconds += Math.Max(Int(parts.Children[i], "Baff duration") ?? 0, 0) * unit[i];
        }

        return seconds;
    }

    /// <summary>The maximum health the buff's "AddHealth" bonuses add; the bonus kinds and values are parallel lists.</summary>
    private static int BuffHealth(YamlMappingNode buff) => BuffBonus(buff, "AddHealth");

    /// <summary>The sum of the buff's bonuses of one kind, negative ones left out.</summary>
    private static int BuffBonus(YamlMappingNode buff, string kind)
    {
        if (Child(buff, "type") is not YamlSequenceNode types || Child(buff, "value") is not YamlSequenceNode values)
        {
            return 0;
        }

        var total = 0;
        for (var i = 0; i < types.Children.Count && i < values.Children.Count; i++)
        {
            if (Text(types.Children[i]) == kind)
            {
                total += Math.Max(Int(values.Children[i], "Baff value") ?? 0, 0);
            }
        }

        return total;
    }

    private static int? ValueOf(YamlMappingNode? map)
    {
        // Value is a pair whose second entry is the item's value.
        var node = map is null ? null : Child(map, "Value");
        // [3, 120] gives 120 and a plain 120 gives 120, while [120] gives null and lets the caller
        // try its next source.
        return node switch
        {
            YamlSequenceNode { Children.Count: >= 2 } pair => Int(pair.Children[1], "Value"),
            YamlScalarNode => Int(node, "Value"),
            _ => null,
        };
    }
}
