/*
 * Tests how a location's scenes are armed, started, played and reported, without content files:
 * small helpers build the triggers, scenes, quests and dialogue box in code. CheckCutScene and
 * PlaySceneOnAwake decide from the finished ids and the held quests, and a running scene holds a
 * static flag that keeps others from starting. When its lines are done, a scene records its id
 * with the client and sends EndCutScene. Time advances only through the runner's steps, so pauses
 * can be measured in simulated seconds.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.CutScenes;
using Duskvale.Game.Net;
using Duskvale.Game.Quests;

namespace Duskvale.Game.Tests.CutScenes;

/// <summary>Arming a location's scenes, starting them one at a time, the dialogue's typing rhythm and the end report.</summary>
[Collection("statics")]
public sealed class CutSceneTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly Client _client;
    /// <summary>
    /// End reports in the order sent, each as name|data, for example EndCutScene|5.
    /// </summary>
    private readonly List<string> _sent = [];

    public CutSceneTests()
    {
        MeQuest.Clear();
        _client = new GameObject("Client").AddComponent<Client>();
        // Replaces the static sender, so the reports land in the list and no connection is needed.
        CutScene.Send = (data, name) => _sent.Add(name + "|" + data);
    }

    public void Dispose()
    {
        // Taken quests are static and would otherwise arm scenes in the next test.
        MeQuest.Clear();
        EngineRuntime.Reset();
    }

    [Theory]
    [InlineData(true, false, true, false)] // finished: hidden whatever the quest
    [InlineData(false, true, false, true)] // quest taken: shown
    [InlineData(false, false, true, true)] // neither: keeps being shown
    [InlineData(false, false, false, false)] // neither: keeps being hidden
    public void A_quest_bound_scene_is_armed_by_the_finished_list_and_the_log(bool finished, bool taken, bool visibleBefore, bool visibleAfter)
    {
        var quest = Quest("[1_P]Bound");
        if (taken)
        {
            MeQuest.TakeQuest.Add(quest);
        }

        if (finished)
        {
            _client.PlayerData.IdsCutScene.Add(7);
        }

        var scene = Trigger(7, Vector3.Zero);
        // Set before Load, because the last two cases are about Load leaving the visibility as it
        // finds it.
        scene.GameObject.SetActive(visibleBefore);
        var table = new GameObject("Scenes").AddComponent<CheckCutScene>();
        table.TAKE_CutScenes = [scene];
        table.TAKE_Quests = [quest];
        table.Load();

        Assert.Equal(visibleAfter, scene.GameObject.ActiveSelf);
    }

    [Fact]
    public void Scenes_of_no_quest_are_shown_exactly_when_unfinished()
    {
        _client.PlayerData.IdsCutScene.Add(2);
        var done = Trigger(2, Vector3.Zero);
        var open = Trigger(3, Vector3.Zero);
        // Hidden beforehand, while the finished one starts visible: Load has to change both to
        // pass.
        open.GameObject.SetActive(false);
        var table = new GameObject("Scenes").AddComponent<CheckCutScene>();
        table.SceneNull = [done, open];
        table.Load();

        Assert.False(done.GameObject.ActiveSelf);
        Assert.True(open.GameObject.ActiveSelf);
    }

    [Fact]
    public void Of_two_triggers_in_range_only_one_scene_plays_until_it_ends()
    {
        var hero = new GameObject("Hero") { Tag = CutScene.PlayerTag };
        // The hero stands at the origin, 0.2 from either trigger and well inside both ranges of 1,
        // so both could start in the same frame.
        var first = Trigger(1, new Vector3(0.2f, 0, 0), range: 1f, lines: ["a"]);
        var second = Trigger(2, new Vector3(-0.2f, 0, 0), range: 1f, lines: ["b"]);
        first.player = second.player = hero;
        var box = DialogueBox();

        _runner.Step();
        Assert.True(CheckCutScene.StartScene);
        // Single throws when both scenes or neither have begun. Which of the two wins is left
        // open, and the rest of the test follows whichever did.
        var playing = new[] { first, second }.Single(t => t.Object!.GetComponent<CutSceneScript>()!.Current >= 0);

        // The playing one ends ("a" or "b" typed, then its 2 s pause), and only then can the other start.
        Assert.True(_runner.StepUntil(() => _sent.Count == 1, maxFrames: 1000));
        Assert.Equal("EndCutScene|" + playing.ID, _sent[0]);
        Assert.False(playing.GameObject.ActiveSelf);
        Assert.Contains(playing.ID, _client.PlayerData.IdsCutScene);
        // Nobody moves or triggers anything in between: the hero is still in range, so the other
        // scene starts by itself once the first has ended.
        Assert.True(_runner.StepUntil(() => _sent.Count == 2, maxFrames: 1000));
        Assert.NotEqual(_sent[0], _sent[1]);
        Assert.False(box.Panel!.ActiveSelf);
    }

    [Fact]
    public void A_line_is_typed_letter_by_letter_with_longer_pauses_after_marks_and_held_two_seconds()
    {
        var box = DialogueBox();
        var receiver = new GameObject("Receiver").AddComponent<Receiver>();
        // The receiver is told by method name, so Done is looked up on the receiver's object when
        // the last line is over.
        box.StartDialoge(["Ab, c"], receiver.GameObject, nameof(Receiver.Done), null);

        // k = 0, 1, 2 ("Ab"), 3 ("Ab,") then 0.7 s, 4, 5 then the 2 s hold.
        var seen = new List<(double At, string Text)>();
        // Times are taken relative to this moment on the runner's clock, so real machine speed has
        // no influence.
        var start = _runner.Clock.Elapsed.TotalSeconds;
        while (!receiver.Called && seen.Count < 10_000)
        {
            // Only changes of the text are recorded, each with the time it was first seen, which
            // makes the differences below the pauses between characters.
            if (seen.Count == 0 || seen[^1].Text != box.Message!.Value)
            {
                seen.Add((_runner.Clock.Elapsed.TotalSeconds - start, box.Message!.Value));
            }

            // Frames of 0.01 s are finer than the shortest pause, about 0.05 s, so no intermediate
            // text is missed.
            _runner.Step(1, 0.01);
        }

        Assert.True(receiver.Called);
        var end = _runner.Clock.Elapsed.TotalSeconds - start;
        Assert.Equal(["", "A", "Ab", "Ab,", "Ab, ", "Ab, c"], seen.Select(s => s.Text));
        Assert.Equal(string.Empty, box.Message!.Value);
        // The pause after the comma is 0.7 s and the one between plain letters about 0.05 s; the
        // ranges leave room for whole frames.
        Assert.InRange(seen[4].At - seen[3].At, 0.69, 0.73);
        Assert.InRange(seen[2].At - seen[1].At, 0.04, 0.07);

        // The whole line waits its last character's pause, then the 2 s hold.
        Assert.InRange(end - seen[5].At, 2.04, 2.1);
        Assert.False(box.Panel!.ActiveSelf);
    }

    [Fact]
    public void Skip_shows_every_remaining_line_whole_each_with_its_hold()
    {
        var box = DialogueBox();
        var receiver = new GameObject("Receiver").AddComponent<Receiver>();
        box.StartDialoge(["First line.", "Second line."], receiver.GameObject, nameof(Receiver.Done), null);
        // 0.15 s of typing, far too little for the whole line, so the full text seen afterwards is
        // due to Skip.
        _runner.Step(3, 0.05);
        box.Skip();
        _runner.Step(1, 0.05);
        Assert.Equal("First line.", box.Message!.Value);

        // Skipping drops the typing but not the 2 s hold: after it the second line is there at
        // once and the receiver has not been called yet.
        _runner.RunFor(2.0, 0.05);
        Assert.Equal("Second line.", box.Message!.Value);
        Assert.False(receiver.Called);
        // Slightly more than one hold, to allow for frame rounding at the end.
        _runner.RunFor(2.1, 0.05);
        Assert.True(receiver.Called);
    }

    [Fact]
    public void A_finished_scene_does_not_play_again_on_arrival_while_its_quest_is_still_held()
    {
        var quest = Quest("[2_P]Held");
        MeQuest.TakeQuest.Add(quest);
        var scene = Trigger(5, Vector3.Zero, lines: ["x"]);
        var onArrival = new GameObject("OnArrival").AddComponent<PlaySceneOnAwake>();
        onArrival.TAKE_Quests = [quest];
        onArrival.Play_TAKE = [scene.Object];

        // The quest is held, so only the finished id can keep the scene from starting.
        _client.PlayerData.IdsCutScene.Add(5);
        onArrival.Load();
        Assert.False(CheckCutScene.StartScene);

        // The counter-check: with the id gone, the same objects and the same call do start the
        // scene. The dialogue box is needed only from here on, as the first call plays nothing.
        _client.PlayerData.IdsCutScene.Clear();
        DialogueBox();
        onArrival.Load();
        Assert.True(CheckCutScene.StartScene);
        Assert.True(_runner.StepUntil(() => _sent.Count == 1, maxFrames: 1000));
        Assert.Equal("EndCutScene|5", _sent[0]);
    }

    /// <summary>
    /// The key is set as both the object's name and the quest's GameObjectName, giving each test
    /// quest an identity of its own.
    /// </summary>
    private static Quest Quest(string key)
    {
        var quest = new GameObject(key).AddComponent<Quest>();
        quest.GameObjectName = key;
        return quest;
    }

    // A trigger with a one-step scene below it that says its lines.
    private static CutScene Trigger(int id, Vector3 at, float range = 0f, List<string>? lines = null)
    {
        var trigger = new GameObject("Trigger " + id);
        trigger.Transform.Position = at;
        var cut = trigger.AddComponent<CutScene>();
        cut.ID = id;
        // With the default range of 0 the trigger never starts by distance, and the scene has to
        // be started from elsewhere, as PlaySceneOnAwake does.
        cut.IsRangeStart = range > 0f;
        cut.RangeStart = range;
        var scene = new GameObject("Scene " + id);
        // Being a child of the trigger, the scene is hidden along with it.
        scene.Transform.SetParent(trigger.Transform, false);
        var script = scene.AddComponent<CutSceneScript>();
        // One spoken step; without lines it gets an empty list, enough for the tests that only
        // look at visibility.
        script.Steps = [new CutSceneStep { Kind = CutSceneStep.Say, Lines_RU = lines ?? [] }];
        cut.Object = scene;
        return cut;
    }

    private static CutSceneMessage DialogueBox()
    {
        var root = new GameObject("Box");
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(root.Transform, false);
        var text = new GameObject("Message");
        text.Transform.SetParent(panel.Transform, false);
        var message = text.AddComponent<Text>();
        // Inactive while it is put together and activated last, so whatever the box does on
        // activation finds Panel and Message already set.
        root.SetActive(false);
        var box = root.AddComponent<CutSceneMessage>();
        box.Panel = panel;
        box.Message = message;
        root.SetActive(true);
        return box;
    }

    /// <summary>
    /// Records that the dialogue has reported its end.
    /// </summary>
    private sealed class Receiver : Component
    {
        public bool Called { get; private set; }

        public void Done() => Called = true;
    }
}
