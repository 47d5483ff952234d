/*
 * Feeds server events to the static location registries and checks what happens to the registered
 * monsters and resources, then drives a dungeon exit by hand with colliders. For the bulk DataMobs
 * and DataResources events, a test receives the text first and then calls the matching load method
 * of LocationsData before looking at the objects. Respawn and loot events are checked straight
 * after they are received. The registries are static, so the fixture resets them before and after
 * each test.
 */
using Duskvale.Engine;
using Duskvale.Engine.Physics;
using Duskvale.Game.Hero;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.World;

/// <summary>The server's answers applied to the location's monsters and resources, and the dungeon exit.</summary>
[Collection("statics")]
public sealed class RegistryTests : WorldFixture
{
    /// <summary>
    /// The fixture's constructor runs first, so the overlay is added after the statics have been
    /// reset.
    /// </summary>
    public RegistryTests() => new GameObject("Overlay").AddComponent<UILoadLocations>();

    private static TestMob Mob(int id)
    {
        var mob = new GameObject("Mob " + id).AddComponent<TestMob>();
        mob.ID = id;
        LocationsData.AllMobs[id] = mob;
        return mob;
    }

    [Fact]
    public void DataMobs_hides_only_the_monsters_reported_dead_and_MobRespawn_brings_one_back()
    {
        var mobs = Enumerable.Range(0, 8).Select(Mob).ToArray();

        // After the leading 0 come pairs of id and dead flag: 4 is dead and 7 alive, while the six
        // unnamed monsters must stay untouched.
        Receive("DataMobs|0|4|True|7|False");
        Assert.True(LocationsData.MobsLoad);
        LocationsData.LoadDataMobs();

        Assert.Equal([4], mobs.Where(m => m.Dead).Select(m => m.ID));
        Assert.False(mobs[4].GameObject.ActiveSelf);

        Receive("MobRespawn|0|4");
        Assert.False(mobs[4].Dead);
    }

    [Fact]
    public void DataMobs_skips_empty_and_malformed_pairs_and_unknown_monsters()
    {
        var mobs = Enumerable.Range(0, 3).Select(Mob).ToArray();
        // The pairs are an empty id, a non-numeric id, the unregistered 9, a flag that is no
        // boolean, and finally a good one, which proves that reading goes on after bad pairs.
        Receive("DataMobs|0||True|x|True|9|True|2|maybe|1|True");
        LocationsData.LoadDataMobs();

        Assert.Equal([1], mobs.Where(m => m.Dead).Select(m => m.ID));
        // Unlike the bulk list, a single respawn for an unknown id throws.
        Assert.Throws<KeyNotFoundException>(() => Receive("MobRespawn|0|9"));
    }

    [Fact]
    public void DataResources_numbers_resources_from_one_and_shows_the_false_ones_gathered()
    {
        var nodes = Enumerable.Range(0, 3).Select(i => new GameObject("Node " + i).AddComponent<TestResource>()).ToList<ILocationResource>();
        Receive("DataResources|0|False|True|True");
        Assert.True(LocationsData.ResourcesLoad);

        LocationsData.LoadDataResources(nodes);

        // Ids follow list position plus one, so the first flag, False, belongs to id 1 and marks
        // it gathered.
        Assert.Equal([1, 2, 3], nodes.Select(n => n.ID));
        Assert.Equal([true, false, false], nodes.Cast<TestResource>().Select(n => n.Gathered));
        Assert.Same(nodes[0], LocationsData.AllResources[1]);

        Receive("ResourcesRespawn|0|1");
        Receive("LootResources|0|3");
        Assert.Equal([false, false, true], nodes.Cast<TestResource>().Select(n => n.Gathered));
    }

    [Fact]
    public void A_dungeon_exit_asks_once_and_only_for_the_heros_own_body()
    {
        StatsHero.Locations = "Пещера Теней";
        var exit = new GameObject("Exit").AddComponent<ExitDungeon>();
        var avatar = new GameObject("Avatar") { Tag = "OtherPlayer" }.AddComponent<BoxCollider2D>();
        var hero = HeroObject.GetComponent<BoxCollider2D>()!;

        exit.Enter(avatar);
        Assert.Equal("Пещера Теней", StatsHero.Locations);
        exit.Enter(hero);
        exit.Enter(hero);
        exit.OnTriggerStay2D(hero);

        // Sent returns everything since the last call, so this one entry covers both entries and
        // the stay.
        Assert.Equal(["SynchronizationPosition|"], Sent());
        Assert.Equal(string.Empty, StatsHero.Locations);
    }
}
