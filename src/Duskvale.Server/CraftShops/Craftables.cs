using System.Collections.Concurrent;
using Duskvale.Content.Yaml;
using Duskvale.Server.Logging;
using YamlDotNet.RepresentationModel;

namespace Duskvale.Server.CraftShops;

/// <summary>
/// What a craft shop may offer and from which crafting level: the craftable rows of the shop screen as the
/// client builds them, so the server unlocks exactly what the owner was shown. Read once per content folder.
/// </summary>
public sealed class Craftables
{
    /// <summary>The shop screen's prefab, whose rows carry the items and the levels that unlock them.</summary>
    public const string ScreenAsset = "ui/crafting/CraftShop";

    private static readonly ConcurrentDictionary<string, Lazy<Craftables>> Loaded = new(StringComparer.Ordinal);

    private readonly Dictionary<string, int> _levels;

    private Craftables(Dictionary<string, int> levels) => _levels = levels;

    /// <summary>Item keys with the crafting level each needs.</summary>
    public IReadOnlyDictionary<string, int> Levels => _levels;

    public static Craftables For(string contentRoot, IServerLog log)
    {
        var root = Path.GetFullPath(contentRoot);
        return Loaded.GetOrAdd(root, r => new Lazy<Craftables>(() => Load(r, log))).Value;
    }

    public bool IsUnlocked(string key, int craftLevel) => _levels.TryGetValue(key, out var level) && craftLevel >= level;

    private static Craftables Load(string root, IServerLog log)
    {
        var levels = new Dictionary<string, int>(StringComparer.Ordinal);
        var problems = new List<string>();
        var screen = SceneFile.ReadAsset(root, ScreenAsset, problems);
        if (screen is null)
        {
            log.Error($"Craft shops: {ScreenAsset} cannot be read ({string.Join("; ", problems)}); no shop can offer anything");
            return new Craftables(levels);
        }

        var pending = new Stack<SceneNode>([screen]);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            foreach (var child in node.Children)
            {
                pending.Push(child);
            }

            if (node.Components.GetValueOrDefault("CallSettingsProfessions") is not { } row)
            {
                continue;
            }

            try
            {
                Read(row, levels);
            }
            catch (InvalidDataException e)
            {
                log.Error($"Craft shops: row \"{node.Name}\": {e.Message}");
            }
        }

        log.Info($"Craft shops: {levels.Count} craftable items");
        return new Craftables(levels);
    }

    private static void Read(YamlMappingNode row, Dictionary<string, int> levels)
    {
        var items = YamlFields.Child(row, "Items") is YamlSequenceNode list
            ? list.Children.Select(n => YamlFields.Text(n) ?? string.Empty).Select(p => p[(p.LastIndexOf('/') + 1)..]).ToArray()
            : [];
        var req = YamlFields.Child(row, "ReqLevel") is YamlSequenceNode numbers
            ? numbers.Children.Select(n => YamlFields.Int(n, "ReqLevel") ?? 0).ToArray()
            : [];
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].Length == 0)
            {
                continue;
            }

            // A row without levels is open to everyone, as the screen shows it.
            var level = i < req.Length ? Math.Max(req[i], 0) : 0;
            levels[items[i]] = levels.TryGetValue(items[i], out var known) ? Math.Min(known, level) : level;
        }
    }
}
