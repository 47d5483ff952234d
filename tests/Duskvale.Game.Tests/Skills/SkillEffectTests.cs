/*
 * Runs the active skills step by step and checks what they do to monsters, other players and the
 * hero. Most tests call Use, which learns a skill and sets the state a tap would leave, and then
 * fire the steps themselves through UseSkill; a few tap the bar so that the whole path runs.
 * Target and Avatar supply a monster or another player with known health. Messages are read
 * through Sent, which empties its queue, and time moves just when the test moves the clock. The
 * last tests cover the timed work: the walk home, the taunt, and the regeneration of health and
 * energy.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Monsters;
using Duskvale.Game.Skills;
using Duskvale.Game.UI;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.Skills;

/// <summary>What each active skill does when its steps come: damage, jumps, healing, the walk home, the taunt, regeneration.</summary>
[Collection("statics")]
public sealed class SkillEffectTests : SkillScreenFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so these statics are set afresh every time.
    /// Damage 10 keeps the sums easy: a strike of 150 % takes 15. The attack range of 0.5 decides
    /// which targets are hit, with 0.3 inside and 0.6 outside.
    /// </summary>
    public SkillEffectTests()
    {
        StatsHero.Damage = new SecureInt(10);
        ParamSkilPasive._HuntingOnMob = new SecureInt(100);
        BattleComponent.RangeAttack = 0.5f;
        StatsHero.MaxHealth = StatsHero.Health = new SecureInt(200);
    }

    /// <summary>
    /// The loss is the skill's share of the hero's 10 damage less the armour that holds. In the
    /// second row 15 minus 2 takes the monster from 500 to 487.
    /// </summary>
    [Theory]
    [InlineData("Сильный удар", 1, 0, 100, 15, false)] // 150 % of 10
    [InlineData("Сильный удар", 1, 4, 50, 13, false)] // half the armour of 4 holds against a skill
    [InlineData("Разрушение", 3, 0, 100, 30, false)]
    [InlineData("Выпад", 2, 2, 100, 28, false)]
    [InlineData("Удар щитом", 1, 0, 100, 15, true)] // the bash's animation end lets the hero go
    public void A_strike_deals_its_share_of_the_damage_less_the_armour_its_skill_resistance_leaves(
        string key, int level, int armor, int skillResistance, int loss, bool stillBlocked)
    {
        var mob = Target(new Vector2(0.3f, 0f), armor, skillResistance);
        var skill = Use(key, level);

        skill.UseSkill();

        Assert.Equal(500 - loss, mob.Health.GetValue());
        // Most strikes release the hero in the strike itself; the shield bash leaves the block on
        // for a later step to lift.
        Assert.Equal(stillBlocked, ControllerPlayer.BlockMove);
        // The floating number shows the loss with its minus sign, such as "-15".
        Assert.Contains((-loss).ToString(System.Globalization.CultureInfo.InvariantCulture), Numbers());
    }

    /// <summary>
    /// The second argument lists the step names in the order they are fired. Use comes last in each
    /// row, since that is the step expected to release the hero.
    /// </summary>
    [Theory]
    [InlineData("Сильный удар", "Use")]
    [InlineData("Смертельный удар", "LoadTarget Teleport_1 SpawnBlow_1 SpawnBlow_2 Teleport_2 Damage Use")]
    [InlineData("Мощный выстрел", "SetFlip Use")]
    [InlineData("Сокрушение", "CheckCollider Use")]
    public void A_strike_with_no_target_only_lets_the_hero_move_again_and_the_reload_runs(string key, string steps)
    {
        // A monster nearby that was not selected: it must stay unhurt, so a strike may not pick a
        // target by itself.
        var near = Spawn("Wolf", new Vector2(3f, 0f));
        Learn(key, 1);
        LoadBar(key);
        var skill = Skill(key);

        Assert.True(Bar.CallSkill[0]!.Tap());
        Assert.True(ControllerPlayer.BlockMove);
        foreach (var step in steps.Split(' '))
        {
            skill.UseSkill(step);
        }

        Assert.False(ControllerPlayer.BlockMove);
        Assert.True(skill.IsReload);
        Assert.Equal(near.MaxHealth, near.Health);
        Assert.DoesNotContain(Sent(), e => e.StartsWith("IncomingAttack", StringComparison.Ordinal));
    }

    /// <summary>
    /// The levels differ, yet the loss stays at 10: against a player the skill's percentage is left
    /// out.
    /// </summary>
    [Theory]
    [InlineData("Сильный удар", 1)]
    [InlineData("Сильный удар", 7)]
    [InlineData("Выпад", 5)]
    public void A_strike_on_another_player_deals_exactly_the_heros_damage_and_asks_the_server(string key, int level)
    {
        var unit = Avatar(42, new Vector2(0.3f, 0f), 100);
        Panel.ISelectTarget(unit);
        var skill = Use(key, level);

        skill.UseSkill();

        Assert.Equal(90, unit.Health.GetValue());
        // The message carries the player's id and the damage, and the local health has already
        // dropped from 100 to 90.
        Assert.Equal(["IncomingAttack|42|10"], Sent());
    }

    [Fact]
    public void A_selected_players_bar_follows_the_servers_health_and_its_death_shows_where_it_stood()
    {
        var unit = Avatar(9, new Vector2(2f, 1f), 100);
        // The slider is in place before the player is selected, so the selection and the later
        // health changes have a bar to write to.
        Panel.health = new GameObject("Bar").AddComponent<RectTransform>().GameObject.AddComponent<Slider>();
        Panel.ISelectTarget(unit);

        unit.SetMaxHealth(120);
        unit.SetHealth(45);
        Assert.Equal((120f, 45f), (Panel.health.MaxValue, Panel.health.Value));

        unit.Death();
        EngineRuntime.Tick();

        Assert.Null(Panel.unitTarget);
        Assert.False(LocationsData.AllUnit.ContainsKey(9));
        // The unit itself is gone by now, so the effect has to have taken over its position.
        // Single also makes sure that one effect appears and not two.
        var effect = GameObject.FindObjectsOfType<Engine.Rendering.SpriteRenderer>().Single(r => r.GameObject.Name.StartsWith("DeathPlayer", StringComparison.Ordinal));
        Assert.Equal(new Vector3(2f, 1f, 0f), effect.Transform.Position);
    }

    /// <summary>
    /// Nothing here calls a step by hand: the tap starts the animation, and its events must strike,
    /// release the hero and end the skill.
    /// </summary>
    [Fact]
    public void A_tap_plays_the_skins_animation_whose_steps_strike_the_target_and_end_the_skill()
    {
        var mob = Target(new Vector2(0.3f, 0f));
        Learn("Сокрушение", 1);
        LoadBar("Сокрушение");

        Assert.True(Bar.CallSkill[0]!.Tap());
        Assert.Contains("PlayAnim|Сокрушение`1", Sent());
        // Twelve rounds of 0.1 cover 1.2 seconds. Physics runs after the tick, so an area switched
        // on by one step can catch the target before a later step strikes.
        for (var i = 0; i < 12; i++)
        {
            Clock.Advance(0.1);
            EngineRuntime.Tick();
            Physics2D.Simulate();
        }

        // 500 less 20, which is 200 % of the 10 damage.
        Assert.Equal(480, mob.Health.GetValue());
        Assert.Null(EventSkill.UseSkill);
        Assert.False(ControllerPlayer.BlockMove);
        Assert.False(HeroBody.HitArea.area!.Enabled);
    }

    [Fact]
    public void A_strike_out_of_the_attack_reach_misses()
    {
        // Just outside the range of 0.5. A miss costs no health but must still let the hero move.
        var mob = Target(new Vector2(0.6f, 0f));
        Use("Сильный удар", 1).UseSkill();

        Assert.Equal(500, mob.Health.GetValue());
        Assert.False(ControllerPlayer.BlockMove);
    }

    [Fact]
    public void The_devastating_blow_hits_every_monster_and_player_the_area_caught_since_its_first_step()
    {
        var first = Spawn("Wolf", new Vector2(0.2f, 0.1f), 1);
        var second = Spawn("Wolf", new Vector2(-0.2f, 0.1f), 2);
        var away = Spawn("Wolf", new Vector2(3f, 0f), 3);
        var unit = Avatar(7, new Vector2(0f, 0.1f), 50);
        foreach (var m in new[] { first, second, away })
        {
            SetStats(m, health: 100);
        }

        var skill = Use("Сокрушение", 1);
        ColliderAttack.mobs.Add(away); // left over from an earlier swing

        // The order matters: this step empties the catch list, the physics step fills it with what
        // touches the area, and the strike then uses it up. Without the first step the far wolf
        // left in the list would be hit too.
        skill.UseSkill("CheckCollider");
        Assert.Empty(ColliderAttack.mobs);
        Physics2D.Simulate();
        skill.UseSkill();

        // The two wolves in the area lose 20 each, while the player beside them loses the plain
        // 10.
        Assert.Equal([80, 80, 100], new[] { first, second, away }.Select(m => m.Health.GetValue()));
        Assert.Equal(40, unit.Health.GetValue());
        Assert.Equal(["IncomingAttack|7|10"], Sent());
        Assert.Empty(ColliderAttack.mobs);
        Assert.False(ControllerPlayer.BlockMove);
    }

    /// <summary>
    /// The landing point is one unit past the target as seen from the hero. From x 2 with the
    /// monster at 1 he lands at 0, and from -2 he lands at 2 with his sprite flipped.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, false)] // the hero stands right of the monster: lands on its left, facing it
    [InlineData(-2f, 1f, true)]
    public void The_death_blow_jumps_beside_the_target_strikes_it_twice_in_effect_and_comes_back(float heroX, float mobX, bool mirrored)
    {
        HeroBody.Root.Transform.Position = new Vector3(heroX, 0.5f, 0f);
        var mob = Target(new Vector2(mobX, 0.5f));
        var skill = Use("Смертельный удар", 1);

        skill.UseSkill("LoadTarget");
        skill.UseSkill("Teleport_1");
        // Kept now, because Teleport_2 moves the hero back before the checks.
        var landed = HeroBody.Position;
        Assert.Equal(mirrored, HeroBody.Render.FlipX);
        skill.UseSkill("SpawnBlow_1");
        skill.UseSkill("SpawnBlow_2");
        skill.UseSkill("Damage");
        skill.UseSkill("Teleport_2");
        skill.UseSkill("Use");

        Assert.Equal(new Vector2(mirrored ? mobX + 1f : mobX - 1f, 0.5f), landed);
        Assert.Equal(new Vector2(heroX, 0.5f), HeroBody.Position);
        // The position kept in ControllerPlayer has to come back together with the body.
        Assert.Equal(new Vector3(heroX, 0.5f, 0f), ControllerPlayer.newVectorPlayer);
        var blows = GameObject.FindObjectsOfType<EventSkill>().Where(e => e.GameObject.Name.StartsWith("DeathBlowStrike", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, blows.Count);
        // The two blow effects face opposite ways, yet the monster loses 20 once, from the Damage
        // step.
        Assert.Equal([mirrored, !mirrored], blows.Select(b => b.GetComponent<Engine.Rendering.SpriteRenderer>()!.FlipX));

        // Struck from beside it, before the jump back.
        Assert.Equal(480, mob.Health.GetValue());
        Assert.False(ControllerPlayer.BlockMove);
    }

    [Fact]
    public void The_death_blow_damage_lands_within_its_reach_and_with_no_target_the_hero_jumps_beside_itself()
    {
        HeroBody.Root.Transform.Position = new Vector3(0f, 0f, 0f);
        // 1.5 units is beyond the normal attack range of 0.5, so the hit shows that this skill
        // goes by a reach of its own.
        var mob = Target(new Vector2(1.5f, 0f));
        var skill = Use("Смертельный удар", 1);
        skill.UseSkill("LoadTarget");
        skill.UseSkill("Damage");
        Assert.Equal(480, mob.Health.GetValue());

        // LoadTarget is fired again after the target is dropped, so the jump must not use the old
        // monster. The hero then counts from his own place, from 0 to 1, and returns to 0.
        Panel.UnSelect();
        skill.UseSkill("LoadTarget");
        skill.UseSkill("Teleport_1");
        Assert.Equal(new Vector2(1f, 0f), HeroBody.Position);
        skill.UseSkill("Teleport_2");
        Assert.Equal(Vector2.Zero, HeroBody.Position);
    }

    [Fact]
    public void The_strong_shot_turns_to_the_target_and_reaches_two_units()
    {
        HeroBody.Root.Transform.Position = Vector3.Zero;
        var mob = Target(new Vector2(1.9f, 0f));
        var skill = Use("Мощный выстрел", 1);
        HeroBody.Render.FlipX = false;

        skill.UseSkill("SetFlip");
        // A target to the right means FlipX is true. It starts as false, so the turn is visible.
        Assert.True(HeroBody.Render.FlipX);
        skill.UseSkill();
        Assert.Equal(480, mob.Health.GetValue());

        // Now 2.1 units to the left, just over the reach of 2: the hero still turns, but the
        // health stays at 480.
        mob.Transform.Position = new Vector3(-2.1f, 0f, 0f);
        skill.UseSkill("SetFlip");
        skill.UseSkill();
        Assert.False(HeroBody.Render.FlipX);
        Assert.Equal(480, mob.Health.GetValue());
    }

    /// <summary>
    /// The skill restores 75 and the maximum is 200: 100 becomes 175, while 150 would make 225 and
    /// is cut to 200.
    /// </summary>
    [Theory]
    [InlineData(200, 200, "MyHealth|200")] // at full health: the number shows, nothing changes
    [InlineData(100, 175, "MyHealth|175")]
    [InlineData(150, 200, "MyHealth|200")]
    public void Heal_restores_its_value_up_to_the_maximum(int before, int after, string sent)
    {
        StatsHero.Health = new SecureInt(before);
        var numbers = new List<int>();
        // Records the amount handed to the number display, which stays 75 even where the cap
        // swallows part or all of it.
        StatsHero.HealthNumber += (v, _) => numbers.Add(v);
        var skill = Use("Лечение", 1);

        skill.UseSkill();

        Assert.Equal(after, StatsHero.Health.GetValue());
        Assert.Equal([75], numbers);
        Assert.Equal([sent], Sent());
        Assert.False(ControllerPlayer.BlockMove);
    }

    [Fact]
    public void Return_is_refused_while_another_timed_action_runs_and_otherwise_takes_the_hero_home_after_fifteen_seconds()
    {
        var scenes = new List<string>();
        // Both scenes are built in code, and Loading notes its name when it loads, which is how
        // the test learns of the scene change.
        SceneManager.Configure(new CodeSceneSource().Add("Game", _ => { }).Add("Loading", _ => scenes.Add("Loading")), ["Game", "Loading"]);
        var bar = new GameObject("ActionBar").AddComponent<WaitingForAction>();
        var busy = new GameObject("Busy");
        StatsHero.Locations = StatsHero.LoadLocations = "Forest";
        StatsHero.LocRespawn = "Town";
        StatsHero.LoadPos = "x";
        var skill = Use("Возвращение", 1);

        // Takes up the action bar for 30 seconds, so the skill's own wait cannot start. The
        // refusal must give a notice, end the use and release the hero.
        Assert.True(bar.StartAction(busy, "Nothing", 30f));
        skill.UseSkill();
        Assert.Equal([Duskvale.Game.Content.Extension._Language.WaitingForAction], Notices);
        Assert.Null(EventSkill.UseSkill);
        Assert.False(ControllerPlayer.BlockMove);

        // Removing the bar drops the running action; after the tick a new, idle one can take its
        // place.
        GameObject.Destroy(bar.GameObject);
        EngineRuntime.Tick();
        bar = new GameObject("ActionBar").AddComponent<WaitingForAction>();
        // The refusal ended the use, so the skill is put in use again before the second try.
        EventSkill.UseSkill = skill;
        skill.UseSkill();
        Assert.True(ControllerPlayer.BlockMove);
        // Fourteen seconds are one short of the wait, so the hero's location must not have changed
        // yet. The two seconds after that carry it past the mark.
        for (var i = 0; i < 14; i++)
        {
            Second();
        }

        Assert.Equal("Forest", StatsHero.LoadLocations);
        Second();
        Second();

        Assert.Equal(["Loading"], scenes);
        // The walk home ends with the respawn town as both locations, an empty saved position and
        // IDeath set.
        Assert.Equal(("Town", "Town", "", true), (StatsHero.Locations, StatsHero.LoadLocations, StatsHero.LoadPos, StatsHero.IDeath));
        Assert.Null(EventSkill.UseSkill);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the server relays the lock to everyone in the location
    public void The_aggression_mark_makes_its_monster_chase_the_hero_for_the_skills_seconds(bool synchronised)
    {
        Learn("Агрессия", 3);
        LoadBar("Агрессия");
        var wolf = Spawn("Wolf", new Vector2(1f, 0f), 4);
        wolf.Synchronization = synchronised;
        Panel.NewTarget(wolf);
        // Clears what the loading sent, so the check below sees the tap's messages.
        Sent();

        Assert.True(Bar.CallSkill[0]!.Tap());

        // The clock stands still during the tap, so the end time can be compared exactly: level 3
        // holds the monster for 6 seconds.
        Assert.Equal(Clock.Now.AddSeconds(6), wolf.controller!.DateAgr);
        // For a synchronised monster the target stays unset here and a message with its id 4 and
        // the 6 seconds goes out; otherwise the hero is set directly and nothing is sent.
        Assert.Equal(synchronised ? null : HeroNode, wolf.controller.Target);
        Assert.Equal(synchronised ? ["Locations|SetAgr|4|6"] : [], Sent().Where(e => !e.StartsWith("SelectNewCallSkill", StringComparison.Ordinal)));
        var mark = wolf.GetComponentInChildren<Aggression>()!;
        Assert.Equal(new Vector3(0f, wolf.TMP_Name!.Transform.LocalPosition.Y + Aggression.Lift, 0f), mark.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(5, 15)] // five overdue ticks of the skill's 3: one change of 15
    [InlineData(1, 3)]
    public void Overdue_regeneration_ticks_are_applied_together(int ticks, int gain)
    {
        Learn("[П]Регенерация", 1);
        StatsHero.Health = new SecureInt(100);
        var regen = HeroBody.Root.AddComponent<W_Regeneration>();
        EngineRuntime.Tick();
        var changes = new List<int>();
        StatsHero.HealthNumber += (v, _) => changes.Add(v);
        changes.Clear();
        var start = StatsHero.Health.GetValue();

        // 74 seconds have to give five ticks and 14 seconds one.
        Clock.Advance((15 * ticks) - 1);
        // Two frames more than there are ticks, so regeneration paid out one tick per frame would
        // show up as several changes.
        for (var i = 0; i < ticks + 2; i++)
        {
            EngineRuntime.Tick();
        }

        Assert.Equal([gain], changes);
        Assert.Equal(start + gain, StatsHero.Health.GetValue());
        // The gathered amount must be used up, or the next tick would pay it again.
        Assert.Equal(0, regen.add);
    }

    [Fact]
    public void Regeneration_adds_the_buffs_bonus_loses_ticks_at_full_health_and_stops_while_dead()
    {
        // No regeneration skill is learnt here, so the bonus of 4 is the whole gain of a tick.
        // From 199 it is cut to the maximum of 200.
        paramBaff.AddHealthRegen = new SecureInt(4);
        StatsHero.Health = new SecureInt(199);
        HeroBody.Root.AddComponent<W_Regeneration>();
        EngineRuntime.Tick();
        Clock.Advance(16);
        EngineRuntime.Tick();
        EngineRuntime.Tick();
        Assert.Equal(200, StatsHero.Health.GetValue());

        // Full: the next tick is lost, not kept for later.
        Clock.Advance(15);
        EngineRuntime.Tick();
        StatsHero.Health = new SecureInt(100);
        StatsHero.IDeath = true;
        Clock.Advance(15);
        EngineRuntime.Tick();
        Assert.Equal(100, StatsHero.Health.GetValue());
        // The tick that fell due while dead was held back and is paid now: 100 becomes 104. A
        // result of 108 would mean that the tick at full health had been kept as well.
        StatsHero.IDeath = false;
        EngineRuntime.Tick();
        Assert.Equal(104, StatsHero.Health.GetValue());
    }

    [Fact]
    public void Energy_comes_back_each_minute_and_missed_minutes_one_per_frame()
    {
        Learn("[П]Выносливость", 1);
        StatsHero.MaxEnergy = new SecureInt(150);
        StatsHero.Energy = new SecureInt(100);
        HeroBody.Root.AddComponent<W_RegenerationMana>();
        EngineRuntime.Tick();
        // Read after the first tick, in case starting the component has already added energy.
        var first = StatsHero.Energy.GetValue();

        // Three missed minutes at 15 each. From 100 the frames show 115, 130 and 145, and the last
        // two add nothing.
        Clock.Advance(180);
        var seen = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            EngineRuntime.Tick();
            seen.Add(StatsHero.Energy.GetValue());
        }

        // The cap of 150 is applied to the expected values too, so the check holds for a higher
        // starting value.
        Assert.Equal(new[] { first + 15, first + 30, first + 45, first + 45, first + 45 }.Select(e => Math.Min(e, 150)), seen);
    }

    /// <summary>
    /// A skill is learnt as part of a class, so a new test key needs an entry here; without one the
    /// lookup in Learn throws.
    /// </summary>
    private static readonly Dictionary<string, int> ClassOf = new()
    {
        ["Сильный удар"] = 0, ["Разрушение"] = 0, ["Сокрушение"] = 0, ["[П]Регенерация"] = 0, ["Возвращение"] = 0,
        ["Удар щитом"] = 1, ["Агрессия"] = 1, ["Лечение"] = 1,
        ["Выпад"] = 2, ["Смертельный удар"] = 2,
        ["Мощный выстрел"] = 3, ["[П]Выносливость"] = 3,
    };

    /// <summary>Save step 5 with one skill, for a hero of the class whose book holds it.</summary>
    private void Learn(string key, int level)
    {
        StatsHero.Class = new SecureInt(ClassOf[key]);
        LoadSkills(key + "`" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private Mob Target(Vector2 at, int armor = 0, int skillResistance = 100)
    {
        var mob = Spawn("Wolf", at);
        mob.stats = new StatsMob { Health = 500, Armor = armor, SkillResistance = skillResistance, Damage = [1, 2] };
        // The stats are set before LoadScene, so that the monster goes into the fight with 500
        // health and the given armour. Selecting it afterwards makes it the target of the strikes.
        mob.LoadScene();
        Panel.ISelectTarget(mob);
        return mob;
    }

    /// <summary>The skill at <paramref name="level"/>, in use as a tap on the bar leaves it.</summary>
    private Skill Use(string key, int level)
    {
        Learn(key, level);
        var skill = Skill(key);
        EventSkill.UseSkill = skill;
        ControllerPlayer.BlockMove = true;
        // Empties the message queue, so a test sees just what its own steps send.
        Sent();
        return skill;
    }

    private static ActionUnit Avatar(int id, Vector2 at, int health)
    {
        var unit = GameObject.Instantiate(Resources.Load("world/OtherPlayer")!, new Vector3(at, 0f)).GetComponent<ActionUnit>()!;
        unit.ID = id;
        // Set to the same point as the object's position, so the two agree from the start.
        unit.newVectorMoved = new Vector3(at, 0f);
        // The maximum comes before the health, so the health is never set against an older
        // maximum.
        unit.SetMaxHealth(health);
        unit.SetHealth(health);
        // Registered under its id, as a player in the location would be; Death is expected to
        // remove the entry again.
        LocationsData.AllUnit[id] = unit;
        return unit;
    }
}
