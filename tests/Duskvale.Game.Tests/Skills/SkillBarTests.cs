/*
 * Checks the seven-slot skill bar from three sides: what a saved string puts into the slots, what
 * a tap or number key does, and how the reload overlay follows the clock. Tests that use shipped
 * skills load them first and then the bar, because a slot is matched against the learnt skills. A
 * tap writes to shared static state such as EventSkill.UseSkill and ControllerPlayer.BlockMove,
 * which the tests read back. Membership of the "statics" collection keeps these classes from
 * running in parallel over that state.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Skills;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.Skills;

/// <summary>The skill bar: slots by the skills' Russian names, taps, reach, and the reload countdown.</summary>
[Collection("statics")]
public sealed class SkillBarTests : SkillScreenFixture
{
    [Fact]
    public void The_save_fills_the_bar_by_russian_name_and_leaves_unlearnt_or_unknown_skills_off()
    {
        // An entry is a skill's name, a backtick and its level, so DeathBlow is known here but
        // unlearnt at level 0.
        LoadSkills($"{Lunge}`1", $"{DeathBlow}`0", $"{FastRun}`2");

        // Backticks part the slots: three empty ones, then Lunge in slot 3, followed by three
        // names that must be turned down. The English "Lunge" in slot 6 is one of them, as lookup
        // goes by the Russian name.
        LoadBar($"```{Lunge}`{DeathBlow}`Быстрый бег`Lunge");

        Assert.Equal([null, null, null, Skill(Lunge), null, null, null], Bar.Skills);
        Assert.Equal([false, false, false, true, false, false, false], Bar.CallSkill.Select(c => c!.GameObject.ActiveSelf));
        // Three lines for the three rejected names, so empty entries pass without a log line.
        Assert.Equal(3, LogLines.Count(l => l.Contains("Skill bar slot", StringComparison.Ordinal)));
        Assert.False(Bar.BtnOpenSkillPanel!.ActiveSelf);
    }

    [Fact]
    public void More_than_seven_bar_entries_fail_the_step()
    {
        LoadSkills($"{Lunge}`1");

        // Seven backticks make eight entries, one more than the bar holds.
        Assert.Throws<FormatException>(() => LoadBar($"{Lunge}```````"));
    }

    [Fact]
    public void A_tap_uses_the_skill_and_its_reload_counts_down_in_every_slot_that_holds_it()
    {
        LoadSkills($"{DeathBlow}`1");
        // Five backticks put the same skill into slots 0 and 5.
        LoadBar($"{DeathBlow}`````{DeathBlow}");
        var skill = Skill(DeathBlow);

        Assert.True(Bar.CallSkill[0]!.Tap());
        Assert.Same(skill, EventSkill.UseSkill);
        Assert.True(ControllerPlayer.BlockMove && BattleComponent.startAttack);

        var texts = new List<string>();
        var overlays = new[] { Bar.Reloads[0]!, Bar.Reloads[5]! };
        Assert.All(overlays, o => Assert.True(o.ActiveSelf));
        // Reload belongs to the skill, not the slot: it was started from slot 0, yet slot 5
        // refuses the tap in all ten rounds. The tenth second clears the text instead of showing
        // "0".
        for (var i = 0; i < 10; i++)
        {
            Assert.False(Bar.CallSkill[5]!.Tap());
            Second();
            texts.Add(overlays[0].GetComponentInChildren<Text>(includeInactive: true)!.Value);
            Assert.Equal(texts[^1], overlays[1].GetComponentInChildren<Text>(includeInactive: true)!.Value);
        }

        Assert.Equal(["9", "8", "7", "6", "5", "4", "3", "2", "1", ""], texts);
        Assert.All(overlays, o => Assert.False(o.ActiveSelf));
        Assert.False(skill.IsReload);

        // The skin has no animation for the skill: its use and end came on their own.
        Assert.Null(EventSkill.UseSkill);
        Assert.False(ControllerPlayer.BlockMove || BattleComponent.startAttack);
        Assert.True(Bar.CallSkill[5]!.Tap());
    }

    [Fact]
    public void The_radial_fill_runs_down_a_tenth_a_second_for_a_ten_second_reload()
    {
        LoadSkills($"{DeathBlow}`1");
        LoadBar(DeathBlow);
        var fill = Bar.Reloads[0]!.GetComponent<Image>()!;

        Bar.CallSkill[0]!.Tap();
        Assert.Equal(1f, fill.FillAmount);
        Second();
        Second();
        Second();

        // Three of ten seconds have passed, so 7/10 is left; the comparison rounds to three
        // decimals.
        Assert.Equal(0.7f, fill.FillAmount, 3);
    }

    [Fact]
    public void A_skill_without_a_reload_starts_none()
    {
        // Built by hand with no reload time set, to reach the branch that must leave both the
        // overlay and SkillInReload untouched.
        var skill = new GameObject("instant").AddComponent<Skill>();
        skill.LanguageName = ["Мгновенное", "Instant"];
        skill.Lvl = 1;
        skill.IsAvtive = true;
        Bar.AddNewSkill(1, skill);

        Bar.CheckSkillToReload(skill);

        Assert.False(skill.IsReload);
        Assert.False(Bar.Reloads[1]!.ActiveSelf);
        Assert.Empty(Bar.SkillInReload);
    }

    [Fact]
    public void Nothing_happens_while_mounted_while_another_skill_runs_or_for_a_far_target()
    {
        LoadSkills($"{DeathBlow}`1", $"{Lunge}`1");
        LoadBar($"{DeathBlow}`{Lunge}");
        // At 2.5 units the wolf is out of Death blow's reach; the later move to 1.5 brings it
        // inside.
        var far = Spawn("Wolf", new Vector2(2.5f, 0));
        Panel.NewTarget(far);

        ControllerPlayer.horse = true;
        Assert.False(Bar.CallSkill[1]!.Tap());
        ControllerPlayer.horse = false;

        Assert.False(Bar.CallSkill[0]!.Tap());
        // Exactly one notice, so the refused tap on horseback gave none.
        Assert.Equal([DragSkill.TooFar], Notices);
        Assert.False(Skill(DeathBlow).IsReload);

        // Lunge has no reach limit; while it runs the other slot waits.
        Assert.True(Bar.CallSkill[1]!.Tap());
        far.GameObject.Transform.Position = new Vector3(1.5f, 0, 0);
        Assert.False(Bar.CallSkill[0]!.Tap());
        // Two seconds are enough for Lunge's use to end, which frees the other slot.
        Second();
        Second();
        Assert.True(Bar.CallSkill[0]!.Tap());
    }

    [Fact]
    public void The_number_keys_tap_the_slots_unless_a_text_field_takes_them()
    {
        LoadSkills($"{Lunge}`1");
        LoadBar($"``{Lunge}");
        var field = new GameObject("Chat input");
        field.AddComponent<RectTransform>();
        field.AddComponent<InputField>();
        // Focus on an input field is what holds the key back; the same key works once the
        // selection is null.
        EventSystem.Current.SetSelectedGameObject(field);
        Assert.NotNull(EventSystem.Current.FocusedInputField);

        Press(Key.D3);
        Assert.False(Skill(Lunge).IsReload);

        EventSystem.Current.SetSelectedGameObject(null);
        Press(Key.D3);
        Assert.True(Skill(Lunge).IsReload);
    }

    [Fact]
    public void A_skill_key_does_nothing_while_the_hero_is_in_no_location()
    {
        LoadSkills($"{Lunge}`1");
        LoadBar($"``{Lunge}");
        UILoadLocations.EndLoadLoc = false;

        Press(Key.D3);
        Assert.False(Skill(Lunge).IsReload);
        Assert.Null(EventSkill.UseSkill);

        // Pressing the same key again with the flag on proves that the flag alone stopped it, and
        // puts the static back.
        UILoadLocations.EndLoadLoc = true;
        Press(Key.D3);
        Assert.True(Skill(Lunge).IsReload);
    }

    private static void Press(Key key)
    {
        // The key is down for one tick and up for the next, so a second Press of the same key
        // starts from a released state.
        Engine.Rendering.Input.SetKey(key, true);
        EngineRuntime.Tick();
        Engine.Rendering.Input.SetKey(key, false);
        EngineRuntime.Tick();
    }
}
