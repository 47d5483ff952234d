/*
 * Plays a boss fight by queueing steps on a WindowScript; none of them runs until Run opens the
 * window and takes them in order, at most one per drawn frame. Steps hand results on through
 * captured locals and fields: one stores the host, another the mage, another the silver before the
 * fight, and later steps read them, so their order matters. The hero is moved with KeyWalker and
 * strikes through Hold, which sends key events to the host's input. After the run the test
 * compares the mage's record of casts and the rows in the server's database.
 */
using System.Numerics;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Journey;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Boss;
using Duskvale.Game.CutScenes;
using Duskvale.Game.Hero;
using Duskvale.Game.Monsters;
using Duskvale.Game.Net;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Boss;

/// <summary>
/// The Nether Mage in a real window against a real server: from the events screen into his hall, the opening
/// scene over the threshold, each of his four spells, his fall with the closing scene and its beam, the reward
/// paid once, and the hero taken back out. Pictures go to the folder named by DUSKVALE_SCREENSHOTS.
/// </summary>
[Collection("statics")]
public sealed class BossWindowTests : IAsyncLifetime
{
    /// <summary>
    /// The key of the hero's row: each query here finds him by this name, and Single() throws
    /// unless exactly one row answers.
    /// </summary>
    private const string Hero = "Победитель";
    private const string Hall = "Dungeon NetherMage 2";

    private readonly KeyWalker _walker = new();
    /// <summary>
    /// Keys now held down through Hold, so a repeated press or a release without a press sends no
    /// event.
    /// </summary>
    private readonly HashSet<Key> _held = [];
    private WindowGame _game = null!;
    /// <summary>
    /// Set by the script's first step; the walking steps read it when they run, so they must stay
    /// behind that step.
    /// </summary>
    private GameHost _host = null!;

    public Task InitializeAsync()
    {
        _game = new WindowGame("boss-window");
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    /// <summary>
    /// Game time changes pace along the script: 0.03 seconds a frame while the four spells are
    /// watched and again from the last words to the way out, real time for his last cast and the
    /// final picture. A step moved across FastForward or RealTime therefore runs at a different
    /// speed.
    /// </summary>
    [WindowFact]
    public void The_nether_mage_is_fought_from_the_opening_to_his_fall_and_pays_once()
    {
        // The lambdas capture the variable, not its present null, so conditions queued now see the
        // mage found once the hall has loaded.
        NetherMage mage = null!;
        long silverBefore = 0;
        var silverAfter = new List<long>();
        var spells = new[] { "Teleport", "Revive", "Immortality", "SpawnCloud" };
        var script = new WindowScript(_game.Pictures);
        script
            .Do(h => _host = h)
            .EnterTown("victor", "mage-bane-12", 0, Hero, name =>
            {
                // Without this mark the game would open the introduction instead of going on to
                // the saved location.
                _game.Server.MarkIntroductionSeen(name);
                _game.Server.Execute("UPDATE characters SET level = 30, health = 748, max_health = 748 WHERE name = $n", ("$n", name));
            })
            .Do(_ => silverBefore = Silver())
            .Click("PlayerUI/Events/Open")
            .Frames(5)
            .Click("PlayerUI/Events/Panel/Pages/Dungeons/Boss")
            .Frames(5)
            .Shot("boss-1-events-card.png")
            .Click("PlayerUI/Events/Panel/Check/Start")
            .WaitFastForwarded("the hall loaded", () => SceneManager.GetActiveScene()?.Name == Hall && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null)
            .Do(_ =>
            {
                mage = GameObject.FindObjectOfType<NetherMage>()!;

                // Each spell in turn, so that every one is seen once in a short fight.
                mage.random = new InTurn();
            })
            .Frames(20)
            .Do(_ => _walker.Start("over the threshold", new Vector2(0f, -0.9f)))
            .WaitFastForwarded("walking in", () => CheckCutScene.StartScene || _walker.Step(_host, ControllerPlayer.MyTransform!.GameObject), WindowSteps.WalkFrame)
            .Do(h => _walker.Release(h))
            .WaitFor("the opening scene", () => CheckCutScene.StartScene && CutSceneMessage.inc is { Panel.ActiveSelf: true } box && box.Message!.Value.Length > 25)
            .Shot("boss-2-opening.png")
            .FastForward(0.03)
            .WaitFor("the fight begun", () => !CheckCutScene.StartScene && mage.Cast.Count > 0);
        // This loop just queues steps; each pass has its own spell variable, so each wait keeps
        // its own name. The wait looks at the latest cast, so a picture must be taken before the
        // next spell begins: 12 frames of 0.03 seconds are 0.36 seconds after the cast is seen, 6
        // are 0.18.
        foreach (var spell in spells)
        {
            script
                .WaitFor(spell, () => mage.Cast.Count > 0 && mage.Cast[^1] == spell)
                .Frames(spell == "SpawnCloud" ? 6 : 12)
                .Shot($"boss-3-{spell.ToLowerInvariant()}.png");
        }

        // Spells are taken away after all four have been seen, because the final comparison needs
        // them on record. The 150 frames after RealTime last about 2.5 seconds at 60 frames a
        // second.
        script
            .WaitFor("the cloud falling", () => GameObject.FindObjectOfType<PoisonCloud>() != null)
            .Frames(4)
            .Shot("boss-4-poison-cloud.png")
            .Do(_ =>
            {
                // Weakened for a short test, his dead laid down and no more spells; the blow that kills him is the hero's own.
                mage.Skills = [];
                // With 1 left, a hit of a single point is enough.
                mage.mob!.Health = new SecureInt(1);
                foreach (var add in mage.AllMobs)
                {
                    add.Disable();
                }
            })
            .RealTime()

            // A teleport begun before may still be fading him out and moving him.
            .WaitFor("the last cast over", () => mage.CurrentSkill.Length == 0)
            .Frames(150)
            .WaitFor("the mage standing still", () => mage.sprite!.Color.A >= 1f)
            .Do(_ => _walker.Start("to the mage", Beside(mage)))
            .WaitFastForwarded("the walk to the mage", () => _walker.Step(_host, ControllerPlayer.MyTransform!.GameObject), WindowSteps.WalkFrame)
            .Shot("boss-4b-beside.png")
            .Do(h => Hold(h, Key.Space, true))
            .WaitFastForwarded("the mage fallen", () => mage.death)
            .Do(h => Hold(h, Key.Space, false))
            .WaitFor("his last words", () => CutSceneMessage.inc is { Panel.ActiveSelf: true } box && box.Message!.Value.Length > 20)
            .Shot("boss-5-last-words.png")
            .FastForward(0.03)
            .WaitFor("the beam", () => !mage.GameObject.ActiveSelf)
            .Frames(8)
            .Shot("boss-6-beam.png")
            .WaitFor("the reward", () => Silver() > silverBefore)
            .Do(_ => silverAfter.Add(Silver()))
            .WaitFastForwarded("the hero taken out of the hall", () => SceneManager.GetActiveScene()?.Name is { } s && s != Hall && s != "LocationLoading" && UILoadLocations.EndLoadLoc)
            .RealTime()
            .Frames(20)
            .Do(_ => silverAfter.Add(Silver()))
            .Shot("boss-7-back-out.png");

        try
        {
            // Run triples the limit, so the script fails after 270 seconds, naming the step it was
            // stuck at. A step that throws also surfaces here as a test failure.
            script.Run(TimeSpan.FromSeconds(90));
        }
        finally
        {
            // These statics outlive the window; resetting them in the finally block keeps this
            // hero's data from the next test even when the script fails.
            StatsHero.Reset();
            LocationsData.Reset();
        }

        // Casts beyond the fourth are allowed, as he may begin another before his skills are
        // emptied.
        Assert.Equal(spells, mage.Cast.Take(4));
        // The first reading was taken as soon as the balance rose: 200 before would have to be
        // 1700 here.
        Assert.Equal(silverBefore + 1500, silverAfter[0]);
        // The second reading comes after he has left the hall, so a second payment on the way out
        // would show as a difference.
        Assert.Equal(silverAfter[0], silverAfter[1]);
        Assert.NotEqual(Hall, _game.Server.Query("SELECT location FROM characters WHERE name = $n", r => r.GetString(0), ("$n", Hero)).Single());
        Assert.Single(_game.Server.Query(
            "SELECT e.available_at FROM character_events e JOIN characters c ON c.id = e.character_id WHERE c.name = $n AND e.event_name = 'Nether Mage'", r => r.GetInt64(0), ("$n", Hero)));
    }

    /// <summary>
    /// Reads the server's database rather than the client's display; as a wait condition it runs
    /// one query per frame.
    /// </summary>
    private long Silver() => _game.Server.Query("SELECT silver FROM characters WHERE name = $n", r => r.GetInt64(0), ("$n", Hero)).Single();

    /// <summary>
    /// A quarter of a unit below the mage on the Y axis: (2, 3) gives (2, 2.75). It is worked out
    /// when the step runs, hence the wait for him to stand still first.
    /// </summary>
    private static Vector2 Beside(NetherMage mage) => new(mage.Transform.Position.X, mage.Transform.Position.Y - 0.25f);

    private void Hold(GameHost h, Key key, bool down)
    {
        if (down && _held.Add(key))
        {
            h.Input.OnKeyDown(key);
        }
        else if (!down && _held.Remove(key))
        {
            h.Input.OnKeyUp(key);
        }
    }

    // Picks 0, 1, 2, 3, 0, ... wherever a number below a bound is asked for.
    private sealed class InTurn : Random
    {
        private int _next;

        /// <summary>
        /// One counter serves every bound: after 0, 1, 2, 3 for a bound of 4, a call with bound 3
        /// gives 4 % 3 = 1. A bound of zero or less returns 0 without using up a turn, which also
        /// avoids dividing by zero.
        /// </summary>
        public override int Next(int maxValue) => maxValue <= 0 ? 0 : _next++ % maxValue;
    }
}
