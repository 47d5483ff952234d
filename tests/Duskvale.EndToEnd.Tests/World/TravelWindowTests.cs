/*
 * Plays one long scripted journey through the running game and checks it afterwards. The test
 * lists its steps on a WindowScript; when Run plays them they send input, wait for game state, and
 * copy what they see into locals that the asserts read at the end. The helpers WalkTo,
 * FightFirstFloor and PushInto are polled as wait conditions, yet each poll also steers the hero
 * by pressing or releasing keys. They keep their progress in fields between polls, so one route,
 * fight or timed wait must finish before the next begins. The steps depend on order: each scene is
 * entered from the place where the previous one left the hero.
 */
using System.Numerics;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Monsters;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.World;

/// <summary>
/// The world's maps and ways in a real window against a real server, with a level-60 hero: the world map opens
/// over the town with the hero's and the quest's marks, zooms and drags; the guardian of Krygos opens the map of
/// the lands and the hero goes to the capital; the capital's coachman takes the hero to the village for the
/// server's fare; the village's name comes up; the crypt's grate rises once the first floor's dead lie still and
/// the hero walks through to the second floor. Pictures go to DUSKVALE_SCREENSHOTS.
/// </summary>
[Collection("statics")]
public sealed class TravelWindowTests : IAsyncLifetime
{
    private const string Town = "Город Вальтемир";
    private const string Capital = "Столица КеЗар 2";
    /// <summary>
    /// One string serves as the scene name, the name of the stop under the map's fast-travel
    /// object, and the location expected in the characters table, so all three must stay equal.
    /// </summary>
    private const string Village = "Деревня Ольховка";
    private const string Crypt = "Склеп Ольховки";
    /// <summary>
    /// The balance Strong writes before the journey; the check of the stored row subtracts the fare
    /// from it, so nothing else on the way may change the silver.
    /// </summary>
    private const long Silver = 5000;

    /// <summary>
    /// Keys that Hold has pressed and not yet released. It lets the per-frame helpers ask for the
    /// same key on each poll while the game gets a single key-down.
    /// </summary>
    private readonly HashSet<Key> _held = [];
    private WindowGame _game = null!;
    /// <summary>
    /// Index of the way point WalkTo is heading for. It lives between polls and returns to 0 on
    /// arrival, so the next route starts at its first point.
    /// </summary>
    private int _leg;
    /// <summary>
    /// Window position of the village's stop, worked out in the press step and reused one frame
    /// later so that the release lands on the same spot.
    /// </summary>
    private Vector2 _tap;
    private Vector2 _lastAt;
    /// <summary>
    /// Polls in a row in which the hero moved 0.02 or less; WalkTo gives up above 300.
    /// </summary>
    private int _stuck;
    /// <summary>
    /// Failed polls of the current Within wait. Success sets it back to 0, so the coach's wait gets
    /// its full allowance after the guardian's.
    /// </summary>
    private int _waited;
    /// <summary>
    /// Counts the polls of the fight while the floor is shut, whichever skeleton is being fought,
    /// so the limit covers the whole floor and not a single kill.
    /// </summary>
    private int _fightFrames;

    public Task InitializeAsync()
    {
        _game = new WindowGame("travel-window");
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void The_maps_the_guardian_the_coach_the_village_banner_and_the_crypt_floors_work_in_the_running_game()
    {
        // Null while the steps are being listed; the script's first step fills it. The lambdas
        // capture the variable and not its value, so later steps see the real host.
        GameHost h = null!;
        // The results start at values the asserts reject: marks not seen, equal zooms, equal
        // camera positions, a fare of 0. A step that recorded nothing therefore can't pass
        // unnoticed.
        bool heroMarked = false, questMarked = false;
        float zoomBefore = 0, zoomAfter = 0;
        Vector3 cameraBefore = default, cameraAfter = default;
        string territory = string.Empty;
        int price = 0;
        long silverBefore = 0, silverAfter = 0;
        string banner = string.Empty;
        (long, string) stored = default;
        Vector3 reached = default;
        bool grateClosedBefore = false, grateOpenAfter = false;
        var script = new WindowScript(_game.Pictures);
        script
            .Do(host => h = host)
            .EnterTown("traveller", "roads-and-maps-5", 1, "Путник", Strong)

            // The world map over the town.
            .Do(_ => h.Input.OnKeyDown(Key.M))
            .Frames(1)
            .Do(_ => h.Input.OnKeyUp(Key.M))
            .WaitFastForwarded("the world map", () => ControllGlobalMap.globalMap is { GameObject.ActiveSelf: true } && ControllGlobalMap.instance!.IsOpen)
            .Frames(20)
            .Do(_ =>
            {
                var map = ControllGlobalMap.globalMap!;
                // The pattern is false for a missing mark as well as for a hidden one, and
                // ActiveInHierarchy also demands that the mark's parents are shown.
                heroMarked = map.PlayerOnMap is { ActiveInHierarchy: true };
                questMarked = map.targetQuest is { GameObject.ActiveInHierarchy: true };
            })
            .Shot("travel-1-world-map-over-the-town.png")
            .Do(_ =>
            {
                var map = ControllGlobalMap.globalMap!;
                // Zoom and camera are read before the wheel turns in this same step; the matching
                // readings come only after the drag has ended, so the two pairs enclose both
                // gestures.
                zoomBefore = map.cam!.OrthographicSize;
                cameraBefore = map.ObjectCamera!.Transform.Position;
                // The pointer is placed over the map before the wheel turns, and the drag then
                // starts from this point. It goes to (700, 400) in two moves with frames between
                // them, so the game can see the pointer travel while the button is down.
                h.Input.OnPointerMove(new Vector2(900, 500));
                h.Input.OnWheel(-3f);
            })
            .Frames(2)
            .Do(_ => h.Input.OnPointerDown(new Vector2(900, 500)))
            .Frames(2)
            .Do(_ => h.Input.OnPointerMove(new Vector2(800, 450)))
            .Frames(2)
            .Do(_ => h.Input.OnPointerMove(new Vector2(700, 400)))
            .Frames(2)
            .Do(_ => h.Input.OnPointerUp(new Vector2(700, 400)))
            .Frames(2)
            .Do(_ =>
            {
                var map = ControllGlobalMap.globalMap!;
                zoomAfter = map.cam!.OrthographicSize;
                cameraAfter = map.ObjectCamera!.Transform.Position;
            })
            .Shot("travel-2-world-map-zoomed-out-and-dragged.png")
            .Do(_ => Tap(h, Key.Escape))
            .WaitFor("the map closed", () => !ControllGlobalMap.instance!.IsOpen && Camera.Main != null)

            // The guardian of Krygos in the west of the town: the map of the lands, then the capital.
            .WaitFastForwarded("the walk to the guardian", () => WalkTo(h, new Vector2(-3.0f, 0.2f), new Vector2(-6.2f, 0.2f), new Vector2(-6.25f, -1.05f)), WindowSteps.WalkFrame)
            .WaitFor("the guardian's action", () => Within(120, "the guardian's action", () => ControllerPlayer.instance!.BTN_Type == ControllerPlayer.ActionKrygos))
            .Do(_ => Tap(h, Key.Space))
            .WaitFastForwarded("the map of the Lands of Krygos", () => ControllGlobalMap.globalMap is { GameObject.ActiveSelf: true } map && map.GetComponent<KrygosMap>() != null)
            .Frames(10)
            .Do(_ =>
            {
                var krygos = ControllGlobalMap.globalMap!.GetComponent<KrygosMap>()!;
                // Picks the first territory by its position in the map's plane instead of by a
                // click, then reads the name the map shows for it. That name is compared with a
                // literal, so the order of the territories' children matters.
                krygos.Pick(Flat(krygos.Territories!.Transform.GetChild(0).Position));
                territory = krygos.Name!.Value;
            })
            .Frames(10)
            .Shot("travel-3-krygos-map-territory.png")
            .Click("KrygosCanvas/Capital")
            .WaitFastForwarded("the capital", () => InScene(Capital))
            .Frames(40)
            .Shot("travel-4-capital.png")

            // The capital's coachman: the world map with its stops; the village for the server's fare.
            .WaitFastForwarded("the walk to the coachman", () => WalkTo(h, new Vector2(-6.0f, -0.6f), new Vector2(3.0f, -0.6f), new Vector2(3.35f, -2.62f)), WindowSteps.WalkFrame)
            .Shot("travel-4b-at-the-coachman.png")
            .WaitFor("the coach's action", () => Within(120, "the coach's action", () => ControllerPlayer.instance!.BTN_Type == ControllerPlayer.ActionTravel))
            .Do(_ => Tap(h, Key.Space))
            .WaitFastForwarded("the coach's map", () => ControllGlobalMap.globalMap is { GameObject.ActiveSelf: true, FT: true })
            .Do(_ => h.Input.OnWheel(-5f))
            .Frames(5)
            .Do(_ =>
            {
                var map = ControllGlobalMap.globalMap!;
                var stop = map.ObjectFasttravel!.Transform.Find(Village)!.Find(GlobalMap.StopName)!;
                // Brings the village's stop into view before it is clicked. The screen position is
                // worked out in a later step, three frames on, because moving the map changes
                // where the stop appears.
                map.Move(stop.Position);
            })
            .Frames(3)
            .Do(_ =>
            {
                var map = ControllGlobalMap.globalMap!;
                var stop = map.ObjectFasttravel!.Transform.Find(Village)!.Find(GlobalMap.StopName)!;
                var screen = map.cam!.WorldToScreenPoint(stop.Position);
                // The camera's y counts up from the bottom edge while the pointer's counts down
                // from the top, so it is flipped: in a window 720 high, a y of 200 becomes 520.
                _tap = new Vector2(screen.X, Screen.Height - screen.Y);
                h.Input.OnPointerMove(_tap);
                h.Input.OnPointerDown(_tap);
            })
            .Frames(1)
            .Do(_ => h.Input.OnPointerUp(_tap))
            .WaitFor("the trip's price", () => ControllGlobalMap.globalMap!.PanelAccept is { ActiveSelf: true })
            .Do(_ =>
            {
                // The fare and the silver are read while the question is still open; after Yes is
                // clicked the balance before the trip could no longer be seen.
                price = ControllGlobalMap.globalMap!.Price;
                silverBefore = Inventory.MeSilver;
            })
            .Frames(5)
            .Shot("travel-5-coach-price-to-the-village.png")
            .Click("MapCanvas/Accept/Yes")
            .WaitFastForwarded("the village", () => InScene(Village))
            .WaitFor("the village's name", () => ShowNameLocUI.instance is { IsShowing: true })
            .WaitFor("the name faded in", () => ShowNameLocUI.instance!.NameLoc!.Color.A > 0.95f)
            .Do(_ =>
            {
                // Read only once the name's alpha has passed 0.95, so the picture taken next shows
                // readable text.
                banner = ShowNameLocUI.instance!.NameLoc!.Value;
                silverAfter = Inventory.MeSilver;
                // Reads the server's own row, so the trip is checked where it is stored as well as
                // in the client's purse. The index fails the run if no such hero exists.
                stored = _game.Server.Query("SELECT silver, location FROM characters WHERE name = 'Путник'", r => (r.GetInt64(0), r.GetString(1)))[0];
            })
            .Shot("travel-6-village-banner.png")

            // Down over the bridge to the crypt; the grate rises at the first floor's fourth kill.
            .WaitFastForwarded("the walk to the crypt", () => WalkTo(h, new Vector2(0f, -0.6f), new Vector2(3.0f, -0.6f), new Vector2(4.48f, -0.6f), new Vector2(4.48f, -4.9f)), WindowSteps.WalkFrame)
            .WaitFor("the crypt's door", () => PushInto(h, Key.S, Village, Crypt))
            .Do(_ => Release(h))
            .WaitFastForwarded("the crypt", () => InScene(Crypt))
            .Frames(30)
            .Do(_ => grateClosedBefore = GameObject.Find("Props/Grate") is { ActiveSelf: true } && GameObject.Find("Props/GrateOpen") is null or { ActiveSelf: false })
            .Shot("travel-7-crypt-first-floor.png")
            // A weapon that fells a skeleton in a blow or two, so the fight takes seconds, not minutes.
            .Do(_ => StatsHero.Damage = new SecureInt(2500))
            .WaitFastForwarded("the first floor's skeletons slain", () => FightFirstFloor(h), WindowSteps.WalkFrame)
            .Do(_ => Release(h))
            .Frames(20)
            .Do(_ => grateOpenAfter = GameObject.Find("Props/Grate") is null or { ActiveSelf: false } && Floor("First").IsOpen)
            .WaitFastForwarded("the walk to the grate", () => WalkTo(h, new Vector2(0f, -0.9f)), WindowSteps.WalkFrame)
            .Frames(20)
            .Shot("travel-8-crypt-grate-open.png")
            .WaitFastForwarded("the walk through the grate", () => WalkTo(h, new Vector2(0f, 2.2f)), WindowSteps.WalkFrame)
            .Frames(30)
            .Do(_ => reached = ControllerPlayer.MyTransform!.Position)
            .Shot("travel-9-crypt-second-floor.png");

        // The steps play here, within eight minutes for the whole journey; the asserts below only
        // look at what was captured.
        script.Run(TimeSpan.FromMinutes(8));

        Assert.True(heroMarked, "the hero's mark on the map");
        Assert.True(questMarked, "the tracked quest's mark on the map");
        // Orthographic size is how much of the world the camera takes in, so zooming out makes it
        // larger.
        Assert.True(zoomAfter > zoomBefore, $"zoom {zoomBefore} -> {zoomAfter}");
        Assert.NotEqual(cameraBefore, cameraAfter);
        Assert.Equal("Земли Кригоса", territory);
        Assert.True(price > 0, "the fare shown");
        // The client must have lost exactly the fare shown: with 5000 before and a fare of 150,
        // 4850 must be left. The next assert asks the same of the server's row, together with the
        // new location.
        Assert.Equal(silverBefore - price, silverAfter);
        Assert.Equal((Silver - price, Village), stored);
        Assert.Equal("Деревня Ольховка", banner);
        Assert.True(grateClosedBefore, "the grate closed before the kills");
        Assert.True(grateOpenAfter, "the grate open after the kills");
        // The last way point is (0, 2.2) and counts as reached within 0.12, so the hero arrives at
        // a y above 2.08. The stop before the grate was at y -0.9, so 1.5 tells the two floors
        // apart.
        Assert.True(reached.Y > 1.5f, $"the hero on the second floor: {reached}");
    }

    // Past the introduction, level 60 with silver for the coach.
    private void Strong(string name) =>
        Assert.Equal(1, _game.Server.Execute(
            "UPDATE characters SET introduction_seen = 1, level = 60, silver = $silver WHERE name = $name",
            ("$silver", Silver),
            ("$name", name)));

    private static PathRestriction Floor(string name) =>
        GameObject.Find("Floors/" + name)!.GetComponent<PathRestriction>()!;

    // One frame of the fight: walk up to the nearest standing skeleton of the first floor and strike it.
    private bool FightFirstFloor(GameHost h)
    {
        // The floor's own IsOpen ends the fight, not a count of kills made here, so the wait
        // finishes only when the game itself has opened the way.
        var floor = Floor("First");
        if (floor.IsOpen)
        {
            // Only the strike key is let go here; movement keys still held are released by the
            // script's next step.
            Hold(h, Key.Space, false);
            return true;
        }

        var hero = Flat(ControllerPlayer.MyTransform!.Position);
        if (++_fightFrames > 3600)
        {
            var standing = GameObject.FindObjectsOfType<Mob>().Where(m => !m.IsDead).Select(m => $"{m.Name} {m.Transform.Position} {m.TargetHealth}hp guard={m.GetComponent<EventMobDeath>()?.pathRestriction?.Name}");
            throw new InvalidOperationException($"the first floor still shut after {_fightFrames} frames: {floor.KillMob}/{floor.CountMob} killed, hero at {hero}, action {ControllerPlayer.instance?.BTN_Type}; standing: {string.Join("; ", standing)}");
        }

        // Takes only living mobs whose death event points at this floor, which leaves out those
        // guarding anything else. The choice is made afresh on each poll, so a fallen skeleton is
        // replaced by the next nearest.
        var target = GameObject.FindObjectsOfType<Mob>()
            .Where(m => !m.IsDead && m.GetComponent<EventMobDeath>()?.pathRestriction == floor.GameObject)
            .OrderBy(m => Vector2.Distance(Flat(m.Transform.Position), hero))
            .FirstOrDefault();
        // With none left standing the floor may still be about to open, so this waits for another
        // frame; such frames count towards the limit too.
        if (target is null)
        {
            return false;
        }

        // Close enough that the hero's body touches the skeleton's.
        var beside = Flat(target.Transform.Position) + new Vector2(-0.1f, 0.02f);
        // The aim is a little left of the skeleton: for one at (1, 1) it is (0.9, 1.02). Anywhere
        // within 0.09 of that point is near enough to strike.
        var near = Vector2.Distance(hero, beside) < 0.09f;
        if (!near)
        {
            _leg = 0;
            Hold(h, Key.Space, false);
            var to = beside - hero;
            // Each axis has a dead zone of 0.03 to stop the hero jittering. With both axes inside
            // it the distance is at most about 0.042, already near, so a hero who is not near has
            // at least one key down.
            Hold(h, Key.D, to.X > 0.03f);
            Hold(h, Key.A, to.X < -0.03f);
            Hold(h, Key.W, to.Y > 0.03f);
            Hold(h, Key.S, to.Y < -0.03f);
            return false;
        }

        // The hero stops before striking; otherwise a key left from the approach would carry him
        // past the skeleton.
        foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D })
        {
            Hold(h, k, false);
        }

        Hold(h, Key.Space, true);
        return false;
    }

    // A condition that must come within some frames; otherwise the test fails saying where the hero stood.
    private bool Within(int frames, string what, Func<bool> condition)
    {
        if (condition())
        {
            _waited = 0;
            return true;
        }

        // The first 120 failed polls only wait; the 121st throws, which names the place and the
        // current action sooner than the script's overall time limit would.
        if (++_waited > frames)
        {
            throw new InvalidOperationException($"{what} did not come: the hero at {ControllerPlayer.MyTransform?.Position}, action {ControllerPlayer.instance?.BTN_Type}");
        }

        return false;
    }

    /// <summary>
    /// The name alone is not enough: the load must have ended and the hero must exist, because the
    /// steps that follow read his transform at once.
    /// </summary>
    private static bool InScene(string name) =>
        SceneManager.GetActiveScene()?.Name == name && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null;

    /// <summary>
    /// Drops z, so distances and steering ignore the depth at which things are drawn.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Goes past _held, so it must not be used on a key Hold has down: _held would still list the
    /// key, and a later Hold would send no new key-down.
    /// </summary>
    private static void Tap(GameHost h, Key key)
    {
        h.Input.OnKeyDown(key);
        h.Input.OnKeyUp(key);
    }

    // One frame of walking along the way points with the movement keys; true (keys up) once at the last.
    private bool WalkTo(GameHost h, params Vector2[] route)
    {
        // Points closer than 0.12 are passed in a loop, so a hero already standing at several of
        // them skips them in one poll.
        var at = Flat(ControllerPlayer.MyTransform!.Position);
        while (_leg < route.Length && Vector2.Distance(at, route[_leg]) < 0.12f)
        {
            _leg++;
        }

        if (_leg >= route.Length)
        {
            _leg = 0;
            _stuck = 0;
            Release(h);
            return true;
        }

        // A route that makes no headway fails at once with where it stuck.
        _stuck = Vector2.Distance(at, _lastAt) > 0.02f ? 0 : _stuck + 1;
        // Updated on every poll, so headway is measured against the previous poll and not against
        // the start of the leg; one step over 0.02 restarts the count.
        _lastAt = at;
        if (_stuck > 300)
        {
            throw new InvalidOperationException($"the hero stuck at {at} on the way to {route[_leg]} (move blocked: {ControllerPlayer.BlockMove})");
        }

        var to = route[_leg] - at;
        // The dead zone of 0.06 must stay small beside the arrival radius: both axes inside it
        // give at most about 0.085, under 0.12, so a point not yet reached has at least one key
        // held.
        Hold(h, Key.D, to.X > 0.06f);
        Hold(h, Key.A, to.X < -0.06f);
        Hold(h, Key.W, to.Y > 0.06f);
        Hold(h, Key.S, to.Y < -0.06f);
        return false;
    }

    /// <summary>
    /// Keeps the key down until the starting scene is no longer the active one, then lets it go.
    /// Leaving is enough to return true; the script waits separately for the new scene to finish
    /// loading.
    /// </summary>
    private bool PushInto(GameHost h, Key key, string from, string to)
    {
        var left = SceneManager.GetActiveScene()?.Name != from || InScene(to);
        Hold(h, key, !left);
        return left;
    }

    /// <summary>
    /// Sends an event only when the key's state changes: Add and Remove return false for a key
    /// already in the wanted state, so repeated calls do nothing.
    /// </summary>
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

    private void Release(GameHost h)
    {
        // Loops over a copy because Hold takes each key out of _held on the way.
        foreach (var k in _held.ToArray())
        {
            Hold(h, k, false);
        }
    }
}
