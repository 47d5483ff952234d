/*
 * Reads and writes market lots for MarketModule, leaving the commit to the caller. Lookups return
 * Lot records, which are snapshots of rows, and TakeUnits uses the snapshot's count to detect that
 * a row has changed since. Call it with a Lot loaded in the same unit.
 */
using System.Globalization;
using Duskvale.Server.Data;

namespace Duskvale.Server.Market;

/// <summary>The rows of <c>market_lots</c>, inside the current unit's transaction.</summary>
internal static class MarketStore
{
    /// <summary>
    /// Sorting happens before the limit, so the cheapest lots are kept; at equal prices the lower
    /// id comes first.
    /// </summary>
    public static List<Lot> OfItem(Database db, string key, int limit)
    {
        using var command = db.Command(
            "SELECT id, seller_id, item_key, item_id, improvement, count, unit_price FROM market_lots WHERE item_key = $k ORDER BY unit_price, id LIMIT $n");
        command.Parameters.AddWithValue("$k", key);
        command.Parameters.AddWithValue("$n", limit);
        return Read(command);
    }

    public static Lot? Find(Database db, long id)
    {
        using var command = db.Command(
            "SELECT id, seller_id, item_key, item_id, improvement, count, unit_price FROM market_lots WHERE id = $id");
        command.Parameters.AddWithValue("$id", id);
        // The id is the primary key, so the list holds one lot or none.
        return Read(command) is [var lot] ? lot : null;
    }

    public static long CountOfSeller(Database db, long sellerId) =>
        Convert.ToInt64(db.Scalar("SELECT count(*) FROM market_lots WHERE seller_id = $s", ("$s", sellerId)), CultureInfo.InvariantCulture);

    /// <summary>
    /// A null itemId or improvement is stored as NULL. The table's UNIQUE item_id rejects a second
    /// lot for the same item id, and its checks reject a count or price below 1.
    /// </summary>
    public static long Insert(Database db, long sellerId, string key, long? itemId, int? improvement, int count, int unitPrice, DateTimeOffset now) =>
        Convert.ToInt64(
            db.Scalar(
                """
                INSERT INTO market_lots (seller_id, item_key, item_id, improvement, count, unit_price, created_at)
                VALUES ($s, $k, $id, $imp, $n, $p, $t) RETURNING id
                """,
                ("$s", sellerId), ("$k", key), ("$id", itemId), ("$imp", improvement), ("$n", count), ("$p", unitPrice),
                ("$t", now.ToString("O", CultureInfo.InvariantCulture))),
            CultureInfo.InvariantCulture);

    /// <summary>Takes units off a lot; the lot goes with its last unit.</summary>
    public static void TakeUnits(Database db, Lot lot, int units)
    {
        // Taking 3 from a lot of 10 leaves 7; taking 10 deletes the row, since the table forbids a
        // count of 0. Both statements also match the old count.
        var changed = units >= lot.Count
            ? db.Execute("DELETE FROM market_lots WHERE id = $id AND count = $n", ("$id", lot.Id), ("$n", lot.Count))
            : db.Execute("UPDATE market_lots SET count = count - $u WHERE id = $id AND count = $n", ("$u", units), ("$id", lot.Id), ("$n", lot.Count));
        // Zero rows means the lot is gone or its count differs; throwing stops the caller before
        // it hands over units.
        if (changed != 1)
        {
            throw new InvalidOperationException($"Lot {lot.Id} changed under its own unit.");
        }
    }

    /// <summary>
    /// Columns are read by position, so both SELECT lists and this order must change together.
    /// </summary>
    private static List<Lot> Read(Duskvale.Server.Data.DatabaseCommand command)
    {
        using var rows = command.ExecuteReader();
        var list = new List<Lot>();
        while (rows.Read())
        {
            list.Add(new Lot(
                rows.GetInt64(0),
                rows.GetInt64(1),
                rows.GetString(2),
                rows.IsDBNull(3) ? null : rows.GetInt64(3),
                rows.IsDBNull(4) ? null : rows.GetInt32(4),
                rows.GetInt32(5),
                rows.GetInt32(6)));
        }

        return list;
    }

    internal sealed record Lot(long Id, long SellerId, string Key, long? ItemId, int? Improvement, int Count, int UnitPrice);
}
