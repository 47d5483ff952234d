/*
 * Creates the tables that hold a character's save: one central characters row, child tables keyed
 * by its id, and item_ids as the source of item numbers. Apply passes the whole script to Execute
 * on the caller's connection and transaction. CharacterStore.Create later fills the central row
 * together with the starting skin, professions, events and items, and CharacterStore.Delete
 * removes just the central row, leaving the children to the cascade. Rows in item_ids belong to no
 * character and stay behind after such a deletion.
 */
using System.Data.Common;
using Duskvale.Server.Data;

namespace Duskvale.Server.Characters;

/// <summary>
/// Characters and every part of their save. Child rows go with their character (ON DELETE CASCADE).
/// Item instance numbers come from <c>item_ids</c>, so a number is never given twice on one server,
/// even after the item is destroyed or moves to another table (market, mail).
/// </summary>
internal sealed class CharacterSchema : Migration
{
    /// <summary>
    /// The number has to keep this script between its neighbours. The characters table refers to
    /// accounts, which is not created here, and IntroductionSeenMigration, version 262, reads
    /// characters.introduction_seen to fill its own column, so it relies on this table being there
    /// already.
    /// </summary>
    public override int Version => 20;

    public override string Name => "characters";

    /// <summary>
    /// Parents come before the tables that refer to them: characters first, item_ids before
    /// character_items. Several limits mirror the code. Class 0 to 3 is the range
    /// CharactersModule.Create accepts, professions 0 to 3 are the ones CharacterStore.Create
    /// inserts, and places 0 and 1 are BagPlace and WornPlace, so a new value needs both sides
    /// changed. unit_id is unique, yet a new character is inserted with 0 and gets its own id right
    /// after; both statements must share a transaction, since a row left at 0 would make the next
    /// creation fail. item_id may be null, and a unique column admits many nulls.
    /// </summary>
    public override void Apply(DbConnection connection, DbTransaction transaction) => Execute(connection, transaction, """
        CREATE TABLE characters (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts (id) ON DELETE CASCADE,
            slot INTEGER NOT NULL,
            name TEXT NOT NULL,
            name_key TEXT NOT NULL UNIQUE,
            class INTEGER NOT NULL CHECK (class BETWEEN 0 AND 3),
            level INTEGER NOT NULL DEFAULT 1,
            exp INTEGER NOT NULL DEFAULT 0,
            health INTEGER NOT NULL,
            max_health INTEGER NOT NULL,
            energy INTEGER NOT NULL,
            pos_x REAL NOT NULL DEFAULT 0,
            pos_y REAL NOT NULL DEFAULT 0,
            location TEXT NOT NULL,
            revive_location TEXT NOT NULL,
            introduction_seen INTEGER NOT NULL DEFAULT 0,
            guild_id INTEGER NOT NULL DEFAULT 0,
            unit_id INTEGER NOT NULL UNIQUE,
            silver INTEGER NOT NULL DEFAULT 0,
            ancient_runes INTEGER NOT NULL DEFAULT 0,
            skin_worn INTEGER NOT NULL DEFAULT 0,
            kills INTEGER NOT NULL DEFAULT 0,
            seconds_played INTEGER NOT NULL DEFAULT 0,
            created_at TEXT NOT NULL
        );
        CREATE INDEX characters_by_account ON characters (account_id, slot);

        CREATE TABLE item_ids (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            created_at TEXT NOT NULL
        );

        -- place 0 is the bag, 1 the worn items; position keeps the order the client saw them in.
        CREATE TABLE character_items (
            character_id INTEGER NOT NULL REFERENCES characters (id) ON DELETE CASCADE,
            place INTEGER NOT NULL CHECK (place IN (0, 1)),
            position INTEGER NOT NULL,
            item_key TEXT NOT NULL,
            item_id INTEGER UNIQUE REFERENCES item_ids (id),
            improvement INTEGER,
            count INTEGER NOT NULL DEFAULT 1 CHECK (count >= 1)
        );
        CREATE INDEX character_items_by_owner ON character_items (character_id, place, position);

        CREATE TABLE character_skins (
            character_id INTEGER NOT NULL REFERENCES characters (id) ON DELETE CASCADE,
            skin INTEGER NOT NULL,
            PRIMARY KEY (character_id, skin)
        );

        CREATE TABLE character_skills (
            character_id INTEGER NOT NULL REFERENCES characters (id) ON DELETE CASCADE,
            position INTEGER NOT NULL,
            skill_key TEXT NOT NULL,
            level INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (character_id, skill_key)
        );

        -- The bar names a skill by its Russian name, as the client sends it.
        CREATE TABLE character_skill_bar (
            character_id INTEGER NOT NULL REFERENCES characters (id) ON DELETE CASCADE,
            slot INTEGER NOT NULL CHECK (slot BETWEEN 0 AND 6),
            skill_name TEXT NOT NULL,
            PRIMARY KEY (character_id, slot)
        );

        CREATE TABLE character_quests (
            character_id INTEGER NOT NULL REFERENCES characters (id) ON DELETE CASCADE,
            position INTEGER NOT NULL,
            quest_key TEXT NOT NULL,
            progress INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (character_id, quest_key)
        );

        CREATE TABLE character_quests_done (
            character_id INTEGER NOT NULL REFERENCES characters (id) ON DELETE CASCADE,
            position INTEGER NOT NULL,
            quest_key TEXT NOT NULL,
            PRIMARY KEY (character_id, quest_key)
        );

        CREATE TABLE character_chests (
            character_id INTEGER NOT NULL REFERENCES characters (id) ON DELETE CASCADE,
            chest_id INTEGER NOT NULL,
            PRIMARY KEY (character_id, chest_id)
        );

        -- ends_at in Unix seconds; a buff past its end is not sent.
        CREATE TABLE character_buffs (
            character_id INTEGER NOT NULL REFERENCES characters (id) ON DELETE CASCADE,
            position INTEGER NOT NULL,
            buff_key TEXT NOT NULL,
            ends_at INTEGER NOT NULL
        );
        CREATE INDEX character_buffs_by_owner ON character_buffs (character_id, position);

        CREATE TABLE character_cut_scenes (
            character_id INTEGER NOT NULL REFERENCES characters (id) ON DELETE CASCADE,
            scene_id INTEGER NOT NULL,
            PRIMARY KEY (character_id, scene_id)
        );

        -- Timed events per character ("Nether Mage", "Dialy Gold Chest"); available_at in Unix seconds.
        CREATE TABLE character_events (
            character_id INTEGER NOT NULL REFERENCES characters (id) ON DELETE CASCADE,
            event_name TEXT NOT NULL,
            passed INTEGER NOT NULL DEFAULT 0,
            available_at INTEGER NOT NULL DEFAULT 0,
            ads_watched INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (character_id, event_name)
        );

        -- profession 0 fishing, 1 cooking, 2 crafting, 3 mining.
        CREATE TABLE character_professions (
            character_id INTEGER NOT NULL REFERENCES characters (id) ON DELETE CASCADE,
            profession INTEGER NOT NULL CHECK (profession BETWEEN 0 AND 3),
            level INTEGER NOT NULL DEFAULT 1,
            exp INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (character_id, profession)
        );

        -- id is the letter number the client names in its requests; data holds the type's own fields joined by '`'.
        CREATE TABLE character_letters (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            character_id INTEGER NOT NULL REFERENCES characters (id) ON DELETE CASCADE,
            type INTEGER NOT NULL CHECK (type BETWEEN 0 AND 3),
            is_read INTEGER NOT NULL DEFAULT 0,
            has_reward INTEGER NOT NULL DEFAULT 0,
            data TEXT NOT NULL DEFAULT '',
            created_at TEXT NOT NULL
        );
        CREATE INDEX character_letters_by_owner ON character_letters (character_id, id);
        """);
}
