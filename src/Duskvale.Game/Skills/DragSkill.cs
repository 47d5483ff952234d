using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Monsters;
using Duskvale.Game.Social;
using Duskvale.Game.UI;

namespace Duskvale.Game.Skills;

/// <summary>One slot of the skill bar: a tap uses its skill, when the hero is free to and the target is in reach.</summary>
public sealed class DragSkill : Component, IPointerClickHandler, IPointerUpHandler, Duskvale.Game.UI.ITooltipSource
{
    public int TooltipVersion => SkillTooltip.Version(skill);

    public bool WriteTooltip(System.Text.StringBuilder text) => SkillTooltip.Write(text, skill);

    private static readonly string[] TooFarPair = ["Цель слишком далеко.", "The target is too far away."];

    public static string TooFar => Extension.InLanguage(TooFarPair);

    public Skill? skill;

    /// <summary>The slot's picture of its skill.</summary>
    public Image? icon;

    public void OnPointerClick(PointerEventData eventData) => Tap();

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void Release() => ControllerPlayer.ControllRayCast = true;

    /// <summary>Uses the slot's skill. True when it was used (its reload has started).</summary>
    public bool Tap()
    {
        ControllerPlayer.ControllRayCast = false;
        if (StatsHero.IsDead || skill is not { IsDestroyed: false } sk || sk.Lvl <= 0 || sk.IsReload || ControllerPlayer.horse
            || EventSkill.UseSkill is { IsDestroyed: false } || WaitingForAction.action is { start: true })
        {
            return false;
        }

        if (!CheckRange(sk))
        {
            MessageNotification.Post(TooFar, "#FFFFFF");
            return false;
        }

        var target = SliderEnemy.instance?.targetMob;
        if (!sk.IsNotAnim)
        {
            ControllerPlayer.maxSpeedPlayer = ControllerPlayer.RunningSpeed();
            ControllerPlayer.BlockMove = true;

            // Held until the skill ends: no basic attack and no mounting meanwhile.
            BattleComponent.startAttack = true;

            // The hero turns to its target, as for a basic attack.
            if (target?.GameObject is { IsDestroyed: false } aim && SkillHits.HeroNode is { } me)
            {
                SkillHits.Face(!(me.Position.X > aim.Transform.Position.X));
            }

            EventSkill.UseSkill = sk;
            EventSkill.PlaySkill(ControllerPlayer.instance?.hero, sk);
        }
        else if (sk.Instatiate != null)
        {
            if (target is { IsDead: false } mob && mob.GameObject is { IsDestroyed: false } body)
            {
                var effect = Instantiate(sk.Instatiate, body.Transform);
                effect.Transform.LocalPosition = LabelPosition(mob);
                effect.SendMessage("StartWork", sk);
            }
        }
        else
        {
            sk.UseSkill();
            EventSkill.UseSkill = sk;
        }

        PanelUseSkill.instance?.CheckSkillToReload(sk);
        return true;
    }

    /// <summary>False when a targeted monster or player stands beyond the skill's reach.</summary>
    public static bool CheckRange(Skill sk)
    {
        ArgumentNullException.ThrowIfNull(sk);
        var range = sk.RangeSkill.GetValue();
        if (range == 0)
        {
            return true;
        }

        var reach = range / 100f;
        var from = ControllerPlayer.newVectorPlayer;
        var panel = SliderEnemy.instance;
        if (panel?.targetMob is { GameObject: { IsDestroyed: false } mob } && Distance(from, mob) > reach)
        {
            return false;
        }

        return !(panel?.unitTarget is { GameObject: { IsDestroyed: false } unit } && Distance(from, unit) > reach);
    }

    /// <summary>Shows the skill's icon on the slot.</summary>
    public void ShowIcon()
    {
        if (icon != null)
        {
            icon.Sprite = skill?.sprite;
            icon.Enabled = skill?.sprite != null;
        }
    }

    private static float Distance(Vector3 from, GameObject target)
    {
        var p = target.Transform.Position;
        return Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(p.X, p.Y));
    }

    private static Vector3 LabelPosition(IMobTarget target)
    {
        if (target is Mob { TMP_Name: { IsDestroyed: false } label })
        {
            return label.Transform.LocalPosition;
        }

        var offset = target.MarkerOffset;
        return new Vector3(offset.X, offset.Y, 0);
    }
}
