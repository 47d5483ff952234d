using System.Data.Common;
using System.Globalization;
using Duskvale.Server.Content;
using Duskvale.Server.Data;
using Duskvale.Server.Items;

namespace Duskvale.Server.Characters;

/// <summary>Reads and writes characters inside the current request's transaction.</summary>
public static class CharacterStore
{
    public const int MaxPerAccount = 4;

    /// <summary>Where a new character starts and revives.</summary>
    public const string StartLocation = "Город Вальтемир";

    internal const int BagPlace = 0;
    internal const int WornPlace = 1;

    /// <summary>The events whose state the character load carries, in the order it carries them.</summary>
    internal static readonly string[] EventNames = ["Nether Mage", "Dialy Gold Chest"];

    internal static IReadOnlyList<CharacterSummary> List(Database db, long accountId)
    {
        using var command = db.Command(
            "SELECT id, name, level, class, kills, seconds_played, created_at FROM characters WHERE account_id = $a ORDER BY slot, id");
        command.Parameters.AddWithValue("$a", accountId);
        using var rows = command.ExecuteReader();
        var list = new List<CharacterSummary>();
        while (rows.Read())
        {
            list.Add(new CharacterSummary(rows.GetInt64(0), rows.GetString(1), rows.GetInt32(2), rows.GetInt32(3), rows.GetInt64(4), rows.GetInt64(5), rows.GetString(6)));
        }

        return list;
    }

    internal static int Count(Database db, long accountId) =>
        Convert.ToInt32(db.Scalar("SELECT count(*) FROM characters WHERE account_id = $a", ("$a", accountId)), CultureInfo.InvariantCulture);

    internal static bool NameTaken(Database db, string nameKey) =>
        db.Scalar("SELECT 1 FROM characters WHERE name_key = $k", ("$k", nameKey)) is not null;

    /// <summary>Creates a character with its starting save; returns its id.</summary>
    internal static long Create(Database db, long accountId, string name, int heroClass, StarterKit kit, DateTimeOffset now)
    {
        var slot = Convert.ToInt32(db.Scalar("SELECT coalesce(max(slot), -1) + 1 FROM characters WHERE account_id = $a", ("$a", accountId)), CultureInfo.InvariantCulture);
        var maxHealth = HeroRules.MaxHealth(1, heroClass);
        var id = Convert.ToInt64(db.Scalar(
            """
            INSERT INTO characters (account_id, slot, name, name_key, class, level, exp, health, max_health, energy,
                location, revive_location, unit_id, created_at)
            VALUES ($a, $slot, $name, $key, $class, 1, 0, $hp, $hp, $energy, $loc, $loc, 0, $now)
            RETURNING id
            """,
            ("$a", accountId), ("$slot", slot), ("$name", name), ("$key", CharacterNames.KeyOf(name)), ("$class", heroClass),
            ("$hp", maxHealth), ("$energy", HeroRules.MaxEnergy(1)), ("$loc", StartLocation), ("$now", Stamp(now))), CultureInfo.InvariantCulture);
        if (id > int.MaxValue)
        {
            throw new InvalidOperationException("Character numbers have run past the unit id range.");
        }

        // The unit id other clients see is the character's own number: unique and stable.
        db.Execute("UPDATE characters SET unit_id = id WHERE id = $id", ("$id", id));
        db.Execute("INSERT INTO character_skins (character_id, skin) VALUES ($id, 0)", ("$id", id));
        for (var profession = 0; profession < 4; profession++)
        {
            db.Execute("INSERT INTO character_professions (character_id, profession) VALUES ($id, $p)", ("$id", id), ("$p", profession));
        }

        foreach (var eventName in EventNames)
        {
            db.Execute("INSERT INTO character_events (character_id, event_name) VALUES ($id, $n)", ("$id", id), ("$n", eventName));
        }

        if (kit.WeaponFor(heroClass) is { } weapon)
        {
            AddItem(db, id, WornPlace, weapon, 1, now);
        }

        foreach (var (kind, count) in kit.Bag)
        {
            AddItem(db, id, BagPlace, kind, count, now);
        }

        return id;
    }

    /// <summary>Adds an item to the bag or the worn items: a stacked kind joins its stack, non-stacked items get a new instance number each.</summary>
    internal static void AddItem(Database db, long characterId, int place, ItemKind kind, int count, DateTimeOffset now) =>
        ItemStore.Add(db, characterId, place, kind, count, 0, now);

    /// <summary>A new item instance number, never given before on this server.</summary>
    public static long NewItemId(Database db, DateTimeOffset now)
    {
        var id = Convert.ToInt64(db.Scalar("INSERT INTO item_ids (created_at) VALUES ($t) RETURNING id", ("$t", Stamp(now))), CultureInfo.InvariantCulture);
        return id <= int.MaxValue ? id : throw new InvalidOperationException("Item numbers have run past the int32 range.");
    }

    /// <summary>Deletes an account's character with its whole save; false when the account has no such character.</summary>
    internal static bool Delete(Database db, long accountId, long characterId) =>
        db.Execute("DELETE FROM characters WHERE id = $id AND account_id = $a", ("$id", characterId), ("$a", accountId)) == 1;

    internal static bool Owns(Database db, long accountId, long characterId) =>
        db.Scalar("SELECT 1 FROM characters WHERE id = $id AND account_id = $a", ("$id", characterId), ("$a", accountId)) is not null;

    internal static CharacterRecord? Load(Database db, long characterId)
    {
        using var command = db.Command(
            """
            SELECT id, account_id, name, class, level, exp, health, max_health, energy, pos_x, pos_y, location, revive_location,
                introduction_seen, guild_id, unit_id, silver, ancient_runes, skin_worn
            FROM characters WHERE id = $id
            """);
        command.Parameters.AddWithValue("$id", characterId);
        using var r = command.ExecuteReader();
        if (!r.Read())
        {
            return null;
        }

        return new CharacterRecord(
            r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6), r.GetInt32(7),
            r.GetInt32(8), r.GetDouble(9), r.GetDouble(10), r.GetString(11), r.GetString(12), r.GetInt64(13) != 0, r.GetInt32(14),
            r.GetInt32(15), r.GetInt64(16), r.GetInt64(17), r.GetInt32(18));
    }

    /// <summary>The current health as the client reports it, held between 0 (dead) and the stored maximum.</summary>
    public static void SetHealth(Database db, long characterId, int health) =>
        db.Execute("UPDATE characters SET health = max(0, min($h, max_health)) WHERE id = $id", ("$h", health), ("$id", characterId));

    /// <summary>Back from death with full health.</summary>
    public static void Revive(Database db, long characterId) =>
        db.Execute("UPDATE characters SET health = max_health WHERE id = $id", ("$id", characterId));

    /// <summary>The maximum health as the client computes it; the current health follows it down.</summary>
    public static void SetMaxHealth(Database db, long characterId, int maxHealth) =>
        db.Execute("UPDATE characters SET max_health = $m, health = min(health, $m) WHERE id = $id", ("$m", maxHealth), ("$id", characterId));

    /// <summary>Counts one monster killed, for the character list.</summary>
    public static void AddKill(Database db, long characterId) =>
        db.Execute("UPDATE characters SET kills = kills + 1 WHERE id = $id", ("$id", characterId));

    public static void AddPlayTime(Database db, long characterId, long seconds)
    {
        if (seconds > 0)
        {
            db.Execute("UPDATE characters SET seconds_played = seconds_played + $s WHERE id = $id", ("$s", seconds), ("$id", characterId));
        }
    }

    /// <summary>Rows of one query as (reader) => value, in order.</summary>
    internal static List<T> Rows<T>(Database db, string sql, long characterId, Func<DbDataReader, T> read, params ReadOnlySpan<(string Name, object? Value)> more)
    {
        using var command = db.Command(sql);
        command.Parameters.AddWithValue("$c", characterId);
        foreach (var (name, value) in more)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        using var rows = command.ExecuteReader();
        var list = new List<T>();
        while (rows.Read())
        {
            list.Add(read(rows));
        }

        return list;
    }

    internal static string Stamp(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
