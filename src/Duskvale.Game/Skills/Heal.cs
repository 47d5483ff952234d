using Duskvale.Engine;
using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>Heals the hero by the skill's value, never above the maximum.</summary>
public sealed class Heal : Component
{
    public Skill? skill;

    public void Use()
    {
        var owner = skill is { IsDestroyed: false } s ? s : skill = GetComponent<Skill>();
        StatsHero.UpdateHelath(SkillHits.Value(owner), string.Empty, false);
        ControllerPlayer.BlockMove = false;
    }
}
