/*
 * Plays quest lines through DialogueWithNPC in fixed frames and checks when each piece of text
 * appears. The constructor wires a message text, a dialogue box and a CheckQuest offer panel under
 * one root. StartDialog begins the typing, the runner advances the time, and the offer opens after
 * the last line. ControllerPlayer.BlockMove is static and holds the hero still while lines are
 * being read.
 */
using Duskvale.Engine;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Quests;

namespace Duskvale.Game.Tests.Quests;

/// <summary>The giver's lines typed on a fake clock: the pauses, a skipped line, and the offer that follows.</summary>
[Collection("statics")]
public sealed class DialogueWithNPCTests : IDisposable
{
    /// <summary>
    /// Seconds per simulated frame. Characters come 0.05 s apart, so a frame has to be well below
    /// that for the times to be told apart.
    /// </summary>
    private const double Frame = 0.01;

    private readonly HeadlessRunner _runner;
    private readonly DialogueWithNPC _dialogue;
    private readonly GameObject _offerPanel;
    private readonly Text _message;

    public DialogueWithNPCTests()
    {
        _runner = new HeadlessRunner();
        SceneManager.Configure(new CodeSceneSource().Add("Town", _ => { }), ["Town"]);
        SceneManager.LoadScene("Town");
        _runner.Step();

        var root = new GameObject("Screens");
        var box = new GameObject("Dialogue");
        box.Transform.SetParent(root.Transform);
        _message = new GameObject("Message").AddComponent<Text>();
        _message.Transform.SetParent(box.Transform);
        var offer = new GameObject("Offer");
        offer.Transform.SetParent(root.Transform);
        _offerPanel = new GameObject("Panel");
        _offerPanel.Transform.SetParent(offer.Transform);
        var check = offer.AddComponent<CheckQuest>();
        check.Panel = _offerPanel;
        check.PanelDialoge = box;
        // The dialogue component sits on the root, so the box's own active state does not touch
        // the object that runs the typing.
        _dialogue = root.AddComponent<DialogueWithNPC>();
        _dialogue.PanelDialog = box;
        _dialogue.Message = _message;
        _dialogue.checkQuest = check;
        _runner.Step();
    }

    public void Dispose() => EngineRuntime.Reset();

    [Fact]
    public void Characters_come_one_by_one_with_a_long_pause_after_a_mark_from_the_third_character_on()
    {
        // The second line starts at 2.80: the last character at 1.05, plus 0.7 for the full stop,
        // 1 for the finished line and 0.05 for the new character. Five seconds leave room for the
        // offer after that.
        var shown = Type(["Ах, вот.", ",а"], seconds: 5);

        // "," as the third character and "." as the last pause 0.7 s; a line shown whole stays 1 s;
        // the "," that opens the second line does not pause.
        Expected(shown, [
            ("А", 0.05), ("Ах", 0.10), ("Ах,", 0.15), ("Ах, ", 0.85), ("Ах, в", 0.90), ("Ах, во", 0.95),
            ("Ах, вот", 1.00), ("Ах, вот.", 1.05), (",", 2.80), (",а", 2.85),
        ]);
        Assert.True(_offerPanel.ActiveSelf, "the offer follows the last line");
        Assert.False(ControllerPlayer.BlockMove, "the hero may walk again once the lines are done");
    }

    [Fact]
    public void A_skipped_line_is_shown_whole_at_once_and_held_for_reading_before_the_next()
    {
        var quest = Quest(["Долгая строка без знаков", "Вторая"]);
        _dialogue.StartDialog(quest, null);
        // At 0.05 s a character, only about four of the line's 24 characters are out when the skip
        // comes.
        _runner.RunFor(0.2, Frame);
        _dialogue.Skip();

        // The skip is seen when the character's pause ends.
        _runner.RunFor(0.06, Frame);

        Assert.Equal("Долгая строка без знаков", _message.Value);
        Assert.True(ControllerPlayer.BlockMove, "the hero stands while the lines are read");
        // The two runs bracket the reading time: the line still stands 6.86 s after the skip and
        // has given way to the next by 7.26 s.
        _runner.RunFor(6.8, Frame);
        Assert.Equal("Долгая строка без знаков", _message.Value);
        _runner.RunFor(0.4, Frame);
        Assert.StartsWith("В", _message.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void A_quest_without_lines_opens_its_offer_at_once_and_frees_the_hero()
    {
        // BlockMove is static, so it is set to a known value before the call; the assertion then
        // shows that an empty quest does not leave it set.
        ControllerPlayer.BlockMove = false;
        _dialogue.StartDialog(Quest([]), null);

        Assert.True(_offerPanel.ActiveSelf);
        Assert.False(ControllerPlayer.BlockMove);
    }

    /// <summary>
    /// Steps frame by frame and records each change of the message with its time since the start.
    /// The text present right after StartDialog is the baseline and is not recorded. A cleared
    /// message would be recorded as a change too, so expected lists have to match every change, not
    /// only the typed characters.
    /// </summary>
    private List<(string Text, double At)> Type(List<string> lines, double seconds)
    {
        var shown = new List<(string, double)>();
        var start = Time.RealtimeSinceStartup;
        _dialogue.StartDialog(Quest(lines), null);
        var last = _message.Value;
        for (var t = 0.0; t < seconds; t += Frame)
        {
            _runner.Step(1, Frame);
            if (_message.Value != last)
            {
                last = _message.Value;
                shown.Add((last, Time.RealtimeSinceStartup - start));
            }
        }

        return shown;
    }

    /// <summary>
    /// Texts are compared first, which also proves equal counts before the loop indexes both lists.
    /// The tolerance of 0.025 s is half a character's pause, so a slip of one whole character
    /// fails.
    /// </summary>
    private static void Expected(List<(string Text, double At)> shown, (string Text, double At)[] expected)
    {
        Assert.Equal(expected.Select(e => e.Text), shown.Select(s => s.Text));
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Math.Abs(expected[i].At - shown[i].At) <= 0.025, $"\"{expected[i].Text}\" at {shown[i].At:0.00} s, expected {expected[i].At:0.00} s");
        }
    }

    private static Quest Quest(List<string> lines)
    {
        var quest = new GameObject("[9_Q]Проба").AddComponent<Quest>();
        quest.GameObjectName = "[9_Q]Проба";
        quest.Message = lines;
        quest.Load = true;
        return quest;
    }
}
