using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Content;
using Duskvale.Server.Data;

namespace Duskvale.Server.Items;

/// <summary>The rows of <c>character_items</c>, inside the current unit's transaction. Nothing here sends.</summary>
internal static class ItemStore
{
    /// <summary>Non-stacked items of one grant, far above any reward; more is a caller's mistake.</summary>
    public const int MaxInstancesPerGrant = 1000;

    public static List<Row> Rows(Database db, long characterId, int place)
    {
        using var command = db.Command(
            "SELECT rowid, item_key, item_id, improvement, count FROM character_items WHERE character_id = $c AND place = $p ORDER BY position, rowid");
        command.Parameters.AddWithValue("$c", characterId);
        command.Parameters.AddWithValue("$p", place);
        using var rows = command.ExecuteReader();
        var list = new List<Row>();
        while (rows.Read())
        {
            list.Add(new Row(
                rows.GetInt64(0),
                rows.GetString(1),
                rows.IsDBNull(2) ? null : rows.GetInt64(2),
                rows.IsDBNull(3) ? null : rows.GetInt32(3),
                rows.GetInt32(4)));
        }

        return list;
    }

    /// <summary>
    /// Adds units of a kind: a stacked kind joins its stack (or starts one at the end), each non-stacked
    /// unit becomes an item of its own with a new number. Returns what was added, one entry per record.
    /// </summary>
    public static List<HeldItem> Add(Database db, long characterId, int place, ItemKind kind, int count, int improvement, DateTimeOffset now)
    {
        if (count < 1 || (!kind.IsStacked && count > MaxInstancesPerGrant))
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, $"Cannot give {count} of \"{kind.Key}\".");
        }

        if (improvement < 0 || (improvement != 0 && (kind.IsStacked || !kind.HasStats)))
        {
            throw new ArgumentOutOfRangeException(nameof(improvement), improvement, $"\"{kind.Key}\" cannot carry improvement {improvement}.");
        }

        int? storedImprovement = kind.HasStats ? improvement : null;
        if (kind.IsStacked)
        {
            var held = db.Scalar(
                "SELECT count FROM character_items WHERE character_id = $c AND place = $p AND item_key = $k AND item_id IS NULL",
                ("$c", characterId), ("$p", place), ("$k", kind.Key));
            if (held is null)
            {
                Insert(db, characterId, place, kind.Key, null, storedImprovement, count);
            }
            else if (Convert.ToInt64(held, CultureInfo.InvariantCulture) + count > int.MaxValue)
            {
                // The client counts in 32 bits; refusing keeps the units where they came from.
                throw new InvalidOperationException($"A stack of \"{kind.Key}\" cannot pass {int.MaxValue} units.");
            }
            else
            {
                db.Execute(
                    "UPDATE character_items SET count = count + $n WHERE character_id = $c AND place = $p AND item_key = $k AND item_id IS NULL",
                    ("$n", count), ("$c", characterId), ("$p", place), ("$k", kind.Key));
            }

            return [new HeldItem(kind.Key, null, storedImprovement, count)];
        }

        var added = new List<HeldItem>(count);
        for (var i = 0; i < count; i++)
        {
            var id = CharacterStore.NewItemId(db, now);
            Insert(db, characterId, place, kind.Key, id, storedImprovement, 1);
            added.Add(new HeldItem(kind.Key, id, storedImprovement, 1));
        }

        return added;
    }

    /// <summary>
    /// Puts back units that keep their identity (a market lot's item): a non-stacked item with its own
    /// number, stacked units joining their stack. Throws where <see cref="Add"/> would.
    /// </summary>
    public static HeldItem Restore(Database db, long characterId, int place, ItemKind kind, long? id, int? improvement, int count, DateTimeOffset now)
    {
        if (kind.IsStacked || id is null)
        {
            return Add(db, characterId, place, kind, count, improvement ?? 0, now)[0];
        }

        Insert(db, characterId, place, kind.Key, id, improvement, 1);
        return new HeldItem(kind.Key, id, improvement, 1);
    }

    /// <summary>Takes <paramref name="units"/> from a row: the whole row goes when nothing would be left.</summary>
    public static void Take(Database db, Row row, int units)
    {
        if (units >= row.Count)
        {
            db.Execute("DELETE FROM character_items WHERE rowid = $r", ("$r", row.RowId));
        }
        else
        {
            db.Execute("UPDATE character_items SET count = count - $n WHERE rowid = $r", ("$n", units), ("$r", row.RowId));
        }
    }

    private static void Insert(Database db, long characterId, int place, string key, long? id, int? improvement, int count) => db.Execute(
        """
        INSERT INTO character_items (character_id, place, position, item_key, item_id, improvement, count)
        VALUES ($c, $p, (SELECT coalesce(max(position), -1) + 1 FROM character_items WHERE character_id = $c AND place = $p), $k, $id, $imp, $n)
        """,
        ("$c", characterId), ("$p", place), ("$k", key), ("$id", id), ("$imp", improvement), ("$n", count));

    /// <summary>One stored row; <see cref="RowId"/> names it for a later change in the same unit.</summary>
    internal readonly record struct Row(long RowId, string Key, long? Id, int? Improvement, int Count)
    {
        public HeldItem Held(int units) => new(Key, Id, Improvement, units);
    }
}
