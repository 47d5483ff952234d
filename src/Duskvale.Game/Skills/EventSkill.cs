using System.Collections;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Routines;
using Duskvale.Game.Hero;
using Duskvale.Game.World;

namespace Duskvale.Game.Skills;

/// <summary>
/// Receives the hero's skill animation events and hands them to the skill in use. Only the local hero's
/// body acts on them; other players' avatars play the same animations without effect.
/// </summary>
public sealed class EventSkill : Component
{
    // A skin without the skill's animation still runs the skill: its steps come on this timeline instead.
    private const float StepDelay = 0.25f;

    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>The skill being used; while set the hero neither attacks, gathers nor mounts.</summary>
    public static Skill? UseSkill;

    /// <summary>This is the local hero's body.</summary>
    public bool IsI = true;

    /// <summary>The local hero's receiver.</summary>
    public static EventSkill? instance { get; private set; }

    public override void Awake()
    {
        if (IsI)
        {
            instance = this;
            WorldLinks.SkillInUse = static () => UseSkill is { IsDestroyed: false };
        }
    }

    public override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    // A skill under way when the hero died does nothing more.
    public void Use()
    {
        if (IsI && !StatsHero.IsDead && UseSkill is { IsDestroyed: false } skill)
        {
            skill.UseSkill();
        }
    }

    public void UseType(string type)
    {
        if (IsI && !StatsHero.IsDead && UseSkill is { IsDestroyed: false } skill && !string.IsNullOrEmpty(type))
        {
            skill.UseSkill(type);
        }
    }

    public void UseTypeIsI(string type) => UseType(type);

    public void EndSkill()
    {
        if (!IsI)
        {
            return;
        }

        UseSkill = null;
        BattleComponent.startAttack = false;

        // An area blow leaves the melee hit area on until its skill ends.
        GetComponent<PlayerEvent>()?.colliderAttack?.SetArea(false);
        if (!StatsHero.IsDead)
        {
            ControllerPlayer.BlockMove = false;
        }
    }

    /// <summary>Removes the object that carries these events (an effect whose animation has ended).</summary>
    public void Destroy() => GameObject.Destroy(GameObject);

    /// <summary>
    /// Plays the skill's animation on the hero. When the worn skin has none, the skill's use and its end
    /// follow on a short timeline, so the hero is never left waiting for an end that cannot come.
    /// </summary>
    public static void PlaySkill(HERO? hero, Skill skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        var name = skill.BarName;
        if (hero is { IsDestroyed: false } && hero.animSkin is { } anim && anim.HasState(name))
        {
            hero.PlayAnim(name);
            return;
        }

        if (Reported.Add(name))
        {
            Log.Info($"EventSkill: the hero's skin has no animation \"{name}\"; the skill runs without one");
        }

        if (instance is { IsDestroyed: false, IsActiveAndEnabled: true } events)
        {
            events.StartCoroutine(events.Timeline(skill));
        }
        else
        {
            skill.UseSkill();
            UseSkill = null;
            ControllerPlayer.BlockMove = false;
        }
    }

    /// <summary>Forgets the skill in use, for a new load and for tests.</summary>
    public static void Reset()
    {
        UseSkill = null;
        instance = null;
    }

    private IEnumerator Timeline(Skill skill)
    {
        yield return new WaitForSecondsRealtime(StepDelay);
        if (UseSkill == skill)
        {
            Use();
        }

        yield return new WaitForSecondsRealtime(StepDelay);
        if (UseSkill == skill)
        {
            EndSkill();
        }
    }
}
