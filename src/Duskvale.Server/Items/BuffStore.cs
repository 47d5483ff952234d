using Duskvale.Server.Characters;
using Duskvale.Server.Content;
using Duskvale.Server.Data;

namespace Duskvale.Server.Items;

/// <summary>
/// The buffs a hero has running, each with its end time, kept so they come back with the character after a
/// new login or a restart of the server. A buff replaces a running one of the same picture, as on the client;
/// buffs past their end are forgotten.
/// </summary>
public static class BuffStore
{
    /// <summary>Starts the buff of <paramref name="kind"/> now; nothing for an item without a buff.</summary>
    public static void Start(Database db, ItemCatalog catalog, long characterId, ItemKind kind, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(db);
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(kind);
        if (kind.BuffPicture is null || kind.BuffSeconds <= 0)
        {
            return;
        }

        var nowSeconds = now.ToUnixTimeSeconds();
        Forget(db, characterId, nowSeconds);
        foreach (var (position, key) in Running(db, characterId))
        {
            if (key == kind.Key || catalog.Find(key)?.BuffPicture == kind.BuffPicture)
            {
                db.Execute("DELETE FROM character_buffs WHERE character_id = $c AND position = $p", ("$c", characterId), ("$p", position));
            }
        }

        var next = Convert.ToInt64(db.Scalar("SELECT COALESCE(MAX(position), -1) + 1 FROM character_buffs WHERE character_id = $c", ("$c", characterId)),
            System.Globalization.CultureInfo.InvariantCulture);
        db.Execute("INSERT INTO character_buffs (character_id, position, buff_key, ends_at) VALUES ($c, $p, $k, $e)",
            ("$c", characterId), ("$p", next), ("$k", kind.Key), ("$e", nowSeconds + kind.BuffSeconds));
    }

    /// <summary>Drops the buffs whose end has come.</summary>
    public static void Forget(Database db, long characterId, long nowSeconds)
    {
        ArgumentNullException.ThrowIfNull(db);
        db.Execute("DELETE FROM character_buffs WHERE character_id = $c AND ends_at <= $n", ("$c", characterId), ("$n", nowSeconds));
    }

    /// <summary>Percent more experience the hero's running buffs give.</summary>
    public static int ExpBonus(Database db, ItemCatalog catalog, long characterId, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var nowSeconds = now.ToUnixTimeSeconds();
        long bonus = 0;
        foreach (var (key, endsAt) in CharacterStore.Rows(db, "SELECT buff_key, ends_at FROM character_buffs WHERE character_id = $c", characterId,
            r => (r.GetString(0), r.GetInt64(1))))
        {
            if (endsAt > nowSeconds)
            {
                bonus += catalog.Find(key)?.BuffExp ?? 0;
            }
        }

        return (int)Math.Clamp(bonus, 0, 1000);
    }

    private static List<(long Position, string Key)> Running(Database db, long characterId) =>
        CharacterStore.Rows(db, "SELECT position, buff_key FROM character_buffs WHERE character_id = $c ORDER BY position", characterId,
            r => (r.GetInt64(0), r.GetString(1)));
}
