/*
 * Plays the server's side of the character selection scene: tests hand it messages with Receive
 * and read the screen's requests back with Sent. The base class sets up the runner, the client and
 * its peer, then the constructor here opens the scene, whose start already asks for the character
 * list. Sent returns only what came since its last call, so most tests call it once at the
 * beginning to discard that request. Player actions are made by calling SelectCharacter's methods
 * directly.
 */
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Login;

namespace Duskvale.Game.Tests.Login;

/// <summary>The selection screen as laid out in content, against requests read back from the connection.</summary>
[Collection("statics")]
public sealed class SelectCharacterTests : ScreenFixture
{
    /// <summary>
    /// Fields between "*" are name, level, class, monsters killed, hours in game, creation date and
    /// identifier. Olga is thus level 3, class 3 (archer), with 4 kills, 1 hour and identifier 18.
    /// </summary>
    private const string Ivan = "Ivan*10*1*120*5*2024-01-05*17";
    private const string Olga = "Olga*3*3*4*1*2024-02-01*18";

    /// <summary>
    /// The base constructor has run by now, so the scene starts with a connected client and its
    /// first request can be read back.
    /// </summary>
    public SelectCharacterTests() => Open(2);

    private static SelectCharacter Screen => SelectCharacter.instance!;

    /// <summary>
    /// An object under a hidden parent counts as hidden too. A path that names no object throws, so
    /// a misspelt one cannot pass for hidden.
    /// </summary>
    private static bool Shown(string path) => FindObject(path).ActiveInHierarchy;

    [Fact]
    public void Start_asks_for_the_list_and_waits_until_it_arrives()
    {
        Assert.Equal(["GetDataAllHero|"], Sent());
        Assert.True(Shown("Canvas/Wait"));

        Receive("DataAllHero|0|" + Ivan + "`" + Olga);

        Assert.False(Shown("Canvas/Wait"));
        Assert.False(Shown("Canvas/CreatePanel"));
        Assert.True(Shown("Canvas/Slots/Slot0"));
        Assert.True(Shown("Canvas/Slots/Slot1"));
        Assert.False(Shown("Canvas/Slots/Slot2"));
        Assert.Equal("Ivan", Find<Text>("Canvas/Slots/Slot0/Text").Value);
        Assert.Equal("Olga", Find<Text>("Canvas/Slots/Slot1/Text").Value);
        Assert.False(Shown("Canvas/Summary"));
        Assert.False(Shown("Canvas/StartGame"));
    }

    /// <summary>
    /// Empty records are skipped without leaving a gap, so Olga takes slot 1 in the third row. Of
    /// five records the fifth is dropped. In the last row "x" is no level and "Short*1" lacks
    /// fields, which leaves only Olga, in slot 0.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("``", 0)]
    [InlineData(Ivan + "``" + Olga, 2)]
    [InlineData("A*1*0*0*0*d*1`B*1*0*0*0*d*2`C*1*0*0*0*d*3`D*1*0*0*0*d*4`E*1*0*0*0*d*5", 4)]
    [InlineData("Bad*x*0*0*0*d*1`" + Olga + "`Short*1", 1)]
    public void The_list_fills_at_most_four_slots_and_always_ends_the_wait(string records, int slots)
    {
        Sent();
        // Opened by hand, so that the check at the end shows the list closing it.
        FindObject("Canvas/CreatePanel").SetActive(true);

        Receive("DataAllHero|0|" + records);

        for (var i = 0; i < SelectCharacter.SlotCount; i++)
        {
            Assert.Equal(i < slots, Shown($"Canvas/Slots/Slot{i}"));
        }

        Assert.False(Shown("Canvas/Wait"));
        Assert.False(Shown("Canvas/CreatePanel"));
    }

    [Fact]
    public void Choosing_a_slot_shows_its_summary_and_starting_sends_its_identifier()
    {
        Sent();
        Receive("DataAllHero|0|" + Ivan + "`" + Olga);

        Screen.CheckCharacter(1);

        Assert.Equal(
            "name: Olga\nlevel: 3\nclass: archer\nmonsters killed: 4\nhours in game: 1",
            Find<Text>("Canvas/Summary/Stats").Value);
        Assert.Equal("date of creation: 2024-02-01", Find<Text>("Canvas/Summary/Date").Value);
        Assert.True(Shown("Canvas/StartGame"));
        Assert.True(Shown("Canvas/RemoveCharacter"));

        // The second call comes while the first is still waiting for its answer and must not send
        // again. The request carries the record's identifier 18, not the slot number 1.
        Screen.StartGame();
        Screen.StartGame();

        Assert.Equal(["SelectCharacter|18"], Sent());
        Assert.True(Shown("Canvas/Wait"));
    }

    [Fact]
    public void Deleting_asks_first_and_only_the_next_list_ends_the_wait()
    {
        Sent();
        Receive("DataAllHero|0|" + Ivan + "`" + Olga);
        Screen.CheckCharacter(0);

        Screen.RemoveCharacter();

        Assert.True(Shown("Canvas/RemovePanel"));
        Assert.Equal("Are you sure you want to delete the character Ivan?", Find<Text>("Canvas/RemovePanel/Question").Value);
        // Asking is purely local; the request goes out only with the confirmation below.
        Assert.Empty(Sent());

        Screen.YesRemoveCharacter();

        Assert.Equal(["DeleteHero|17"], Sent());
        Assert.False(Shown("Canvas/RemovePanel"));
        Assert.False(Shown("Canvas/Summary"));
        Assert.False(Shown("Canvas/StartGame"));
        Assert.False(Shown("Canvas/RemoveCharacter"));
        Assert.True(Shown("Canvas/Wait"));

        // The new list replaces the old one from the first slot on, so Olga moves from slot 1 to
        // slot 0 and slot 1 is hidden.
        Receive("DataAllHero|0|" + Olga);

        Assert.False(Shown("Canvas/Wait"));
        Assert.True(Shown("Canvas/Slots/Slot0"));
        Assert.False(Shown("Canvas/Slots/Slot1"));
    }

    [Fact]
    public void A_name_with_markup_is_shown_as_written()
    {
        Sent();
        Receive("DataAllHero|0|<color=red>Eve</color>*1*0*0*0*d*9");

        Screen.CheckCharacter(0);

        var label = Find<Text>("Canvas/Slots/Slot0/Text");
        // The value would hold the tags even if they were drawn as markup, so the literal flag is
        // what proves they are shown as written.
        Assert.True(label.IsLiteral);
        Assert.Equal("<color=red>Eve</color>", label.Value);
        Assert.True(Find<Text>("Canvas/Summary/Stats").IsLiteral);
    }

    [Fact]
    public void The_server_accepting_the_character_loads_the_loading_scene()
    {
        Sent();
        Receive("DataAllHero|0|" + Ivan);
        Screen.CheckCharacter(0);
        Screen.StartGame();

        Receive("SelectCharacter|0");

        StepUntilScene(SelectCharacter.LoadingScene);
        Runner.Step();
        // Contains is used because SelectCharacter|17 was not read back before and is in the same
        // list.
        Assert.Contains("LoadSave|1", Sent());
    }

    [Theory]
    [InlineData("-1", "the server refused the request, try again.")]
    [InlineData("10", "this character is already in the game\nfrom another connection")]
    public void A_refused_start_ends_the_wait_says_why_and_lets_the_player_start_again(string code, string notice)
    {
        Sent();
        Receive("DataAllHero|0|" + Ivan);
        Screen.CheckCharacter(0);
        Screen.StartGame();
        // Reading the first request here empties the list, so the same text at the end can only
        // come from the second start.
        Assert.Equal(["SelectCharacter|17"], Sent());

        Receive("ErrorServer|0|" + code);

        Assert.False(Shown("Canvas/Wait"));
        Assert.Equal(notice, Notices[^1].Message);
        Screen.StartGame();
        Assert.Equal(["SelectCharacter|17"], Sent());
    }

    [Fact]
    public void Escape_closes_the_delete_question_then_the_creation_panel()
    {
        Sent();
        Receive("DataAllHero|0|" + Ivan);
        // Opened after the list has arrived, because a list closes this panel. With both open,
        // each Escape must close just one, the question first.
        FindObject("Canvas/CreatePanel").SetActive(true);
        Screen.CheckCharacter(0);
        Screen.RemoveCharacter();

        EventSystem.Current.KeyDown(Key.Escape);
        Assert.False(Shown("Canvas/RemovePanel"));
        Assert.True(Shown("Canvas/CreatePanel"));

        EventSystem.Current.KeyDown(Key.Escape);
        Assert.False(Shown("Canvas/CreatePanel"));
        Assert.Empty(Sent());
    }
}
