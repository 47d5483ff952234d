/*
 * Works the skill book the way a player does and checks the card, the server messages and the
 * hero's numbers that result. Skills come in through LoadSkills, Book.Open lists them, and a row
 * click or DragSkill picks the one that OnClickUpgrade and SelectCall then act on. A change is
 * seen in three places: the skill or bar itself, the queue read by Sent, and the notices. Sent
 * empties the queue as it reads, so a second call returns just what came after the first. Further
 * tests cover the loading of passive and guild skills and the way the book and the inventory close
 * each other.
 */
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Skills;

namespace Duskvale.Game.Tests.Skills;

/// <summary>The skill book: its tabs, the selected skill's card, the level-up for silver and the slot chooser.</summary>
[Collection("statics")]
public sealed class SkillBookTests : SkillScreenFixture
{
    [Fact]
    public void The_tabs_list_the_active_and_the_passive_skills_with_their_icons_in_load_order()
    {
        // The passive FastRun comes first on purpose: it must drop out of the first tab without
        // disturbing the order of the two active skills. Death blow is listed even at level 0.
        LoadSkills($"{FastRun}`0", $"{DeathBlow}`0", $"{Lunge}`1");

        Book.Open();

        Assert.True(Book.IsOpen);
        var shown = Book.LoadTransform.Where(e => e!.GameObject.ActiveSelf).ToList();
        Assert.Equal(["Death blow", "Lunge"], shown.Select(e => e!.title!.Value));
        Assert.Same(Skill(Lunge).sprite, shown[1]!.icon!.Sprite);
        Assert.NotNull(shown[1]!.icon!.Sprite);

        // Tab 1 holds the passive skills. The chosen tab's button has full colour and the other is
        // dimmed to half.
        Book.ChangeParamSkill(1);

        Assert.Equal(["Fast run"], Book.LoadTransform.Where(e => e!.GameObject.ActiveSelf).Select(e => e!.title!.Value));
        Assert.Equal((0.5f, 1f), (Book.BtnImg[0]!.Color.R, Book.BtnImg[1]!.Color.R));
    }

    [Fact]
    public void Levelling_a_skill_pays_its_silver_tells_the_server_and_shows_the_next_requirements()
    {
        LoadSkills($"{Lunge}`1");
        // The step from level 1 to 2 costs 100, so 150 silver leaves 50.
        Inventory.MeSilver = 150;
        Hero(2, 5);
        Book.Open();
        Book.LoadTransform[0]!.OnPointerClick(null!);
        Assert.Equal("recharge:15\n*improvement requirements*\nhero level:5\ncost of improvement:100", Book.ReqSkill!.Value);

        Click(Book.BTN_UP);

        var lunge = Skill(Lunge);
        // The server gets the Russian name and the price as a negative change of silver.
        Assert.Equal(["UpgradeSkill|Выпад|-100"], Sent());
        Assert.Equal((2, 50, 3), (lunge.Lvl, Inventory.MeSilver, lunge.TimeReload.GetValue()));
        Assert.Equal("Lunge\nlevel 2", Book.NameSkSet!.Value);
        Assert.Equal("recharge:3\n*improvement requirements*\nhero level:10\ncost of improvement:200", Book.ReqSkill!.Value);
        // The button stays although 50 silver cannot pay the next 200: missing means are reported
        // on the click, not by hiding the button.
        Assert.True(Book.BTN_UP!.ActiveSelf);
    }

    /// <summary>
    /// The step asks for hero level 5 and 100 silver. Each row misses one of them by one and meets
    /// the other, so the notice shows which check refused.
    /// </summary>
    [Theory]
    [InlineData(4, 1000, "Character level is too low.")]
    [InlineData(5, 99, "Not enough funds.")]
    public void A_level_up_the_hero_cannot_have_yet_is_explained_and_changes_nothing(int heroLevel, int silver, string notice)
    {
        LoadSkills($"{Lunge}`1");
        Inventory.MeSilver = silver;
        Hero(2, heroLevel);
        Book.Open();
        Book.DragSkill(Skill(Lunge));

        Book.OnClickUpgrade();

        Assert.Equal([notice], Notices);
        Assert.Empty(Sent());
        Assert.Equal((1, silver), (Skill(Lunge).Lvl, Inventory.MeSilver));
    }

    [Fact]
    public void A_skill_at_its_top_level_offers_no_level_up_and_asks_for_nothing_more()
    {
        // Level 7 is the top for both. The active skill keeps its recharge line and its slot
        // button, while the passive one has neither, which leaves its text empty.
        LoadSkills($"{Lunge}`7", $"{FastRun}`7");
        Book.Open();

        Book.DragSkill(Skill(Lunge));
        Assert.Equal(("recharge:4\n", false, true), (Book.ReqSkill!.Value, Book.BTN_UP!.ActiveSelf, Book.ButtonSetCall!.ActiveSelf));

        Book.DragSkill(Skill(FastRun));
        Assert.Equal(("", false, false), (Book.ReqSkill!.Value, Book.BTN_UP!.ActiveSelf, Book.ButtonSetCall!.ActiveSelf));
    }

    [Fact]
    public void A_learnt_active_skill_goes_on_the_chosen_slot_and_an_unlearnt_one_does_not()
    {
        LoadSkills($"{DeathBlow}`0", $"{Lunge}`1");
        // Six backticks are seven empty entries, so the bar starts with nothing in it.
        LoadBar("``````");
        Book.Open();
        Book.DragSkill(Skill(DeathBlow));
        Book.OpenSlotChooser();

        Book.SelectCall(2);
        Assert.Equal([MeSkills.LevelUpFirst], Notices);
        Assert.Null(Bar.Skills[2]);

        Book.DragSkill(Skill(Lunge));
        Click(Book.SlotButtons[2]!.GameObject);

        // A single message, so the refused attempt with the unlearnt skill sent nothing.
        Assert.Equal(["SelectNewCallSkill|Выпад`2"], Sent());
        Assert.Same(Skill(Lunge), Bar.Skills[2]);
        Assert.True(Bar.CallSkill[2]!.GameObject.ActiveSelf);
        Assert.Same(Skill(Lunge).sprite, Bar.CallSkill[2]!.icon!.Sprite);
        Assert.False(Bar.BtnOpenSkillPanel!.ActiveSelf);
        Assert.False(Book.PanelSelectSkillInCall!.ActiveSelf);
        Assert.Equal("Skill Lunge has been added.", Notices[^1]);

        // Clearing sends one message per slot with an empty name, including the six slots that
        // held nothing. The button that opens the skill panel returns once the bar is empty.
        Book.ClearAllCall();

        Assert.Equal([.. Enumerable.Range(0, 7).Select(i => "SelectNewCallSkill|`" + i)], Sent());
        Assert.All(Bar.Skills, Assert.Null);
        Assert.True(Bar.BtnOpenSkillPanel!.ActiveSelf);
        Assert.Equal(MeSkills.BarCleared, Notices[^1]);
    }

    [Fact]
    public void The_save_loads_the_passive_tables_over_the_heros_defaults()
    {
        // A wrong value is planted first, so the test fails if loading the save leaves the table
        // as it stands.
        ParamSkilPasive._SkillsRunningSpeed[0] = new SecureInt(99);

        LoadSkills($"{FastRun}`3", $"{Lunge}`1");

        Assert.Equal(20, ParamSkilPasive._RunningSpeed.GetValue());

        // The hero's table starting later must not undo what the skills wrote.
        new Engine.GameObject("late").AddComponent<ParamSkilPasive>();
        // The tick gives the late component its start, the moment at which its defaults could
        // overwrite the loaded 20.
        Engine.EngineRuntime.Tick();
        Assert.Equal(20, ParamSkilPasive._RunningSpeed.GetValue());
    }

    [Fact]
    public void A_skill_without_an_asset_fails_the_whole_step_and_keeps_none_of_it()
    {
        // The valid Lunge comes before the missing one, so an object already exists when the step
        // fails. Both the list and the scene must end up without it.
        var failed = Assert.ThrowsAny<Exception>(() => LoadSkills($"{Lunge}`1", "Нет такого`1"));

        Assert.Contains("Нет такого", failed.Message, StringComparison.Ordinal);
        Assert.Empty(MeSkills.skills);
        Assert.Empty(Engine.GameObject.FindObjectsOfType<Skill>());
    }
    [Fact]
    public void A_passive_level_up_shows_in_the_heros_numbers_at_once()
    {
        LoadSkills("[П]Живучесть`0");
        // Works out the maximum at level 0, as a base for the comparison below.
        StatsHero.UpdateStats();
        var before = StatsHero.MaxHealth.GetValue();
        // Drops the messages sent so far, so the last check sees just those of the level-up.
        Sent();
        Book.Open();
        Book.DragSkill(Skill("[П]Живучесть"));

        Book.OnClickUpgrade();

        Assert.Equal(13, ParamSkilPasive._Vitality.GetValue());
        // The new level adds 3 health per point of Strength: with Strength 5 the maximum would
        // rise by 15. The server is told of the new maximum after the upgrade, whose price here is
        // 0.
        Assert.Equal(before + 3 * StatsHero.Strength.GetValue(), StatsHero.MaxHealth.GetValue());
        Assert.Equal(["UpgradeSkill|[П]Живучесть|0", "MaxHealth|" + StatsHero.MaxHealth], Sent());
    }

    [Fact]
    public void A_guild_heros_guild_skills_load_once_and_follow_the_guild_level()
    {
        Client.PlayerData.ID_MyGuild = 4;

        Duskvale.Game.Login.SaveSteps.LoadSave(["LoadSave", "13", "3"], 13, "LoadSave|13|3", Client.PlayerData);
        // Copied into a new list, so the comparison after the second load is with the objects of
        // the first and not with the live list.
        var first = Client.PlayerData.Guild_Skill.ToList();
        Assert.Equal((18, 130), (ParamSkilPasive._SkillsVitality[1].GetValue(), ParamSkilPasive._HuntingOnMob.GetValue()));

        // The same save step again with guild level 5 instead of 3: the two skill objects stay and
        // just their values move, 18 to 25 and 130 to 150.
        Duskvale.Game.Login.SaveSteps.LoadSave(["LoadSave", "13", "5"], 13, "LoadSave|13|5", Client.PlayerData);

        Assert.Equal(first, Client.PlayerData.Guild_Skill);
        Assert.Equal(2, first.Count);
        Assert.All(first, s => Assert.Equal(PlayerSkills.GuildParentName, s.Transform.Parent!.GameObject.Name));
        Assert.Equal((25, 150), (ParamSkilPasive._SkillsVitality[1].GetValue(), ParamSkilPasive._HuntingOnMob.GetValue()));
        // Takes the guild out of the player data again, so that later code starts without one.
        Client.PlayerData.Guild_Skill.Clear();
        Client.PlayerData.ID_MyGuild = 0;
    }
    [Fact]
    public void The_inventory_and_the_book_take_turns_and_the_books_button_leaves_the_inventory_alone()
    {
        var bag = Engine.GameObject.Instantiate(Engine.Assets.Resources.Load("ui/inventory/Inventory")!, Book.Transform.Parent).GetComponent<Inventory>()!;
        Engine.EngineRuntime.Tick();
        Book.Open();

        bag.Open();
        Engine.EngineRuntime.Tick();
        // While the inventory is open the book is shut and its opening button hidden; the button
        // is back one tick after the book has closed the inventory.
        Assert.Equal((false, false), (Book.IsOpen, Book.OpenButton!.GameObject.ActiveSelf));

        Book.Open();
        Assert.Equal((true, false), (Book.IsOpen, bag.IsOpen));
        Engine.EngineRuntime.Tick();
        Assert.True(Book.OpenButton!.GameObject.ActiveSelf);
    }
}
