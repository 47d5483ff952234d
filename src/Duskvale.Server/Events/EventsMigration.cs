/*
 * Adds the columns and tables that the daily advertisement counts, premium balance, payments and
 * siege quest counts are stored in. It alters character_events and characters, so both must exist
 * before it runs, and everything executes in the transaction handed to Apply.
 */
using System.Data.Common;
using Duskvale.Server.Data;

namespace Duskvale.Server.Events;

/// <summary>
/// Daily counts of advertisements, the premium currency and VIP status, and the running siege of each location.
/// The day columns hold the server's local day number, so counts start again at its midnight.
/// </summary>
internal sealed class EventsMigration : Migration
{
    public override int Version => 237;

    public override string Name => "events, advertisements, premium shop";

    /// <summary>
    /// The added NOT NULL columns carry defaults because existing rows need a value; an ads_day of
    /// 0 matches no current day, so old rows count no advertisements today. character_ad_revives is
    /// keyed by character alone, which the upsert in AdsModule relies on to overwrite the day,
    /// while siege_quests_done is keyed by siege too, so each siege counts from nothing.
    /// </summary>
    public override void Apply(DbConnection connection, DbTransaction transaction) => Execute(connection, transaction, """
        ALTER TABLE character_events ADD COLUMN ads_day INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE characters ADD COLUMN crystals INTEGER NOT NULL DEFAULT 0 CHECK (crystals >= 0);
        ALTER TABLE characters ADD COLUMN vip_level INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE characters ADD COLUMN vip_exp INTEGER NOT NULL DEFAULT 0;

        -- Revives bought with an advertisement, per day.
        CREATE TABLE character_ad_revives (
            character_id INTEGER PRIMARY KEY NOT NULL REFERENCES characters (id) ON DELETE CASCADE,
            day INTEGER NOT NULL,
            count INTEGER NOT NULL
        );

        -- Money offers confirmed by the payment provider, once each: a provider's reference is never paid twice.
        CREATE TABLE premium_payments (
            reference TEXT PRIMARY KEY NOT NULL,
            character_id INTEGER NOT NULL REFERENCES characters (id) ON DELETE CASCADE,
            tab INTEGER NOT NULL,
            offer INTEGER NOT NULL,
            paid_at TEXT NOT NULL
        );

        -- Siege quests handed in during the running siege, per character.
        CREATE TABLE siege_quests_done (
            character_id INTEGER NOT NULL REFERENCES characters (id) ON DELETE CASCADE,
            siege INTEGER NOT NULL,
            count INTEGER NOT NULL,
            PRIMARY KEY (character_id, siege)
        );
        """);
}
