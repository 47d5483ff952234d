using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Assets;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Tests.World;
using Duskvale.Game.World;
using ChatPanel = Duskvale.Game.Chat.Chat;

namespace Duskvale.Game.Tests.Chat;

/// <summary>The chat prefab of the game on a client whose sends are read back, in English.</summary>
[Collection("statics")]
public sealed class ChatTests : WorldFixture
{
    /// <summary>
    /// A constant because the theory's attributes use it. Notices are compared word for word, so it
    /// must match the language file's text exactly.
    /// </summary>
    private const string Forbidden = "you are using forbidden characters (|,$,`,)";
    private readonly ChatPanel _chat;

    /// <summary>
    /// The language is loaded before the prefab is created, since the expected notices are English
    /// sentences. The prefab hangs under its own canvas, and one step passes before the test body
    /// touches the panel.
    /// </summary>
    public ChatTests()
    {
        Extension._Language.LoadLanguage();
        var canvas = new GameObject("PlayerUI");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        _chat = GameObject.Instantiate(Resources.Load("ui/chat/Chat")!, canvas.Transform).GetComponent<ChatPanel>()!;
        Runner.Step();
    }

    private string MiniChat => _chat.msgMiniChat!.Value;

    private string FullChat => _chat.msgChat!.Value;

    /// <summary>
    /// The log stands in for the notice area: lines with the marker are kept and cut right after
    /// it. The 25 is the marker's length including its last space, so both must change together.
    /// </summary>
    private List<string> Notices => [.. LogLines.Where(l => l.Contains("Notice (no notice area): ", StringComparison.Ordinal))
        .Select(l => l[(l.IndexOf("Notice (no notice area): ", StringComparison.Ordinal) + 25)..])];

    /// <summary>
    /// One message has five fields split by backticks: channel, a number, name, text and colour.
    /// Because of this the input refuses a typed backtick, and likewise the bar that separates
    /// records.
    /// </summary>
    private static string Record(string name, string text) => $"all`0`{name}`{text}`FFFFFF";

    [Theory]
    [InlineData("привет", "привет", null)]
    [InlineData("  раз   два  ", " раз два ", null)]
    [InlineData("     ", " ", null)]
    [InlineData("", null, null)]
    [InlineData("123456789012345678901234567890123456789012345678901234567890", "123456789012345678901234567890123456789012345678901234567890", null)]
    [InlineData("1234567890123456789012345678901234567890123456789012345678901", "123456789012345678901234567890123456789012345678901234567890", null)]
    [InlineData("a|b", null, Forbidden)]
    [InlineData("100$", null, Forbidden)]
    [InlineData("a`b", null, Forbidden)]
    [InlineData("<color=red>hi</color>", "<color=red>hi</color>", null)]
    public void The_input_is_checked_before_it_is_sent(string typed, string? sent, string? notice)
    {
        _chat.inputField!.Text = typed;
        _chat.InsertMessage();

        Assert.Equal(sent is null ? [] : ["Message|all`" + sent], Sent());
        Assert.Equal(notice is null ? [] : [notice], Notices);

        // A sent text leaves the input; a refused one stays to be corrected. The field holds no more than may be sent.
        Assert.Equal(sent is null ? typed : string.Empty, _chat.inputField.Text);
        Assert.Equal(ChatPanel.MaxLength, _chat.inputField.CharacterLimit);

        // The own message only shows when the server says it back.
        Assert.Empty(_chat.msg);
    }

    [Theory]
    [InlineData(60, null)]
    [InlineData(61, "maximum message length 60, your message: 61")]
    [InlineData(120, "maximum message length 60, your message: 120")]
    public void A_text_longer_than_a_message_is_refused_with_its_length(int length, string? refusal) =>
        Assert.Equal(refusal, ChatPanel.Refusal(new string('a', length)));

    [Fact]
    public void Pasting_a_long_text_keeps_the_first_sixty_characters_and_sends_them()
    {
        OpenAndFinish();
        _chat.inputField!.ActivateInputField();
        Assert.True(_chat.inputField.IsFocused);
        _chat.inputField.Paste(new string('я', 70));
        Assert.Equal(new string('я', 60), _chat.inputField.Text);

        _chat.InsertMessage();
        Assert.Equal(["Message|all`" + new string('я', 60)], Sent());
        Assert.Empty(Notices);
    }

    [Fact]
    public void A_message_the_server_drops_for_flooding_tells_the_sender_in_their_language()
    {
        Receive("ChatFlood|0|");
        Assert.Equal(["Too many messages in a row, wait a few seconds."], Notices);
        Assert.Empty(_chat.msg);

        // The fixture puts the language back when it ends.
        Extension.Language = 0;
        Extension._Language.LoadLanguage();
        Receive("ChatFlood|0|");
        Assert.Equal("Слишком много сообщений подряд, подождите несколько секунд.", Notices[^1]);
    }

    [Fact]
    public void Back_closes_the_emotions_first_and_then_the_chat()
    {
        OpenAndFinish();
        _chat.EmotionsButton!.OnClick.Invoke();
        Assert.True(_chat.PanelEmotions!.ActiveSelf);

        Assert.True(EventSystem.Current.KeyDown(Key.Escape));
        Assert.False(_chat.PanelEmotions.ActiveSelf);
        Assert.True(_chat.PanelChat!.ActiveSelf);

        Assert.True(EventSystem.Current.KeyDown(Key.Escape));
        Assert.False(_chat.PanelChat.ActiveSelf);
        Runner.RunFor(0.3);
        Assert.False(_chat.IsOpen);
        Assert.True(_chat.MiniChat!.ActiveSelf);

        // Closed, back leaves the chat alone.
        EventSystem.Current.KeyDown(Key.Escape);
        Runner.RunFor(0.3);
        Assert.False(_chat.IsOpen);
        Assert.True(_chat.MiniChat.ActiveSelf);
    }

    [Fact]
    public void Fifteen_messages_are_kept_and_the_mini_chat_shows_the_newest_two()
    {
        Assert.Equal(string.Empty, MiniChat);
        Receive("Message|0|" + Record("N1", "text1"));
        Assert.Equal("<color=#1E90FF>N1</color>:text1\n", MiniChat);

        // With the first message this makes 16, one more than is kept: N1 drops out, N2 moves to
        // index 0 and N16 is last.
        for (var i = 2; i <= 16; i++)
        {
            Receive($"Message|0|" + Record("N" + i, "text" + i));
        }

        Assert.Equal(ChatPanel.MaxMessages, _chat.msg.Count);
        Assert.Equal("N2", _chat.msg[0].Name);
        Assert.Equal("N15:text15\nN16:text16\n", MiniChat);
        var time = Runner.Clock.Now.ToString("t", System.Globalization.CultureInfo.CurrentCulture);
        Assert.All(_chat.msg, m => Assert.Equal(time, m.showDate));
    }

    [Fact]
    public void Names_and_texts_with_markup_are_shown_as_typed()
    {
        // The tags in the name and text come from a player, so they must survive as visible
        // characters. VisibleText drops the markup the panel adds itself, such as the name's
        // colour, and leaves what a reader sees.
        Receive("Message|0|" + Record("<b>Bob</b>", "<color=red>hi</color> <size=80>x"));
        Assert.Equal("<b>Bob</b>:<color=red>hi</color> <size=80>x\n", MarkupParser.VisibleText(MiniChat));

        // A lone closing tag is the harder case: taken as markup, it would vanish from the visible
        // text instead of being drawn.
        Receive("Message|0|" + Record("Ann", "</color>ok"));
        Assert.Equal("<b>Bob</b>:<color=red>hi</color> <size=80>x\nAnn:</color>ok\n", MarkupParser.VisibleText(MiniChat));

        OpenAndFinish();
        var visible = MarkupParser.VisibleText(FullChat);
        Assert.StartsWith("<b>Bob</b>:<color=red>hi</color> <size=80>x ", visible, StringComparison.Ordinal);
        Assert.Contains("\nAnn:</color>ok ", visible, StringComparison.Ordinal);
    }

    [Fact]
    public void The_backlog_skips_malformed_and_empty_records_and_shows_no_times()
    {
        // The backlog comes while the character loads, before the game starts.
        Client.GameStart = false;
        // Split at the bars this gives six records: A, one with two fields, an empty one, one
        // whose number is "zz", C and D. The two malformed ones are logged and skipped, while the
        // empty one is skipped without a log line, hence the count of 2 below.
        Receive("Synchronization_Chat|0|" + Record("A", "one") + "|broken`x||all`zz`B`bad`FFFFFF|" + Record("C", "three") + "|" + Record("D", "four"));

        Client.GameStart = true;
        Assert.Equal(["A", "C", "D"], _chat.msg.Select(m => m.Name));
        Assert.Equal("C:three\nD:four\n", MiniChat);
        Assert.Equal(2, LogLines.Count(l => l.Contains("Synchronization_Chat: record", StringComparison.Ordinal)));

        OpenAndFinish();
        // The time field is empty for backlog records, but the space in front of it is still
        // drawn, so each line ends in a space.
        Assert.Equal("A:one \nC:three \nD:four \n", MarkupParser.VisibleText(FullChat));

        // A new message while the chat is open: drawn at once, with its time.
        Receive("Message|0|" + Record("E", "five"));
        Assert.EndsWith("E:five " + _chat.msg[^1].showDate + "\n", MarkupParser.VisibleText(FullChat), StringComparison.Ordinal);
        Assert.NotEqual(string.Empty, _chat.msg[^1].showDate);
        Assert.Equal(FullChat.Length, _chat.LeghtChat);
    }

    /// <summary>
    /// The rows lack the colour, have a number that does not parse, and lack the record altogether.
    /// Unlike the backlog, a single message does not skip bad data: the exception reaches the
    /// caller, and the list and mini chat stay as they were.
    /// </summary>
    [Theory]
    [InlineData("Message|0|all`0`Ann`no colour")]
    [InlineData("Message|0|all`x`Ann`hi`FFFFFF")]
    [InlineData("Message|0")]
    public void A_malformed_message_fails_and_changes_nothing(string text)
    {
        Receive("Message|0|" + Record("A", "one"));
        Assert.Throws<FormatException>(() => Receive(text));
        Assert.Equal(["A"], _chat.msg.Select(m => m.Name));
        Assert.Equal("<color=#1E90FF>A</color>:one\n", MiniChat);
    }

    [Fact]
    public void Opening_swaps_the_mini_chat_for_the_panel_at_the_end_of_the_animation_and_closing_swaps_back()
    {
        var mini = _chat.MiniChat!;
        // IsOpen turns true with the click, but the panel becomes active when the animation ends,
        // so the same call is checked before and after 0.3 seconds.
        _chat.OpenButton!.OnClick.Invoke();
        Assert.True(_chat.IsOpen);
        Assert.False(_chat.PanelChat!.ActiveSelf);

        Runner.RunFor(0.3);
        Assert.True(_chat.PanelChat.ActiveSelf);
        Assert.True(_chat.BTNCloseChat!.ActiveSelf);
        Assert.False(mini.ActiveSelf);

        // Messages arriving while open go to the full chat; the mini chat catches up on closing.
        Receive("Message|0|" + Record("A", "one"));
        Assert.Equal(string.Empty, MiniChat);
        Assert.StartsWith("<color=#1E90FF>A</color>:one", FullChat, StringComparison.Ordinal);

        // Closing runs in the other order: the panel goes at once, and the mini chat returns and
        // IsOpen falls when the animation is over.
        _chat.BTNCloseChat.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(_chat.PanelChat.ActiveSelf);
        Runner.RunFor(0.3);
        Assert.True(mini.ActiveSelf);
        Assert.False(_chat.IsOpen);
        Assert.Equal("<color=#1E90FF>A</color>:one\n", MiniChat);
    }

    [Fact]
    public void An_emotion_shows_above_the_hero_for_five_seconds_and_the_next_waits_six()
    {
        OpenAndFinish();
        _chat.EmotionsButton!.OnClick.Invoke();
        Assert.True(_chat.PanelEmotions!.ActiveSelf);
        Assert.Equal(ChatPanel.EmotionNames.Length, _chat.EmotionButtons.Count);

        // The button's index is the number sent and also picks the sprite and the animation, here
        // 3 for "angry". No server reply is received, so the hero's emotion comes from the click
        // itself.
        _chat.EmotionButtons[3].GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(["PlayEmotion|3"], Sent());
        Assert.False(_chat.PanelEmotions.ActiveSelf);
        Assert.Same(_chat.SpritesEmotions[3], _chat.SpriteBTN_Emotions!.Sprite);
        var shown = Assert.Single(Emotions(HeroObject.Transform));
        Assert.Equal("angry", shown.GetComponent<Animator>()!.CurrentStateName);

        _chat.SendEmotions(1);
        Assert.Empty(Sent());
        Assert.Single(Emotions(HeroObject.Transform));

        // At 5.1 seconds the emotion is gone but the wait of six still blocks a new one; one more
        // second makes 6.1 and the next is sent.
        Pass(5.1);
        Assert.Empty(Emotions(HeroObject.Transform));
        _chat.SendEmotions(1);
        Assert.Empty(Sent());

        Pass(1);
        _chat.SendEmotions(1);
        Assert.Equal(["PlayEmotion|1"], Sent());
    }

    [Fact]
    public void Another_players_emotion_shows_above_the_avatar_and_an_unknown_one_shows_nothing()
    {
        new GameObject("Overlay").AddComponent<UILoadLocations>();
        Spawner();
        ChatPanel.RegisterHandlers(Client);
        Receive("JoinedLocations|5|" + UnitRecord(5));
        var avatar = LocationsData.AllUnit[5];

        Receive("PlayEmotion|5|4");
        var shown = Assert.Single(Emotions(avatar.Transform));
        Assert.Equal("love", shown.GetComponent<Animator>()!.CurrentStateName);

        // The number of names is the first index past the end and -1 lies below the start. Both
        // are logged, and the emotion shown before remains the sole one.
        Receive("PlayEmotion|5|" + ChatPanel.EmotionNames.Length);
        Receive("PlayEmotion|5|-1");
        Assert.Single(Emotions(avatar.Transform));
        Assert.Equal(2, LogLines.Count(l => l.Contains("does not exist; nothing shown", StringComparison.Ordinal)));

        Pass(5.1);
        Assert.Empty(Emotions(avatar.Transform));
    }

    /// <summary>
    /// Opens the panel and waits out its animation, so that callers can read the full chat or press
    /// buttons inside. The assertion stops a test here if the panel did not open.
    /// </summary>
    private void OpenAndFinish()
    {
        _chat.OpenChat();
        Runner.RunFor(0.3);
        Assert.True(_chat.PanelChat!.ActiveSelf);
    }

    private void Pass(double seconds) => Runner.RunFor(seconds);

    private static List<GameObject> Emotions(Transform holder) =>
        [.. Descendants(holder).Where(t => t.GameObject.Name == "Emotion" && t.GameObject.GetComponent<Animator>() is not null).Select(t => t.GameObject)];

    /// <summary>
    /// Walks depth first, each child before its own children, and leaves out the starting transform
    /// itself.
    /// </summary>
    private static IEnumerable<Transform> Descendants(Transform t)
    {
        foreach (var child in t)
        {
            yield return child;
            foreach (var d in Descendants(child))
            {
                yield return d;
            }
        }
    }
}
