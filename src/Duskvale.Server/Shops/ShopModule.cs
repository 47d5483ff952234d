using System.Globalization;
using Duskvale.Server.Content;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;

namespace Duskvale.Server.Shops;

/// <summary>
/// Buying from and selling to traders. Prices come from the content: a unit costs its value and sells for a
/// third of it, rounded down, with every product of price and count in 64 bits. Each request is one unit of the
/// game loop, so silver and bag change together or not at all. The client takes a purchase's price at once; a
/// refused purchase unblocks its waiting screen and gets the stored silver back through "Currency", so its
/// silver and bag stay as they were.
/// </summary>
internal sealed class ShopModule : IServerModule
{
    public const string EventName = "NPC_SHOP";

    /// <summary>Items of one batch sale, as the shop screen allows.</summary>
    public const int MaxBatch = 10;

    public void Register(HandlerTable handlers)
    {
        handlers.On(EventName, "Buy", Buy, RequestAccess.WithCharacter);
        handlers.On(EventName, "Sale", Sale, RequestAccess.WithCharacter);
    }

    /// <summary>The sale price of one unit.</summary>
    public static long SalePrice(ItemKind kind) => kind.Value / 3;

    // Buy|key-number-improvement-count#: the number of a good is the client's own copy and is not read.
    private static void Buy(Request request)
    {
        var game = request.Game;
        var me = request.Session.CharacterId!.Value;
        var catalog = Inventory.Catalog(game);
        var trade = TradeCatalog.For(game.Options.ContentRoot, catalog, game.Log);
        var problem = ReadGood(request, catalog, trade, out var kind, out var count);
        if (problem is null)
        {
            var price = (long)count * kind!.Value;
            if (kind.IsStacked && Inventory.CountOf(game.Db, me, kind.Key) + count > int.MaxValue)
            {
                problem = "the stack would pass its limit";
            }
            else if (!Inventory.ChangeSilver(game.Db, me, -price))
            {
                problem = $"{price} silver is more than is held";
            }
            else
            {
                var added = Inventory.Give(game, me, [new ItemAmount(kind.Key, count)], ItemEvent.None);
                request.Reply(EventName, 0, "DoneBuy", ItemList.Write([added[0].ToRecord() with { Count = count }]));
                Inventory.TellCurrency(game, me);
                return;
            }
        }

        game.Log.Info($"{request.Session}: \"{EventName}|Buy\" with \"{LogText.Safe(request.Data)}\" refused: {problem}");
        game.SendErrorWait(request.Session);
        Inventory.TellCurrency(game, me);
    }

    private static string? ReadGood(Request request, ItemCatalog catalog, TradeCatalog trade, out ItemKind? kind, out int count)
    {
        kind = null;
        count = 0;
        if (request.Args.Count != 2 || request.Args[1] is not { Length: > 1 } text || text[^1] != ItemRecord.RecordEnd)
        {
            return "one counted record expected";
        }

        var fields = text[..^1].Split(ItemRecord.FieldSeparator);
        if (fields.Length != 4)
        {
            return "one counted record expected";
        }

        kind = catalog.Find(fields[0]);
        if (kind is null || !trade.Goods.Contains(kind.Key))
        {
            return "no trader sells it";
        }

        // A good is sold as it is made; any other level is a forged offer.
        if (fields[2] is not ("" or "0") || fields[1].Any(c => c is < '0' or > '9'))
        {
            return "a good is sold unimproved";
        }

        if (!long.TryParse(fields[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var wanted) || wanted < 1 || wanted > int.MaxValue)
        {
            return "the count is not a whole number from 1";
        }

        // One answer names one item: non-stacked goods go one at a time, as the screen sells them.
        if (!kind.IsStacked && wanted != 1)
        {
            return "non-stacked goods are bought one at a time";
        }

        count = (int)wanted;
        return null;
    }

    // Sale|key-number-improvement-units#  or  Sale|k1-n1-i1-0#k2-n2-i2-0#... (a batch of non-stacked items)
    private static void Sale(Request request)
    {
        var game = request.Game;
        var me = request.Session.CharacterId!.Value;
        var catalog = Inventory.Catalog(game);
        string? problem = null;
        var records = new List<ItemRecord>();
        if (request.Args.Count != 2 || !ItemList.TryParse(request.Args[1], catalog, out records, out var error))
        {
            problem = "an item list expected";
        }
        else
        {
            problem = CheckSale(records, catalog);
        }

        long credit = 0;
        if (problem is null)
        {
            credit = records.Sum(r => SalePrice(catalog.Find(r.Key)!) * Math.Max(r.Count!.Value, 1));
            if (Inventory.Silver(game.Db, me) + credit > Inventory.MaxCurrency)
            {
                problem = "the silver would pass its limit";
            }
            else if (!Inventory.TakeNamed(game, me, records, ItemEvent.None))
            {
                problem = "it is not in the bag";
            }
            else if (!Inventory.ChangeSilver(game.Db, me, credit))
            {
                throw new InvalidOperationException($"Character {me} cannot take {credit} more silver.");
            }
        }

        if (problem is not null)
        {
            game.Log.Info($"{request.Session}: \"{EventName}|Sale\" with \"{LogText.Safe(request.Data)}\" refused: {problem}");
            request.Reply(EventName, 0, "ErrorSale");
            return;
        }

        request.Reply(EventName, 0, "DoneSale");
        Inventory.TellCurrency(game, me);
    }

    private static string? CheckSale(List<ItemRecord> records, ItemCatalog catalog)
    {
        if (records.Count == 0 || records.Count > MaxBatch)
        {
            return $"1 to {MaxBatch} items expected";
        }

        foreach (var record in records)
        {
            var kind = catalog.Find(record.Key)!;
            if (kind.IsNotSell || kind.InstantApplication)
            {
                return $"\"{kind.Key}\" is not for sale";
            }

            if (record.Count is not { } units)
            {
                return "every record needs its count";
            }

            if (records.Count == 1)
            {
                // One stack sells the units named; one item alone goes as count 1.
                if (units < 1 || (!kind.IsStacked && units != 1))
                {
                    return "the count is not a whole number from 1";
                }
            }
            else if (kind.IsStacked || units != 0)
            {
                return "a batch holds separate items, each with count 0";
            }
        }

        return records.Where(r => r.Id is not null).GroupBy(r => r.Id).Any(g => g.Count() > 1) ? "an item is named twice" : null;
    }
}
