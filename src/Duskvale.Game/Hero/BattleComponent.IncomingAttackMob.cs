using Duskvale.Game.Monsters;

namespace Duskvale.Game.Hero;

/// <summary>A monster's hit on the hero, through armour and the passive skills.</summary>
public sealed partial class BattleComponent
{
    /// <summary>
    /// <paramref name="damage"/> as the monster rolled it, <paramref name="ign"/> the armour it ignores.
    /// The hero loses what the block leaves of the hit plus the share that pierces armour.
    /// </summary>
    public void IncomingAttackMob(int damage, int ign, Mob mob, bool crit)
    {
        ArgumentNullException.ThrowIfNull(mob);
        if (StatsHero.IsDead)
        {
            mob.StopAttack();
            return;
        }

        StatsHero.UpdateHelath(HealthChange(damage, ign, mob.ClearDamage.GetValue()), mob.Name, crit);
        if (StatsHero.Health.GetValue() <= 0)
        {
            mob.StopAttack();
        }
    }

    /// <summary>The health change (zero or negative) of a monster hit, from the hero's armour and skills.</summary>
    public static int HealthChange(int damage, int ign, int clearDamage)
    {
        int share = clearDamage - ParamSkilPasive.DefClearDamage.GetValue();
        int pierce = share >= 1 ? (int)(share / 100f * damage) : 0;
        int armor = StatsHero.Armor.GetValue();
        int block = armor >= ign ? (int)(ParamSkilPasive._ResistanceMob.GetValue() / 100f * Math.Max(armor - ign, 1)) : 0;
        return (int)Math.Max(Math.Min((long)block - damage, 0) - pierce, int.MinValue);
    }
}
