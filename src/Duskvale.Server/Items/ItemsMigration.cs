using System.Data.Common;
using Duskvale.Server.Data;

namespace Duskvale.Server.Items;

/// <summary>
/// One row per stacked kind in each place: a second row would show as a second stack on the client
/// and split its count. Earlier duplicates are joined into the first one.
/// </summary>
internal sealed class ItemsMigration : Migration
{
    public override int Version => 30;

    public override string Name => "items";

    public override void Apply(DbConnection connection, DbTransaction transaction) => Execute(connection, transaction, IsPostgres(connection)
        // A PostgreSQL database is made by all the steps at once, so no stack was ever split there.
        ? "CREATE UNIQUE INDEX character_items_one_stack ON character_items (character_id, place, item_key) WHERE item_id IS NULL;"
        : """
        CREATE TEMP TABLE stack_first AS
            SELECT character_id, place, item_key,
                (SELECT i.rowid FROM character_items i
                    WHERE i.character_id = g.character_id AND i.place = g.place AND i.item_key = g.item_key AND i.item_id IS NULL
                    ORDER BY i.position, i.rowid LIMIT 1) AS first_row,
                min(sum(count), 2147483647) AS total
            FROM character_items g
            WHERE item_id IS NULL
            GROUP BY character_id, place, item_key
            HAVING count(*) > 1;

        UPDATE character_items SET count = (SELECT total FROM stack_first WHERE first_row = character_items.rowid)
            WHERE rowid IN (SELECT first_row FROM stack_first);

        DELETE FROM character_items
            WHERE item_id IS NULL
              AND rowid NOT IN (SELECT first_row FROM stack_first)
              AND EXISTS (SELECT 1 FROM stack_first s
                  WHERE s.character_id = character_items.character_id AND s.place = character_items.place AND s.item_key = character_items.item_key);

        DROP TABLE stack_first;

        CREATE UNIQUE INDEX character_items_one_stack ON character_items (character_id, place, item_key) WHERE item_id IS NULL;
        """);
}
