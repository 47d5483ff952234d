using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>
/// A class defence: the armour bonus on items of one weight and the piercing defence, after which all the
/// hero's statistics are recomputed.
/// </summary>
public abstract class DefenceTable : SkillLevelTable
{
    /// <summary>Percent the armour of favoured items counts.</summary>
    protected abstract int[] ArmorBonus { get; }

    /// <summary>Points taken off a monster's armour-piercing share.</summary>
    protected abstract int[] ClearDamage { get; }

    /// <summary>"Л", "С" or "Т".</summary>
    protected abstract string Weight { get; }

    public override void LoadStats(int Lvl)
    {
        var values = SetValues(Row(ArmorBonus, Lvl), Row(ClearDamage, Lvl));
        ParamSkilPasive._ArmorBonus = values[0];
        ParamSkilPasive.DefClearDamage = values[1];
        ParamSkilPasive.RecommendedArmor = Weight;
        StatsHero.UpdateStats();
    }
}
