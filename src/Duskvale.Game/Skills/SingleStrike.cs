using Duskvale.Engine;
using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>
/// A strike on the one target in the basic attack's reach: the skill's damage to the targeted monster, the
/// hero's damage to the targeted player. With no target it only lets the hero move again.
/// </summary>
public abstract class SingleStrike : Component
{
    public Skill? skill;

    /// <summary>False for a strike whose animation's end lets the hero move again.</summary>
    protected virtual bool FreesMoveAtHit => true;

    public void Use()
    {
        if (FreesMoveAtHit)
        {
            ControllerPlayer.BlockMove = false;
        }

        SkillHits.StrikeTargets(Owner, BattleComponent.RangeAttack);
    }

    protected Skill? Owner => skill is { IsDestroyed: false } s ? s : skill = GetComponent<Skill>();
}
