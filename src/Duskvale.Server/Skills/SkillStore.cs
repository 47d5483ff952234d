using System.Globalization;
using Duskvale.Server.Data;

namespace Duskvale.Server.Skills;

/// <summary>A character's skill levels and skill bar, inside the current request's transaction.</summary>
internal static class SkillStore
{
    /// <summary>Adds, at level 0 and in book order, every skill of <paramref name="book"/> the character does not have yet.</summary>
    public static void GiveMissing(Database db, long characterId, IReadOnlyList<SkillKind> book)
    {
        foreach (var kind in book)
        {
            db.Execute(
                """
                INSERT INTO character_skills (character_id, position, skill_key, level)
                SELECT $c, coalesce(max(position), -1) + 1, $k, 0 FROM character_skills WHERE character_id = $c
                ON CONFLICT (character_id, skill_key) DO NOTHING
                """,
                ("$c", characterId), ("$k", kind.Key));
        }
    }

    /// <summary>The stored level of a skill, or null when the character does not have it.</summary>
    public static int? Level(Database db, long characterId, string key) =>
        db.Scalar("SELECT level FROM character_skills WHERE character_id = $c AND skill_key = $k", ("$c", characterId), ("$k", key)) is { } v
            ? Convert.ToInt32(v, CultureInfo.InvariantCulture)
            : null;

    public static void SetLevel(Database db, long characterId, string key, int level) =>
        db.Execute("UPDATE character_skills SET level = $l WHERE character_id = $c AND skill_key = $k", ("$l", level), ("$c", characterId), ("$k", key));

    public static void SetSlot(Database db, long characterId, int slot, string name) =>
        db.Execute(
            "INSERT INTO character_skill_bar (character_id, slot, skill_name) VALUES ($c, $s, $n) ON CONFLICT (character_id, slot) DO UPDATE SET skill_name = $n",
            ("$c", characterId), ("$s", slot), ("$n", name));

    public static void ClearSlot(Database db, long characterId, int slot) =>
        db.Execute("DELETE FROM character_skill_bar WHERE character_id = $c AND slot = $s", ("$c", characterId), ("$s", slot));
}
