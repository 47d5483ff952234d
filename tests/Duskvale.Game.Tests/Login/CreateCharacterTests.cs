/*
 * The character creation panel is driven as a player would drive it: pick a class, type a name,
 * send, then read the message line and the outgoing requests. Receive plays the server's part, and
 * Sent returns what has gone out since it was last called, so calling it also clears earlier
 * traffic. Names are checked locally before a request leaves; server answers then end the wait,
 * show a refusal or reload the list. Timed tests move the runner's clock rather than waiting.
 */
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Login;

namespace Duskvale.Game.Tests.Login;

/// <summary>The creation panel of the selection screen: local checks, the request, and the server's answers.</summary>
[Collection("statics")]
public sealed class CreateCharacterTests : ScreenFixture
{
    /// <summary>
    /// xUnit runs this before each case, so every case meets a freshly opened panel with no class
    /// chosen.
    /// </summary>
    public CreateCharacterTests()
    {
        Open(2);
        Receive("DataAllHero|0|");
        // Requests made while the screen opened are dropped here, so later checks see only what
        // the test itself caused.
        Sent();
        FindObject("Canvas/CreatePanel").SetActive(true);
    }

    private static CreateCharacter Panel => CreateCharacter.instance!;

    private static string Message => Find<Text>("Canvas/CreatePanel/Message").Value;

    private static void Type(string name) => Find<InputField>("Canvas/CreatePanel/Name").Text = name;

    /// <summary>
    /// The rows also fix the order of the checks: "ab" without a class reports the length and
    /// "ab|cd" without a class reports the characters, so both come before the class check. Four
    /// characters are enough, as "abcd" shows. The signs *, ` and | also separate fields in the
    /// messages exchanged here.
    /// </summary>
    [Theory]
    [InlineData("abc", 1, "name must be more than 3 characters\n")]
    [InlineData("ab", -1, "name must be more than 3 characters\n")]
    [InlineData("abcd", -1, "you did not select a class\n")]
    [InlineData("ab*cd", 0, "you entered invalid characters")]
    [InlineData("ab`cd", 0, "you entered invalid characters")]
    [InlineData("ab|cd", -1, "you entered invalid characters")]
    [InlineData("Jo-Jo", 2, "you entered invalid characters")]
    [InlineData("a#b$c", 3, "you entered invalid characters")]
    [InlineData("Iv.an", 1, "the name may hold only letters,\ndigits, _ and spaces")]
    [InlineData("Ivan😀", 1, "the name may hold only letters,\ndigits, _ and spaces")]
    [InlineData(" Ivan", 1, "the name may not begin or end with a space\nnor hold two spaces in a row")]
    [InlineData("Ivan  Petrov", 1, "the name may not begin or end with a space\nnor hold two spaces in a row")]
    public void A_name_or_class_that_fails_a_check_shows_its_message_and_sends_nothing(string name, int cls, string message)
    {
        // A class of -1 stands for a player who never picked one, so SelectClass is not called at
        // all.
        if (cls >= 0)
        {
            Panel.SelectClass(cls);
        }

        Type(name);
        Panel.SendCreate();

        Assert.Equal(message, Message);
        Assert.Empty(Sent());
    }

    [Fact]
    public void A_valid_name_and_class_are_sent_and_the_inputs_cleared_but_the_class_kept()
    {
        Panel.SelectClass(2);
        Assert.Equal("selected class: thief", Find<Text>("Canvas/CreatePanel/SelectedClass").Value);
        Type("Игорь");

        Panel.SendCreate();

        Assert.Equal(["CreateCharacters|Игорь`2"], Sent());
        Assert.True(FindObject("Canvas/Wait").ActiveSelf);
        Assert.Equal("", Find<Text>("Canvas/CreatePanel/SelectedClass").Value);
        Assert.Equal("", Find<InputField>("Canvas/CreatePanel/Name").Text);
        // Only the label is emptied; the chosen number remains 2 after the request has gone.
        Assert.Equal(2, Panel.selectClass);
    }

    [Fact]
    public void Choosing_another_class_turns_the_previous_picture_white_and_the_new_one_red()
    {
        var pictures = Enumerable.Range(0, 4).Select(i => Find<Image>($"Canvas/CreatePanel/Class{i}/Picture")).ToArray();

        Panel.SelectClass(0);
        Assert.Equal(new Color(1f, 0f, 0f), pictures[0].Color);

        Panel.SelectClass(2);

        Assert.Equal(Color.White, pictures[0].Color);
        Assert.Equal(new Color(1f, 0f, 0f), pictures[2].Color);
        Assert.Equal(Color.White, pictures[1].Color);
        // OldClass already names the current choice, the picture that has to turn white at the
        // next change.
        Assert.Equal(2, Panel.OldClass);
    }

    /// <summary>
    /// Codes 5, 6, 12 and 13 repeat the wording of the local checks, so the player reads the same
    /// text whichever side refuses.
    /// </summary>
    [Theory]
    [InlineData(3, "you have created the maximum\nnumber of characters")]
    [InlineData(4, "this character name already exists\n")]
    [InlineData(5, "name must be more than 3 characters\n")]
    [InlineData(6, "you did not select a class\n")]
    [InlineData(11, "the name must be at most 16 characters\n")]
    [InlineData(12, "the name may hold only letters,\ndigits, _ and spaces")]
    [InlineData(13, "the name may not begin or end with a space\nnor hold two spaces in a row")]
    public void Server_refusals_end_the_wait_with_their_message(int code, string message)
    {
        Panel.SelectClass(1);
        Type("Alrik");
        Panel.SendCreate();
        Sent();

        Receive($"ErrorServer|0|{code}");

        Assert.Equal(message, Message);
        Assert.False(FindObject("Canvas/Wait").ActiveSelf);
    }

    [Fact]
    public void Success_asks_for_the_list_again_and_the_message_clears_after_two_and_a_half_seconds()
    {
        Receive("CreateCharactersDone|0");

        Assert.Equal("you have successfully created a character\nasking for the data again", Message);
        Assert.Equal(["GetDataAllHero|"], Sent());

        // The two runs add up to 2.6 seconds, which brackets the 2.5 second limit: still shown at
        // 2.4, gone at 2.6.
        Runner.RunFor(2.4);
        Assert.NotEqual("", Message);
        Runner.RunFor(0.2);
        Assert.Equal("", Message);
    }

    [Fact]
    public void A_newer_message_keeps_its_full_time()
    {
        // With no name typed this shows a first message, due to clear at 2.5 seconds. The second
        // appears at 2 and is read at 3, past the first one's limit but before its own at 4.5, so
        // the older timer must not clear it.
        Panel.SendCreate();
        Runner.RunFor(2);
        Type("abcd");
        Panel.SendCreate();

        Runner.RunFor(1);

        Assert.Equal("you did not select a class\n", Message);
    }

    [Theory]
    [InlineData("Iv.an", "в имени допустимы только буквы,\nцифры, _ и пробелы")]
    [InlineData("Ivan ", "имя не может начинаться или кончаться\nпробелом, два пробела подряд нельзя")]
    public void Name_rule_messages_are_in_russian_for_a_russian_player(string name, string message)
    {
        Extension.Language = 0;
        Extension._Language = new EX_Language();
        // The texts are loaded again after the language objects are replaced, so that the panel
        // takes up the Russian wording.
        Panel.LoadTexts();
        Panel.SelectClass(0);
        Type(name);

        Panel.SendCreate();

        Assert.Equal(message, Message);
        Assert.Empty(Sent());
    }
}
