/*
 * Collects the inputs of a developer export by scanning a content root on disk: prefab files
 * become loaded Item and Quest components, and scene files are reduced to the names of those that
 * hold a location. Fill is the entry point and puts the results into the tool's lists, finding
 * prefabs through AssetsUnder and scenes through LocationScenes. Both scans sort ordinally, so the
 * order does not depend on the file system, and a missing folder gives an empty result.
 */
using Duskvale.Content;
using Duskvale.Content.Yaml;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Game.Items;
using Duskvale.Game.Quests;

namespace Duskvale.Game.Tools;

/// <summary>What the developer export is given when it exports the whole content.</summary>
public static class ExportContent
{
    private const string ItemFolder = "_item";
    private const string LocationType = "CreateLocations";

    /// <summary>Every item, every item with a recipe, every quest and every location scene of the content.</summary>
    public static void Fill(CreateCS tool, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(tool);
        tool.Items = [.. AssetsUnder(contentRoot, ItemFolder).Select(p => Resources.Load<GameObject>(p)?.GetComponent<Item>()).Where(i => i is not null)];
        // Filters the list built just above, so it has to come second. ExportTables.Craft throws
        // on an item without a recipe, and this list holds none.
        tool.ItemsWork = [.. tool.Items.Where(i => i!.crafting != null)];
        tool.Quests = [.. AssetsUnder(contentRoot, QuestPathRules.Folder).Select(p => Resources.Load<GameObject>(p)?.GetComponent<Quest>()).Where(q => q is not null)];
        tool.LocationScenes = [.. LocationScenes(contentRoot)];
    }

    /// <summary>The scenes that hold a location description, by name.</summary>
    public static IEnumerable<string> LocationScenes(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, ScenePathRules.Folder);
        if (!Directory.Exists(folder))
        {
            yield break;
        }

        foreach (var file in Directory.EnumerateFiles(folder, "*" + ContentStore.YamlEnding).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file)[..^ContentStore.YamlEnding.Length];
            if (!ScenePathRules.IsSceneName(name))
            {
                continue;
            }

            var problems = new List<string>();
            List<SceneNode> roots;
            try
            {
                roots = SceneFile.Read(contentRoot, file, problems);
            }
            catch (Exception e) when (e is AssetLoadException or InvalidDataException or IOException)
            {
                // A scene that fails in one of these three ways is logged and left out, and the
                // scan goes on; any other exception ends it.
                Log.Error($"Export: {file}: {e.Message}");
                continue;
            }

            // The whole node tree is searched, so the location component may sit at any depth.
            if (roots.SelectMany(r => r.SelfAndDescendants()).Any(n => n.Components.ContainsKey(LocationType)))
            {
                yield return name;
            }
        }
    }

    // Every prefab file below a folder, by asset path; sprite sheets and animation sets are not prefabs.
    private static IEnumerable<string> AssetsUnder(string contentRoot, string folder)
    {
        var path = Path.Combine(contentRoot, folder);
        // The sort comes last and so orders asset paths, not file paths.
        return !Directory.Exists(path) ? [] : Directory.EnumerateFiles(path, "*" + ContentStore.YamlEnding, SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(SpriteSheet.Ending, StringComparison.Ordinal) && !f.EndsWith(ContentStore.AnimationSetEnding, StringComparison.Ordinal))
            .Select(f => AssetPath.FromFile(contentRoot, f, ContentStore.YamlEnding))
            .Order(StringComparer.Ordinal);
    }
}
