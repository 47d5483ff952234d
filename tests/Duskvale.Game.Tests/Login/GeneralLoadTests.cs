/*
 * Loading a character is a dialogue of numbered steps: the scene asks for one, the server answers,
 * and only a valid answer to the awaited step brings the next request. These tests play the server
 * with Answer and AnswerUpTo, using the sample data in Payload and Hero, and inspect requests,
 * notices and the static state that was filled. After the last step two timed pauses follow, first
 * drawing the hero and then starting the game. A refusal or unusable core data stops the load for
 * good, whereas bad records in some later steps are skipped.
 */
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Game.UI;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.Login;

/// <summary>The sixteen-step load of the loading scene, answered step by step as the server would.</summary>
[Collection("statics")]
public sealed class GeneralLoadTests : ScreenFixture
{
    private const string Prefix = "loading character data: ";

    public GeneralLoadTests()
    {
        Open(SelectCharacter.LoadingScene);
        // Opening the scene sends the first request by itself. Reading it here also clears it, so
        // each test starts with step 1 awaited and nothing unread.
        Assert.Equal(["LoadSave|1"], Sent());
    }

    private static string Label => Find<Text>("LoadingCanvas/Message").Value;

    /// <summary>
    /// Thirteen fields joined by "`". Among them are level first, health third, introduction seen
    /// eighth, then saved location, revival location, name, guild and player id. The sixth and
    /// seventh numbers use a decimal point and a decimal comma, and both forms must load.
    /// </summary>
    private static string Hero(string level = "5", bool introduction = true, int guild = 0, int health = 200, string location = "Город Вальтемир") =>
        $"{level}`100`{health}`60`1`1.5`-2,25`{(introduction ? "True" : "False")}`{location}`Город Вальтемир`Alrik`{guild}`42";

    /// <summary>What a new character's save holds, step by step.</summary>
    private static string Payload(int step, string hero) => step switch
    {
        1 => "[З]Малое зелье здоровья---5#[FOOD]Хлеб---5#",
        2 => hero,
        3 => "120|3",
        4 => "[М]ITEM Железный меч-7-0-1#",
        5 => "[П]Стойкость`1",
        6 => "``````",
        7 => "[0_P]Прибытие`0",
        8 => "",
        9 => "1`2",
        10 => "[BAFF]Сила*600",
        11 => "3`5",
        12 => "False`0`0|False`0`0",
        13 => "0",
        14 => "0`1|1",
        15 => "1|0|2|30|1|0|1|0",
        _ => "",
    };

    private void Answer(int step, string payload) => Receive($"LoadSave|{step}|{payload}");

    /// <summary>
    /// Steps must be answered in order from 1, as answers out of turn are ignored. With last at 0
    /// nothing is answered, which leaves step 1 awaited. The requests this causes are dropped at
    /// the end.
    /// </summary>
    private void AnswerUpTo(int last, string hero)
    {
        for (var step = 1; step <= last; step++)
        {
            Answer(step, Payload(step, hero));
        }

        Sent();
    }

    // Space (the action button) and W (the stick), held for a few frames.
    private void HoldSpaceAndW(bool down)
    {
        Input.SetKey(Key.Space, down);
        Input.SetKey(Key.W, down);
        Runner.Step(3);
    }

    [Fact]
    public void Each_answer_asks_for_the_next_step_and_the_counter_runs_from_2_to_17()
    {
        for (var step = 1; step <= SaveSteps.Last; step++)
        {
            Answer(step, Payload(step, Hero()));

            // The label already names the next step: "2/17" after the first answer and "17/17"
            // after the sixteenth, when no further request goes out.
            Assert.Equal(Prefix + (step + 1) + "/17", Label);
            Assert.Equal(step < SaveSteps.Last ? [$"LoadSave|{step + 1}"] : [], Sent());
        }

        Assert.Equal(42, Client.PlayerData.MyID);
        Assert.Equal("Alrik", Client.PlayerData.Nickname);
        Assert.Equal([3, 5], Client.PlayerData.IdsCutScene);
        Assert.Equal([0, 1], Client.PlayerData.AvailableSkin);
        Assert.Equal((120, 3), (Inventory.MeSilver, Inventory.MeAncientRunes));
        Assert.Equal([("[З]Малое зелье здоровья", 5), ("[FOOD]Хлеб", 5)], Inventory.ItemList.Select(i => (i.GameObjectName, Inventory.Count(i.GameObjectName))));
        Assert.Equal(["[М]ITEM Железный меч"], EquipItems.EquipItem.Select(i => i.GameObjectName));
        Assert.Equal([1, 2], Inventory.IdOpenChest);
        // Step 15 is a run of number pairs, so index 1 is the second pair of "1|0|2|30|1|0|1|0".
        Assert.Equal((2, 30), LoadedSave.Professions[1]);
        // All the data is in, but the game starts only after the pauses, and no time has been run
        // here.
        Assert.False(Client.GameStart);
    }

    [Fact]
    public void The_end_draws_the_hero_starts_the_game_and_loads_the_saved_location()
    {
        AnswerUpTo(SaveSteps.Last, Hero());

        // Slightly more than one second ends the first pause: the hero is drawn and the label
        // emptied, but the game has not started. The second run of the same length starts it.
        Runner.RunFor(1.02);
        Assert.Equal("", Label);
        Assert.Equal("Alrik", Find<Text>("PlayerUI/Hud/Nickname").Value);
        Assert.Equal("5", Find<Text>("PlayerUI/Hud/LevelFrame/Level").Value);
        Assert.Equal(StatsHero.MaxHealth.GetValue(), Find<Slider>("PlayerUI/Hud/Health").MaxValue);
        Assert.Equal(200, Find<Slider>("PlayerUI/Hud/Health").Value);
        Assert.Equal($"200/{StatsHero.MaxHealth.GetValue()}", Find<Text>("PlayerUI/Hud/Health/Text").Value);
        Assert.False(Client.GameStart);
        var sent = Sent();
        Assert.Contains($"MaxHealth|{StatsHero.MaxHealth.GetValue()}", sent);
        Assert.DoesNotContain(sent, s => s.StartsWith("LoadSave", StringComparison.Ordinal));

        Runner.RunFor(1.02);
        Assert.True(Client.GameStart);
        Assert.Equal("Город Вальтемир", StatsHero.LoadLocations);

        StepUntilScene(GeneralLoad.LocationLoadingScene);
        // The hero's interface was built in the loading scene and has to survive the change of
        // scene with its values.
        Assert.NotNull(GameObject.Find("PlayerUI"));
        Assert.Equal("Alrik", Find<Text>("PlayerUI/Hud/Nickname").Value);
    }

    /// <summary>
    /// Health 0 swaps the saved location for the revival one from the hero record and sets IDeath;
    /// health 1 is enough to keep the saved place.
    /// </summary>
    [Theory]
    [InlineData(0, "Город Вальтемир", true)]
    [InlineData(1, "Сосновый бор", false)]
    public void A_hero_saved_dead_comes_back_as_after_a_revive_in_the_revival_location(int health, string expected, bool revives)
    {
        AnswerUpTo(SaveSteps.Last, Hero(health: health, location: "Сосновый бор"));

        // Long enough for both one-second pauses.
        Runner.RunFor(2.05);

        Assert.True(Client.GameStart);
        Assert.Equal(expected, StatsHero.LoadLocations);
        Assert.Equal(revives, StatsHero.IDeath);
        Assert.Null(RespawnHero.instance);
    }

    [Fact]
    public void A_character_that_has_not_seen_the_introduction_goes_to_it()
    {
        AnswerUpTo(SaveSteps.Last, Hero(introduction: false));

        Runner.RunFor(2.05);

        Assert.True(Client.GameStart);
        StepUntilScene(GeneralLoad.IntroductionScene);
        // No location is named on this path, so the field stays empty.
        Assert.Equal("", StatsHero.LoadLocations);
    }

    [Fact]
    public void During_the_introduction_the_world_controls_are_off_until_the_hero_is_in_a_location()
    {
        // The hero and its controls are kept, hidden, from the loading on; a sword is worn, so Space swings it.
        AnswerUpTo(SaveSteps.Last, Hero(introduction: false));
        Runner.RunFor(2.05);
        StepUntilScene(GeneralLoad.IntroductionScene);
        var stick = Find<MobileControll>("Controls/Stick");
        Sent();
        try
        {
            // No location has finished loading yet, so the held keys must neither start a swing
            // nor push the stick. They are released before the second half so that it begins with
            // a new press.
            HoldSpaceAndW(true);
            Assert.False(BattleComponent.startAttack);
            Assert.False(stick.IsPushed);
            HoldSpaceAndW(false);
            Assert.DoesNotContain(Sent(), s => s.StartsWith("PlayAnim", StringComparison.Ordinal));

            // The same keys once the hero stands in a location that has finished loading.
            UILoadLocations.EndLoadLoc = true;
            HoldSpaceAndW(true);
            Assert.True(BattleComponent.startAttack);
            Assert.True(stick.IsPushed);
            HoldSpaceAndW(false);
            Assert.Contains(Sent(), s => s.StartsWith("PlayAnim|", StringComparison.Ordinal));
        }
        finally
        {
            // These values are static and would carry over into the next test, so they are reset
            // even when a check above fails.
            Input.Reset();
            UILoadLocations.Reset();
            ControllerPlayer.Reset();
            BattleComponent.startAttack = BattleComponent.StartEndAttack = false;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(16)]
    public void A_step_the_server_refuses_stops_the_load_with_the_same_red_notice(int step)
    {
        AnswerUpTo(step - 1, Hero());

        // The refusal carries no step number, so the number in the notice has to come from the
        // step the loader is waiting for.
        Receive("ErrorServer|0|-1");

        Assert.Equal([("Error loading saves: EXFS" + step, "red")], Notices);
        Assert.True(Find<GeneralLoad>("Loader").Stopped);

        // Not left on a loading screen that never ends: the way back to the login screen is offered.
        var panel = DisconnectPanel.instance!;
        Assert.True(panel.IsShown);
        Assert.Equal("Error loading saves: EXFS" + step, panel.Message!.Value);
        // Only the way to the login screen is offered here; the reconnect button stays hidden.
        Assert.False(panel.BtnReconnect!.GameObject.ActiveSelf);
        Assert.True(panel.BtnLogin!.GameObject.ActiveSelf);
        // A late, valid answer to the refused step must not revive the load, even after three more
        // seconds.
        Answer(step, Payload(step, Hero()));
        Runner.RunFor(3);
        Assert.Empty(Sent());
        Assert.False(Client.GameStart);
    }

    /// <summary>
    /// The rows cover a bad count after a good record, items missing from the catalog, a level that
    /// is not a number, a hero record of twelve fields instead of thirteen, a location written as a
    /// path, and broken pairs. In "0|9" the number after the bar is absent from the list before it.
    /// </summary>
    [Theory]
    [InlineData(1, "[З]Малое зелье здоровья---5#[З]Малое зелье здоровья---x#")]
    [InlineData(1, "[FOOD]Нет такого хлеба---1#")]
    [InlineData(4, "[М]ITEM Нет такого меча-7-0-1#")]
    [InlineData(2, "x`100`200`60`1`0`0`True`a`a`N`0`1")]
    [InlineData(2, "5`100`200`60`1`0`0`True`a`a`N`0")]
    [InlineData(2, "5`100`200`60`1`0`0`True`../x`a`N`0`1")]
    [InlineData(3, "many|3")]
    [InlineData(3, "120")]
    [InlineData(14, "0|9")]
    [InlineData(14, "0|")]
    public void A_step_that_cannot_be_applied_stops_the_load_with_a_red_notice(int step, string payload)
    {
        AnswerUpTo(step - 1, Hero());

        Answer(step, payload);

        Assert.Equal([("Error loading saves: EXFS" + step, "red")], Notices);
        Assert.Empty(Sent());
        // The next step's answer is sent too, to show that the loader has not quietly moved on.
        Answer(step + 1, Payload(step + 1, Hero()));
        Runner.RunFor(3);
        Assert.Empty(Sent());
        Assert.False(Client.GameStart);
    }

    /// <summary>
    /// With guild 0 or -1 the payload is not used, so even "7" gives null. With guild 5, "3" is
    /// read and "oops" gives null, and step 14 is requested in every case.
    /// </summary>
    [Theory]
    [InlineData(0, "7", null)]
    [InlineData(-1, "oops", null)]
    [InlineData(5, "3", 3)]
    [InlineData(5, "oops", null)]
    public void The_guild_level_is_read_only_for_a_hero_in_a_guild_and_never_stops_the_load(int guild, string level, int? read)
    {
        AnswerUpTo(12, Hero(guild: guild));

        Answer(13, level);

        Assert.Equal(read, LoadedSave.GuildLevel);
        Assert.Equal(["LoadSave|14"], Sent());
        Assert.Empty(Notices);
    }

    [Fact]
    public void Bad_records_of_later_models_are_skipped_and_the_load_goes_on()
    {
        AnswerUpTo(9, Hero());

        // Five records: the second has a bad time, the third a path for a name and the fourth no
        // time. Those three are logged, and the good ones on either side are kept in order.
        Answer(10, "[BAFF]Сила*600`[BAFF]Сила*x`../up*1`[BAFF]Ловкость`[BAFF]Ловкость*60");

        Assert.Equal(["LoadSave|11"], Sent());
        Assert.Equal(["[BAFF]Сила", "[BAFF]Ловкость"], LoadedSave.Buffs.Select(b => b[0]));
        Assert.Equal(3, LogLines.Count(l => l.Contains("Buff record", StringComparison.Ordinal)));
    }

    [Fact]
    public void Answers_to_steps_not_asked_for_are_ignored()
    {
        // Step 1 is awaited, so answers numbered 2, 17 and 0 change nothing.
        Answer(2, Hero());
        Answer(17, "");
        Answer(0, "");
        Assert.Empty(Sent());

        Answer(1, "");
        // The repeated answer arrives when step 2 is awaited, so there is one request and the
        // counter stays at 2. An empty payload is valid for step 1, as an item list may be empty.
        Answer(1, "");

        Assert.Equal(["LoadSave|2"], Sent());
        Assert.Equal(Prefix + "2/17", Label);
    }
}
