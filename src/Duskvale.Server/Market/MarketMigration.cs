using System.Data.Common;
using Duskvale.Server.Data;

namespace Duskvale.Server.Market;

/// <summary>
/// The market holds listed items itself (escrow): a lot's row is the item while it is for sale, so an
/// item is always in exactly one bag, one lot or one letter. Letters written outside the game loop (the
/// operator's) wait with <c>delivered</c> 0 until the loop tells their owner.
/// </summary>
internal sealed class MarketMigration : Migration
{
    public override int Version => 120;

    public override string Name => "market";

    public override void Apply(DbConnection connection, DbTransaction transaction) => Execute(connection, transaction, """
        CREATE TABLE market_lots (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            seller_id INTEGER NOT NULL REFERENCES characters (id) ON DELETE CASCADE,
            item_key TEXT NOT NULL,
            item_id INTEGER UNIQUE REFERENCES item_ids (id),
            improvement INTEGER,
            count INTEGER NOT NULL CHECK (count >= 1),
            unit_price INTEGER NOT NULL CHECK (unit_price >= 1),
            created_at TEXT NOT NULL
        );
        CREATE INDEX market_lots_by_item ON market_lots (item_key, unit_price, id);
        CREATE INDEX market_lots_by_seller ON market_lots (seller_id);

        ALTER TABLE character_letters ADD COLUMN delivered INTEGER NOT NULL DEFAULT 1;
        CREATE INDEX character_letters_undelivered ON character_letters (delivered) WHERE delivered = 0;
        """);
}
