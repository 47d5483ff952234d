/*
 * Plays the opening quests through the game window with a script of steps that is first queued and
 * then run in one go. Steps wait for game state, press keys or copy what is on display into
 * locals, and the assertions read those locals after the run. Walking is done by conditions that
 * are polled repeatedly: WalkTo, Met and PushInto steer through Hold and Release, sharing the set
 * of held keys and the current leg of the route. The game keeps much of its state in statics, so
 * the test clears them afterwards even when the script fails.
 */
using System.Numerics;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Monsters;
using Duskvale.Game.Quests;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Quests;

/// <summary>
/// The first story steps in a real window against a real server: a new hero tracks "Прибытие" with its arrow,
/// walks up to the town's elder, who takes it back (completion panel) and gives the wolves quest with typed lines
/// and the offer panel; the tracker counts the three wolves killed in the outskirts, the hero walks back, the elder
/// takes the quest back with its rewards shown, and the silver and experience arrive from the server.
/// Pictures go to the folder named by DUSKVALE_SCREENSHOTS (default: the temp folder).
/// </summary>
[Collection("statics")]
public sealed class QuestFlowWindowTests : IAsyncLifetime
{
    private const string Town = "Город Вальтемир";
    private const string Outskirts = "Окрестности Вальтемира";
    private const string Arrival = "[0_P]Прибытие";
    private const string Wolves = "[1_P]Волки у стен";
    private const string Tracks = "[2_P]Следы в бору";

    // In front of the elder, inside the area where the hero meets him.
    private static readonly Vector2 AtElder = new(1.7f, 1.15f);

    /// <summary>
    /// Keys the game currently sees as down. Hold is the one place that changes it, so the set and
    /// the input events stay in step.
    /// </summary>
    private readonly HashSet<Key> _held = [];
    private WindowGame _game = null!;
    /// <summary>
    /// Index of the way point being walked to, kept between polls of WalkTo. It must be back at 0
    /// before another route starts.
    /// </summary>
    private int _leg;

    public Task InitializeAsync()
    {
        _game = new WindowGame("quest-flow-window");
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void A_new_hero_meets_the_elder_takes_the_wolves_quest_kills_them_and_is_paid_at_the_elder()
    {
        var shots = new List<string>();
        // The script's lambdas fill these locals while the game runs, because panels and typed
        // lines are gone by the time of the assertions.
        string firstTracked = string.Empty;
        bool arrowAtStart = false;
        // NaN sorts below every number, so the range check fails if the script never reads the
        // arrow.
        float arrowTurn = float.NaN;
        string arrivalPanel = string.Empty;
        var arrivalCells = new List<string>();
        string typedMidway = string.Empty;
        string wholeLine = string.Empty;
        string offerName = string.Empty;
        string offerTarget = string.Empty;
        bool blockedWhileTyping = false;
        string trackedAfterAccept = string.Empty;
        string progressAfterAccept = string.Empty;
        var progressPerKill = new List<string>();
        string madeProgress = string.Empty;
        string wolvesPanel = string.Empty;
        var wolvesCells = new List<string>();
        int silverBefore = 0;
        int expBefore = 0;
        int levelBefore = 0;
        int silverAfterArrival = 0;
        int silverBeforeHandIn = 0;
        var takenAfter = new List<string>();
        int silverAfterWolves = 0;
        int expAfterWolves = 0;
        int levelAfterWolves = 0;
        string signAfterKills = string.Empty;
        Mob? wolf = null;
        // Set by the script's first step. It is still null if the run fails before that, which
        // Release allows for.
        GameHost h = null!;
        // Fixes the world's hour at noon, so the run does not depend on the time of day it starts.
        // The finally block puts the real clock back.
        ControllNPcDay.WorldHour = static () => 12;
        var script = new WindowScript(_game.Pictures);
        script
            .Do(host => h = host)
            .EnterTown("elderfriend", "oldric-and-wolves-3", 0, "Путник", Prepared)
            .WaitFor("the first story quest tracked", () => TargetQuest.instance?.Target?.GameObjectName == Arrival)
            .Frames(20)
            .Do(_ =>
            {
                // The tracker's three lines are name, target and progress; joined, they are
                // checked by one assertion.
                firstTracked = Tracker(0) + " | " + Tracker(1) + " | " + Tracker(2);
                arrowAtStart = Arrow() is { ActiveInHierarchy: true };
                arrowTurn = Arrow()!.Transform.LocalRotationZ;
                // Starting values for the later comparisons, read before any quest is handed in.
                silverBefore = Inventory.MeSilver;
                expBefore = StatsHero.EXP.GetValue();
                levelBefore = StatsHero.Lvl.GetValue();
            })
            .Shot("quest-flow-1-tracker.png")
            .WaitFastForwarded("the walk towards the elder", () => WalkTo(h, new Vector2(1.7f, 0.4f)), WindowSteps.WalkFrame)

            // The last steps in real time, so the completion panel's three seconds are seen.
            .WaitFor("the step up to the elder", () => Met(h) || WalkTo(h, AtElder))
            .WaitFor("the arrival handed in", () => PanelQuestMade.instance?.Shown?.GameObjectName == Arrival)
            .Frames(4)
            .Do(_ =>
            {
                var panel = PanelQuestMade.instance!;
                arrivalPanel = panel.NameQuest!.Value;
                // The cells are compared as an ordered list, so a change in the order of rewards
                // fails the test as well as a missing one.
                arrivalCells.AddRange(panel.instatiate.Select(c => c.GetComponent<ItemCell>()!.Item!.GameObject.Name));
            })
            .Shot("quest-flow-2-arrival-completed.png")
            .WaitFor("the elder's lines typed halfway", () => Dialogue().Message!.Value.Length >= 12)
            .Do(_ =>
            {
                // At least 12 characters have appeared here. The movement block is read in the
                // same step, while the elder is still speaking.
                typedMidway = Dialogue().Message!.Value;
                blockedWhileTyping = ControllerPlayer.BlockMove;
            })
            .Shot("quest-flow-3-dialogue.png")
            .WaitFor("the first line whole", () => Dialogue().Message!.Value.Length >= Dialogue().TargetQuest!.Message[0].Length)
            .Do(_ => wholeLine = Dialogue().Message!.Value)
            .WaitFastForwarded("the offer panel", () => Offer().IsOpen)
            .Frames(6)
            .Do(_ =>
            {
                offerName = Offer().txt[0]!.Value;
                offerTarget = Offer().txt[1]!.Value;
                // Read once the offer is open, well after the hand-in, and before any wolf can add
                // silver of its own.
                silverAfterArrival = Inventory.MeSilver;
            })
            .Shot("quest-flow-4-offer.png")
            .Do(host => WindowScript.ClickOn(host, (RectTransform)Offer().BtnAccept!.GameObject.Transform))
            .Frames(10)
            .Do(_ =>
            {
                trackedAfterAccept = TargetQuest.instance?.Target?.GameObjectName ?? string.Empty;
                progressAfterAccept = Tracker(2);
            })
            .Shot("quest-flow-5-wolves-tracked.png")
            .WaitFastForwarded("the walk to the outskirts border", () => WalkTo(h, new Vector2(1.7f, 0.2f), new Vector2(8.6f, 0.2f)), WindowSteps.WalkFrame)
            .WaitFor("the border to the outskirts", () => PushInto(h, Key.D, Town, Outskirts))
            .Do(_ => Release(h))
            .WaitFastForwarded("the outskirts loaded", () => InScene(Outskirts))
            .Frames(30)
            .Shot("quest-flow-6-outskirts-arrow.png");

        // This loop runs while the script is being built and queues the steps of three hunts. The
        // lambdas share the local wolf, which the first step of each round sets to the nearest
        // living one when the script gets there, so a dead wolf is not chosen again.
        for (var kill = 0; kill < 3; kill++)
        {
            var n = kill;
            script
                .Do(_ => wolf = Nearest("Волк", ControllerPlayer.MyTransform!.Position))
                .WaitFastForwarded("the walk to a wolf", () => WalkTo(h, Beside(wolf!)), WindowSteps.WalkFrame)
                .Do(_ => Hold(h, Key.Space, true))
                .WaitFor("the wolf dead", () => wolf!.IsDead)
                .Do(_ => Hold(h, Key.Space, false))
                .Frames(6)
                .Do(_ => progressPerKill.Add(Tracker(2)));
            if (n == 0)
            {
                script.Shot("quest-flow-7-tracker-counting.png");
            }
        }

        script
            .Do(_ => madeProgress = Tracker(2))
            .Frames(10)
            .Shot("quest-flow-8-wolves-done.png")
            .WaitFastForwarded("the walk to the town border", () => WalkTo(h, new Vector2(-8.8f, 0.2f)), WindowSteps.WalkFrame)
            .WaitFor("the border to the town", () => PushInto(h, Key.A, Outskirts, Town))
            .Do(_ => Release(h))
            .WaitFastForwarded("the town loaded", () => InScene(Town))
            .Frames(30)
            .Do(_ =>
            {
                // Read on arrival in town, before the hero walks up and the hand-in can change the
                // sign.
                signAfterKills = Sign();

                // The wolves drop silver of their own; the reward is counted from here.
                silverBeforeHandIn = Inventory.MeSilver;
            })
            .Shot("quest-flow-9-elder-waits.png")
            .WaitFastForwarded("the walk back towards the elder", () => WalkTo(h, new Vector2(1.7f, 0.4f)), WindowSteps.WalkFrame)
            .WaitFor("the step up to the elder again", () => Met(h) || WalkTo(h, AtElder))
            .WaitFor("the wolves handed in", () => PanelQuestMade.instance?.Shown?.GameObjectName == Wolves)
            .Frames(4)
            .Do(_ =>
            {
                var panel = PanelQuestMade.instance!;
                wolvesPanel = panel.NameQuest!.Value;
                wolvesCells.AddRange(panel.instatiate.Select(c => c.GetComponent<ItemCell>()!.Item!.GameObject.Name));
            })
            .Shot("quest-flow-10-wolves-completed.png")
            .WaitFor("the reward from the server", () => Inventory.MeSilver >= silverBeforeHandIn + 80)
            .Frames(4)
            .Do(_ =>
            {
                // The wait before this ends at 80 or more extra silver, so the exact comparison
                // below also catches a payment that is too large.
                silverAfterWolves = Inventory.MeSilver;
                expAfterWolves = StatsHero.EXP.GetValue();
                levelAfterWolves = StatsHero.Lvl.GetValue();
                takenAfter.AddRange(MeQuest.TakeQuest.Select(q => q.GameObjectName));
            })
            .Shot("quest-flow-11-paid.png");

        try
        {
            // The limit covers the whole script, walks and loading included, not a single step.
            script.Run(TimeSpan.FromSeconds(300));
        }
        finally
        {
            // The keys go up first, while the host and the hero's statics are still as the script
            // left them. The resets after it keep this hero's stats, locations and quests from
            // leaking into other tests that share these statics.
            Release(h);
            ControllNPcDay.WorldHour = static () => DateTime.Now.Hour;
            StatsHero.Reset();
            LocationsData.Reset();
            MeQuest.Clear();
        }

        Assert.Equal("Прибытие | цель: староста Вальтемира | прогресс: 0/1", firstTracked);
        Assert.True(arrowAtStart, "the arrow shows the way to the elder");

        // The elder stands up and to the right of the town's arrival point.
        Assert.InRange(arrowTurn, 0f, 90f);
        Assert.Equal("Прибытие", arrivalPanel);
        Assert.Equal(["[IT]EXP", "[IT]Silver", "[М]ITEM Железный меч"], arrivalCells);
        Assert.Equal(silverBefore + 50, silverAfterArrival);
        Assert.True(blockedWhileTyping, "the hero stands still while the elder speaks");
        // The halfway text is the expected start here, so the check holds wherever the typing was
        // caught, as long as the letters so far match the line.
        Assert.StartsWith(typedMidway, "Так вот ты какой, путник. Я Олдрик, староста Вальтемира.", StringComparison.Ordinal);
        Assert.Equal("Так вот ты какой, путник. Я Олдрик, староста Вальтемира.", wholeLine);
        Assert.Equal(("Волки у стен", "цель: убить - 3 Волк."), (offerName, offerTarget));
        Assert.Equal(Wolves, trackedAfterAccept);
        Assert.Equal("прогресс: 0/3", progressAfterAccept);
        // The third kill reads as completed instead of 3/3, so the list shows both the counting
        // and the switch to the final text.
        Assert.Equal(["прогресс: 1/3", "прогресс: 2/3", "прогресс: выполнено."], progressPerKill.Select(Plain));
        Assert.Equal("прогресс: выполнено.", Plain(madeProgress));
        Assert.Equal("ui/hud:quest_made", signAfterKills);
        Assert.Equal("Волки у стен", wolvesPanel);
        Assert.Equal(["[IT]EXP", "[IT]Silver", "[З]Малое зелье здоровья"], wolvesCells);
        Assert.Equal(silverBeforeHandIn + 80, silverAfterWolves);
        // Either sign is enough: a raised level passes even if the experience value reads lower
        // than before.
        Assert.True(levelAfterWolves > levelBefore || expAfterWolves > expBefore, $"experience arrived: level {levelBefore} -> {levelAfterWolves}, {expBefore} -> {expAfterWolves}");

        // The elder goes straight on with the next story quest.
        Assert.Contains(Tracks, takenAfter);
        // Ordered by position, so this checks the order of the hand-ins, and that nothing else was
        // recorded as done or recorded twice.
        Assert.Equal([Arrival, Wolves], _game.Server.Query(
            "SELECT quest_key FROM character_quests_done ORDER BY position", r => r.GetString(0)));
        // The stored silver must equal what the window showed, so client and database agree on the
        // sum.
        Assert.Equal([(long)silverAfterWolves], _game.Server.Query("SELECT silver FROM characters WHERE name = 'Путник'", r => r.GetInt64(0)));
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("EXFS", StringComparison.Ordinal));
    }

    /// <summary>
    /// Strips the yellow tag and the closing tag. A different colour would leave its opening tag in
    /// the text and fail the comparison.
    /// </summary>
    private static string Plain(string text) => text.Replace("<color=yellow>", string.Empty, StringComparison.Ordinal).Replace("</color>", string.Empty, StringComparison.Ordinal);

    private static string Tracker(int line) => TargetQuest.instance!.text[line]!.Value;

    private static GameObject? Arrow() => TargetQuest.instance!.objectSprite;

    private static DialogueWithNPC Dialogue() => DialogueWithNPC.instance!;

    private static CheckQuest Offer() => Dialogue().checkQuest!;

    /// <summary>
    /// Name of the picture over the elder, or "none" when the sign is disabled or has no sprite.
    /// The elder is entry 1 of AllNPC, and the cast throws if something other than an NPC is there.
    /// </summary>
    private static string Sign()
    {
        var elder = (NPC)LocationsData.AllNPC[1];
        var sign = elder.pC_Quest!.sprite!;
        return sign.Enabled && sign.Sprite is { } s ? s.Name : "none";
    }

    /// <summary>
    /// Edits the hero's row directly in the server's database. Exactly one row must change, so a
    /// missing hero fails here and not later in the walk.
    /// </summary>
    private void Prepared(string name) =>
        Assert.Equal(1, _game.Server.Execute("UPDATE characters SET introduction_seen = 1, level = 3 WHERE name = $name", ("$name", name)));

    /// <summary>
    /// The scene's name alone is not enough: loading must have ended and the hero must exist,
    /// because WalkTo reads the hero's transform without a null check.
    /// </summary>
    private static bool InScene(string name) =>
        SceneManager.GetActiveScene()?.Name == name && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null;

    /// <summary>
    /// Accepts a match on the name or within the language names, and skips the dead. It throws when
    /// none is left, so the script stops with a clear message instead of a null wolf.
    /// </summary>
    private static Mob Nearest(string name, Vector3 at) =>
        GameObject.FindObjectsOfType<Mob>()
            .Where(m => !m.IsDead && (m.Name == name || m.LanguageName.Contains(name)))
            .OrderBy(m => Vector2.Distance(Flat(m.Transform.Position), Flat(at)))
            .FirstOrDefault() ?? throw new InvalidOperationException("no " + name + " near " + at);

    /// <summary>
    /// A spot 0.2 to the left of the mob. It is worked out again at each poll, so the walk follows
    /// a moving wolf; with WalkTo's tolerance of 0.12 the hero stops 0.08 to 0.32 away.
    /// </summary>
    private static Vector2 Beside(Mob mob) => Flat(mob.Transform.Position) + new Vector2(-0.2f, 0f);

    /// <summary>
    /// Drops Z, so depth does not count towards distances.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // One frame of walking along the way points with the movement keys; true (keys up) once at the last.
    private bool WalkTo(GameHost h, params Vector2[] route)
    {
        var p = ControllerPlayer.MyTransform!.Position;
        var at = new Vector2(p.X, p.Y);
        // A loop, not a single check, so way points lying close together are passed in one call.
        while (_leg < route.Length && Vector2.Distance(at, route[_leg]) < 0.12f)
        {
            _leg++;
        }

        if (_leg >= route.Length)
        {
            // Ready for the next route. Polling again after this true would start the same route
            // from its first point.
            _leg = 0;
            Release(h);
            return true;
        }

        // Each axis has a dead zone of 0.06 to stop the hero jittering. For an offset of (0.5,
        // -0.03) only D is held. With both axes inside the zone the distance is at most about
        // 0.085, below the 0.12 that counts as arrived, so the hero cannot stall short of a point.
        var to = route[_leg] - at;
        Hold(h, Key.D, to.X > 0.06f);
        Hold(h, Key.A, to.X < -0.06f);
        Hold(h, Key.W, to.Y > 0.06f);
        Hold(h, Key.S, to.Y < -0.06f);
        return false;
    }

    // The elder met: a hand-in is on display; the keys go up where the hero stands.
    private bool Met(GameHost h)
    {
        if (PanelQuestMade.instance?.Shown == null)
        {
            return false;
        }

        // This ends a walk before WalkTo has finished it, so the leg is reset here too; otherwise
        // a route of several points could leave the next one starting partway.
        _leg = 0;
        Release(h);
        return true;
    }

    private bool PushInto(GameHost h, Key key, string from, string to)
    {
        // True as soon as the old scene is no longer active, which can be before the new one has
        // loaded; the script therefore waits for InScene separately. The key goes up in that same
        // call.
        var left = SceneManager.GetActiveScene()?.Name != from || InScene(to);
        Hold(h, key, !left);
        return left;
    }

    private void Hold(GameHost h, Key key, bool down)
    {
        // Add and Remove return false when nothing changes, so polling with the same value sends
        // one key event and not one per frame.
        if (down && _held.Add(key))
        {
            h.Input.OnKeyDown(key);
        }
        else if (!down && _held.Remove(key))
        {
            h.Input.OnKeyUp(key);
        }
    }

    private void Release(GameHost h)
    {
        if (h == null)
        {
            return;
        }

        // Goes through a copy, because Hold removes keys from the set as they are released.
        foreach (var key in _held.ToList())
        {
            Hold(h, key, false);
        }
    }
}
