using Duskvale.Engine;
using Duskvale.Game.Hero;
using Duskvale.Game.Monsters;
using Duskvale.Game.World;

namespace Duskvale.Game.Skills;

/// <summary>
/// A blow on everything around the hero: the melee hit area gathers monsters and players between the
/// "CheckCollider" step and the hit ("Use"). The area goes off again when the skill ends.
/// </summary>
public sealed class DevastatingBlow : Component
{
    public Skill? skill;

    /// <summary>The hero's object, found at the first step.</summary>
    public GameObject? player;

    public void CheckCollider()
    {
        player = SkillHits.HeroNode?.GameObject;
        ColliderAttack.Clear();
        HitArea(player)?.SetArea(true);
    }

    public void Use()
    {
        ControllerPlayer.BlockMove = false;
        var owner = skill is { IsDestroyed: false } s ? s : skill = GetComponent<Skill>();
        var mobs = ColliderAttack.mobs;
        for (var i = 0; i < mobs.Count; i++)
        {
            if (mobs[i] is Mob { IsDestroyed: false, IsDead: false } mob)
            {
                SkillHits.Strike(mob, owner);
            }
        }

        var units = ColliderAttack.Units;
        var damage = StatsHero.Damage.GetValue();
        for (var i = 0; i < units.Count; i++)
        {
            if (units[i] is ActionUnit { IsDestroyed: false } unit)
            {
                unit.IncomingAttack(damage);
            }
        }

        ColliderAttack.Clear();
    }

    /// <summary>The melee hit area of the hero's body.</summary>
    public static ColliderAttack? HitArea(GameObject? hero) =>
        hero is { IsDestroyed: false } ? hero.GetComponentInChildren<ColliderAttack>(includeInactive: true) : null;
}
