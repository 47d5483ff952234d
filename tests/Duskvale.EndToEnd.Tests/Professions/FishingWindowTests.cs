/*
 * Runs one scripted fishing trip and then checks what was recorded on the way against the client's
 * state and the server's database. The test method queues steps on a WindowScript whose lambdas
 * wait for Run, so values pass between steps through captured locals and fields. WalkTo and
 * PushInto are polled conditions that steer with key events and keep their progress in _leg and
 * _held, so two routes must not be in progress at once. OpenWater picks a point to tap, TapWorld
 * sends the tap, and State describes the scene for a failure message.
 */
using System.Numerics;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Professions;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Professions;

/// <summary>
/// Fishing in a real window against a real server: at the outskirts' river bank the action key starts
/// fishing, a tap on the water casts the float, a bite comes after the wait and the catch button hooks
/// the perch while the needle is in the zone; the bait is spent and the fishing experience is saved.
/// </summary>
[Collection("statics")]
public sealed class FishingWindowTests : IAsyncLifetime
{
    private const string Town = "Город Вальтемир";
    private const string Outskirts = "Окрестности Вальтемира";
    private const string Perch = "[F]Окунь";
    private const string Bait = "[IT]Червь";

    /// <summary>
    /// Keys this test has pressed and not yet let go. Hold consults it so that polling the same
    /// direction many times sends one key-down and later one key-up.
    /// </summary>
    private readonly HashSet<Key> _held = [];
    private WindowGame _game = null!;
    /// <summary>
    /// Index of the waypoint being walked to, kept between polls of WalkTo. It returns to 0 when a
    /// route ends, so the next route starts at its first point.
    /// </summary>
    private int _leg;
    /// <summary>
    /// Counts polls of the float wait rather than taps sent; one poll in twenty may tap.
    /// </summary>
    private int _taps;
    /// <summary>
    /// Latest State() text from the float wait, appended to the message if the script fails.
    /// </summary>
    private string _why = string.Empty;

    public Task InitializeAsync()
    {
        _game = new WindowGame("fishing-window");
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void The_hero_casts_into_the_river_and_hooks_a_perch_in_the_zone()
    {
        var baitBefore = 0;
        var baitAfter = 0;
        var perch = 0;
        var fishingExp = 0;
        var needle = 0f;
        var zone = (Centre: 0f, Half: 0f);
        var blocked = false;
        // Filled by the first queued step. The later lambdas read the variable when they run, so
        // that step has to stay first.
        GameHost h = null!;
        var script = new WindowScript(_game.Pictures);
        script
            .Do(host => h = host)
            .EnterTown("angler", "hook-and-line", 1, "Рыбак", name => _game.Server.MarkIntroductionSeen(name))
            .WaitFastForwarded("the walk to the outskirts marker", () => WalkTo(h, new Vector2(0.2f, 0.2f), new Vector2(8.6f, 0.2f)), WindowSteps.WalkFrame)
            .WaitFor("the border to the outskirts", () => PushInto(h, Key.D, Town, Outskirts))
            .Do(_ => Release(h))
            .WaitFastForwarded("the outskirts loaded", () => InScene(Outskirts))
            .Frames(30)
            .Do(_ => baitBefore = Inventory.Count(Bait))
            .WaitFastForwarded("the walk to the river bank", () => WalkTo(h, new Vector2(-6f, 0.1f), new Vector2(4.9f, -0.2f), new Vector2(5.35f, -2.0f)), WindowSteps.WalkFrame)
            .WaitFor("the action button offering fishing", () => ControllerPlayer.instance!.BTN_Type == ControllerPlayer.ActionFishing)
            .Do(_ => Hold(h, Key.Space, true))
            .Frames(3)
            .Do(_ => Hold(h, Key.Space, false))
            .WaitFor("fishing on", () => PlayerAction.instance!.fishing)
            .Frames(6)
            .Shot("fishing-1-at-the-bank.png")
            // A tap is read by the next physics step; one more tap now and then, as a player would, if none came in between.
            .WaitFor("the float on the water", () =>
            {
                // Checked before tapping, so no further tap is sent once the float exists.
                if (PlayerAction.instance!.objSpawn != null)
                {
                    return true;
                }

                // The counter moves on each poll that gets this far, so attempts fall on polls 0,
                // 20, 40 and so on. If OpenWater finds nothing on poll 0, the next search is at
                // poll 20.
                if (_taps++ % 20 == 0 && OpenWater() is { } water)
                {
                    TapWorld(h, new Vector3(water, 0f));
                }

                _why = State();
                return false;
            })
            .Do(_ => blocked = ControllerPlayer.BlockMove)
            .WaitFastForwarded("a bite", () => PlayerAction.instance!.caught)
            .Frames(3)
            .Shot("fishing-2-bite.png")
            // Hook while the needle is well inside the zone.
            .WaitFor("the needle in the zone", () =>
            {
                var p = PlayerAction.instance!;
                // Size is used as the half-width of the zone around Value. With a centre of 0.5
                // and a Size of 0.1, the needle must lie between 0.43 and 0.57; the 0.03 margin
                // leaves room for movement before the click lands.
                return p.slider!.Value > p.scrollbar!.Value - p.scrollbar.Size + 0.03f && p.slider.Value < p.scrollbar.Value + p.scrollbar.Size - 0.03f;
            })
            .Do(_ =>
            {
                var p = PlayerAction.instance!;
                // Needle and zone are copied before the click, so the later range assertion judges
                // the moment of hooking and not a state changed by the catch.
                needle = p.slider!.Value;
                zone = (p.scrollbar!.Value, p.scrollbar.Size);
                WindowScript.ClickOn(h, (RectTransform)p.CaughtObject!.Transform.Find("Hook")!);
            })
            .WaitFor("the perch from the server", () => Inventory.Count(Perch) > 0)
            .Frames(10)
            .Do(_ =>
            {
                perch = Inventory.Count(Perch);
                baitAfter = Inventory.Count(Bait);
                fishingExp = AddProfessions.dataProfessions[AddProfessions.Fishing].EXP;
            })
            .Shot("fishing-3-perch.png")
            .Do(_ => WindowScript.ClickOn(h, (RectTransform)PlayerAction.instance!.GeneralObjectFishing!.Transform.Find("Stop")!))
            .WaitFor("fishing off", () => !PlayerAction.instance!.fishing && !ControllerPlayer.BlockMove);

        try
        {
            script.Run(TimeSpan.FromSeconds(200));
        }
        catch (Xunit.Sdk.XunitException e)
        {
            // Adds the last float-wait snapshot to the script's own failure; other exception types
            // pass through unchanged.
            throw new Xunit.Sdk.XunitException(e.Message + "\n" + _why);
        }
        finally
        {
            // These are static, so they are reset even after a failure to keep this hero and
            // location out of the next test.
            StatsHero.Reset();
            LocationsData.Reset();
        }

        Assert.True(blocked);
        // Checks the whole zone without the 0.03 margin the wait used, so a needle that passed the
        // wait falls inside it.
        Assert.InRange(needle, zone.Centre - zone.Half, zone.Centre + zone.Half);
        Assert.Equal(10, baitBefore);
        Assert.Equal(9, baitAfter);
        Assert.Equal(1, perch);
        Assert.Equal(10, fishingExp);
        var saved = _game.Server.Query(
            "SELECT p.level, p.exp FROM character_professions p JOIN characters c ON c.id = p.character_id WHERE c.name = $n AND p.profession = 0",
            r => (r.GetInt64(0), r.GetInt64(1)),
            ("$n", "Рыбак"));
        // Single also fails if the character has no such row or more than one.
        Assert.Equal((1L, 10L), saved.Single());
    }

    // A mob that followed the hero to the bank can stand on the water by the hero: the tap goes where the water
    // is the first thing under the point, as a player taps beside it, and waits while nothing near is free.
    private static Vector2? OpenWater()
    {
        var me = ControllerPlayer.instance!.Transform;
        var hero = new Vector2(me.Position.X, me.Position.Y);
        var hits = new RaycastHit2D[8];
        // Tries up to fifteen points around (5.95, -1.9): three steps to the right at one height
        // before moving to the next height. The first open one wins.
        foreach (var dy in (ReadOnlySpan<float>)[0f, 0.25f, -0.25f, 0.5f, -0.5f])
        {
            foreach (var dx in (ReadOnlySpan<float>)[0f, 0.15f, 0.3f])
            {
                var at = new Vector2(5.95f + dx, -1.9f + dy);
                // Stays 0.15 inside the casting range. From the last waypoint (5.35, -2.0) the
                // first candidate is about 0.61 away.
                if (Vector2.Distance(at, hero) > PlayerAction.CastRange - 0.15f)
                {
                    continue;
                }

                var count = Physics2D.RaycastAll(at, Vector2.UnitY, float.PositiveInfinity, hits);
                // The hero's own colliders are skipped. The first other collider decides: water
                // accepts the point, anything else ends the loop and moves on to the next point.
                for (var i = 0; i < count; i++)
                {
                    if (hits[i].Collider is { } c && !c.Transform.IsChildOf(me))
                    {
                        if (c.Tag == PlayerAction.WaterTag)
                        {
                            return at;
                        }

                        break;
                    }
                }
            }
        }

        return null;
    }

    private static string State()
    {
        var me = ControllerPlayer.MyTransform?.Position;
        var p = PlayerAction.instance;
        var hits = new RaycastHit2D[8];
        var count = Physics2D.RaycastAll(new Vector2(5.95f, -1.9f), Vector2.UnitY, float.PositiveInfinity, hits);
        var under = string.Join(", ", hits.Take(count).Select(x => x.Collider?.GameObject.Name + "/" + x.Collider?.Tag));
        return $"hero at {me}, fishing {p?.fishing}, blocked {ControllerPlayer.BlockMove}, taps read {ControllerPlayer.ControllRayCast}, dead {StatsHero.IsDead}, under the water point: {under}";
    }

    private static void TapWorld(GameHost h, Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        // Screen points count from the bottom, window points from the top.
        var at = new Vector2(screen.X, Camera.Main.PixelHeight - screen.Y);
        // The pointer is moved first, then pressed and released at that same point within one
        // call.
        h.Input.OnPointerMove(at);
        h.Input.OnPointerDown(at);
        h.Input.OnPointerUp(at);
    }

    /// <summary>
    /// The scene's name alone is not enough: loading must have ended and the hero must exist, since
    /// WalkTo dereferences MyTransform.
    /// </summary>
    private static bool InScene(string name) =>
        SceneManager.GetActiveScene()?.Name == name && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null;

    private bool WalkTo(GameHost h, params Vector2[] route)
    {
        var p = ControllerPlayer.MyTransform!.Position;
        var at = new Vector2(p.X, p.Y);
        // A loop rather than a single test, so waypoints already within 0.12 are passed in one
        // poll.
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
        // Each axis has a dead zone of 0.06. From (4.9, -0.2) to (5.35, -2.0) the difference is
        // (0.45, -1.8), so D and S are held. With both axes inside the dead zone the distance is
        // at most about 0.085, which counts as arrived, so the hero cannot stall short of a
        // waypoint.
        Hold(h, Key.D, to.X > 0.06f);
        Hold(h, Key.A, to.X < -0.06f);
        Hold(h, Key.W, to.Y > 0.06f);
        Hold(h, Key.S, to.Y < -0.06f);
        return false;
    }

    private bool PushInto(GameHost h, Key key, string from, string to)
    {
        // True as soon as the old scene stops being active, even while the new one is loading; the
        // script waits for InScene separately. The same call then lets the key go.
        var left = SceneManager.GetActiveScene()?.Name != from || InScene(to);
        Hold(h, key, !left);
        return left;
    }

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
        // Iterates over a copy because Hold removes keys from _held during the loop.
        foreach (var k in _held.ToArray())
        {
            Hold(h, k, false);
        }
    }
}
