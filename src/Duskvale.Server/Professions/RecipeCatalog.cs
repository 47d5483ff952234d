/*
 * Turns the "crafting" part of the YAML files under a content root's "_item" folder into recipes
 * that are looked up by item key. For resolves the folder and hands out one shared catalog per
 * root; the first call for a root makes Load walk the files, and Load passes each crafting node to
 * Read. A file that fails with one of the expected errors is logged and left out, so the rest
 * still load. Nothing drops a loaded catalog, so changed content is seen after a restart.
 */
using System.Collections.Concurrent;
using Duskvale.Content.Yaml;
using Duskvale.Server.Logging;
using YamlDotNet.RepresentationModel;

namespace Duskvale.Server.Professions;

/// <summary>The recipes of the content: the "crafting" part of every item file that has one, read once per folder.</summary>
public sealed class RecipeCatalog
{
    /// <summary>
    /// GetOrAdd may run its factory twice when two threads race for a new root; the Lazy around the
    /// load means just the stored one reads the files.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<RecipeCatalog>> Loaded = new(StringComparer.Ordinal);

    private readonly Dictionary<string, Recipe> _recipes;

    private RecipeCatalog(Dictionary<string, Recipe> recipes) => _recipes = recipes;

    public IReadOnlyCollection<Recipe> All => _recipes.Values;

    public static RecipeCatalog For(string contentRoot, IServerLog log)
    {
        var root = Path.GetFullPath(contentRoot);
        return Loaded.GetOrAdd(root, r => new Lazy<RecipeCatalog>(() => Load(r, log))).Value;
    }

    public Recipe? Find(string key) => _recipes.GetValueOrDefault(key);

    private static RecipeCatalog Load(string root, IServerLog log)
    {
        var recipes = new Dictionary<string, Recipe>(StringComparer.Ordinal);
        var folder = Path.Combine(root, "_item");
        if (Directory.Exists(folder))
        {
            // The key is the bare file name, so of two files with the same name in different
            // subfolders the later path wins; the ordinal sort makes that winner the same on every
            // machine.
            foreach (var file in Directory.EnumerateFiles(folder, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                try
                {
                    var item = SceneFile.ReadPrefabFileWhole(root, file).Components.GetValueOrDefault("Item");
                    if (item is not null && YamlFields.Child(item, "crafting") is YamlMappingNode crafting)
                    {
                        var key = Path.GetFileNameWithoutExtension(file);
                        recipes[key] = Read(key, crafting);
                    }
                }
                catch (Exception e) when (e is InvalidDataException or IOException or Duskvale.Content.AssetLoadException)
                {
                    log.Error($"Recipes: {file}: {e.Message}");
                }
            }
        }

        log.Info($"Recipes: {recipes.Count}");
        return new RecipeCatalog(recipes);
    }

    private static Recipe Read(string key, YamlMappingNode fields)
    {
        // Keeps what follows the last slash: "a/b/Worm" gives "Worm", and a text without a slash
        // stays whole, as LastIndexOf's -1 plus 1 is 0.
        var items = YamlFields.Child(fields, "ReqItems") is YamlSequenceNode list
            ? list.Children.Select(n => YamlFields.Text(n) ?? string.Empty).Select(p => p[(p.LastIndexOf('/') + 1)..]).ToArray()
            : [];
        var counts = YamlFields.Child(fields, "Counts") is YamlSequenceNode numbers
            ? numbers.Children.Select(n => YamlFields.Int(n, $"{key} crafting Counts") ?? 0).ToArray()
            : [];
        // Ingredients and counts are paired by position, so the lengths must match. A count that
        // could not be read became 0 above and is refused here; Load catches the exception and
        // skips this one file.
        if (items.Length == 0 || items.Length != counts.Length || items.Any(i => i.Length == 0) || counts.Any(c => c < 1))
        {
            throw new InvalidDataException($"the recipe of \"{key}\" needs ingredients with a count of at least 1 each");
        }

        int Number(string name) => Math.Max(YamlFields.Int(YamlFields.Child(fields, name), $"{key} crafting {name}") ?? 0, 0);
        // Professions start at level 1, so a recipe without a level is open to everyone.
        var level = YamlFields.Child(fields, "ReqLevel") is null ? 1 : Number("ReqLevel");
        return new Recipe(key, items.Zip(counts).ToArray(), Number("AddExp"), Number("ReqEnergy"), Number("MinValue"), level);
    }
}
