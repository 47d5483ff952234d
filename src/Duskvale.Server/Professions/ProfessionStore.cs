using Duskvale.Server.Characters;
using Duskvale.Server.Data;

namespace Duskvale.Server.Professions;

/// <summary>The hero's four professions in the save, with the same experience rule the client mirrors.</summary>
internal static class ProfessionStore
{
    public const int Fishing = 0;
    public const int Cooking = 1;
    public const int Craft = 2;
    public const int Mining = 3;

    /// <summary>Experience a level needs before the next.</summary>
    public static int ReqExp(int level) => (level * 210) + 150;

    /// <summary>Adds experience: at most one level per gain, the rest carried over even past the new need.</summary>
    public static (int Level, int Exp) Add(int level, int exp, int gain)
    {
        var total = (long)exp + Math.Max(gain, 0);
        var need = ReqExp(level);
        if (total >= need)
        {
            level++;
            total -= need;
        }

        return (level, (int)Math.Min(total, int.MaxValue));
    }

    public static (int Level, int Exp) Get(Database db, long characterId, int profession)
    {
        var rows = CharacterStore.Rows(db, "SELECT level, exp FROM character_professions WHERE character_id = $c AND profession = " + profession, characterId,
            r => (r.GetInt32(0), r.GetInt32(1)));
        return rows.Count > 0 ? rows[0] : (1, 0);
    }

    public static void AddExp(Database db, long characterId, int profession, int gain)
    {
        var (level, exp) = Get(db, characterId, profession);
        (level, exp) = Add(level, exp, gain);
        db.Execute(
            """
            INSERT INTO character_professions (character_id, profession, level, exp) VALUES ($c, $p, $l, $e)
            ON CONFLICT (character_id, profession) DO UPDATE SET level = excluded.level, exp = excluded.exp
            """,
            ("$c", characterId), ("$p", profession), ("$l", level), ("$e", exp));
    }
}
