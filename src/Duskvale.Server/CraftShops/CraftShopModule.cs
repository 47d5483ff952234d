using System.Globalization;
using System.Text;
using Duskvale.Server.Characters;
using Duskvale.Server.Content;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;
using Duskvale.Server.Mail;
using Duskvale.Server.Professions;

namespace Duskvale.Server.CraftShops;

/// <summary>
/// The players' craft shops. Listing sends every shop with an offer; saving replaces the owner's offer (and
/// opens the shop the first time); an order makes the item by its recipe from the orderer's ingredients with
/// the shop's energy, paid at the price the orderer saw. In another's shop the orderer pays the owner, who
/// gains the craft experience and a proceeds letter holding the silver; in one's own shop the work is free and
/// the hero's own energy is spent as well. Each request is one unit: a refusal changes nothing.
/// </summary>
internal sealed class CraftShopModule : IServerModule
{
    public const string EventName = "CraftShop";

    /// <summary>Units of one order, as for crafting by recipe.</summary>
    public const int MaxUnits = CraftingModule.MaxUnits;

    /// <summary>Shops sent in one listing.</summary>
    public const int MaxShopsListed = 300;

    /// <summary>Shop records in one "Loads" event, so no event grows with the number of shops.</summary>
    public const int ShopsPerEvent = 20;

    /// <summary>Items beyond the crafting level a shop may offer (level + 4 in all).</summary>
    public const int OfferAboveLevel = 4;

    private const char Small = '`';

    public void Register(HandlerTable handlers)
    {
        handlers.On(EventName, "AllShops", AllShops, RequestAccess.WithCharacter);
        handlers.On(EventName, "CraftFromPlayer", Order, RequestAccess.WithCharacter);
        handlers.On(EventName, "UpdateMyCraftShop", Update, RequestAccess.WithCharacter);
    }

    /// <summary>One shop's record of a "Loads" event; offers whose item the content no longer makes are left out.</summary>
    internal static string Record(CraftShop shop, ItemCatalog catalog)
    {
        var items = new StringBuilder();
        foreach (var offer in shop.Offers)
        {
            if (catalog.Find(offer.Key) is not { } kind)
            {
                continue;
            }

            ItemText.AppendCounted(items, kind.Key, kind.IsStacked ? null : 0, kind.HasStats ? 0 : null, offer.Price);
        }

        return string.Join(
            Small,
            shop.OwnerName,
            Int(shop.Id),
            Int(shop.OwnerClass),
            Int(shop.OwnerSkin),
            Int(shop.MaxEnergy),
            Int(shop.Energy),
            Int(shop.OwnerUnitId),
            items.ToString());
    }

    private static void AllShops(Request request)
    {
        var game = request.Game;
        var me = Me(request);
        var catalog = Inventory.Catalog(game);
        var shops = CraftShopStore.Listing(game.Db, me, MaxShopsListed, game.Time.GetUtcNow());
        for (var start = 0; start < shops.Count; start += ShopsPerEvent)
        {
            var part = shops.Skip(start).Take(ShopsPerEvent).Select(s => Record(s, catalog));
            request.Reply(EventName, 0, ["Loads", .. part]);
        }

        request.Reply(EventName, 0, "End", Int(CraftShopStore.IdOfOwner(game.Db, me) ?? -1));
    }

    // CraftFromPlayer|shop|key|units|price seen
    private static void Order(Request request)
    {
        var game = request.Game;
        var me = Me(request);
        var args = request.Args;
        if (args.Count != 5 || !TryLong(args[1], out var shopId) || !TryInt(args[3], out var units) || units is < 1 or > MaxUnits || !TryInt(args[4], out var seen))
        {
            Refuse(request, $"a shop, an item key, 1 to {MaxUnits} units and the unit price seen expected");
            return;
        }

        var now = game.Time.GetUtcNow();
        var shop = CraftShopStore.Find(game.Db, shopId, now);
        var offer = shop?.Offer(args[2]);
        var recipe = offer is null ? null : RecipeCatalog.For(game.Options.ContentRoot, game.Log).Find(offer.Key);
        var catalog = Inventory.Catalog(game);
        var product = recipe is null ? null : catalog.Find(recipe.Key);
        string? problem = (shop, offer, recipe, product) switch
        {
            (null, _, _, _) => $"there is no shop {shopId}",
            (_, null, _, _) => $"shop {shopId} does not offer \"{LogText.Safe(args[2])}\"",
            (_, _, null, _) or (_, _, _, null) => $"\"{LogText.Safe(args[2])}\" can no longer be made",
            _ when offer.Price != seen => $"the price is {offer.Price}, not the {seen} seen",
            _ => null,
        };
        if (problem is not null)
        {
            Refuse(request, problem);
            return;
        }

        var own = shop!.OwnerId == me;
        var energy = (long)recipe!.ReqEnergy * units;
        var cost = own ? 0 : (long)offer!.Price * units;
        var needed = new List<ItemAmount>(recipe.Ingredients.Count);
        foreach (var (key, count) in recipe.Ingredients)
        {
            if (catalog.Find(key) is not { } kind)
            {
                Refuse(request, $"the recipe of \"{LogText.Safe(recipe.Key)}\" names \"{LogText.Safe(key)}\", which is no item");
                return;
            }

            needed.Add(new ItemAmount(key, kind.IsStacked ? count * units : count));
        }

        problem = true switch
        {
            _ when shop.Energy < energy => $"the shop has {shop.Energy} energy, {energy} is needed",
            _ when Inventory.Silver(game.Db, me) < cost => $"{cost} silver is needed",
            _ when product!.IsStacked && Inventory.CountOf(game.Db, me, product.Key) + units > int.MaxValue => "the orderer's stack would pass its limit",
            _ => null,
        };
        if (problem is not null)
        {
            Refuse(request, problem);
            return;
        }

        // The first change; everything after it cannot be refused.
        if (!Inventory.Take(game, me, needed, ItemEvent.Quiet))
        {
            Refuse(request, $"the orderer lacks the ingredients of \"{LogText.Safe(recipe.Key)}\" x{units}");
            return;
        }

        if (!Inventory.ChangeSilver(game.Db, me, -cost))
        {
            throw new InvalidOperationException($"The silver of character {me} changed within its own order.");
        }

        CraftShopStore.SpendEnergy(game.Db, shop.Id, (int)energy, now);
        ProfessionStore.AddExp(game.Db, shop.OwnerId, ProfessionStore.Craft, recipe.AddExp);
        if (own)
        {
            game.Db.Execute("UPDATE characters SET energy = max(energy - $e, 0) WHERE id = $id", ("$e", energy), ("$id", me));
        }
        else
        {
            var orderer = CharacterStore.Load(game.Db, me)?.Name ?? throw new InvalidOperationException($"The ordering character {me} is gone.");
            Letters.Write(game, shop.OwnerId, Letters.CraftProceeds, reward: cost > 0, [orderer, recipe.Key, Int(recipe.AddExp), Int(cost)]);
        }

        Inventory.Give(game, me, recipe.Key, units);
        request.Reply(EventName, 0, "DoneCraft");

        // After "DoneCraft", whose own subtraction it then corrects to the stored amount.
        if (!own)
        {
            Inventory.TellCurrency(game, me);
        }
    }

    // UpdateMyCraftShop|key|price|key|price|...| (the trailing '|' leaves an empty last field)
    private static void Update(Request request)
    {
        var game = request.Game;
        var me = Me(request);
        var fields = request.Args.Skip(1).ToList();
        if (fields.Count > 0 && fields[^1].Length == 0)
        {
            fields.RemoveAt(fields.Count - 1);
        }

        var level = ProfessionStore.Get(game.Db, me, ProfessionStore.Craft).Level;
        var most = level + OfferAboveLevel;
        if (fields.Count % 2 != 0 || fields.Count / 2 > most)
        {
            Refuse(request, $"pairs of item key and price expected, at most {most} at crafting level {level}");
            return;
        }

        var craftables = Craftables.For(game.Options.ContentRoot, game.Log);
        var recipes = RecipeCatalog.For(game.Options.ContentRoot, game.Log);
        var offers = new List<CraftShopOffer>(fields.Count / 2);
        for (var i = 0; i < fields.Count; i += 2)
        {
            var key = fields[i];
            string? problem = null;
            if (recipes.Find(key) is not { } recipe || Inventory.Catalog(game).Find(key) is null || !ItemPaths.IsUsableKey(key))
            {
                problem = $"\"{LogText.Safe(key)}\" has no recipe";
            }
            else if (!craftables.IsUnlocked(key, level) || level < recipe.ReqLevel)
            {
                problem = $"\"{LogText.Safe(key)}\" is not offered at crafting level {level}";
            }
            else if (!TryInt(fields[i + 1], out var price) || price < Math.Max(recipe.MinValue, 1))
            {
                problem = $"the price of \"{LogText.Safe(key)}\" is not a whole number of at least {Math.Max(recipe.MinValue, 1)}";
            }
            else if (offers.Any(o => o.Key == key))
            {
                problem = $"\"{LogText.Safe(key)}\" is offered twice";
            }
            else
            {
                offers.Add(new CraftShopOffer(key, price));
            }

            if (problem is not null)
            {
                Refuse(request, problem);
                return;
            }
        }

        var hero = CharacterStore.Load(game.Db, me) ?? throw new InvalidOperationException($"The selected character {me} is gone.");
        var id = CraftShopStore.SaveOffer(game.Db, me, offers, HeroRules.MaxEnergy(hero.Level), game.Time.GetUtcNow());
        request.Reply(EventName, 0, "DoneUpdate", Int(id));
    }

    /// <summary>The waiting screen is released with the in-game refusal; the reason goes to the log.</summary>
    private static void Refuse(Request request, string reason)
    {
        request.Game.Log.Info($"{request.Session}: \"{LogText.Safe(request.Text)}\" refused: {reason}");
        request.Game.SendErrorWait(request.Session);
    }

    private static long Me(Request request) => request.Session.CharacterId!.Value;

    private static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static bool TryLong(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
