using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Game.Hero;
using Duskvale.Game.Monsters;
using Duskvale.Game.Social;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Fight;

/// <summary>
/// A fight in a real window against a real server: the hero walks from the town into the outskirts, strikes a
/// wolf with the action key and is bitten back, kills it for the drop and the experience that makes level 2,
/// leaves for the town and comes back to find the wolf still dead until its respawn time brings it back, then is
/// left among boars until the death screen, revives and is back in town with full health. Pictures of each stage go to
/// the folder named by DUSKVALE_SCREENSHOTS (default: the temp folder).
/// </summary>
[Collection("statics")]
public sealed class FightWindowTests : IAsyncLifetime
{
    private const string Town = "Город Вальтемир";
    private const string Outskirts = "Окрестности Вальтемира";

    // Experience a level-1 hero needs for level 2.
    private const int LevelOneRequirement = 284;

    // The wolf's respawn time; the server's clock is moved on by it instead of the test waiting it out.
    private static readonly TimeSpan WolfRespawn = TimeSpan.FromSeconds(25);

    private readonly HashSet<Key> _held = [];
    private readonly ShiftedClock _serverClock = new();
    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        _game = new WindowGame("fight-window", o => o with { Time = _serverClock });
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void The_hero_levels_up_on_a_wolf_sees_it_respawn_after_coming_back_dies_among_boars_and_revives_in_town()
    {
        Mob? wolf = null;
        int fullHealth = 0;
        int bitten = 0;
        int expBefore = 0;
        int wolfId = -1;
        int levelBefore = 0;
        int levelAfter = 0;
        int maxHealthAfter = 0;
        string levelLabel = string.Empty;
        bool wolfHiddenOnReturn = false;
        int expSecond = 0;
        float barSecond = 0;
        int expAfter = 0;
        float barBefore = 0;
        float barAfter = 0;
        string drop = string.Empty;
        var notices = new List<string>();
        var noticesBeforeDrop = 0;
        string deathText = string.Empty;
        int revivedHealth = 0;
        int deadHealth = -1;
        string deadLabel = string.Empty;
        bool swingingDead = true;
        int chasing = -1;
        List<int> boarsAtDeath = [];
        List<int> boarsAfter = [];
        int revivedMax = 0;
        GameHost h = null!;
        var script = new WindowScript(_game.Pictures);
        script
            .Do(host => h = host)
            .EnterTown("hunter", "wolfbane-9", 0, "Охотник", Seasoned)
            .WaitFastForwarded("the walk to the outskirts marker", () => WalkTo(h, new Vector2(0.2f, 0.2f), new Vector2(8.6f, 0.2f)), WindowSteps.WalkFrame)
            .WaitFor("the border to the outskirts", () => PushInto(h, Key.D, Town, Outskirts))
            .Do(_ => Release(h))
            .WaitFastForwarded("the outskirts loaded", () => InScene(Outskirts))
            .Frames(30)
            .Do(_ =>
            {
                // Every notice put on screen, as it is shown: several may come and go between two looks.
                MessageNotification.instance!.Displayed += e => notices.Add(string.Join(" ", e.GetComponentsInChildren<Text>().Select(t => t.Value)));
                wolf = Nearest("Волк", new Vector2(-3.25f, 0.25f));
                wolfId = wolf.ID;
                fullHealth = StatsHero.Health.GetValue();
                levelBefore = StatsHero.Lvl.GetValue();
                expBefore = StatsHero.EXP.GetValue();
                barBefore = StatsHero.SliderEXP?.FillAmount ?? -1f;
            })
            .WaitFastForwarded("the walk to the wolf", () => WalkTo(h, Beside(wolf!)), WindowSteps.WalkFrame)
            .Frames(10)
            .Shot("fight-1-wolf.png")
            // The action key held keeps attacking; the struck wolf turns on the hero.
            .Do(_ =>
            {
                // The drop may be shown in the very frame the wolf falls.
                noticesBeforeDrop = notices.Count;
                Hold(h, Key.Space, true);
            })
            .WaitFor("the wolf's bite", () => (bitten = fullHealth - StatsHero.Health.GetValue()) > 0)
            .Frames(4)
            .Shot("fight-2-bitten.png")
            .WaitFor("the wolf dead", () => wolf!.IsDead)
            .Do(_ => Hold(h, Key.Space, false))
            .WaitFor("the drop from the server", () => StatsHero.Lvl.GetValue() > levelBefore && notices.Count > noticesBeforeDrop)
            .Frames(6)
            .Do(_ =>
            {
                expAfter = StatsHero.EXP.GetValue();
                levelAfter = StatsHero.Lvl.GetValue();
                maxHealthAfter = StatsHero.MaxHealth.GetValue();
                levelLabel = StatsHero.Level?.Value ?? string.Empty;
                barAfter = StatsHero.SliderEXP?.FillAmount ?? -1f;
                drop = string.Join(" | ", notices.Skip(noticesBeforeDrop));
            })
            .Shot("fight-3-drop.png")
            // Out to the town and straight back: the wolf is still dead on arrival, then comes back at its time.
            .WaitFastForwarded("the walk to the town border", () => WalkTo(h, new Vector2(-8.8f, 0.2f)), WindowSteps.WalkFrame)
            .WaitFor("the border to the town", () => PushInto(h, Key.A, Outskirts, Town))
            .Do(_ => Release(h))
            .WaitFastForwarded("the town loaded", () => InScene(Town))
            .Frames(20)
            .WaitFor("the border on the way back", () => PushInto(h, Key.D, Town, Outskirts))
            .Do(_ => Release(h))
            .WaitFastForwarded("the way back to the outskirts", () => InScene(Outskirts))
            .Frames(30)
            .Do(_ =>
            {
                var again = Monster(wolfId);
                wolfHiddenOnReturn = again.IsDead && !again.GameObject.ActiveSelf;
            })
            // Close enough to have its spawn point in view.
            .WaitFastForwarded("the walk towards the wolf's place", () => WalkTo(h, new Vector2(-5.2f, 0.2f)), WindowSteps.WalkFrame)
            .Frames(10)
            .Shot("fight-4-wolf-gone.png")
            .Do(_ => _serverClock.Advance(WolfRespawn))
            .WaitFor("the wolf back at its time", () => !Monster(wolfId).IsDead && Monster(wolfId).GameObject.ActiveSelf)
            .Frames(20)
            .Shot("fight-5-wolf-back.png")
            // The same wolf once more: now the experience only fills the bar of level 2.
            .Do(_ => wolf = Monster(wolfId))
            .WaitFastForwarded("the walk to the wolf again", () => WalkTo(h, Beside(wolf!)), WindowSteps.WalkFrame)
            .Do(_ => Hold(h, Key.Space, true))
            .WaitFor("the wolf dead again", () => wolf!.IsDead)
            .Do(_ => Hold(h, Key.Space, false))
            .WaitFor("the second drop", () => StatsHero.EXP.GetValue() > expAfter)
            .Frames(6)
            .Do(_ =>
            {
                expSecond = StatsHero.EXP.GetValue();
                barSecond = StatsHero.SliderEXP?.FillAmount ?? -1f;
            })
            .Shot("fight-6-bar.png");

        // Strike each boar once and stand still: both keep biting until the hero falls.
        foreach (var at in new[] { new Vector2(1.25f, 1.0f), new Vector2(4.25f, 1.25f) })
        {
            Mob? boar = null;
            script
                .Do(_ => boar = Nearest("Кабан", at))
                .WaitFastForwarded("the walk to a boar", () => StatsHero.IDeath || WalkTo(h, Beside(boar!)), WindowSteps.WalkFrame)
                .Do(_ => Hold(h, Key.Space, !StatsHero.IDeath))
                .Frames(2)
                .Do(_ => Hold(h, Key.Space, false))
                .WaitFor("the boar on the hero", () => StatsHero.IDeath || boar!.controller?.Target == ControllerPlayer.MyTransform);
        }

        script
            .Frames(40)
            .Shot("fight-7-boars.png")
            .WaitFor("the death screen", () => RespawnHero.instance?.PanelDeathScreen is { ActiveInHierarchy: true })
            .Frames(60)
            .Do(_ => deathText = RespawnHero.instance!.UDeath?.Value ?? string.Empty)
            .Shot("fight-8-death.png")
            // Dead, the hero neither swings at the boars with the action key nor is bitten any more.
            .Do(_ =>
            {
                boarsAtDeath = GameObject.FindObjectsOfType<Mob>().Where(m => !m.IsDead && m.Name == "Кабан").Select(m => m.Health.GetValue()).ToList();
                Hold(h, Key.Space, true);
            })
            .Frames(180)
            .Do(_ =>
            {
                Hold(h, Key.Space, false);
                deadHealth = StatsHero.Health.GetValue();
                deadLabel = StatsHero.T_health?.Value ?? string.Empty;
                swingingDead = BattleComponent.startAttack;
                boarsAfter = GameObject.FindObjectsOfType<Mob>().Where(m => !m.IsDead && m.Name == "Кабан").Select(m => m.Health.GetValue()).ToList();
                chasing = GameObject.FindObjectsOfType<Mob>().Count(m => m.controller is { Enabled: true } c && c.Target == ControllerPlayer.MyTransform);
            })
            .Shot("fight-8-death-stops-combat.png")
            .Do(h => WindowScript.ClickOn(h, (RectTransform)RespawnHero.instance!.BTN_Revive!.GameObject.Transform))
            .WaitFastForwarded("the town after the revive", () => InScene(Town))
            .Frames(30)
            .Do(_ =>
            {
                revivedHealth = StatsHero.Health.GetValue();
                revivedMax = StatsHero.MaxHealth.GetValue();
            })
            .Shot("fight-9-revived.png");

        script.Run(TimeSpan.FromSeconds(200));

        Assert.True(bitten > 0, "the wolf bit the hero");
        // 274 + 20 crosses the 284 of level 1: level 2 with 10 to spare.
        Assert.Equal((1, 2, "2"), (levelBefore, levelAfter, levelLabel));
        Assert.Equal(expBefore + 20 - LevelOneRequirement, expAfter);
        Assert.True(maxHealthAfter > fullHealth, $"maximum health {fullHealth} -> {maxHealthAfter} at level 2");
        Assert.True(barAfter < barBefore, $"the experience bar starts over: {barBefore} -> {barAfter}");
        Assert.Contains("20", drop, StringComparison.Ordinal);
        Assert.Equal(expAfter + 20, expSecond);
        Assert.True(barSecond > barAfter, $"the experience bar grows at level 2: {barAfter} -> {barSecond}");
        Assert.Equal((2L, (long)expSecond), Saved("Охотник"));
        Assert.True(wolfHiddenOnReturn, "the killed wolf stays dead after leaving and coming back before its time");
        Assert.Contains("Кабан", deathText, StringComparison.Ordinal);
        Assert.Equal(0, deadHealth);
        Assert.StartsWith("0/", deadLabel, StringComparison.Ordinal);
        Assert.False(swingingDead, "a dead hero does not swing");
        Assert.Equal(boarsAtDeath, boarsAfter);
        Assert.Equal(0, chasing);
        Assert.True(revivedMax > 0 && revivedHealth == revivedMax, $"revived with {revivedHealth}/{revivedMax}");
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("EXFS", StringComparison.Ordinal));
    }

    private static bool InScene(string name) =>
        SceneManager.GetActiveScene()?.Name == name && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null;

    private static Mob Nearest(string name, Vector2 at) =>
        GameObject.FindObjectsOfType<Mob>()
            .Where(m => !m.IsDead && (m.Name == name || m.LanguageName.Contains(name)))
            .OrderBy(m => Vector2.Distance(Flat(m.Transform.Position), at))
            .FirstOrDefault() ?? throw new InvalidOperationException("no " + name + " near " + at);

    private static Mob Monster(int id) =>
        GameObject.FindObjectsOfType<Mob>(includeInactive: true).FirstOrDefault(m => m.ID == id)
        ?? throw new InvalidOperationException("no monster " + id);

    // Left of the monster, inside the hero's strike circle.
    private static Vector2 Beside(Mob mob) => Flat(mob.Transform.Position) + new Vector2(-0.2f, 0f);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private int _leg;

    // One frame of walking along the way points with the movement keys; true (keys up) once at the last.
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
        Hold(h, Key.D, to.X > 0.06f);
        Hold(h, Key.A, to.X < -0.06f);
        Hold(h, Key.W, to.Y > 0.06f);
        Hold(h, Key.S, to.Y < -0.06f);
        return false;
    }

    // One frame of pushing over the border from one location while it is still the active scene; true once it is left.
    private bool PushInto(GameHost h, Key key, string from, string to)
    {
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
        foreach (var k in _held.ToArray())
        {
            Hold(h, k, false);
        }
    }

    // Past the introduction, a wolf's worth of experience short of level 2.
    private void Seasoned(string name) =>
        Assert.Equal(1, _game.Server.Execute(
            "UPDATE characters SET introduction_seen = 1, exp = $exp WHERE name = $name AND level = 1",
            ("$exp", LevelOneRequirement - 10),
            ("$name", name)));

    private (long Level, long Exp) Saved(string name)
    {
        var rows = _game.Server.Query("SELECT level, exp FROM characters WHERE name = $name", r => (r.GetInt64(0), r.GetInt64(1)), ("$name", name));
        Assert.True(rows.Count > 0, "no saved character " + name);
        return rows[0];
    }
}
