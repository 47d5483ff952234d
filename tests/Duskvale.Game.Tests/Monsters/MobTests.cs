/*
 * Checks how a monster is loaded, hit, killed, hidden and brought back. A test spawns a prefab
 * through the fixture, drives it with IncomingAttack, Disable or Respawn, then reads the monster's
 * own state along with what went out through Sent, the Mob.Killed event and the floating numbers
 * or puffs left in the scene. The monsters share static state with the rest of the game, so the
 * class belongs to the "statics" collection, whose tests xUnit does not run in parallel with one
 * another.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Monsters;

namespace Duskvale.Game.Tests.Monsters;

[Collection("statics")]
public sealed class MobTests : MonsterFixture
{
    /// <summary>
    /// The language has to be set before Spawn, because Spawn calls LoadScene and that call builds
    /// the label. TargetName is the same name without the level line and the colour tags.
    /// </summary>
    [Theory]
    [InlineData(0, "уровень 6\nЛесной <color=#9FE870>Гоблин</color>", "Лесной Гоблин")]
    [InlineData(1, "level 6\nForest <color=#9FE870>Goblin</color>", "Forest Goblin")]
    public void LoadScene_takes_the_statistics_spawn_point_and_the_names_of_the_language(int language, string label, string shown)
    {
        Extension.Language = language;
        var mob = Spawn("Goblin", new Vector2(1.5f, -2f));

        Assert.Equal(label, mob.TMP_Name!.Text);
        Assert.Equal(shown, mob.TargetName);
        Assert.Equal((160, 160, 4, 7, 12), (mob.Health.GetValue(), mob.MaxHealth.GetValue(), mob.Armor.GetValue(), mob.Damage[0].GetValue(), mob.Damage[1].GetValue()));
        Assert.Equal((1.5f, -2f), (mob.X, mob.Y));
    }

    [Theory]
    [InlineData(5, 6)]
    [InlineData(7, 7)] // equal bounds roll the lower one
    [InlineData(4, 8)]
    public void A_monster_hit_rolls_from_the_lowest_up_to_below_the_highest(int low, int high)
    {
        var mob = Spawn("Wolf", Vector2.Zero);
        SetStats(mob, low: low, high: high);
        // 400 draws from the generator seeded in Spawn give the same set on each run. Bounds 4 and
        // 8 must produce exactly 4, 5, 6 and 7.
        var rolls = Enumerable.Range(0, 400).Select(_ => mob.RollDamage()).ToHashSet();

        int top = high > low ? high - 1 : low;
        Assert.Equal(Enumerable.Range(low, top - low + 1).ToHashSet(), rolls);
    }

    /// <summary>
    /// Armour is a flat amount taken off the hit, and for a skill only SkillResistance percent of
    /// it counts: 100 - 40 * 50 / 100 = 80. A hit of 30 against armour 40 stops at zero instead of
    /// healing, and the number then reads "0" without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(100f, 40, 50, true, 80, "-80")]
    [InlineData(30f, 40, 100, false, 0, "0")]
    [InlineData(45.9f, 5, 100, false, 40, "-40")] // the fraction is dropped before armour
    [InlineData(100f, 40, 0, true, 100, "-100")]
    public void A_hit_loses_its_armour_share_and_shows_the_loss(float damage, int armor, int skillResistance, bool skill, int loss, string shown)
    {
        var mob = Spawn("Wolf", Vector2.Zero);
        mob.stats = new StatsMob { Health = 500, Armor = armor, SkillResistance = skillResistance, Damage = [1, 2] };
        // A second LoadScene carries the replaced stats into the live health, which the assertion
        // below expects to start from 500.
        mob.LoadScene();

        mob.IncomingAttack(damage, HeroNode, skill, false);

        Assert.Equal(500 - loss, mob.Health.GetValue());
        Assert.Equal([shown], Numbers());
    }

    [Fact]
    public void A_hit_wakes_an_idle_monster_on_its_attacker_but_not_a_boss()
    {
        // The two ids must differ, since Spawn registers monsters in AllMobs by id and the later
        // one would replace the earlier.
        var wolf = Spawn("Wolf", new Vector2(0.5f, 0f), 0);
        var boss = Spawn("Brute", new Vector2(-0.5f, 0f), 1);
        boss.Boss = true;

        wolf.IncomingAttack(1, HeroNode, false, false);
        boss.IncomingAttack(1, HeroNode, false, false);

        Assert.Same(HeroNode, wolf.controller!.Target);
        Assert.True(wolf.controller.Enabled);
        Assert.Null(boss.controller!.Target);
    }

    [Fact]
    public void A_killed_synchronised_monster_is_reported_hidden_counted_and_leaves_a_puff()
    {
        var mob = Spawn("Wolf", new Vector2(0.2f, 0f), 3);
        var killed = new List<Mob>();
        Mob.Killed += killed.Add;
        Panel.ISelectTarget(mob);

        mob.IncomingAttack(1000, HeroNode, false, true);

        Assert.True(mob.death);
        Assert.False(mob.GameObject.ActiveSelf);
        Assert.Null(Panel.targetMob);
        Assert.Equal([mob], killed);
        // The report carries the id 3 and the health really lost: the wolf had 60, so a blow of
        // 1000 is sent as 60.
        Assert.Equal(["Locations|AttackMob|3|60"], Sent());
        Assert.Contains(GameObject.FindObjectsOfType<DeathAnim>(), d => d.Transform.Position == new System.Numerics.Vector3(0.2f, 0f, 0f));

        var left = mob.Health;
        mob.IncomingAttack(1000, HeroNode, false, false); // a dead monster ignores hits
        Assert.Equal(left, mob.Health);
    }

    /// <summary>
    /// A boss death takes another path than an ordinary one: the object stays active, no puff
    /// appears and nothing is sent. Pointing deathBoss at the boss makes the handler reachable both
    /// as its component and as the named target, so a count of 1 proves it is not called twice.
    /// </summary>
    [Fact]
    public void A_boss_hands_its_death_to_its_handler_once_and_stays_for_the_closing_scene()
    {
        var boss = Spawn("Brute", Vector2.Zero);
        boss.Boss = true;
        var handler = boss.GameObject.AddComponent<BossDeath>();
        boss.deathBoss = boss.GameObject; // a handler on the boss itself also answers to "Death"

        boss.IncomingAttack(10_000, HeroNode, false, false);

        Assert.Equal(1, handler.Calls);
        Assert.True(boss.death);
        Assert.True(boss.GameObject.ActiveSelf);
        Assert.Empty(GameObject.FindObjectsOfType<DeathAnim>());
        Assert.Empty(Sent());
    }

    [Fact]
    public void The_death_puff_rises_at_its_pace_and_is_gone_after_its_time()
    {
        var mob = Spawn("Boar", new Vector2(1f, 1f));
        mob.IncomingAttack(10_000, HeroNode, false, false);
        var puff = Assert.Single(GameObject.FindObjectsOfType<DeathAnim>());

        // Ten ticks of 0.1 s make one second, which lifts the puff from y = 1 to about 1.3. Three
        // more ticks pass the end of its life, so that lies between 1.0 and 1.3 seconds.
        for (int i = 0; i < 10; i++)
        {
            Clock.Advance(0.1);
            EngineRuntime.Tick();
        }

        Assert.False(puff.IsDestroyed);
        Assert.InRange(puff.Transform.Position.Y, 1.2f, 1.31f); // about 0.3 units a second
        Assert.Equal(0f, puff.Transform.Position.Z);

        for (int i = 0; i < 3; i++)
        {
            Clock.Advance(0.1);
            EngineRuntime.Tick();
        }

        Assert.True(puff.IsDestroyed);
    }

    [Fact]
    public void A_monster_the_server_does_not_follow_dies_without_a_report()
    {
        var boar = Spawn("Boar", Vector2.Zero);
        boar.Synchronization = false;

        boar.IncomingAttack(1000, HeroNode, false, false);

        Assert.True(boar.death);
        Assert.Empty(Sent());
    }

    [Fact]
    public void Disable_hides_quietly_and_Respawn_brings_it_back_whole_at_its_place()
    {
        var mob = Spawn("Wolf", new Vector2(1f, 1f));
        var killed = new List<Mob>();
        Mob.Killed += killed.Add;
        // The hit lowers the health and gives the controller a target, and the move takes the wolf
        // off its spawn point. Respawn therefore has something to undo in each of the three.
        mob.IncomingAttack(10, HeroNode, false, false);
        mob.Transform.Position = new Vector3(3f, 3f, 0f);

        mob.Disable();
        Assert.True(mob.death);
        Assert.False(mob.GameObject.ActiveSelf);
        Assert.Empty(GameObject.FindObjectsOfType<DeathAnim>());

        mob.Respawn();
        Assert.False(mob.death);
        Assert.True(mob.GameObject.ActiveSelf);
        Assert.Equal(mob.MaxHealth, mob.Health);
        Assert.Equal(new Vector3(1f, 1f, 0f), mob.Transform.Position);
        Assert.Null(mob.controller!.Target);
        Assert.Empty(killed);
        Assert.Empty(Sent());
    }

    [Fact]
    public void A_hidden_guard_counts_one_kill_on_its_path()
    {
        var path = new GameObject("Floor").AddComponent<PathCounter>();
        var mob = Spawn("Skeleton", Vector2.Zero);
        mob.GameObject.AddComponent<EventMobDeath>().pathRestriction = path.GameObject;

        mob.IncomingAttack(10_000, HeroNode, false, false);

        Assert.Equal(1, path.Kills);
    }

    /// <summary>
    /// Stands in for a boss's closing scene. Game code cannot know this private type, so Death is
    /// found by its name and must keep that name and its Mob parameter.
    /// </summary>
    private sealed class BossDeath : Component
    {
        public int Calls;

        public void Death(Mob mob) => Calls++;
    }

    /// <summary>
    /// Receives the kill count of a guarded path. EventMobDeath reaches Kill by name through the
    /// pathRestriction object, so renaming the method would leave the counter at zero.
    /// </summary>
    private sealed class PathCounter : Component
    {
        public int Kills;

        public void Kill() => Kills++;
    }
}
