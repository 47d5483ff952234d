/*
 * Covers the hero's quest log: loading it from a save, taking quests, handing them in, and
 * receiving rewards. MeQuest holds the state in static lists, TakeQuest for quests in hand and
 * MadeQuest for those handed in, while WorldLinks answers questions about them by key. Input comes
 * through save steps or server messages, and Sent shows what the client told the server in return.
 * Quest keys and helpers such as Keys and Player come from QuestFixture.
 */
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Login;
using Duskvale.Game.Quests;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.Quests;

[Collection("statics")]
public sealed class MeQuestTests : QuestFixture
{
    /// <summary>
    /// Feeds one step of the save and requires it to be accepted. The payload begins at index 2,
    /// after the command and the step number. Step 7 carries quests in hand as key`progress, step 8
    /// the keys of quests handed in.
    /// </summary>
    private void Step(int num, params string[] payload) =>
        Assert.True(SaveSteps.LoadSave(["LoadSave", num.ToString(System.Globalization.CultureInfo.InvariantCulture), .. payload], num, "LoadSave|" + num, Player));

    [Fact]
    public void The_save_restores_progress_and_skips_records_that_are_broken_or_name_no_quest()
    {
        // Only the first and last records are usable: the others are empty, lack the separator,
        // have a progress that is no number, or name an unknown quest. A bad record must not stop
        // the ones after it.
        Step(7, Wolves + "`5", "", "no grave accent", WolfThreat + "`x", "[3_Q]Нет такого`2", Boars + "`1");
        // Only the part before the first grave accent serves as the key here, so extra parts do no
        // harm.
        Step(8, Arrival + "`extra`parts");

        Assert.Equal([Wolves, Boars], Keys(MeQuest.TakeQuest));
        var wolves = MeQuest.TakeQuest[0];
        Assert.Equal((5, true), (wolves.Value.GetValue(), wolves.IsMade));
        Assert.Equal((1, false), (MeQuest.TakeQuest[1].Value.GetValue(), MeQuest.TakeQuest[1].IsMade));
        Assert.Equal([Arrival], Keys(MeQuest.MadeQuest));
        Assert.Equal(["сюжет", "доп.задания"], MeQuest.TypeQuestContains);
        Assert.Same(wolves, Player.PlotLastTake);
        Assert.Equal(Arrival, Player.PlotLastMade!.GameObjectName);
        Assert.Contains(LogLines, l => l.Contains("[3_Q]Нет такого", StringComparison.Ordinal));

        // A story quest in hand: nothing new is taken and the server hears nothing.
        Assert.Empty(Sent());
    }

    [Fact]
    public void A_new_character_is_given_the_first_story_quest_and_the_server_is_told()
    {
        // Empty lists in both steps mean a hero without any quests, and that is what brings the
        // first story quest and the message to the server.
        Step(7, "");
        Step(8, "");

        Assert.Equal([Arrival], Keys(MeQuest.TakeQuest));
        Assert.Equal(["AddQuest|" + Arrival], Sent());
        Assert.True(WorldLinks.IsTaken(MeQuest.TakeQuest[0]));
    }

    [Fact]
    public void A_hero_who_handed_in_the_last_story_quest_gets_the_next_one_of_the_chain()
    {
        // Boars is a side quest, so holding it does not keep the story from going on. Arrival is
        // handed in and its NextQuest is Wolves, which is therefore taken.
        Step(7, Boars + "`0");
        Step(8, Arrival);

        Assert.Equal([Boars, Wolves], Keys(MeQuest.TakeQuest));
        Assert.Equal(["AddQuest|" + Wolves], Sent());
    }

    [Fact]
    public void Loading_another_character_forgets_the_first_one_s_log()
    {
        Step(7, Boars + "`3");
        Step(8, Arrival);
        // Keeps the quest object of the first hero, to show below that its progress of 3 is put
        // back to 0 and not just dropped from the list.
        var boars = MeQuest.TakeQuest[0];
        // Empties the record of sent events: the first load has taken Wolves as the next story
        // quest and told the server so.
        Sent();

        Step(7, Wolves + "`0");
        Step(8, "");

        Assert.Equal([Wolves], Keys(MeQuest.TakeQuest));
        Assert.Empty(MeQuest.MadeQuest);
        Assert.Equal(0, boars.Value.GetValue());
        Assert.Empty(Sent());
    }

    /// <summary>
    /// Keys follow the second field. Blank, unknown and repeated keys are passed over without
    /// losing the valid ones after them, and neither a key written as a path nor the ore's key
    /// yields a quest.
    /// </summary>
    [Theory]
    [InlineData("AddQuest|0", new string[0])]
    [InlineData("AddQuest|0||", new string[0])]
    [InlineData("AddQuest|0|" + Boars + "||" + WolfThreat, new[] { Boars, WolfThreat })]
    [InlineData("AddQuest|0|[3_Q]Нет такого|" + Boars, new[] { Boars })]
    [InlineData("AddQuest|0|" + Boars + "|" + Boars, new[] { Boars })]
    [InlineData("AddQuest|0|[3_Q]../../Сюжет/[0_P]Прибытие|[Ore]Железная руда|" + Boars, new[] { Boars })]
    public void The_server_s_quests_are_taken_without_an_answer_each_once(string text, string[] expected)
    {
        Client.GameStart = true;

        Client.OnIncomingData(text);

        Assert.Equal(expected, Keys(MeQuest.TakeQuest));
        // The server handed out these quests itself, so no AddQuest goes back to it.
        Assert.Empty(Sent());
    }

    [Fact]
    public void A_location_s_authored_quest_reference_is_known_as_taken_and_handed_in_by_its_key()
    {
        // Loaded directly from resources, as a location refers to it, and so a different object
        // from the one in TakeQuest. Comparing by reference would call it not taken; WorldLinks
        // has to go by the key.
        var listed = Duskvale.Engine.Assets.Resources.Load<Quest>("_quest/Обычные/3/" + Boars)!;
        var listedDone = Duskvale.Engine.Assets.Resources.Load<Quest>("_quest/Сюжет/" + Arrival)!;
        Assert.False(WorldLinks.IsTaken(listed));

        Client.GameStart = true;
        Client.OnIncomingData("AddQuest|0|" + Boars);
        MeQuest.AddMadeQuest(Extension.GetQuest(Arrival));

        Assert.NotSame(listed, MeQuest.TakeQuest[0]);
        Assert.True(WorldLinks.IsTaken(listed));
        Assert.True(WorldLinks.IsMade(listedDone));
    }

    [Fact]
    public void Taking_a_quest_already_held_does_nothing()
    {
        var boars = Extension.GetQuest(Boars);
        // The first call takes the quest and tells the server. The two after it must leave both
        // the list and the sent events as they are.
        MeQuest.AddQuest(boars, true);
        MeQuest.AddQuest(boars, true);
        MeQuest.AddQuest_Start(boars);

        Assert.Single(MeQuest.TakeQuest);
        Assert.Equal(["AddQuest|" + Boars], Sent());
    }

    [Fact]
    public void A_hand_in_moves_the_quest_to_the_done_list_and_asks_for_the_reward()
    {
        var boars = Extension.GetQuest(Boars);
        MeQuest.AddQuest_Start(boars);
        Assert.False(WorldLinks.IsFulfilled(boars));
        // A progress of 4 completes this quest; the step from unfulfilled to fulfilled depends on
        // this line alone.
        boars.LoadStats(0, 4);
        Assert.True(WorldLinks.IsFulfilled(boars));

        MeQuest.RewardQuest(boars);

        Assert.Empty(MeQuest.TakeQuest);
        Assert.Equal([Boars], Keys(MeQuest.MadeQuest));
        Assert.True(WorldLinks.IsMade(boars));
        Assert.False(WorldLinks.IsTaken(boars) || WorldLinks.IsFulfilled(boars));
        // The hand-in only asks for the reward. The payment comes later in the server's
        // RewardQuest message.
        Assert.Equal(["GetRewardQuest|" + Boars], Sent());
    }

    [Fact]
    public void A_repeatable_quest_handed_in_is_reset_and_not_recorded()
    {
        var daily = Extension.GetQuest("[Daily - 1]Свежая рыба");
        // NoOne makes the quest repeatable: after the hand-in it stays out of MadeQuest and its
        // progress returns to 0, so it can be taken again.
        daily.NoOne = true;
        MeQuest.AddQuest_Start(daily);
        daily.LoadStats(0, 5);

        MeQuest.RewardQuest(daily);

        Assert.Empty(MeQuest.TakeQuest);
        Assert.Empty(MeQuest.MadeQuest);
        Assert.Equal((0, false), (daily.Value.GetValue(), daily.IsMade));
        Assert.Equal(["GetRewardQuest|[Daily - 1]Свежая рыба"], Sent());
    }

    [Fact]
    public void A_category_keeps_its_place_after_its_last_quest_is_handed_in()
    {
        var boars = Extension.GetQuest(Boars);
        MeQuest.AddQuest_Start(boars);
        // The only quest of its category leaves the list here, yet the category name stays in
        // TypeQuestContains.
        MeQuest.RewardQuest(boars);

        Assert.Equal(["доп.задания"], MeQuest.TypeQuestContains);
    }

    [Fact]
    public void The_reward_of_a_hand_in_fills_the_purse_the_experience_and_the_bag()
    {
        Inventory.LoadSaveCurrency(10, 1);
        Client.GameStart = true;

        // After the second field come silver, ancient runes, experience and the items, each item
        // as key---count and closed by #. Silver goes from 10 to 130 and runes from 1 to 3.
        Client.OnIncomingData("RewardQuest|0|120|2|15|[З]Малое зелье здоровья---3#");

        Assert.Equal((130, 3), (Inventory.MeSilver, Inventory.MeAncientRunes));
        Assert.Equal(15, StatsHero.EXP.GetValue());
        Assert.Equal(3, Inventory.Count("[З]Малое зелье здоровья"));
    }

    [Theory]
    [InlineData("RewardQuest|0|120|2")]
    [InlineData("RewardQuest|0|lots|2|15|")]
    public void A_malformed_reward_pays_nothing(string text)
    {
        Inventory.LoadSaveCurrency(10, 1);

        // Called directly so that the exception reaches the test. The reward must be read in full
        // before anything is paid: in the second row the runes and experience are valid, but the
        // silver is not a number.
        Assert.ThrowsAny<FormatException>(() => PanelQuestMade.IncomingData(text.Split('|')));

        Assert.Equal((10, 1), (Inventory.MeSilver, Inventory.MeAncientRunes));
        Assert.Equal(0, StatsHero.EXP.GetValue());
    }

    [Fact]
    public void A_quest_reads_its_texts_rewards_and_the_hero_class_s_own_items()
    {
        var arrival = Extension.GetQuest(Arrival);

        Assert.Equal(("Arrival", "plot", "the elder of Valtemir", "Reach Valtemir and speak to the elder."),
            (arrival.Name, arrival.Type, arrival.V_String, arrival.Description));
        Assert.True(arrival.Plot && arrival.Find);
        // Amounts and items are parallel lists matched by index: 20 goes with experience and 50
        // with silver. Lists of unequal length would leave an amount without its item, hence the
        // count check below.
        Assert.Equal([20, 50], arrival.ValueApplications.Select(v => v.GetValue()));
        Assert.Equal(["[IT]EXP", "[IT]Silver"], arrival.ApplicationsItem.Select(i => i!.GameObject.Name));
        Assert.Equal(Wolves, arrival.NextQuest!.Key);

        var dead = Extension.GetQuest("[8_Q]Покой мёртвых");
        Assert.Equal([520, 400, 1], dead.ValueApplications.Select(v => v.GetValue()));
        Assert.Equal(dead.ValueApplications.Count, dead.ApplicationsItem.Count);
    }

    /// <summary>
    /// Categories are kept under their Russian names and translated only for display. Language 0
    /// returns the name as it is, language 1 the English word, and an unknown category gives an
    /// error text.
    /// </summary>
    [Theory]
    [InlineData(0, "доп.задания", "доп.задания")]
    [InlineData(1, "сюжет", "plot")]
    [InlineData(1, "доп.задания", "side quests")]
    [InlineData(1, "ежедневные", "daily")]
    [InlineData(1, "ивент", "event")]
    [InlineData(1, "прочее", "error: unknown quest type.")]
    public void Categories_are_shown_in_the_language_of_the_game(int language, string russian, string shown)
    {
        Extension.Language = language;

        Assert.Equal(shown, MeQuest.DisplayCategory(russian));
    }

    [Fact]
    public void A_giver_s_list_says_whether_a_quest_waits_to_be_handed_in_or_offered()
    {
        var arrival = Extension.GetQuest(Arrival);
        var boars = Extension.GetQuest(Boars);
        var wolves = Extension.GetQuest(WolfThreat);

        // The result ranks the whole list: 1 when a held quest is ready to hand in, else 0 when
        // one can be offered, else 3 when the list holds only finished or unfulfilled ones. Adding
        // WolfThreat turns 3 into 0, and fulfilling Boars then turns 0 into 1.
        Assert.Equal(0, CanTakeQuest.CanTake([arrival, boars]));
        MeQuest.AddMadeQuest(arrival);
        MeQuest.AddQuest_Start(boars);
        Assert.Equal(3, CanTakeQuest.CanTake([arrival, boars]));
        Assert.Equal(0, CanTakeQuest.CanTake([arrival, boars, wolves]));
        boars.LoadStats(0, 4);
        Assert.Equal(1, CanTakeQuest.CanTake([arrival, boars, wolves]));
    }
}
