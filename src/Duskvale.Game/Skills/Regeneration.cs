using Duskvale.Engine;

namespace Duskvale.Game.Skills;

/// <summary>What the two regenerations share: the hero's skill that sets their amount, found once it is learnt.</summary>
public abstract class Regeneration<TTable> : Component
    where TTable : SkillLevelTable
{
    /// <summary>The skill whose first value is the amount per tick; none while the hero has no such skill.</summary>
    public Skill? skill;

    /// <summary>The skill's amount per tick, 0 without the skill.</summary>
    protected int SkillAmount()
    {
        if (skill is not { IsDestroyed: false })
        {
            skill = null;
            var skills = MeSkills.skills;
            for (var i = 0; i < skills.Count; i++)
            {
                if (skills[i] is { IsDestroyed: false } s && s.GetComponent<TTable>() != null)
                {
                    skill = s;
                    break;
                }
            }
        }

        return SkillHits.Value(skill);
    }
}
