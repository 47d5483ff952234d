using System.Collections.Concurrent;
using Duskvale.Content;
using Duskvale.Content.Yaml;
using Duskvale.Server.Logging;
using Duskvale.Server.World;
using YamlDotNet.RepresentationModel;

namespace Duskvale.Server.Quests;

/// <summary>
/// Where quests are given and taken back, read from the location scenes: the quests a location hands out
/// on arrival, those its quest givers (and the scenes played there) give with the quest each needs handed
/// in first, and those its givers take back. The client's requests name no giver, so the hero's location
/// and who stands there is what an offer or a hand-in is checked against.
/// </summary>
public sealed class QuestPlaces
{
    private const string YamlEnding = ".yaml";
    private const string DescriptionType = "CreateLocations";
    private const string GiverType = "NPC_Quest";

    // Scene steps that hand a quest out at their end, and scene lists that play when a quest is made.
    private const string SceneGift = "getQuest";
    private const string SceneSteps = "Steps";
    private const string SceneStepGift = "Quest";
    private static readonly string[] SceneHandIns = ["MADE_Quests", "TAKE_MADE_QUEST"];

    private static readonly ConcurrentDictionary<string, Lazy<QuestPlaces>> Loaded = new(StringComparer.Ordinal);

    private readonly Dictionary<string, Place> _places;

    private QuestPlaces(Dictionary<string, Place> places, IReadOnlyList<string> problems)
    {
        _places = places;
        Problems = problems;
    }

    /// <summary>Fields that could not be read, one line each.</summary>
    public IReadOnlyList<string> Problems { get; }

    public static QuestPlaces For(string contentRoot, IServerLog log)
    {
        var root = Path.GetFullPath(contentRoot);
        return Loaded.GetOrAdd(root, r => new Lazy<QuestPlaces>(() => Load(r, log))).Value;
    }

    public static QuestPlaces Load(string contentRoot, IServerLog log)
    {
        var root = Path.GetFullPath(contentRoot);
        var places = new Dictionary<string, Place>(StringComparer.Ordinal);
        var problems = new List<string>();
        foreach (var location in LocationCatalog.For(root, log).All)
        {
            var file = Path.Combine(root, LocationCatalog.SceneFolder, location.Name + YamlEnding);
            var sceneProblems = new List<string>();
            try
            {
                places[location.Name] = Read(root, file, location.Territory, sceneProblems);
            }
            catch (Exception e) when (e is AssetLoadException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                sceneProblems.Add(e.Message);
            }

            problems.AddRange(sceneProblems.Select(p => $"{file}: {p}"));
        }

        foreach (var problem in problems)
        {
            log.Error("Quest places: " + problem);
        }

        return new QuestPlaces(places, problems);
    }

    /// <summary>The quest places of a location; an empty one for a name the content lacks.</summary>
    public Place In(string? location) => location is not null && _places.TryGetValue(location, out var place) ? place : Place.None;

    private static Place Read(string root, string file, string territory, List<string> problems)
    {
        var listed = new HashSet<string>(StringComparer.Ordinal);
        var given = new Dictionary<string, List<string?>>(StringComparer.Ordinal);
        var takenBack = new HashSet<string>(StringComparer.Ordinal);
        foreach (var node in SceneFile.Read(root, file, problems).SelectMany(r => r.SelfAndDescendants()))
        {
            foreach (var (type, fields) in node.Components)
            {
                if (type == DescriptionType)
                {
                    listed.UnionWith(Keys(YamlFields.Child(fields, "Quests")).OfType<string>());
                }

                if (type == GiverType)
                {
                    var gives = Keys(YamlFields.Child(fields, "PlotQuest"));
                    var first = Keys(YamlFields.Child(fields, "ShouldDidTakePlotQuest"));
                    for (var i = 0; i < gives.Count; i++)
                    {
                        if (gives[i] is { } key)
                        {
                            Give(given, key, i < first.Count ? first[i] : null);
                        }
                    }

                    takenBack.UnionWith(Keys(YamlFields.Child(fields, "CanHandOverQuest")).OfType<string>());
                }

                if (Key(YamlFields.Child(fields, SceneGift)) is { } gift)
                {
                    Give(given, gift, null);
                }

                // A scripted scene's steps may hand a quest out too.
                if (YamlFields.Child(fields, SceneSteps) is YamlSequenceNode steps)
                {
                    foreach (var step in steps.Children.OfType<YamlMappingNode>())
                    {
                        if (Key(YamlFields.Child(step, SceneStepGift)) is { } stepGift)
                        {
                            Give(given, stepGift, null);
                        }
                    }
                }

                foreach (var list in SceneHandIns)
                {
                    takenBack.UnionWith(Keys(YamlFields.Child(fields, list)).OfType<string>());
                }
            }
        }

        return new Place(territory, listed, given.ToDictionary(p => p.Key, p => (IReadOnlyList<string?>)p.Value, StringComparer.Ordinal), takenBack);
    }

    private static void Give(Dictionary<string, List<string?>> given, string key, string? first)
    {
        if (!given.TryGetValue(key, out var needs))
        {
            given[key] = needs = [];
        }

        needs.Add(first);
    }

    // A quest reference: its asset path or key as text, or {asset: path}; null for an empty slot.
    private static string? Key(YamlNode? node)
    {
        var text = node switch
        {
            YamlMappingNode map => YamlFields.Text(YamlFields.Child(map, "asset")),
            _ => YamlFields.Text(node),
        };
        return string.IsNullOrEmpty(text) || text is "~" or "null" ? null : text[(text.LastIndexOf('/') + 1)..];
    }

    private static List<string?> Keys(YamlNode? node) => node is YamlSequenceNode list ? [.. list.Children.Select(Key)] : [];

    /// <summary>The quest places of one location.</summary>
    /// <param name="Territory">The quest territory the location's arrival question names.</param>
    /// <param name="Listed">The quests handed out on arrival.</param>
    /// <param name="Given">The quests given here, each with the quest to hand in first per giver (null for none).</param>
    /// <param name="TakenBack">The quests handed in here.</param>
    public sealed record Place(
        string Territory,
        IReadOnlySet<string> Listed,
        IReadOnlyDictionary<string, IReadOnlyList<string?>> Given,
        IReadOnlySet<string> TakenBack)
    {
        public static readonly Place None = new(
            string.Empty, new HashSet<string>(), new Dictionary<string, IReadOnlyList<string?>>(), new HashSet<string>());
    }
}
