/*
 * Drives one gathering trip through a WindowScript, then compares the client's values with the row
 * saved by the server. The steps are queued first and run by Run, passing nodes and readings along
 * in captured locals. WalkTo and PushInto are polled until they return true and share _leg and
 * _held, while Tap sends a complete key press outside that bookkeeping. The server is given
 * _serverClock, so the script can bring the vein back by moving the clock instead of waiting.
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
using Duskvale.Game.Professions;
using Duskvale.Game.UI;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Professions;

/// <summary>
/// Gathering in a real window against a real server: the hero walks into the outskirts, mines the iron vein
/// with the action key (the bar runs, the vein shows gathered, the ore arrives), sees it grow back when the
/// server's time is up, then cuts the dry tree. The mining experience and energy are the server's too.
/// </summary>
[Collection("statics")]
public sealed class GatheringWindowTests : IAsyncLifetime
{
    private const string Town = "Город Вальтемир";
    private const string Outskirts = "Окрестности Вальтемира";
    private const string Ore = "[Ore]Железная руда";
    private const string Wood = "[Tree]Дерево";

    private readonly HashSet<Key> _held = [];
    /// <summary>
    /// The clock handed to the server when the window game is created. Advancing it makes server
    /// time pass at once.
    /// </summary>
    private readonly ShiftedClock _serverClock = new();
    private WindowGame _game = null!;
    /// <summary>
    /// Current waypoint of the route in progress; WalkTo sets it back to 0 on arrival so the next
    /// route can begin.
    /// </summary>
    private int _leg;
    /// <summary>
    /// The whole bag as key=count pairs, shown if the wood assertion fails.
    /// </summary>
    private string _counts = string.Empty;

    public Task InitializeAsync()
    {
        _game = new WindowGame("gathering-window", o => o with { Time = _serverClock });
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void The_hero_mines_a_vein_that_grows_back_and_cuts_a_tree()
    {
        // Both nodes are looked up once the outskirts have loaded. The walks call Below inside
        // their lambdas, so they read these variables after that lookup and not while the script
        // is being built.
        Mining vein = null!;
        Mining tree = null!;
        var label = string.Empty;
        var oreHeld = 0;
        var woodHeld = 0;
        var energyAfterOre = 0;
        var energyBefore = 0;
        var miningExp = 0;
        GameHost h = null!;
        var script = new WindowScript(_game.Pictures);
        script
            .Do(host => h = host)
            .EnterTown("miner", "pickaxe-77", 0, "Рудокоп", name => _game.Server.MarkIntroductionSeen(name))
            .WaitFastForwarded("the walk to the outskirts marker", () => WalkTo(h, new Vector2(0.2f, 0.2f), new Vector2(8.6f, 0.2f)), WindowSteps.WalkFrame)
            .WaitFor("the border to the outskirts", () => PushInto(h, Key.D, Town, Outskirts))
            .Do(_ => Release(h))
            .WaitFastForwarded("the outskirts loaded", () => InScene(Outskirts))
            .Frames(30)
            .Do(_ =>
            {
                vein = Node("Железная руда");
                tree = Node("Сухое дерево");
                label = vein.TMPro_Name?.Text ?? string.Empty;
                // Read before the first gathering, as the base for both energy checks: 8 less
                // after the vein, and 13 less in the save after the tree.
                energyBefore = StatsHero.Energy.GetValue();
            })
            .WaitFastForwarded("the walk to the vein", () => WalkTo(h, Below(vein)), WindowSteps.WalkFrame)
            .WaitFor("the action button offering gathering", () => ControllerPlayer.instance!.BTN_Type == ControllerPlayer.ActionLoot)
            .Frames(6)
            .Shot("gathering-1-vein.png")
            .Do(_ => Tap(h, Key.Space))
            .WaitFor("the action bar running", () => WaitingForAction.action is { start: true })
            .Frames(20)
            .Shot("gathering-2-bar.png")
            .WaitFor("the ore from the server", () => Inventory.Count(Ore) > 0)
            .Frames(10)
            .Do(_ =>
            {
                // Taken before the clock moves and before the tree is cut, so these two values
                // reflect the vein alone.
                oreHeld = Inventory.Count(Ore);
                energyAfterOre = StatsHero.Energy.GetValue();
            })
            .Shot("gathering-3-vein-gathered.png")
            .Do(_ => _serverClock.Advance(TimeSpan.FromSeconds(45)))
            .WaitFor("the vein grown back", () => vein.State)
            .Frames(10)
            .Shot("gathering-4-vein-back.png")
            .WaitFastForwarded("the walk to the tree", () => WalkTo(h, Below(tree)), WindowSteps.WalkFrame)
            .WaitFor("the action button offering gathering at the tree", () => ControllerPlayer.instance!.BTN_Type == ControllerPlayer.ActionLoot)
            .Do(_ => Tap(h, Key.Space))
            .WaitFor("the wood from the server", () => Inventory.Count(Wood) > 0)
            .Frames(10)
            .Do(_ =>
            {
                woodHeld = Inventory.Count(Wood);
                _counts = string.Join(",", Inventory.CountItem.Select(kv => kv.Key + "=" + kv.Value));
                miningExp = AddProfessions.dataProfessions[AddProfessions.Mining].EXP;
            })
            .Shot("gathering-5-tree-cut.png");

        try
        {
            script.Run(TimeSpan.FromSeconds(200));
        }
        finally
        {
            // Static state is cleared on failure too, so the next test does not start with this
            // hero's values.
            StatsHero.Reset();
            LocationsData.Reset();
        }

        Assert.Equal("Железная руда\nдобыча 0", label);
        Assert.Equal(1, oreHeld);
        // Uses True instead of Equal so that the message can list everything held.
        Assert.True(woodHeld == 2, _counts);
        Assert.Equal(energyBefore - 8, energyAfterOre);
        // The clock is not advanced after the tree is cut, so it stays gathered, while the vein
        // was mined once and has grown back.
        Assert.False(tree.State);
        Assert.True(vein.State);

        // The client's mirror and the save agree: 40 for the vein and 25 for the tree, and 53 - 8 - 5 energy.
        Assert.Equal(65, miningExp);
        var saved = _game.Server.Query(
            "SELECT p.level, p.exp, c.energy FROM character_professions p JOIN characters c ON c.id = p.character_id WHERE c.name = $n AND p.profession = 3",
            r => (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)),
            ("$n", "Рудокоп"));
        // With 53 energy at the start the saved value must be 40. The experience is 40 + 25 = 65,
        // still on level 1. Single fails on a missing or doubled row.
        Assert.Equal((1L, 65L, (long)energyBefore - 13), saved.Single());
    }

    /// <summary>
    /// Matches the first entry of LanguageName and throws with the wanted name if no node has it,
    /// which is clearer than a null failing in a later step.
    /// </summary>
    private static Mining Node(string name) =>
        GameObject.FindObjectsOfType<Mining>().FirstOrDefault(m => m.LanguageName[0] == name)
        ?? throw new InvalidOperationException("no node " + name);

    // Left of the node, inside its gathering area and clear of its solid base.
    private static Vector2 Below(Mining node) => new(node.Transform.Position.X - 0.22f, node.Transform.Position.Y - 0.06f);

    /// <summary>
    /// Waits for the end of loading and for the hero as well as the scene's name, because the next
    /// steps read the hero's position.
    /// </summary>
    private static bool InScene(string name) =>
        SceneManager.GetActiveScene()?.Name == name && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null;

    /// <summary>
    /// One poll of a walk: passes the waypoints already reached, then sets the four direction keys
    /// towards the next. It returns true, with the keys released, once none are left.
    /// </summary>
    private bool WalkTo(GameHost h, params Vector2[] route)
    {
        var p = ControllerPlayer.MyTransform!.Position;
        var at = new Vector2(p.X, p.Y);
        while (_leg < route.Length && Vector2.Distance(at, route[_leg]) < 0.12f)
        {
            _leg++;
        }

        if (_leg >= route.Length)
        {
            _leg = 0;
            Release(h);
            return true;
        }

        var to = route[_leg] - at;
        // Differences up to 0.06 on an axis press nothing on it. Since 0.06 on both axes is a
        // distance of about 0.085, below the 0.12 arrival radius, a hero with no key held has
        // already arrived.
        Hold(h, Key.D, to.X > 0.06f);
        Hold(h, Key.A, to.X < -0.06f);
        Hold(h, Key.W, to.Y > 0.06f);
        Hold(h, Key.S, to.Y < -0.06f);
        return false;
    }

    private bool PushInto(GameHost h, Key key, string from, string to)
    {
        // Leaving the old scene is enough; loading of the new one is awaited by the following
        // step.
        var left = SceneManager.GetActiveScene()?.Name != from || InScene(to);
        Hold(h, key, !left);
        return left;
    }

    /// <summary>
    /// Press and release go out together and bypass _held, so this must not be used on a key that
    /// Hold is keeping down: _held would still list it as pressed.
    /// </summary>
    private static void Tap(GameHost h, Key key)
    {
        h.Input.OnKeyDown(key);
        h.Input.OnKeyUp(key);
    }

    private void Hold(GameHost h, Key key, bool down)
    {
        // Add and Remove return false when nothing changes, so repeated polls send no duplicate
        // key events.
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
        // Works on a copy, since Hold changes the set while the loop runs.
        foreach (var k in _held.ToArray())
        {
            Hold(h, k, false);
        }
    }
}
