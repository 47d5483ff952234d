using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Rendering;
using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>
/// A jump strike: the hero leaps beside the target (or beside itself with none), two strike effects burst
/// on it, the hero jumps back, then the damage lands on whatever is still within the skill's reach.
/// </summary>
public sealed class DeathBlow : Component
{
    /// <summary>Where the strike effect comes from when none is set.</summary>
    public const string StrikeEffect = "ui/skills/DeathBlowStrike";

    public Skill? skill;

    /// <summary>The object struck: the targeted monster, else the targeted player, else the hero.</summary>
    public GameObject? Target;

    /// <summary>Where the hero stood.</summary>
    public new Vector3 Start;

    /// <summary>Where the hero jumps to.</summary>
    public Vector3 Telepor;

    /// <summary>The hero's object.</summary>
    public GameObject? p;

    public GameObject? SpawnAnim;

    private bool _heroRight;

    public void LoadTarget()
    {
        p = SkillHits.HeroNode?.GameObject;
        if (p == null)
        {
            Target = null;
            return;
        }

        Start = p.Transform.Position;
        Target = SkillHits.TargetMob?.GameObject ?? SkillHits.TargetUnit?.GameObject ?? p;
        var t = Target.Transform.Position;
        _heroRight = Start.X > t.X;
        Telepor = new Vector3(_heroRight ? t.X - 1f : t.X + 1f, t.Y, 0f);
        SkillHits.Face(!_heroRight);
    }

    public void Teleport_1()
    {
        if (p is { IsDestroyed: false })
        {
            SkillHits.PlaceHero(Telepor);
        }
    }

    public void SpawnBlow_1() => Blow(!_heroRight);

    public void SpawnBlow_2() => Blow(_heroRight);

    public void Teleport_2()
    {
        if (p is { IsDestroyed: false })
        {
            SkillHits.PlaceHero(Start);
        }
    }

    public void Damage()
    {
        var owner = skill is { IsDestroyed: false } s ? s : skill = GetComponent<Skill>();
        var reach = (owner?.RangeSkill.GetValue() ?? 0) / 100f;
        SkillHits.StrikeTargets(owner, reach);
    }

    public void Use() => ControllerPlayer.BlockMove = false;

    private void Blow(bool mirrored)
    {
        if (Target is not { IsDestroyed: false } target)
        {
            return;
        }

        SpawnAnim ??= Resources.Load(StrikeEffect);
        if (SpawnAnim == null)
        {
            return;
        }

        var made = Instantiate(SpawnAnim, target.Transform.Position);
        if (made.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.FlipX = mirrored;
        }
    }
}
