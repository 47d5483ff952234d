using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Physics;
using Duskvale.Game.Hero;
using Duskvale.Game.Monsters;
using Duskvale.Game.UI;
using Duskvale.Game.World;

namespace Duskvale.Game.Skills;

/// <summary>
/// What the skill effects share: the skill's damage, the targeted monster and player, the hero's body and
/// how far things are from it. Against a monster a skill deals its share of the hero's damage and hunting
/// bonus; against a player the hero's plain damage, which the server then judges.
/// </summary>
public static class SkillHits
{
    /// <summary>V / 100 × damage × hunting / 100.</summary>
    public static float Damage(Skill? skill)
    {
        if (skill is not { IsDestroyed: false } || skill.value.Length == 0)
        {
            return 0f;
        }

        return skill.value[0].GetValue() / 100f * StatsHero.Damage.GetValue() * ParamSkilPasive._HuntingOnMob.GetValue() / 100f;
    }

    /// <summary>The first value of the skill's level, 0 when it has none.</summary>
    public static int Value(Skill? skill) => skill is { IsDestroyed: false, value.Length: > 0 } s ? s.value[0].GetValue() : 0;

    /// <summary>The targeted monster, when there is a living one.</summary>
    public static Mob? TargetMob => SliderEnemy.instance?.targetMob is Mob { IsDestroyed: false, IsDead: false } mob
        && mob.GameObject is { IsDestroyed: false } ? mob : null;

    /// <summary>The targeted player's avatar, when there is one.</summary>
    public static ActionUnit? TargetUnit => SliderEnemy.instance?.unitTarget is ActionUnit { IsDestroyed: false } unit
        && unit.GameObject is { IsDestroyed: false } ? unit : null;

    /// <summary>The hero's body in the world.</summary>
    public static Transform? HeroNode => ControllerPlayer.MyTransform is { GameObject.IsDestroyed: false } t ? t : null;

    /// <summary>True when <paramref name="target"/> is closer to the hero than <paramref name="reach"/> on the ground plane.</summary>
    public static bool Within(Component target, float reach)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (HeroNode is not { } hero)
        {
            return false;
        }

        var h = hero.Position;
        var t = target.Transform.Position;
        return Vector2.Distance(new Vector2(h.X, h.Y), new Vector2(t.X, t.Y)) < reach;
    }

    /// <summary>The skill's damage to the targeted monster and the hero's damage to the targeted player, each when within <paramref name="reach"/>.</summary>
    public static void StrikeTargets(Skill? skill, float reach)
    {
        if (TargetMob is { } mob && Within(mob, reach))
        {
            Strike(mob, skill);
        }

        if (TargetUnit is { } unit && Within(unit, reach))
        {
            unit.IncomingAttack(StatsHero.Damage.GetValue());
        }
    }

    /// <summary>The skill's damage to one monster: its skill resistance scales its armour; never critical.</summary>
    public static void Strike(Mob mob, Skill? skill)
    {
        ArgumentNullException.ThrowIfNull(mob);
        if (HeroNode is { } hero)
        {
            mob.IncomingAttack(Damage(skill), hero, true, false);
        }
    }

    /// <summary>Puts the hero at <paramref name="position"/> and makes it the walk target, so the hero does not walk back.</summary>
    public static void PlaceHero(Vector3 position)
    {
        if (HeroNode is not { } hero)
        {
            return;
        }

        var at = new Vector3(position.X, position.Y, hero.Position.Z);
        if (hero.GameObject.GetComponent<Rigidbody2D>() is { } body)
        {
            body.Position = new Vector2(at.X, at.Y);
        }

        hero.Position = at;
        ControllerPlayer.newVectorPlayer = at;
    }

    /// <summary>Turns the hero's body: mirrored (facing right) or not (facing left, as the side frames are drawn).</summary>
    public static void Face(bool mirrored)
    {
        if (ControllerPlayer.instance is { render: { } body })
        {
            body.FlipX = mirrored;
        }
    }
}
