/*
 * Plays one scripted chat session end to end and checks what each side received. The test first
 * brings the second player into the town, then builds a WindowScript of waits, clicks and
 * captures, which Run carries out in order. Steps pass values on through captured locals such as
 * chat and miniAtStart, and the assertions read them once Run has returned. Game state is reached
 * through statics like ChatPanel.instance and LocationsData.AllUnit, so the class has to stay in
 * the "statics" collection, whose tests xUnit does not run in parallel with each other.
 */
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.UI;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Presence;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Game.Hero;
using Duskvale.Game.World;
using ChatPanel = Duskvale.Game.Chat.Chat;

namespace Duskvale.EndToEnd.Tests.Chat;

/// <summary>
/// The chat in a real window against a real server, with a second player speaking the protocol in the town:
/// their message arrives in the mini chat, the hero opens the chat, types and sends a message that comes back
/// from the server into the panel, shows an emotion while the other player shows one too, and closes the chat
/// to the mini chat with the two newest messages. Pictures go to the folder named by DUSKVALE_SCREENSHOTS.
/// </summary>
[Collection("statics")]
public sealed class ChatWindowTests : IAsyncLifetime
{
    private const string Password = "chatter-5";
    /// <summary>
    /// Both messages carry markup on purpose of the checks below: the tags are expected back as
    /// readable characters in the visible text, so a chat that took them as formatting would lose
    /// them and fail.
    /// </summary>
    private const string Mine = "Hello <color=red>town</color>!";
    private const string Theirs = "Добрый вечер, <b>путник</b>";

    private WindowGame _game = null!;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own window and
    /// server here, before the test body runs.
    /// </summary>
    public Task InitializeAsync()
    {
        _game = new WindowGame("chat-window");
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void Messages_go_both_ways_and_emotions_show_over_the_hero_and_the_other_player()
    {
        using var other = ProtocolPlayer.Connect(_game.Server.EndPoint, () => Thread.Sleep(5));
        other.Play("neighbour", Password, "Соседка", heroClass: 3);
        // Entering before the script starts lets the wait for other.UnitId in AllUnit succeed as
        // soon as the hero's own town is loaded.
        other.Enter(WindowSteps.Town, 0.9f, -0.3f);

        ChatPanel? chat = null;
        string miniAtStart = string.Empty;
        string fullAfterSend = string.Empty;
        string miniAtEnd = string.Empty;
        string heroEmotion = string.Empty;
        string avatarEmotion = string.Empty;
        var script = new WindowScript(_game.Pictures);
        script
            .EnterTown("talker", Password, 0, "Говорун", name => _game.Server.MarkIntroductionSeen(name))
            .WaitFor("the other player in the town", () => LocationsData.AllUnit.ContainsKey(other.UnitId))
            .Do(_ =>
            {
                // The panel exists only once the hero is in the town, so it is looked up here and
                // not when the script is built. The message goes out after that, which lets the
                // next step count on exactly one entry in msg.
                chat = ChatPanel.instance ?? throw new InvalidOperationException("no chat on the interface");
                other.Send("Message|all`" + Theirs);
            })
            .WaitFor("their message in the mini chat", () => chat!.msg.Count == 1)
            .Frames(10)
            .Do(_ => miniAtStart = MarkupParser.VisibleText(chat!.msgMiniChat!.Value))
            .Shot("chat-1-mini-chat.png")
            .Click("PlayerUI/Chat/Open")
            .WaitFor("the open chat", () => chat!.PanelChat is { ActiveInHierarchy: true })
            .Type("PlayerUI/Chat/Panel/Input", Mine)
            .Frames(5)
            .Click("PlayerUI/Chat/Panel/Send")

            .WaitFor("the own message back from the server", () => chat!.msg.Count == 2)
            .Frames(10)
            .Do(_ => fullAfterSend = MarkupParser.VisibleText(chat!.msgChat!.Value))
            .Shot("chat-2-panel.png")
            .Click("PlayerUI/Chat/Panel/Emotions")
            .WaitFor("the emotions row", () => chat!.EmotionButtons.Count == ChatPanel.EmotionNames.Length && chat.PanelEmotions!.ActiveInHierarchy)
            .Frames(5)
            .Shot("chat-3-emotions.png")
            .Do(h => WindowScript.ClickOn(h, (RectTransform)chat!.EmotionButtons[1].Transform))
            .Do(_ => other.Send("PlayEmotion|4"))
            .WaitFor("both emotions shown", () => Emotion(ControllerPlayer.MyTransform!) is not null && Emotion(LocationsData.AllUnit[other.UnitId].Transform) is not null)
            .Frames(20)
            .Do(_ =>
            {
                // Emotion is searched again 20 frames after the wait saw it, so both emotions must
                // still be on show by then; a null here fails the run.
                heroEmotion = Emotion(ControllerPlayer.MyTransform!)!.GetComponent<Animator>()!.CurrentStateName ?? string.Empty;
                avatarEmotion = Emotion(LocationsData.AllUnit[other.UnitId].Transform)!.GetComponent<Animator>()!.CurrentStateName ?? string.Empty;
            })
            .Click("PlayerUI/Chat/Close")
            .WaitFor("the mini chat again", () => !chat!.IsOpen && chat.MiniChat is { ActiveInHierarchy: true })
            .Frames(10)
            .Do(_ => miniAtEnd = MarkupParser.VisibleText(chat!.msgMiniChat!.Value))
            .Shot("chat-4-emotions-and-mini-chat.png");

        script.Run(TimeSpan.FromSeconds(120));

        Assert.Equal($"Соседка:{Theirs}\n", miniAtStart);
        // The full chat puts more text after a space behind each message, and that part is left
        // unchecked; the mini chat ends the line right after the message, so it can be compared
        // whole.
        Assert.StartsWith($"Соседка:{Theirs} ", fullAfterSend, StringComparison.Ordinal);
        Assert.Contains($"\nГоворун:{Mine} ", fullAfterSend, StringComparison.Ordinal);
        // The hero clicked EmotionButtons[1], giving "laugh"; the other player sent index 4,
        // giving "love".
        Assert.Equal(("laugh", "love"), (heroEmotion, avatarEmotion));
        Assert.Equal($"Соседка:{Theirs}\nГоворун:{Mine}\n", miniAtEnd);

        // The other player heard the hero and saw the emotion.
        Assert.Equal($"Message|0|all`0`Говорун`{Mine}`FFFFFF", other.Expect("Message|0|all`0`Говорун", stepping: false));
        // The trailing 1 is the index of the button the hero clicked.
        Assert.EndsWith("|1", other.Expect("PlayEmotion|", stepping: false), StringComparison.Ordinal);
    }

    /// <summary>
    /// Searches depth first below the holder, which is not tested itself, and returns the first
    /// match or null. A child named "Emotion" without an Animator is no match, but its own children
    /// are still searched.
    /// </summary>
    private static GameObject? Emotion(Transform holder)
    {
        foreach (var child in holder)
        {
            if (child.GameObject.Name == "Emotion" && child.GameObject.GetComponent<Animator>() is not null)
            {
                return child.GameObject;
            }

            if (Emotion(child) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }
}
