/*
 * Turns the quest files of a content folder into QuestKind records and hands them out by key. For
 * keeps one catalog per folder and calls Load on first use. Load walks the files in sorted order,
 * has ReadFile build a quest from each, and turns a failed file into a line in Problems instead of
 * stopping. ReadFile reports bad content by throwing InvalidDataException, which Load catches, so
 * a quest is either complete or absent. Nothing changes the dictionary once the catalog is built.
 */
using System.Collections.Concurrent;
using Duskvale.Content;
using Duskvale.Content.Yaml;
using Duskvale.Server.Logging;
using YamlDotNet.RepresentationModel;
using static Duskvale.Content.Yaml.YamlFields;

namespace Duskvale.Server.Quests;

/// <summary>
/// The quests of the content folder the client loads, read once per folder: the numbers and rewards the
/// server pays from. A broken file is logged and left out, so its quest can be neither taken nor paid.
/// </summary>
public sealed class QuestCatalog
{
    private const string YamlEnding = ".yaml";

    /// <summary>
    /// GetOrAdd may run its factory twice when callers race, as the warm-up task and a request can;
    /// only the stored Lazy is evaluated, so the files are read once.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<QuestCatalog>> Loaded = new(StringComparer.Ordinal);

    /// <summary>
    /// The order is the class index: RewardsFor(0) pays the first list, RewardsFor(3) the last.
    /// Reordering the names would pay heroes another class's items.
    /// </summary>
    private static readonly string[] ClassLists = ["RewardWarrior", "RewardKnight", "RewardThief", "RewardArcher"];

    private readonly Dictionary<string, QuestKind> _quests;

    private QuestCatalog(Dictionary<string, QuestKind> quests, IReadOnlyList<string> problems)
    {
        _quests = quests;
        Problems = problems;
    }

    public IReadOnlyCollection<QuestKind> All => _quests.Values;

    /// <summary>Files that could not be read, one line each.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>
    /// Later calls for the same folder return the first result, so files edited afterwards are not
    /// seen, and problems go to the first caller's log.
    /// </summary>
    public static QuestCatalog For(string contentRoot, IServerLog log)
    {
        // The full path makes relative and absolute spellings of one folder share a cache entry.
        var root = Path.GetFullPath(contentRoot);
        return Loaded.GetOrAdd(root, r => new Lazy<QuestCatalog>(() => Load(r, log))).Value;
    }

    /// <summary>
    /// Reads the folder anew on each call, past the cache. A missing folder gives an empty catalog
    /// with one problem, not an exception.
    /// </summary>
    public static QuestCatalog Load(string contentRoot, IServerLog log)
    {
        var root = Path.GetFullPath(contentRoot);
        var folder = Path.Combine(root, QuestPathRules.Folder);
        var quests = new Dictionary<string, QuestKind>(StringComparer.Ordinal);
        var problems = new List<string>();
        if (Directory.Exists(folder))
        {
            // The file system promises no order; sorting keeps the problem lines stable and
            // decides which file wins a key.
            foreach (var file in Directory.EnumerateFiles(folder, "*" + YamlEnding, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                // The client finds a quest by its key only; a file elsewhere is one it never loads.
                var key = Path.GetFileName(file)[..^YamlEnding.Length];
                if (QuestPathRules.PathOf(key) is not { } path || AssetPath.FromFile(root, file, YamlEnding) != path)
                {
                    problems.Add($"{file}: not where the client looks for the quest \"{key}\"");
                    continue;
                }

                try
                {
                    var quest = ReadFile(root, file, key);
                    // The first file to claim a key keeps it; a later one is only reported.
                    if (!quests.TryAdd(quest.Key, quest))
                    {
                        problems.Add($"{file}: a second quest \"{quest.Key}\"");
                    }
                }
                catch (Exception e) when (e is AssetLoadException or InvalidDataException or IOException or UnauthorizedAccessException)
                {
                    problems.Add($"{file}: {e.Message}");
                }
            }
        }
        else
        {
            problems.Add($"{folder}: no quest folder");
        }

        foreach (var problem in problems)
        {
            log.Error("Quests: " + problem);
        }

        log.Info($"Quests: {quests.Count} quests from {folder}");
        return new QuestCatalog(quests, problems);
    }

    /// <summary>
    /// Null for an unknown key; the match is case-sensitive.
    /// </summary>
    public QuestKind? Find(string key) => _quests.GetValueOrDefault(key);

    private static QuestKind ReadFile(string contentRoot, string file, string key)
    {
        var quest = SceneFile.ReadPrefabFileWhole(contentRoot, file).Components.GetValueOrDefault("Quest")
            ?? throw new InvalidDataException("no Quest component");

        // Each enum member's name doubles as the name of a boolean field, so renaming a member
        // changes what is read. Kill and Collect both true give a length of 2, none true gives 0,
        // and both are rejected.
        var kinds = Enum.GetValues<QuestObjective>().Where(k => Bool(Child(quest, k.ToString()), k.ToString())).ToArray();
        if (kinds.Length != 1)
        {
            throw new InvalidDataException($"{kinds.Length} objective kinds set, exactly one expected");
        }

        // Without a stats mapping the numbers read from it all become 0.
        var stats = Child(quest, "stats") as YamlMappingNode ?? new YamlMappingNode();
        var items = Keys(Child(quest, "ItemsReward"), "ItemsReward");
        var counts = Ints(Child(quest, "Count"), "Count");
        var rewards = new List<(string, int)>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            // Counts pair with items by position, and missing ones mean 1: three items with counts
            // 5 and 2 pay 5, 2 and 1. Surplus counts are ignored.
            var count = i < counts.Count ? counts[i] : 1;
            if (count < 1)
            {
                throw new InvalidDataException($"reward {items[i]} has count {count}");
            }

            rewards.Add((items[i], count));
        }

        var next = Text(Child(quest, "NextQuest"));
        var targets = Child(quest, "LanguageV_String") as YamlSequenceNode;
        var collect = Keys(Child(quest, "WhatCollect"), "WhatCollect");
        if (kinds[0] == QuestObjective.Collect && collect.Count == 0)
        {
            // The bag is all the server can check a collect quest against.
            throw new InvalidDataException("a Collect objective names no items in WhatCollect");
        }

        return new QuestKind(
            key,
            kinds[0],
            NonNegative(stats, "ReqValue"),
            NonNegative(stats, "ReqLevel"),
            NonNegative(stats, "EXP"),
            NonNegative(stats, "Silver"),
            NonNegative(stats, "AncientRunes"),
            Bool(Child(quest, "Plot"), "Plot"),
            Bool(Child(quest, "NoOne"), "NoOne"),
            string.IsNullOrEmpty(next) ? null : LastSegment(next),
            rewards,
            [.. ClassLists.Select(name => Keys(Child(quest, name), name))])
        {
            // Only the first entry of the list is used.
            Target = Text(targets?.Children.FirstOrDefault()) ?? string.Empty,
            Collect = collect,
            MobLevel = Int(Child(quest, "MobLevelToKill"), "MobLevelToKill") ?? 0,
            DidLoc = Text(Child(quest, "DidLoc")) ?? string.Empty,
            LocHandOver = Text(Child(quest, "LocHandOver")) ?? string.Empty,
            SelfDelivered = Bool(Child(quest, "AutoDelivery"), "AutoDelivery") || Bool(Child(quest, "MadeNextQuest"), "MadeNextQuest"),
            TypeEvent = Text(Child(quest, "TypeEvent")) ?? string.Empty,
        };
    }

    /// <summary>
    /// "a/b/c" gives "c"; without a slash LastIndexOf is -1, so the slice starts at 0 and keeps the
    /// whole text.
    /// </summary>
    private static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static List<string> Keys(YamlNode? node, string what) => node switch
    {
        null => [],
        YamlSequenceNode list => [.. list.Children.Select(c => Text(c) is { Length: > 0 } t ? LastSegment(t) : throw new InvalidDataException($"{what}: an empty entry"))],
        _ => throw new InvalidDataException($"{what} is not a list"),
    };

    /// <summary>
    /// A blank entry becomes 0 rather than being dropped, which keeps later counts beside their
    /// items; as a reward count that 0 then rejects the file.
    /// </summary>
    private static List<int> Ints(YamlNode? node, string what) => node switch
    {
        null => [],
        YamlSequenceNode list => [.. list.Children.Select(c => Int(c, what) ?? 0)],
        _ => throw new InvalidDataException($"{what} is not a list"),
    };

    /// <summary>
    /// An absent number is 0, while a negative one rejects the whole file.
    /// </summary>
    private static int NonNegative(YamlMappingNode map, string name)
    {
        var value = Int(Child(map, name), name) ?? 0;
        return value >= 0 ? value : throw new InvalidDataException($"{name} is {value}");
    }
}
