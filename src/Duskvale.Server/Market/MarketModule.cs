/*
 * Runs player-to-player sales, with MarketStore holding the lots, Inventory the bags and silver,
 * and Letters the seller's proceeds. Each handler parses its arguments, reloads the lot or item
 * from the database and compares it with what the client claimed. Refusals come before the lot is
 * changed, through Refuse, which logs the reason and answers "Error". Handlers must return right
 * after it, because it does not throw.
 */
using System.Globalization;
using System.Text;
using Duskvale.Server.Content;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;
using Duskvale.Server.Mail;

namespace Duskvale.Server.Market;

/// <summary>
/// The player market as an escrow. Listing moves the units from the seller's bag into a lot; buying
/// moves silver from the buyer into a sale letter for the seller and the units into the buyer's bag;
/// withdrawing puts what is left back. Each request is one unit of the game loop, so two requests on
/// one lot are settled one after the other and a refused one changes nothing.
/// </summary>
internal sealed class MarketModule : IServerModule
{
    public const string EventName = "Emporium";

    /// <summary>Lots one seller may have on the market at once.</summary>
    public const int MaxLotsPerSeller = 50;

    /// <summary>Lots sent for one item: the cheapest, enough for any screen, and a bounded answer.</summary>
    public const int MaxLotsShown = 200;

    /// <summary>
    /// WithCharacter matters: Me reads the session's CharacterId without a null check.
    /// </summary>
    public void Register(HandlerTable handlers)
    {
        handlers.On(EventName, "GetAllLot", AllLots, RequestAccess.WithCharacter);
        handlers.On(EventName, "BuyLot", Buy, RequestAccess.WithCharacter);
        handlers.On(EventName, "AddLot", Add, RequestAccess.WithCharacter);
        handlers.On(EventName, "DeleteLot", Withdraw, RequestAccess.WithCharacter);
    }

    /// <summary>"Emporium|0|AllLot|key*improvement*price*count*number*mine|...", cheapest first; one lot priced 0 when there is none.</summary>
    internal static string[] AllLotFields(GameContext game, string key, long viewer)
    {
        var lots = MarketStore.OfItem(game.Db, key, MaxLotsShown);
        if (lots.Count == 0)
        {
            // The zero-priced placeholder still carries the key, so an empty answer names the item
            // asked for.
            return ["AllLot", key + "*0*0*0*0*False"];
        }

        // One slot more than the lots, for the leading action name.
        var fields = new string[lots.Count + 1];
        fields[0] = "AllLot";
        var text = new StringBuilder();
        for (var i = 0; i < lots.Count; i++)
        {
            // An unimproved lot 7 of 10 "ore" at 25 each, seen by its seller, becomes
            // "ore*0*25*10*7*True".
            var lot = lots[i];
            text.Clear()
                .Append(lot.Key).Append('*')
                .Append(Int(lot.Improvement ?? 0)).Append('*')
                .Append(Int(lot.UnitPrice)).Append('*')
                .Append(Int(lot.Count)).Append('*')
                .Append(Int(lot.Id)).Append('*')
                .Append(lot.SellerId == viewer ? "True" : "False");
            fields[i + 1] = text.ToString();
        }

        return fields;
    }

    private static void AllLots(Request request)
    {
        // A missing key becomes an empty string, so the lookup gets no null; items not flagged
        // Emporium are refused.
        var key = request.Arg(1) ?? string.Empty;
        if (request.Args.Count != 2 || Inventory.Catalog(request.Game).Find(key) is not { Emporium: true })
        {
            Refuse(request, "an item of the market expected");
            return;
        }

        request.Reply(EventName, 0, AllLotFields(request.Game, key, Me(request)));
    }

    // BuyLot|key|lot|count|price
    private static void Buy(Request request)
    {
        var game = request.Game;
        var me = Me(request);
        // Five arguments including the action name. The parsers accept zero, so the count's lower
        // bound is tested further down.
        if (request.Args.Count != 5 || !TryLong(request.Args[2], out var number) || !TryInt(request.Args[3], out var count) || !TryInt(request.Args[4], out var price))
        {
            Refuse(request, "key, lot number, count and unit price expected");
            return;
        }

        var lot = MarketStore.Find(game.Db, number);
        // The first matching arm wins. The null arm must stay first because the later ones read
        // the lot. Comparing the price keeps a buyer from paying a figure other than the one sent.
        string? problem = lot switch
        {
            null => "the lot is gone",
            _ when lot.Key != request.Args[1] => "the lot holds another item",
            _ when lot.SellerId == me => "the seller cannot buy his own lot",
            _ when lot.UnitPrice != price => "the lot's price is another",
            _ when count < 1 || count > lot.Count => "the count is not on offer",
            _ => null,
        };
        if (problem is not null)
        {
            Refuse(request, problem);
            return;
        }

        var kind = Inventory.Catalog(game).Find(lot!.Key);
        // Widened before multiplying: 50000 units at 50000 each cost 2500000000, more than an int
        // holds.
        var cost = (long)count * lot.UnitPrice;
        if (kind is null)
        {
            Refuse(request, "the item is no longer in the content");
            return;
        }

        // Tested before silver moves, since Refuse does not itself undo a write.
        if (kind.IsStacked && Inventory.CountOf(game.Db, me, kind.Key) + count > int.MaxValue)
        {
            Refuse(request, "the buyer's stack would pass its limit");
            return;
        }

        // The last refusal point: a false result ends the purchase while the lot is still
        // untouched.
        if (!Inventory.ChangeSilver(game.Db, me, -cost))
        {
            Refuse(request, "the buyer lacks the silver");
            return;
        }

        // The lot variable is a snapshot read earlier, so its ItemId and Improvement remain usable
        // below even when this call deletes the row.
        MarketStore.TakeUnits(game.Db, lot, count);
        Inventory.Restore(game, me, kind, lot.ItemId, lot.Improvement, count);
        // The field order must match the MarketSale case of MailModule.Rewards, which multiplies
        // fields 1 and 2. The seller's silver waits in the letter until it is taken.
        Letters.Write(game, lot.SellerId, Letters.MarketSale, reward: true, [lot.Key, Int(count), Int(lot.UnitPrice)]);
        Inventory.TellCurrency(game, me);
    }

    // AddLot|record#|price
    private static void Add(Request request)
    {
        var game = request.Game;
        var me = Me(request);
        var catalog = Inventory.Catalog(game);
        if (request.Args.Count != 3 || !ItemList.TryParse(request.Args[1], catalog, out var records, out var error) || records.Count != 1)
        {
            Refuse(request, "one item record and a unit price expected");
            return;
        }

        var record = records[0];
        var kind = catalog.Find(record.Key)!;
        // A stacked record without a count becomes 0 and is refused below; an unstacked item is
        // always one unit.
        var units = kind.IsStacked ? record.Count ?? 0 : 1;
        string? problem = null;
        // The price is parsed first because the worth check below multiplies by it.
        if (!TryInt(request.Args[2], out var price) || price < 1)
        {
            problem = "the price is not a positive whole number";
        }
        else if (!kind.Emporium || kind.InstantApplication)
        {
            problem = "the item is not sold on the market";
        }
        else if (units < 1 || (!kind.IsStacked && record.Count is not (null or 1)))
        {
            // An unstacked item may omit its count or give 1; a count of 3 is refused here, not
            // cut down to 1.
            problem = "the count is not a positive number of units";
        }
        else if ((long)units * price > Inventory.MaxCurrency)
        {
            // This bound keeps a full sale's proceeds within Inventory.MaxCurrency.
            problem = "the lot's worth passes what silver can hold";
        }
        else if (MarketStore.CountOfSeller(game.Db, me) >= MaxLotsPerSeller)
        {
            problem = $"the seller already has {MaxLotsPerSeller} lots";
        }

        if (problem is not null)
        {
            Refuse(request, problem);
            return;
        }

        // Looked up before the take, because the lot needs the held item's id and improvement.
        // Count is overwritten with units so that an omitted count is taken as 1.
        var held = Inventory.Find(game.Db, me, record);
        if (held is null || !Inventory.TakeNamed(game, me, [record with { Count = units }], ItemEvent.None))
        {
            Refuse(request, "the bag does not hold it");
            return;
        }

        // Id and improvement come from the bag's own entry, not from the client's record.
        MarketStore.Insert(game.Db, me, kind.Key, held.Id, held.Improvement, units, price, game.Time.GetUtcNow());
        request.Reply(EventName, 0, "DoneAddLot");
    }

    // DeleteLot|key|lot|count|price; what is left of the lot comes back whatever count the client saw.
    private static void Withdraw(Request request)
    {
        var game = request.Game;
        var me = Me(request);
        // Count and price must be present but are not read, so a lot partly sold since the client
        // last looked can still be withdrawn.
        if (request.Args.Count != 5 || !TryLong(request.Args[2], out var number))
        {
            Refuse(request, "key, lot number, count and unit price expected");
            return;
        }

        var lot = MarketStore.Find(game.Db, number);
        if (lot is null || lot.SellerId != me || lot.Key != request.Args[1])
        {
            Refuse(request, "no such lot of the requester");
            return;
        }

        // Restore needs the kind, so an item missing from the catalog leaves the lot in place.
        if (Inventory.Catalog(game).Find(lot.Key) is not { } kind)
        {
            Refuse(request, "the item is no longer in the content");
            return;
        }

        if (kind.IsStacked && Inventory.CountOf(game.Db, me, kind.Key) + lot.Count > int.MaxValue)
        {
            Refuse(request, "the seller's stack would pass its limit");
            return;
        }

        // Passing the lot's full count makes TakeUnits delete the row.
        MarketStore.TakeUnits(game.Db, lot, lot.Count);
        Inventory.Restore(game, me, kind, lot.ItemId, lot.Improvement, lot.Count);
        request.Reply(EventName, 0, "DoneDeleteLot");
    }

    /// <summary>
    /// The reason goes to the log; the client sees just "Error".
    /// </summary>
    private static void Refuse(Request request, string problem)
    {
        request.Game.Log.Info($"{request.Session}: \"{request.Name}|{LogText.Safe(request.Arg(0) ?? string.Empty)}\" refused: {problem}");
        request.Reply(EventName, 0, "Error");
    }

    private static long Me(Request request) => request.Session.CharacterId!.Value;

    /// <summary>
    /// Digits without a sign: "-1" and values above int.MaxValue fail, but 0 passes, so callers
    /// test the lower bound.
    /// </summary>
    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static bool TryLong(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);
}
