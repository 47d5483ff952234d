using System.Globalization;
using Duskvale.Engine;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Professions;

namespace Duskvale.Game.Crafting;

/// <summary>What the cooking and crafting screens share: held counts, the maker's profession and the mirror of a finished craft.</summary>
public static class Recipes
{
    public const string FoodType = "еда";

    private static readonly string[] LevelPair = ["Требуется уровень ", "Requires level "];

    /// <summary>The key an ingredient or product stands for, whether a catalog copy or an authored reference.</summary>
    public static string KeyOf(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        return it.GameObjectName.Length > 0 ? it.GameObjectName : it.GameObject.Name;
    }

    /// <summary>Units held of a stacked ingredient, or the number of bag items of a separate one.</summary>
    public static int Held(Item ingredient)
    {
        ArgumentNullException.ThrowIfNull(ingredient);
        var key = KeyOf(ingredient);
        return ingredient.IsStacked ? Inventory.Count(key) : Inventory.ItemList.Count(x => x.GameObjectName == key);
    }

    /// <summary>Cooking makes food; every other recipe is craft.</summary>
    public static int ProfessionOf(Item product)
    {
        ArgumentNullException.ThrowIfNull(product);
        return product.TypeItem == FoodType ? AddProfessions.Cooking : AddProfessions.Craft;
    }

    public static int LevelOf(int profession) =>
        profession < AddProfessions.dataProfessions.Count ? AddProfessions.dataProfessions[profession].Level : 0;

    /// <summary>"Requires level N", shown on a recipe above the hero's profession.</summary>
    public static string LevelText(int level) => Extension.InLanguage(LevelPair) + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The refusal of a recipe above the hero's level: "this action requires level - cooking 2".</summary>
    public static string LevelRefusal(int profession, int level)
    {
        var names = Extension._Language.ProfReq;
        var name = profession < names.Length ? names[profession] : string.Empty;
        return Extension._Language.ReqLevelFromAction + name + " " + level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The server made the units: the maker's profession gains the recipe's experience and the energy is spent, as the server did.</summary>
    public static void Mirror(int profession, int addExp, int energy)
    {
        if (profession < AddProfessions.dataProfessions.Count && addExp > 0)
        {
            AddProfessions.dataProfessions[profession].AddExp(addExp);
        }

        if (energy > 0)
        {
            StatsHero.UpdateEnergy(-energy);
        }
    }

    /// <summary>Destroys a product copy and the ingredient copies its recipe was given.</summary>
    public static void DestroyWithRecipe(Item? product)
    {
        if (product is null || product.IsDestroyed)
        {
            return;
        }

        if (product.crafting is { load: true } recipe)
        {
            foreach (var ingredient in recipe.ReqItems)
            {
                if (ingredient is { IsDestroyed: false })
                {
                    GameObject.Destroy(ingredient.GameObject);
                }
            }
        }

        GameObject.Destroy(product.GameObject);
    }
}
