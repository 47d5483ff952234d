/*
 * Builds the trade tables from the YAML content and keeps one instance per content folder for the
 * life of the process. For is the cached entry; Load does the reading in three passes, over shops,
 * chest items and then scenes, and logs the problems collected on the way. Prefabs supplies the
 * parsed files of the first two passes, while ReadWorldChests handles one scene at a time. All
 * passes resolve item references through Keys, and the chest passes pair them by index with
 * parallel number lists read by Number.
 */
using System.Collections.Concurrent;
using Duskvale.Content;
using Duskvale.Content.Yaml;
using Duskvale.Server.Content;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;
using YamlDotNet.RepresentationModel;
using static Duskvale.Content.Yaml.YamlFields;

namespace Duskvale.Server.Shops;

/// <summary>
/// What traders sell, what chest items hold and which chests stand in the world, read once per content
/// folder: traders from "_shops" (their <c>ListItemInShop</c>), chest contents from "_chests" (their
/// <c>ChestLoot</c>), world chests from the location scenes (their <c>Chest</c>). A broken entry is logged and left out.
/// </summary>
public sealed class TradeCatalog
{
    public const string ShopFolder = "_shops";
    public const string ChestFolder = "_chests";
    private const string SceneFolder = "scenes";

    /// <summary>
    /// GetOrAdd may build several Lazy objects when first calls race, but it stores one, so Load
    /// runs once per folder. A Lazy also keeps an exception thrown by Load and throws it again on
    /// later calls.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<TradeCatalog>> Loaded = new(StringComparer.Ordinal);

    /// <summary>
    /// The collections are stored as passed, not copied; Load hands them over and does not change
    /// them afterwards.
    /// </summary>
    private TradeCatalog(HashSet<string> goods, Dictionary<string, IReadOnlyList<ChestLoot>> chests, Dictionary<int, WorldChest> worldChests, IReadOnlyList<string> problems)
    {
        Goods = goods;
        Chests = chests;
        WorldChests = worldChests;
        Problems = problems;
    }

    /// <summary>Item keys some trader sells.</summary>
    public IReadOnlySet<string> Goods { get; }

    /// <summary>Chest item keys with their possible contents.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<ChestLoot>> Chests { get; }

    /// <summary>
    /// Keyed by the chest's IdChest, which is at least 1 and unique across all scenes, not just
    /// within one.
    /// </summary>
    public IReadOnlyDictionary<int, WorldChest> WorldChests { get; }

    public IReadOnlyList<string> Problems { get; }

    /// <summary>
    /// The item catalog and log of the first call for a folder are the ones used; later calls get
    /// the stored result whatever they pass.
    /// </summary>
    public static TradeCatalog For(string contentRoot, ItemCatalog items, IServerLog log)
    {
        var root = Path.GetFullPath(contentRoot);
        return Loaded.GetOrAdd(root, r => new Lazy<TradeCatalog>(() => Load(r, items, log))).Value;
    }

    /// <summary>
    /// Reads the files on every call and leaves the cache alone. Broken entries end up in Problems
    /// and the log, while the rest of the content still loads.
    /// </summary>
    public static TradeCatalog Load(string contentRoot, ItemCatalog items, IServerLog log)
    {
        var root = Path.GetFullPath(contentRoot);
        var problems = new List<string>();
        var goods = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (file, node) in Prefabs(root, ShopFolder, problems))
        {
            if (node.Components.GetValueOrDefault("ListItemInShop") is not { } shop)
            {
                problems.Add($"{file}: no ListItemInShop");
                continue;
            }

            // Without keepMissing, Keys adds no nulls, so the key can be used directly. An item
            // sold by several traders is held once.
            foreach (var key in Keys(Child(shop, "items"), items, file, problems))
            {
                goods.Add(key!);
            }
        }

        var chests = new Dictionary<string, IReadOnlyList<ChestLoot>>(StringComparer.Ordinal);
        foreach (var (file, node) in Prefabs(root, ChestFolder, problems))
        {
            // The file name without its extension is the chest's item key, so it must match an
            // item of the chest type.
            var key = Path.GetFileNameWithoutExtension(file);
            if (items.Find(key) is not { TypeItem: "сундук" })
            {
                problems.Add($"{file}: \"{key}\" is no chest item of the content");
                continue;
            }

            if (node.Components.GetValueOrDefault("ChestLoot") is not { } loot)
            {
                problems.Add($"{file}: no ChestLoot");
                continue;
            }

            // Unknown items stay as null to keep the positions in step with Num and Weight. With
            // items a, unknown, c and Num 1, 2, 3, c gets 3; dropping the gap would give it 2.
            var keys = Keys(Child(loot, "items"), items, file, problems, keepMissing: true);
            var counts = Child(loot, "Num") as YamlSequenceNode;
            var weights = Child(loot, "Weight") as YamlSequenceNode;
            var list = new List<ChestLoot>();
            for (var i = 0; i < keys.Count; i++)
            {
                var count = Number(counts, i, 1);
                var weight = Number(weights, i, 1);
                if (keys[i] is not { } content || count < 1 || weight < 1)
                {
                    problems.Add($"{file}: content {i + 1} left out (item, count {count}, weight {weight})");
                    continue;
                }

                list.Add(new ChestLoot(content, count, weight));
            }

            // A chest with no usable content is not registered, so opening one always has
            // something to roll for.
            if (list.Count > 0)
            {
                chests[key] = list;
            }
        }

        var worldChests = new Dictionary<int, WorldChest>();
        var scenes = Path.Combine(root, SceneFolder);
        if (Directory.Exists(scenes))
        {
            // The fixed order decides which chest keeps a number used twice: the one in the file
            // that sorts first.
            foreach (var file in Directory.EnumerateFiles(scenes, "*.yaml").Order(StringComparer.Ordinal))
            {
                // The build list is no location.
                if (!ScenePathRules.IsSceneName(Path.GetFileNameWithoutExtension(file)))
                {
                    continue;
                }

                try
                {
                    // Chests are added straight to the shared dictionary, so those read before an
                    // exception in the same scene stay.
                    ReadWorldChests(root, file, items, worldChests, problems);
                }
                catch (Exception e) when (e is AssetLoadException or InvalidDataException or IOException)
                {
                    problems.Add($"{file}: {e.Message}");
                }
            }
        }

        foreach (var problem in problems)
        {
            log.Error("Trade: " + problem);
        }

        log.Info($"Trade: {goods.Count} goods, {chests.Count} chest items, {worldChests.Count} world chests");
        return new TradeCatalog(goods, chests, worldChests, problems);
    }

    private static void ReadWorldChests(string root, string file, ItemCatalog items, Dictionary<int, WorldChest> worldChests, List<string> problems)
    {
        var location = Path.GetFileNameWithoutExtension(file);
        // Chests may sit at any depth of the scene, so each root is searched with its descendants.
        foreach (var node in SceneFile.Read(root, file, problems).SelectMany(r => r.SelfAndDescendants()))
        {
            if (node.Components.GetValueOrDefault("Chest") is not { } chest)
            {
                continue;
            }

            // A missing number becomes 0 and is refused below, as is one already taken by an
            // earlier chest.
            var id = Int(Child(chest, "IdChest"), "IdChest") ?? 0;
            if (id < 1 || worldChests.ContainsKey(id))
            {
                problems.Add($"{file}: chest \"{node.Name}\" has no number of its own ({id})");
                continue;
            }

            var keys = Keys(Child(chest, "items"), items, file, problems, keepMissing: true);
            var counts = Child(chest, "count") as YamlSequenceNode;
            var given = new List<ItemAmount>();
            for (var i = 0; i < keys.Count; i++)
            {
                // An unknown item or a count below 1 drops only this entry; the index still moves
                // on, so later items keep their own counts.
                if (keys[i] is { } key && Number(counts, i, 1) is var count and >= 1)
                {
                    given.Add(new ItemAmount(key, count));
                }
            }

            // The chest is registered even when its list is empty.
            worldChests[id] = new WorldChest(id, location, given);
        }
    }

    /// <summary>
    /// Runs lazily: a file is parsed, and its problem added, only when the caller's loop reaches
    /// it. A missing folder yields nothing and is not reported.
    /// </summary>
    private static IEnumerable<(string File, SceneNode Node)> Prefabs(string root, string folder, List<string> problems)
    {
        var path = Path.Combine(root, folder);
        if (!Directory.Exists(path))
        {
            yield break;
        }

        foreach (var file in Directory.EnumerateFiles(path, "*.yaml").Order(StringComparer.Ordinal))
        {
            // The node is carried out of the try block because C# does not allow yield return
            // inside a try that has a catch.
            SceneNode? node = null;
            try
            {
                node = SceneFile.ReadPrefabFileWhole(root, file);
            }
            catch (Exception e) when (e is AssetLoadException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                problems.Add($"{file}: {e.Message}");
            }

            if (node is not null)
            {
                yield return (file, node);
            }
        }
    }

    // Item asset paths (or bare keys) of the content; one entry per listed path, null for an unknown one when kept.
    private static List<string?> Keys(YamlNode? list, ItemCatalog items, string file, List<string> problems, bool keepMissing = false)
    {
        var keys = new List<string?>();
        if (list is not YamlSequenceNode sequence)
        {
            return keys;
        }

        foreach (var entry in sequence.Children)
        {
            var path = Text(entry);
            // Takes the part after the last slash. For a bare key LastIndexOf gives -1, so the
            // slice starts at 0 and keeps the whole text.
            var key = path?[(path.LastIndexOf('/') + 1)..];
            var kind = key is null ? null : items.Find(key);
            // A path with a slash must equal the one ItemPathRules gives for its key, so a known
            // file name under another folder is refused. Items applied instantly are refused too,
            // except silver.
            if (kind is null || (path!.Contains('/') && ItemPathRules.PathOf(key!, out _) != path)
                || (kind.InstantApplication && kind.Key != Inventory.SilverKey))
            {
                problems.Add($"{file}: \"{path}\" is no item of the content this server can give");
                if (keepMissing)
                {
                    keys.Add(null);
                }

                continue;
            }

            keys.Add(kind.Key);
        }

        return keys;
    }

    /// <summary>
    /// The fallback covers an absent list, one shorter than the items and an entry that Int reads
    /// as null. A number that is present but too low is returned as it is, for the caller to
    /// reject.
    /// </summary>
    private static int Number(YamlSequenceNode? list, int index, int fallback) =>
        list is not null && index < list.Children.Count ? Int(list.Children[index], "number") ?? fallback : fallback;
}
