using System.Numerics;
using Duskvale.Game.Items;
using Duskvale.Game.Monsters;
using Duskvale.Game.Social;
using Duskvale.Game.UI;

namespace Duskvale.Game.Hero;

/// <summary>The hit of the hero's basic attack: the target in reach, then everything in the melee hit area.</summary>
public sealed partial class BattleComponent
{
    /// <summary>Weapon type of a bow, whose misses are told to the player.</summary>
    public const int BowType = 3;

    partial void ApplyHit()
    {
        var target = SliderEnemy.instance?.targetMob as Mob;
        if (target is { IsDestroyed: false })
        {
            var h = Transform.Position;
            var t = target.Transform.Position;
            if (Vector2.Distance(new Vector2(h.X, h.Y), new Vector2(t.X, t.Y)) < RangeAttack)
            {
                int chance = ParamSkilPasive.ChanceCrit.GetValue() - target.CritResistance.GetValue();
                bool crit = random.Next(1000) < chance;
                float damage = BaseHit();
                if (crit)
                {
                    damage *= ParamSkilPasive.DamageCrit.GetValue() / 100f;
                }

                target.IncomingAttack(damage, Transform, false, crit);
            }
            else if (EquipItems.weapons.Length > 0 && EquipItems.weapons[0]?.StatsItem?.s?.Type == BowType)
            {
                MessageNotification.Post(Content.Extension._Language.TargetRange, "#FFFFFF");
            }
        }

        // The splash also lands when the target itself was out of reach.
        var caught = ColliderAttack.mobs;
        for (int i = 0; i < caught.Count; i++)
        {
            if (caught[i] is Mob mob && !ReferenceEquals(mob, target))
            {
                mob.IncomingAttack(BaseHit(), Transform, false, false);
                SliderEnemy.instance?.NewTarget(mob);
            }
        }
    }

    private static float BaseHit() => ParamSkilPasive._HuntingOnMob.GetValue() / 100f * StatsHero.Damage.GetValue();
}
