using System.Data.Common;
using Duskvale.Server.Data;

namespace Duskvale.Server.CraftShops;

/// <summary>
/// Player craft shops: one per owner (the unique owner), the offer in the owner's order, one price per item
/// kind. Energy is stored with the moment it was last brought up to date; it grows back from there.
/// </summary>
internal sealed class CraftShopMigration : Migration
{
    public override int Version => 233;

    public override string Name => "craft shops";

    public override void Apply(DbConnection connection, DbTransaction transaction) => Execute(connection, transaction, """
        CREATE TABLE craft_shops (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            owner_id INTEGER NOT NULL UNIQUE REFERENCES characters (id) ON DELETE CASCADE,
            energy INTEGER NOT NULL CHECK (energy >= 0),
            energy_at INTEGER NOT NULL,
            created_at TEXT NOT NULL
        );
        CREATE TABLE craft_shop_offers (
            shop_id INTEGER NOT NULL REFERENCES craft_shops (id) ON DELETE CASCADE,
            position INTEGER NOT NULL,
            item_key TEXT NOT NULL,
            price INTEGER NOT NULL CHECK (price >= 1),
            PRIMARY KEY (shop_id, position),
            UNIQUE (shop_id, item_key)
        );
        """);
}
