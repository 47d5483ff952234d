/*
 * Takes a CreateLocations object through its loading routine by handing it server messages, and
 * checks when UILoadLocations.EndLoadLoc turns true and what the world looks like then. A test
 * sets the location up in a callback, using Holder and Mobs for its child objects, then alternates
 * Receive with Ends to show which answer the routine is still waiting for. Sent gives the requests
 * in order. The last test covers the way out, where a border marker hands over to the loading
 * scene.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Game.Hero;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.World;

/// <summary>The loading routine of a location against the server's answers.</summary>
[Collection("statics")]
public sealed class LoadingTests : WorldFixture
{
    private static GameObject Holder(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent);
        return go;
    }

    /// <summary>
    /// Meant for the setup callback, because it fills mobLoad, which the loading routine reads. The
    /// list keeps the order of the children, so it can be compared with the IDs given out.
    /// </summary>
    private static List<TestMob> Mobs(CreateLocations c, int count)
    {
        var holder = Holder(c.Transform, "Mobs");
        c.mobLoad = holder;
        var mobs = new List<TestMob>();
        for (int i = 0; i < count; i++)
        {
            mobs.Add(Holder(holder.Transform, "Mob").AddComponent<TestMob>());
        }

        return mobs;
    }

    /// <summary>
    /// True as soon as loading has finished, false if the frames run out first. Tests use a false
    /// after 120 frames as proof that the routine still waits for an answer.
    /// </summary>
    private bool Ends(int frames = 600) => Runner.StepUntil(() => UILoadLocations.EndLoadLoc, frames);

    [Fact]
    public void A_location_outside_the_world_finishes_without_resources_or_event_state()
    {
        List<TestMob> mobs = [];
        var blocks = new List<bool>();
        // Records the calls that block or free the hero; the expected pair is a block when loading
        // starts and a release when it ends.
        WorldLinks.BlockMove = blocks.Add;
        Location("Пещера Теней", c =>
        {
            c.notInTheWorld = true;
            c.TypeJoined = "JoinedLocations";
            mobs = Mobs(c, 3);
        });

        Assert.False(Ends(120));
        // After the leading field come pairs of monster index and dead flag, so this marks monster
        // 1 dead. Monsters 0 and 2 are not named and stay alive.
        Receive("DataMobs|0|1|True");

        Assert.True(Ends());
        Assert.Equal([0, 1, 2], mobs.Select(m => m.ID));
        Assert.True(mobs.All(m => m.Loaded));
        Assert.Equal([1], mobs.Where(m => m.Dead).Select(m => m.ID));
        Assert.Equal([true, false], blocks);
        // The resources are requested here too, yet loading ended without any DataResources
        // answer.
        Assert.Equal(
            ["GetWorldTime|", "JoinedLocations|Вальтемир|Пещера Теней|5|2", "Locations|GetDataMob", "Locations|GetDataResources"],
            Sent());
        Assert.Equal("Пещера Теней", StatsHero.Locations);
    }

    [Fact]
    public void Leaving_a_loaded_location_leaves_the_hero_in_none_until_the_next_has_loaded()
    {
        var c = Location("Пещера Теней", c => c.notInTheWorld = true);
        Assert.False(Ends(120));
        Receive("DataMobs|0");
        Assert.True(Ends());

        GameObject.Destroy(c.GameObject);
        // Lets the destruction take effect; it is what turns EndLoadLoc back to false.
        Runner.Step();

        Assert.False(UILoadLocations.EndLoadLoc);
    }

    [Fact]
    public void A_world_location_waits_for_resources_and_the_event_and_NoEvent_changes_nothing()
    {
        var siegeShown = new GameObject("Siege camp");
        siegeShown.SetActive(false);
        var nodes = new List<TestResource>();
        var c = Location("Окрестности Вальтемира", c =>
        {
            c.Respawn = new Vector3(1f, 1f, 0f);
            // Listed for the siege only, so it has to stay hidden when the answer is NoEvent.
            c.SetActive_Siege.Add(siegeShown);
            var holder = Holder(c.Transform, "Resources");
            c.ObjectResources = holder;
            for (int i = 0; i < 2; i++)
            {
                // The node sits below its holder, along first children.
                var slot = Holder(holder.Transform, "Slot");
                nodes.Add(Holder(Holder(slot.Transform, "Inner").Transform, "Node").AddComponent<TestResource>());
            }
        });

        Runner.Step(5);
        Receive("DataMobs|0");
        Assert.False(Ends(120));
        // After the leading field comes one flag per node in child order. True means the node is
        // still there, so Gathered reads false for the first and true for the second.
        Receive("DataResources|0|True|False");
        Assert.False(Ends(120));
        Assert.Equal(string.Empty, StatsHero.ActiveEvent);

        Receive("EventInLoc|0|NoEvent");
        Assert.True(Ends());

        Assert.Equal("NoEvent", StatsHero.ActiveEvent);
        Assert.False(siegeShown.ActiveSelf);
        Assert.True(nodes.All(n => n.Prepared));
        Assert.Equal([false, true], nodes.Select(n => n.Gathered));
        Assert.Equal("Окрестности Вальтемира", StatsHero.LocRespawn);
        Assert.Equal(
            ["GetWorldTime|", "LocRespawn|Окрестности Вальтемира", "JoinedLocations|Вальтемир|Окрестности Вальтемира|5|2",
             "Locations|GetDataMob", "Locations|GetDataResources"],
            Sent());
        Assert.Same(c, CreateLocations.instance);
    }

    [Fact]
    public void A_siege_moves_inhabitants_and_shows_only_living_siege_monsters()
    {
        var shown = new GameObject("Camp");
        shown.SetActive(false);
        var hidden = new GameObject("Market");
        List<TestMob> mobs = [];
        GameObject? inhabitant = null;
        Location("Окрестности Вальтемира", c =>
        {
            mobs = Mobs(c, 2);
            foreach (var mob in mobs)
            {
                // Hidden from the start and listed in MobEvent, so only the siege can show them.
                // Monster 1 is reported dead below and must stay hidden.
                mob.GameObject.SetActive(false);
                c.MobEvent.Add(mob.GameObject);
            }

            var npcs = Holder(c.Transform, "Inhabitants");
            c.npcLoad = npcs;
            inhabitant = Holder(npcs.Transform, "Slot");
            // Goes to the one slot under npcLoad. The slot is moved even though it holds no
            // inhabitant, which is only logged.
            c.PositionEvent_Siege.Add(new Vector3(3f, 4f, 0f));
            c.SetActive_Siege.Add(shown);
            c.Disable_Siege.Add(hidden);
        });

        Runner.Step(10);
        Receive("DataMobs|0|1|True");
        // The server answers each request; the two answers share one buffer.
        Runner.Step(3);
        Receive("DataResources|0");
        Receive("EventInLoc|0|Event_Siege");
        Assert.True(Ends());

        Assert.Equal(new Vector3(3f, 4f, 0f), inhabitant!.Transform.Position);
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        Assert.Equal([true, false], mobs.Select(m => m.GameObject.ActiveSelf));
        Assert.Contains(LogLines, l => l.Contains("Inhabitant holder 'Slot' holds no inhabitant", StringComparison.Ordinal));
    }

    [Fact]
    public void A_border_marker_blocks_the_hero_and_loads_the_loading_scene_with_the_neighbour()
    {
        // No loading routine runs in this test, so the finished state is set by hand.
        UILoadLocations.EndLoadLoc = true;
        var marker = Border("Город Вальтемир", "x", 0f, 0f);
        var blocks = new List<bool>();
        WorldLinks.BlockMove = blocks.Add;
        var hero = HeroObject.GetComponent<Duskvale.Engine.Physics.BoxCollider2D>()!;

        marker.Enter(hero);
        // The second entry must do nothing: the hero is blocked once, and the marker does not
        // release it.
        marker.Enter(hero);
        Runner.Step();

        Assert.Equal("Loading", Duskvale.Engine.Scenes.SceneManager.GetActiveScene().Name);
        Assert.Equal("Город Вальтемир", StatsHero.LoadLocations);
        Assert.Equal("x", StatsHero.LoadPos);
        Assert.Equal([true], blocks);
    }
}
