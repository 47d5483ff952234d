/*
 * Plays a scripted session for each of four hero classes and checks what the skills did. The four
 * tests differ only in the class index and hero name they give Play, which queues steps on a
 * WindowScript, runs them, then asserts on what they recorded. The steps share captured locals
 * such as the wolf and the health before a skill, so their order matters. Seasoned prepares the
 * character's database rows during EnterTown, and the walking helpers are polled frame by frame,
 * keeping their progress and the pressed keys in fields.
 */
using System.Numerics;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Monsters;
using Duskvale.Game.Skills;
using Duskvale.Game.UI;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Skills;

/// <summary>
/// Each class's skills in a real window against a real server: the hero walks from the town into the outskirts,
/// selects a wolf and uses every skill on its bar with the number keys; the strikes take the wolf's health, the
/// knight's taunt turns the wolf on the hero, healing brings health back, and the walk home ends in the town after
/// its fifteen seconds. Pictures of each skill under way go to the folder named by DUSKVALE_SCREENSHOTS.
/// </summary>
[Collection("statics")]
public sealed class SkillEffectsWindowTests : IAsyncLifetime
{
    private const string Town = "Город Вальтемир";
    private const string Outskirts = "Окрестности Вальтемира";
    private const string Return = "Возвращение";
    private const string Heal = "Лечение";
    private const string Taunt = "Агрессия";

    /// <summary>
    /// Indexed by class number. The order inside a row matters: it gives the stored position, and
    /// the order of the entries without "[П]" gives the bar slots. Return has to stay last, because
    /// Play leaves the last active skill out of its loop and uses it for the walk home.
    /// </summary>
    private static readonly string[][] Books =
    [
        ["[П]Закалка", "[П]Мастерство топора", "[П]Живучесть", "[П]Охотник", "[П]Регенерация", "Сильный удар", "Разрушение", "Сокрушение", Return],
        ["[П]Защита рыцаря", "[П]Мастерство меча", "[П]Мастерство щита", "[П]Стойкость", "[П]Живучесть", "Удар щитом", Taunt, Heal, Return],
        ["[П]Защита вора", "[П]Мастерство кинжала", "[П]Уклонение", "[П]Мастерство", "[П]Быстрый бег", "Смертельный удар", "Выпад", Return],
        ["[П]Защита лучника", "[П]Мастерство лука", "[П]Меткость", "[П]Сопротивление", "[П]Выносливость", "[П]Лёгкий шаг", "Мощный выстрел", Heal, Return],
    ];

    /// <summary>
    /// Keys now down, so that Hold sends an event only when a key's state changes.
    /// </summary>
    private readonly HashSet<Key> _held = [];
    private WindowGame _game = null!;
    /// <summary>
    /// Index of the way point being walked to. It outlives a single WalkTo call, since a walk takes
    /// many frames, and goes back to 0 on arrival so the next route starts at its first point.
    /// </summary>
    private int _leg;

    public Task InitializeAsync()
    {
        _game = new WindowGame("skill-effects-window");
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void A_barbarian_strikes_a_wolf_with_each_skill_regenerates_and_walks_home() => Play(0, "Громила");

    [WindowFact]
    public void A_knight_bashes_and_taunts_a_wolf_heals_and_walks_home() => Play(1, "Стражник");

    [WindowFact]
    public void A_thief_lunges_at_a_wolf_and_leaps_at_it_and_walks_home() => Play(2, "Тенелов");

    [WindowFact]
    public void An_archer_shoots_a_wolf_heals_and_walks_home() => Play(3, "Стрелок");

    private void Play(int cls, string name)
    {
        // Same filter and order as in Seasoned, so an index here is also the bar slot: for class 1
        // the shield strike is 0 and Return is 3.
        var actives = Books[cls].Where(k => !k.StartsWith("[П]", StringComparison.Ordinal)).ToList();
        var results = new List<string>();
        Mob? wolf = null;
        int before = 0;
        bool home = false;
        GameHost h = null!;
        var script = new WindowScript(_game.Pictures);
        // The wolf is chosen once, but its position is read again on each poll, so the walk
        // follows it if it moves. The hero aims 0.2 to the left of it.
        script
            .Do(host => h = host)
            .EnterTown("skills" + cls, "skills-and-steel-" + cls, cls, name, n => Seasoned(n, cls))
            .WaitFastForwarded("the walk to the outskirts marker", () => WalkTo(h, new Vector2(0.2f, 0.2f), new Vector2(8.6f, 0.2f)), WindowSteps.WalkFrame)
            .WaitFor("the border to the outskirts", () => PushInto(h, Key.D, Town, Outskirts))
            .Do(_ => Release(h))
            .WaitFastForwarded("the outskirts loaded", () => InScene(Outskirts))
            .Frames(30)
            .Do(_ => wolf = Nearest(new Vector2(-3.25f, 0.25f)))
            .WaitFastForwarded("the walk to the wolf", () => WalkTo(h, Flat(wolf!.Transform.Position) + new Vector2(-0.2f, 0f)), WindowSteps.WalkFrame)
            .Frames(4);

        for (var slot = 0; slot < actives.Count - 1; slot++)
        {
            // Both locals are declared inside the loop body so the queued lambdas keep their own
            // values; the loop variable is shared and would have moved on by the time they run.
            var key = actives[slot];
            var slotKey = Key.D1 + slot;
            script
                .Do(_ =>
                {
                    // The starting value is taken just before the key goes down. For healing it is
                    // the hero's health after Hurt, otherwise the wolf's; the taunt's result does
                    // not use it.
                    SliderEnemy.instance!.ISelectTarget(wolf!);
                    before = key == Heal ? Hurt() : wolf!.Health.GetValue();
                    h.Input.OnKeyDown(slotKey);
                })
                .Frames(1)
                .Do(_ => h.Input.OnKeyUp(slotKey))
                .Frames(key == Taunt ? 10 : 4)
                .Shot($"skill-{cls}-{slot + 1}-{Picture(key)}.png")
                .WaitFor("the skill's end", () => EventSkill.UseSkill == null && !ControllerPlayer.BlockMove)
                .Frames(10)
                .Do(_ => results.Add(key switch
                {
                    Heal => $"{key}: health {before} -> {StatsHero.Health.GetValue()}",
                    Taunt => $"{key}: chasing {wolf!.controller?.Target == ControllerPlayer.MyTransform}",
                    _ => $"{key}: wolf {before} -> {wolf!.Health.GetValue()}",
                }));
        }

        // Stays 0 for the other classes, which the assertion at the end relies on.
        var regeneration = 0;
        if (cls == 0)
        {
            // The regeneration skill gives its health every fifteen seconds.
            script
                .Do(_ => before = Hurt())
                .WaitFastForwarded("a regeneration tick", () => StatsHero.Health.GetValue() > before, 0.05)
                .Do(_ => regeneration = StatsHero.Health.GetValue() - before);
        }

        // Return sits in the last used slot: four active skills give D4, three give D3.
        var returnKey = Key.D1 + (actives.Count - 1);
        var fellOnTheWay = false;
        var progress = string.Empty;
        script
            // Whole again, so the wolf's bites during the fifteen seconds cannot end the walk at the death screen.
            .Do(_ => StatsHero.UpdateHelath(StatsHero.MaxHealth.GetValue(), string.Empty, false))
            .Do(_ => h.Input.OnKeyDown(returnKey))
            .Frames(1)
            .Do(_ => h.Input.OnKeyUp(returnKey))
            .Frames(20)
            .Shot($"skill-{cls}-{actives.Count}-return.png")
            .WaitFastForwarded("the walk home", () =>
            {
                // Refreshed on each poll, so a timeout can report the last state seen; it is still
                // empty if the script fails before the walk home.
                progress = $"scene {SceneManager.GetActiveScene()?.Name}, loaded {UILoadLocations.EndLoadLoc}, health {StatsHero.Health.GetValue()}, "
                    + $"bar {WaitingForAction.action?.start}, skill {EventSkill.UseSkill?.GameObjectName}, going to {StatsHero.LoadLocations}";
                // Death ends the wait as well, instead of letting it run to the time limit. The
                // step that sets home then still runs, so only fellOnTheWay tells the two endings
                // apart.
                return InScene(Town) || (fellOnTheWay = StatsHero.Health.GetValue() <= 0);
            }, 0.05)
            .Frames(20)
            .Do(_ => home = true)
            .Shot($"skill-{cls}-{actives.Count}-return-home.png");

        try
        {
            script.Run(TimeSpan.FromSeconds(150));
        }
        catch (Xunit.Sdk.XunitException e)
        {
            throw new Xunit.Sdk.XunitException(e.Message + "; last seen: " + progress);
        }
        finally
        {
            // Statics outlive the test, so they are reset even when the script fails. The
            // assertions below use captured values only.
            StatsHero.Reset();
            LocationsData.Reset();
        }

        Assert.False(fellOnTheWay, "the hero died on the way home");
        Assert.True(home);
        foreach (var line in results)
        {
            if (line.Contains("chasing", StringComparison.Ordinal))
            {
                Assert.EndsWith("True", line, StringComparison.Ordinal);
                continue;
            }

            // Takes the last word on either side of the arrow: "X: wolf 120 -> 95" gives 120 and
            // 95. Healing must raise the number and a strike must lower it; an unchanged value
            // fails both.
            var numbers = line[(line.IndexOf(':', StringComparison.Ordinal) + 1)..].Split("->").Select(p => int.Parse(p.Split(' ', StringSplitOptions.RemoveEmptyEntries)[^1], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.True(line.StartsWith(Heal, StringComparison.Ordinal) ? numbers[1] > numbers[0] : numbers[1] < numbers[0], line);
        }

        Assert.Equal(actives.Count - 1, results.Count);
        Assert.Equal(cls == 0, regeneration > 0);
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("EXFS", StringComparison.Ordinal));
    }

    // Takes some health off, so healing has something to bring back; returns the health left.
    private static int Hurt()
    {
        // Takes 60 at most and leaves at least 1: at 200 health it asks for -60, at 40 for -39.
        StatsHero.UpdateHelath(-Math.Min(60, StatsHero.Health.GetValue() - 1), "test", false);
        return StatsHero.Health.GetValue();
    }

    private static string Picture(string key) => key switch
    {
        "Сильный удар" => "strong-hit",
        "Разрушение" => "destruction",
        "Сокрушение" => "devastating-blow",
        "Удар щитом" => "shield-bash",
        Taunt => "aggression",
        Heal => "heal",
        "Смертельный удар" => "death-blow",
        "Выпад" => "lunge",
        "Мощный выстрел" => "strong-shot",
        _ => "skill",
    };

    // Past the introduction, level 20, every active skill learnt and on the bar, regeneration at its top.
    private void Seasoned(string name, int cls)
    {
        Assert.Equal(1, _game.Server.Execute("UPDATE characters SET introduction_seen = 1, level = 20 WHERE name = $name", ("$name", name)));
        var id = _game.Server.Query("SELECT id FROM characters WHERE name = $name", r => r.GetInt64(0), ("$name", name))[0];
        // Counts active skills only, while i counts the whole book: the thief's first strike has
        // position 5 but slot 0.
        var slot = 0;
        for (var i = 0; i < Books[cls].Length; i++)
        {
            var key = Books[cls][i];
            var passive = key.StartsWith("[П]", StringComparison.Ordinal);
            var level = !passive ? 1 : key == "[П]Регенерация" ? 7 : 0;
            // A row that exists already keeps its position and only has its level changed.
            _game.Server.Execute(
                "INSERT INTO character_skills (character_id, position, skill_key, level) VALUES ($c, $p, $k, $l) ON CONFLICT (character_id, skill_key) DO UPDATE SET level = $l",
                ("$c", id), ("$p", i), ("$k", key), ("$l", level));
            if (!passive)
            {
                _game.Server.Execute(
                    "INSERT INTO character_skill_bar (character_id, slot, skill_name) VALUES ($c, $s, $n) ON CONFLICT (character_id, slot) DO UPDATE SET skill_name = $n",
                    ("$c", id), ("$s", slot++), ("$n", key));
            }
        }
    }

    /// <summary>
    /// The scene's name alone is not enough: the load must have ended and the hero must exist,
    /// since WalkTo reads the hero's transform without a check.
    /// </summary>
    private static bool InScene(string scene) =>
        SceneManager.GetActiveScene()?.Name == scene && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null;

    private static Mob Nearest(Vector2 at) =>
        GameObject.FindObjectsOfType<Mob>()
            .Where(m => !m.IsDead && (m.Name == "Волк" || m.LanguageName.Contains("Волк")))
            .OrderBy(m => Vector2.Distance(Flat(m.Transform.Position), at))
            .FirstOrDefault() ?? throw new InvalidOperationException("no wolf near " + at);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // One frame of walking along the way points with the movement keys; true (keys up) once at the last.
    private bool WalkTo(GameHost h, params Vector2[] route)
    {
        var p = ControllerPlayer.MyTransform!.Position;
        var at = new Vector2(p.X, p.Y);
        // A loop, so way points already within reach are passed in the same frame.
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
        // The 0.06 dead zone stops the keys flickering around the target. It fits inside the 0.12
        // arrival radius even diagonally (about 0.085), so a hero who has not arrived has at least
        // one key down.
        Hold(h, Key.D, to.X > 0.06f);
        Hold(h, Key.A, to.X < -0.06f);
        Hold(h, Key.W, to.Y > 0.06f);
        Hold(h, Key.S, to.Y < -0.06f);
        return false;
    }

    private bool PushInto(GameHost h, Key key, string from, string to)
    {
        // True as soon as the old scene is no longer active, possibly before the new one has
        // loaded; the caller waits for that separately.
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
        // Loops over a copy, because Hold removes keys from the set.
        foreach (var k in _held.ToArray())
        {
            Hold(h, k, false);
        }
    }
}
