using Duskvale.Engine;
using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>A ranged shot: the hero turns to the target, then hits it if it is within the skill's reach.</summary>
public sealed class StrongShot : Component
{
    public Skill? skill;

    /// <summary>The hero's object, found at the first step.</summary>
    public GameObject? player;

    public void SetFlip()
    {
        player = SkillHits.HeroNode?.GameObject;
        Component? target = SkillHits.TargetMob;
        target ??= SkillHits.TargetUnit;
        if (player != null && target != null)
        {
            SkillHits.Face(!(player.Transform.Position.X > target.Transform.Position.X));
        }
    }

    public void Use()
    {
        ControllerPlayer.BlockMove = false;
        var owner = skill is { IsDestroyed: false } s ? s : skill = GetComponent<Skill>();
        SkillHits.StrikeTargets(owner, (owner?.RangeSkill.GetValue() ?? 0) / 100f);
    }
}
