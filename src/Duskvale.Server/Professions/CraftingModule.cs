using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;

namespace Duskvale.Server.Professions;

/// <summary>
/// Craft|Create|key|count: makes units of an item by its recipe, all or nothing: the ingredients and the
/// energy are taken, the product given, and the maker gains the recipe's experience (cooking for food,
/// craft otherwise). Stacked ingredients are needed per unit, non-stacked ones once for the order. A refusal
/// (no recipe, the profession's level too low, too little energy, missing ingredients) changes nothing and
/// answers ErrorWait, so the screen waiting for the craft is not left waiting.
/// </summary>
internal sealed class CraftingModule : IServerModule
{
    public const int MaxUnits = 100;
    private const string FoodType = "еда";

    public void Register(HandlerTable handlers) => handlers.On("Craft", "Create", Create, RequestAccess.WithCharacter);

    private void Create(Request request)
    {
        var game = request.Game;
        var args = request.Args;
        if (args.Count != 3 || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var units) || units is < 1 or > MaxUnits)
        {
            Drop(request, $"an item key and 1 to {MaxUnits} units expected");
            return;
        }

        var recipes = RecipeCatalog.For(game.Options.ContentRoot, game.Log);
        var catalog = Inventory.Catalog(game);
        if (recipes.Find(args[1]) is not { } recipe || catalog.Find(recipe.Key) is not { } product)
        {
            Drop(request, $"\"{LogText.Safe(args[1])}\" has no recipe");
            return;
        }

        var needed = new List<ItemAmount>(recipe.Ingredients.Count);
        foreach (var (key, count) in recipe.Ingredients)
        {
            if (catalog.Find(key) is not { } kind)
            {
                Drop(request, $"the recipe of \"{LogText.Safe(recipe.Key)}\" names \"{LogText.Safe(key)}\", which is no item");
                return;
            }

            needed.Add(new ItemAmount(key, kind.IsStacked ? count * units : count));
        }

        var characterId = request.Session.CharacterId!.Value;
        var profession = product.TypeItem == FoodType ? ProfessionStore.Cooking : ProfessionStore.Craft;
        var (level, _) = ProfessionStore.Get(game.Db, characterId, profession);
        if (level < recipe.ReqLevel)
        {
            Drop(request, $"\"{LogText.Safe(recipe.Key)}\" needs profession {profession} at level {recipe.ReqLevel}, the hero's is {level}");
            return;
        }

        var hero = CharacterStore.Load(game.Db, characterId) ?? throw new InvalidOperationException($"The selected character {characterId} is gone.");
        var energy = (long)recipe.ReqEnergy * units;
        if (hero.Energy < energy)
        {
            Drop(request, $"\"{LogText.Safe(recipe.Key)}\" x{units} needs {energy} energy, the hero has {hero.Energy}");
            return;
        }

        if (!Inventory.Take(game, characterId, needed, ItemEvent.Quiet))
        {
            Drop(request, $"the hero lacks the ingredients of \"{LogText.Safe(recipe.Key)}\" x{units}");
            return;
        }

        game.Db.Execute("UPDATE characters SET energy = energy - $e WHERE id = $id", ("$e", energy), ("$id", characterId));
        ProfessionStore.AddExp(game.Db, characterId, profession, recipe.AddExp);
        Inventory.Give(game, characterId, recipe.Key, units);
        request.Reply("EndCraft", 0);
    }

    private static void Drop(Request request, string reason)
    {
        request.Game.Log.Error($"{request.Session}: \"{LogText.Safe(request.Text)}\" refused: {reason}");
        request.Game.SendErrorWait(request.Session);
    }
}
