/*
 * Checks the shipped content by loading the server's own catalogues from the content folder and
 * looking up in the item catalogue what the others refer to. No server is started: a broken
 * reference shows up as a failed lookup or as an error line in the in-memory log.
 */
using Duskvale.Server.Content;
using Duskvale.Server.Professions;
using Duskvale.Server.World;

namespace Duskvale.Server.Tests.Professions;

/// <summary>The shipped content's gathering, fishing and recipes make sense to the server.</summary>
public sealed class ProfessionContentTests
{
    [Fact]
    public void Every_recipe_names_items_that_exist_and_the_metal_weapon_and_dish_chains_are_there()
    {
        var log = new MemoryServerLog();
        var root = ContentFolder.Find();
        var items = ItemCatalog.Load(root, log);
        var recipes = RecipeCatalog.For(root, log);

        // The item and recipe loaders share this log, so the filter picks out recipe errors alone.
        Assert.DoesNotContain(log.Lines, l => l.Contains("Recipes:", StringComparison.Ordinal) && l.StartsWith("ERROR", StringComparison.Ordinal));
        foreach (var recipe in recipes.All)
        {
            Assert.NotNull(items.Find(recipe.Key));
            Assert.All(recipe.Ingredients, i => Assert.True(items.Find(i.Key) is not null, $"{recipe.Key} needs {i.Key}"));
        }

        // Follows one chain link by link: ore is the ingot's first ingredient, and the ingot is
        // among the sword's. The checks on index 0 depend on the order of ingredients in the
        // recipe.
        Assert.Equal("[Ore]Железная руда", recipes.Find("[Ingot]Железный слиток")!.Ingredients[0].Key);
        Assert.Contains(recipes.Find("[М]ITEM Железный меч")!.Ingredients, i => i.Key == "[Ingot]Железный слиток");
        Assert.Equal("[F]Окунь", recipes.Find("[FOOD]Жареная рыба")!.Ingredients[0].Key);
        Assert.NotNull(recipes.Find("[FOOD2]Рыбный суп"));
    }

    [Fact]
    public void Two_locations_have_nodes_that_yield_real_items_and_two_have_fishing_for_real_fish()
    {
        var log = new MemoryServerLog();
        var root = ContentFolder.Find();
        var items = ItemCatalog.Load(root, log);
        var locations = LocationCatalog.Load(root, log).All;

        var withNodes = locations.Where(l => l.ResourceCount > 0).ToList();
        // Assert.All passes on an empty collection, so this minimum keeps the item check below
        // from succeeding when no nodes were loaded.
        Assert.True(withNodes.Count >= 2);
        Assert.All(withNodes.SelectMany(l => l.Resources), n => Assert.NotNull(items.Find(n.Item!)));
        var withFishing = locations.Where(l => l.FishingSpots.Count > 0).ToList();
        Assert.True(withFishing.Count >= 2);
        Assert.All(withFishing.SelectMany(l => l.FishingSpots).SelectMany(s => s.Fish), f => Assert.NotNull(items.Find(f)));
        Assert.NotNull(items.Find(FishingBait.Key(root)!));
    }
}
