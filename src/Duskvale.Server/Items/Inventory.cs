using System.Globalization;
using System.Text;
using Duskvale.Server.Characters;
using Duskvale.Server.Content;
using Duskvale.Server.Data;
using Duskvale.Server.Game;
using Duskvale.Server.Logging;

namespace Duskvale.Server.Items;

/// <summary>
/// A character's bag and currencies for the server's modules. Every change is made in the running
/// unit's transaction, and its "AddItem" or "RemoveItem" goes to the owner's connection only once
/// that transaction is committed; a unit that fails changes nothing and sends nothing.
/// </summary>
public static class Inventory
{
    /// <summary>The instant-application item that carries silver: the client adds its value per unit.</summary>
    public const string SilverKey = "[IT]Silver";

    public const string AddEvent = "AddItem";
    public const string RemoveEvent = "RemoveItem";

    /// <summary>"Currency|0|silver|runes": the stored amounts, which the client takes as they stand.</summary>
    public const string CurrencyEvent = "Currency";

    /// <summary>What the client holds in 32 bits.</summary>
    public const long MaxCurrency = int.MaxValue;

    /// <summary>The item kinds this server knows, from the content folder the client loads.</summary>
    public static ItemCatalog Catalog(GameContext game) => ItemCatalog.For(game.Options.ContentRoot, game.Log);

    /// <summary>The bag in arrival order.</summary>
    public static IReadOnlyList<HeldItem> Bag(Database db, long characterId) =>
        ItemStore.Rows(db, characterId, CharacterStore.BagPlace).Select(r => r.Held(r.Count)).ToArray();

    /// <summary>Units of a kind in the bag: a stack's count, or the number of separate items.</summary>
    public static long CountOf(Database db, long characterId, string key) => Convert.ToInt64(
        db.Scalar(
            "SELECT coalesce(sum(count), 0) FROM character_items WHERE character_id = $c AND place = $p AND item_key = $k",
            ("$c", characterId), ("$p", CharacterStore.BagPlace), ("$k", key)),
        CultureInfo.InvariantCulture);

    /// <summary>
    /// The bag's item a record from the client names, or null: a non-stacked item by its number (its key
    /// must agree), a stacked kind by key with everything held of it.
    /// </summary>
    public static HeldItem? Find(Database db, long characterId, ItemRecord record) =>
        Match(ItemStore.Rows(db, characterId, CharacterStore.BagPlace), record, new Dictionary<long, int>()) is { } row ? row.Held(row.Count) : null;

    /// <summary>
    /// Puts items into the bag. Kinds must exist in the content; non-stacked units get a number each;
    /// "[IT]Silver" adds its value per unit to the silver instead. Throws on a grant that cannot be
    /// stored (unknown kind, bad count, a stack past the client's range), which fails the whole unit.
    /// </summary>
    /// <returns>What was added, one entry per record sent (the new numbers of non-stacked items included).</returns>
    public static IReadOnlyList<HeldItem> Give(GameContext game, long characterId, IReadOnlyList<ItemAmount> items, ItemEvent tell = ItemEvent.Notice)
    {
        var catalog = Catalog(game);
        var now = game.Time.GetUtcNow();
        var added = new List<HeldItem>();
        foreach (var (key, count, improvement) in items)
        {
            var kind = catalog.Find(key) ?? throw new ArgumentException($"No item kind \"{key}\" in the content.", nameof(items));
            if (kind.InstantApplication)
            {
                added.Add(CreditInstant(game.Db, characterId, kind, count));
                continue;
            }

            added.AddRange(ItemStore.Add(game.Db, characterId, CharacterStore.BagPlace, kind, count, improvement, now));
        }

        Tell(game, characterId, AddEvent, added, tell);
        return added;
    }

    /// <summary>Puts units of one kind into the bag (see the list form).</summary>
    public static IReadOnlyList<HeldItem> Give(GameContext game, long characterId, string key, int count, ItemEvent tell = ItemEvent.Notice) =>
        Give(game, characterId, [new ItemAmount(key, count)], tell);

    /// <summary>Puts back one held entry (a withdrawn or bought market lot) keeping its number; see <see cref="ItemStore.Restore"/>.</summary>
    public static HeldItem Restore(GameContext game, long characterId, ItemKind kind, long? id, int? improvement, int count, ItemEvent tell = ItemEvent.Notice)
    {
        var held = ItemStore.Restore(game.Db, characterId, CharacterStore.BagPlace, kind, id, improvement, count, game.Time.GetUtcNow());
        Tell(game, characterId, AddEvent, [held], tell);
        return held;
    }

    /// <summary>
    /// Takes units by kind, all or nothing: a stacked kind from its stack, a non-stacked kind as that
    /// many separate items, the least improved and earliest first. False, with nothing changed or sent,
    /// when the bag lacks any of them.
    /// </summary>
    public static bool Take(GameContext game, long characterId, IReadOnlyList<ItemAmount> items, ItemEvent tell = ItemEvent.Quiet)
    {
        var rows = ItemStore.Rows(game.Db, characterId, CharacterStore.BagPlace);
        var plan = new Dictionary<long, int>();
        var taken = new List<HeldItem>();
        foreach (var (key, count, _) in items)
        {
            if (count < 1 || !Plan(rows, key, count, plan, taken))
            {
                return false;
            }
        }

        Apply(game, characterId, rows, plan, taken, tell);
        return true;
    }

    /// <summary>
    /// Takes the items that records from the client name, all or nothing: a non-stacked item by its
    /// number, units of a stacked kind by the record's count (below 1 counts as 1, as the client
    /// counts). False, with nothing changed or sent, when any is not held or not held often enough.
    /// </summary>
    public static bool TakeNamed(GameContext game, long characterId, IReadOnlyList<ItemRecord> records, ItemEvent tell = ItemEvent.None)
    {
        var rows = ItemStore.Rows(game.Db, characterId, CharacterStore.BagPlace);
        var plan = new Dictionary<long, int>();
        var taken = new List<HeldItem>();
        foreach (var record in records)
        {
            if (Match(rows, record, plan) is not { } row)
            {
                return false;
            }

            var units = row.Id is null ? Math.Max(record.Count ?? 1, 1) : 1;
            var planned = plan.GetValueOrDefault(row.RowId);
            if (row.Count - planned < units)
            {
                return false;
            }

            plan[row.RowId] = planned + units;
            taken.Add(row.Held(units));
        }

        Apply(game, characterId, rows, plan, taken, tell);
        return true;
    }

    /// <summary>
    /// Moves a non-stacked item from the bag to the end of the worn items, as putting it on does on
    /// the client (which applies that itself: nothing is sent). Null when the bag has no such item.
    /// </summary>
    public static HeldItem? MoveToWorn(Database db, long characterId, long itemId) =>
        Move(db, characterId, itemId, CharacterStore.BagPlace, CharacterStore.WornPlace);

    /// <summary>Moves a worn non-stacked item back to the end of the bag; null when no such item is worn.</summary>
    public static HeldItem? MoveToBag(Database db, long characterId, long itemId) =>
        Move(db, characterId, itemId, CharacterStore.WornPlace, CharacterStore.BagPlace);

    /// <summary>The worn items in the order they were put on.</summary>
    public static IReadOnlyList<HeldItem> Worn(Database db, long characterId) =>
        ItemStore.Rows(db, characterId, CharacterStore.WornPlace).Select(r => r.Held(r.Count)).ToArray();

    public static long Silver(Database db, long characterId) =>
        Convert.ToInt64(db.Scalar("SELECT silver FROM characters WHERE id = $id", ("$id", characterId)) ?? 0L, CultureInfo.InvariantCulture);

    public static long Runes(Database db, long characterId) =>
        Convert.ToInt64(db.Scalar("SELECT ancient_runes FROM characters WHERE id = $id", ("$id", characterId)) ?? 0L, CultureInfo.InvariantCulture);

    /// <summary>
    /// Adds to (or, negative, takes from) the stored silver without telling the client: for amounts it
    /// applies itself or reads from the answer that carries them. False, with nothing changed, when the
    /// result would leave 0 to <see cref="MaxCurrency"/> or the character does not exist.
    /// </summary>
    public static bool ChangeSilver(Database db, long characterId, long delta) => ChangeCurrency(db, characterId, "silver", delta);

    /// <summary>As <see cref="ChangeSilver"/>, for ancient runes.</summary>
    public static bool ChangeRunes(Database db, long characterId, long delta) => ChangeCurrency(db, characterId, "ancient_runes", delta);

    /// <summary>
    /// Gives silver and tells the client with the silver item in "AddItem" (its only report: never
    /// also put the amount in another event). False, with nothing changed or sent, when the silver
    /// would pass <see cref="MaxCurrency"/>.
    /// </summary>
    public static bool GiveSilver(GameContext game, long characterId, int amount, ItemEvent tell = ItemEvent.Notice)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        if (amount == 0)
        {
            return true;
        }

        var kind = Catalog(game).Find(SilverKey) ?? throw new InvalidOperationException($"The content has no \"{SilverKey}\" item.");
        if (kind.Value < 1 || amount % kind.Value != 0)
        {
            throw new InvalidOperationException($"{amount} silver cannot be sent as units of \"{SilverKey}\" worth {kind.Value}.");
        }

        if (!ChangeSilver(game.Db, characterId, amount))
        {
            return false;
        }

        Tell(game, characterId, AddEvent, [new HeldItem(SilverKey, null, null, amount / kind.Value)], tell);
        return true;
    }

    /// <summary>
    /// Tells the owner's connections the silver and runes as stored now, once the running unit commits:
    /// the one report of a change the client cannot work out itself (trades, letters). Absolute, so a
    /// report that crosses another change still leaves the client at the stored amount.
    /// </summary>
    public static void TellCurrency(GameContext game, long characterId)
    {
        var owners = game.Sessions.Where(s => s.CharacterId == characterId && !s.IsClosed).ToArray();
        if (owners.Length == 0)
        {
            return;
        }

        game.Send(
            owners,
            CurrencyEvent,
            0,
            Silver(game.Db, characterId).ToString(CultureInfo.InvariantCulture),
            Runes(game.Db, characterId).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The save's item list of one place, in arrival order. Items whose kind the content no longer has
    /// stay stored but are left out and logged: the client cannot load them and would stop its load.
    /// </summary>
    internal static string ListText(Database db, ItemCatalog catalog, IServerLog log, long characterId, int place)
    {
        var text = new StringBuilder();
        foreach (var row in ItemStore.Rows(db, characterId, place))
        {
            var kind = catalog.Find(row.Key);
            var record = row.Held(row.Count).ToRecord();
            var problem = kind is null ? "its kind is not in the content" : kind.InstantApplication ? "it never enters a bag" : record.Mismatch(kind);
            if (problem is not null)
            {
                log.Error($"Items: character {characterId} keeps \"{LogText.Safe(row.Key)}\" (number {row.Id?.ToString(CultureInfo.InvariantCulture) ?? "none"}) out of its save list: {problem}");
                continue;
            }

            record.AppendTo(text);
        }

        return text.ToString();
    }

    private static HeldItem? Move(Database db, long characterId, long itemId, int from, int to)
    {
        if (ItemStore.Rows(db, characterId, from).Find(r => r.Id == itemId) is not { Id: not null } row)
        {
            return null;
        }

        db.Execute(
            """
            UPDATE character_items SET place = $to,
                position = (SELECT coalesce(max(position), -1) + 1 FROM character_items WHERE character_id = $c AND place = $to)
            WHERE rowid = $r
            """,
            ("$to", to), ("$c", characterId), ("$r", row.RowId));
        return row.Held(row.Count);
    }

    private static HeldItem CreditInstant(Database db, long characterId, ItemKind kind, int count)
    {
        if (kind.Key != SilverKey)
        {
            throw new ArgumentException($"\"{kind.Key}\" grants no currency this server keeps.");
        }

        if (count < 1 || !ChangeSilver(db, characterId, (long)kind.Value * count))
        {
            throw new InvalidOperationException($"{count} × \"{kind.Key}\" cannot be added to the silver of character {characterId}.");
        }

        return new HeldItem(kind.Key, null, null, count);
    }

    private static bool ChangeCurrency(Database db, long characterId, string column, long delta) =>
        delta is >= -MaxCurrency and <= MaxCurrency
        && db.Execute(
            $"UPDATE characters SET {column} = {column} + $d WHERE id = $id AND {column} + $d BETWEEN 0 AND $max",
            ("$d", delta), ("$id", characterId), ("$max", MaxCurrency)) == 1;

    // The row a record names that still has units left after the plan.
    private static ItemStore.Row? Match(List<ItemStore.Row> rows, ItemRecord record, Dictionary<long, int> plan)
    {
        foreach (var row in rows)
        {
            if (row.Key == record.Key && row.Id == record.Id && plan.GetValueOrDefault(row.RowId) < row.Count)
            {
                return row;
            }
        }

        return null;
    }

    private static bool Plan(List<ItemStore.Row> rows, string key, int count, Dictionary<long, int> plan, List<HeldItem> taken)
    {
        var stack = rows.FindIndex(r => r.Key == key && r.Id is null);
        if (stack >= 0)
        {
            var row = rows[stack];
            var planned = plan.GetValueOrDefault(row.RowId);
            if (row.Count - planned < count)
            {
                return false;
            }

            plan[row.RowId] = planned + count;
            taken.Add(row.Held(count));
            return true;
        }

        // Improved equipment is worth more to its owner: take plain pieces first.
        var pieces = rows.Where(r => r.Key == key && r.Id is not null && !plan.ContainsKey(r.RowId))
            .OrderBy(r => r.Improvement ?? 0)
            .Take(count)
            .ToList();
        if (pieces.Count < count)
        {
            return false;
        }

        foreach (var piece in pieces)
        {
            plan[piece.RowId] = 1;
            taken.Add(piece.Held(1));
        }

        return true;
    }

    private static void Apply(GameContext game, long characterId, List<ItemStore.Row> rows, Dictionary<long, int> plan, List<HeldItem> taken, ItemEvent tell)
    {
        foreach (var row in rows)
        {
            if (plan.TryGetValue(row.RowId, out var units))
            {
                ItemStore.Take(game.Db, row, units);
            }
        }

        Tell(game, characterId, RemoveEvent, taken, tell);
    }

    private static void Tell(GameContext game, long characterId, string name, List<HeldItem> items, ItemEvent tell)
    {
        if (tell == ItemEvent.None || items.Count == 0)
        {
            return;
        }

        var owners = game.Sessions.Where(s => s.CharacterId == characterId && !s.IsClosed).ToArray();
        if (owners.Length == 0)
        {
            return;
        }

        game.Send(owners, name, 0, ItemList.Write(items.Select(i => i.ToRecord())), tell == ItemEvent.Notice ? "True" : "False");
    }
}
