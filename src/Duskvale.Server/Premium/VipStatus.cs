using System.Globalization;
using Duskvale.Server.Data;

namespace Duskvale.Server.Premium;

/// <summary>
/// The VIP level, which grows with the VIP experience purchases give: level L needs L × 125 + 150 to reach
/// the next, and each level adds 3 % to the experience monsters give.
/// </summary>
public static class VipStatus
{
    public const int MaxLevel = 20;

    public static int Required(int level) => (level * 125) + 150;

    /// <summary>The experience bonus of a level, in percent.</summary>
    public static int BonusPercent(int level) => level * 3;

    public static (int Level, int Exp) Read(Database db, long characterId)
    {
        using var command = db.Command("SELECT vip_level, vip_exp FROM characters WHERE id = $id");
        command.Parameters.AddWithValue("$id", characterId);
        using var row = command.ExecuteReader();
        return row.Read() ? (row.GetInt32(0), row.GetInt32(1)) : (0, 0);
    }

    /// <summary>The bonus percent of the character's level.</summary>
    public static int Bonus(Database db, long characterId) => BonusPercent(Read(db, characterId).Level);

    /// <summary>Adds VIP experience and raises the level while it reaches the next; returns the new status.</summary>
    public static (int Level, int Exp) Add(Database db, long characterId, int gained)
    {
        var (level, exp) = Read(db, characterId);
        var total = (long)exp + Math.Max(gained, 0);
        while (level < MaxLevel && total >= Required(level))
        {
            total -= Required(level);
            level++;
        }

        var kept = (int)Math.Min(total, int.MaxValue);
        db.Execute("UPDATE characters SET vip_level = $l, vip_exp = $e WHERE id = $id", ("$l", level), ("$e", kept), ("$id", characterId));
        return (level, kept);
    }

    public static string[] Fields((int Level, int Exp) status) =>
        [status.Level.ToString(CultureInfo.InvariantCulture), status.Exp.ToString(CultureInfo.InvariantCulture)];
}
