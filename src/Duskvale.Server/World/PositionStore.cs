using Duskvale.Server.Data;

namespace Duskvale.Server.World;

/// <summary>The character fields that locations change, written inside the current request's transaction.</summary>
internal static class PositionStore
{
    /// <summary>
    /// Location and coordinates change in one statement, so a row does not pair a new location with
    /// the old one's coordinates.
    /// </summary>
    public static void SetPlace(Database db, long characterId, string location, float x, float y) =>
        db.Execute(
            "UPDATE characters SET location = $l, pos_x = $x, pos_y = $y WHERE id = $id",
            ("$l", location), ("$x", (double)x), ("$y", (double)y), ("$id", characterId));

    /// <summary>
    /// The location column is left alone, so the coordinates must belong to the location already
    /// stored.
    /// </summary>
    public static void SetPosition(Database db, long characterId, float x, float y) =>
        db.Execute("UPDATE characters SET pos_x = $x, pos_y = $y WHERE id = $id", ("$x", (double)x), ("$y", (double)y), ("$id", characterId));

    public static void SetReviveLocation(Database db, long characterId, string location) =>
        db.Execute("UPDATE characters SET revive_location = $l WHERE id = $id", ("$l", location), ("$id", characterId));

    public static void SetIntroductionSeen(Database db, long characterId)
    {
        db.Execute("UPDATE characters SET introduction_seen = 1 WHERE id = $id", ("$id", characterId));
        // The account has seen it too: its other characters may skip it.
        db.Execute("UPDATE accounts SET introduction_seen = 1 WHERE id = (SELECT account_id FROM characters WHERE id = $id)", ("$id", characterId));
    }

    /// <summary>True when the character's account watched the introduction with any of its characters.</summary>
    public static bool AccountSawIntroduction(Database db, long characterId) =>
        db.Scalar(
            "SELECT 1 FROM accounts WHERE introduction_seen = 1 AND id = (SELECT account_id FROM characters WHERE id = $id)",
            ("$id", characterId)) is not null;

    /// <summary>True when the character wears an item of that key.</summary>
    public static bool Wears(Database db, long characterId, string itemKey) =>
        db.Scalar(
            "SELECT 1 FROM character_items WHERE character_id = $c AND place = $p AND item_key = $k LIMIT 1",
            ("$c", characterId), ("$p", Characters.CharacterStore.WornPlace), ("$k", itemKey)) is not null;
}
