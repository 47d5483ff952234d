/*
 * Keeps a character's quests in two tables: character_quests for those taken, with their progress,
 * and character_quests_done for those handed in. Take adds a row at progress 0, Raise and
 * AddProgress move it upwards, and a hand-in calls Remove and then, for quests that are not NoOne,
 * AddDone. No method opens a transaction, so steps that must succeed together depend on the
 * caller's. Position is one above the character's highest, or 0 for the first row, and gives both
 * key lists their order.
 */
using Duskvale.Server.Data;

namespace Duskvale.Server.Quests;

/// <summary>The stored quest lists of a character.</summary>
internal static class QuestStore
{
    /// <summary>
    /// Null means not held, which callers tell apart from a held quest with progress 0.
    /// </summary>
    public static HeldQuest? Held(Database db, long characterId, string key)
    {
        using var command = db.Command("SELECT progress FROM character_quests WHERE character_id = $c AND quest_key = $k");
        command.Parameters.AddWithValue("$c", characterId);
        command.Parameters.AddWithValue("$k", key);
        using var row = command.ExecuteReader();
        return row.Read() ? new HeldQuest(row.GetInt32(0)) : null;
    }

    /// <summary>
    /// The query selects a constant, so a non-null scalar means only that a row exists.
    /// </summary>
    public static bool IsDone(Database db, long characterId, string key) =>
        db.Scalar("SELECT 1 FROM character_quests_done WHERE character_id = $c AND quest_key = $k", ("$c", characterId), ("$k", key)) is not null;

    /// <summary>Appends a quest to the taken list with no progress; one held already stays as it is.</summary>
    public static bool Take(Database db, long characterId, string key) => db.Execute(
        """
        INSERT OR IGNORE INTO character_quests (character_id, position, quest_key, progress, kills_at_take)
        SELECT $c, COALESCE((SELECT MAX(position) + 1 FROM character_quests WHERE character_id = $c), 0), $k, 0,
               (SELECT kills FROM characters WHERE id = $c)
        """,
        ("$c", characterId), ("$k", key)) == 1;

    /// <summary>
    /// False when no row was deleted, which is how giving up a quest that is not held gets refused.
    /// The progress goes with the row, so taking the quest again starts from 0.
    /// </summary>
    public static bool Remove(Database db, long characterId, string key) =>
        db.Execute("DELETE FROM character_quests WHERE character_id = $c AND quest_key = $k", ("$c", characterId), ("$k", key)) == 1;

    /// <summary>
    /// With positions 0, 1 and 4 stored, the next is 5: gaps are not refilled. An ignored insert
    /// leaves the stored row and its position as they were.
    /// </summary>
    public static void AddDone(Database db, long characterId, string key) => db.Execute(
        """
        INSERT OR IGNORE INTO character_quests_done (character_id, position, quest_key)
        SELECT $c, COALESCE((SELECT MAX(position) + 1 FROM character_quests_done WHERE character_id = $c), 0), $k
        """,
        ("$c", characterId), ("$k", key));

    /// <summary>The keys of the taken quests, in the order taken.</summary>
    public static List<string> HeldKeys(Database db, long characterId) =>
        Characters.CharacterStore.Rows(db, "SELECT quest_key FROM character_quests WHERE character_id = $c ORDER BY position", characterId, r => r.GetString(0));

    /// <summary>The keys of the handed-in quests.</summary>
    public static List<string> DoneKeys(Database db, long characterId) =>
        Characters.CharacterStore.Rows(db, "SELECT quest_key FROM character_quests_done WHERE character_id = $c ORDER BY position", characterId, r => r.GetString(0));

    /// <summary>A held quest's progress rises to <paramref name="value"/> (never falls).</summary>
    public static void Raise(Database db, long characterId, string key, int value) => db.Execute(
        "UPDATE character_quests SET progress = MAX(progress, $v) WHERE character_id = $c AND quest_key = $k",
        ("$c", characterId), ("$k", key), ("$v", Math.Max(value, 0)));

    /// <summary>One more towards the objective, never past it.</summary>
    public static bool AddProgress(Database db, long characterId, string key, int reqValue) => db.Execute(
        "UPDATE character_quests SET progress = MIN(progress + 1, $max) WHERE character_id = $c AND quest_key = $k",
        ("$c", characterId), ("$k", key), ("$max", Math.Max(reqValue, 0))) == 1;
}
