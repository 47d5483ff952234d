/*
 * Checks what the server tells a hero about the location they are in and about world time. Each
 * test starts its own server, brings heroes in with the WorldPlayers helpers, moves them with
 * EnterAsync and compares whole wire messages. Time is moved by advancing the server's clock, so
 * an hour can pass without waiting for it.
 */
using Duskvale.Server.World;
using static Duskvale.Server.Tests.World.WorldPlayers;

namespace Duskvale.Server.Tests.World;

public sealed class LocationStateTests
{
    [Fact]
    public async Task Monster_and_resource_states_follow_the_location_the_hero_is_in()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");

        await EnterAsync(a, SceneFixture.Town);
        await a.SendAsync("Locations|GetDataMob");
        // After the status come pairs of a number and a flag: three for the town, two for the
        // field below. The same request thus gives another answer once the hero has moved. A
        // location without resources answers with the status alone.
        Assert.Equal("DataMobs|0|0|False|1|False|2|False", await a.ReadTextAsync());
        await a.SendAsync("Locations|GetDataResources");
        Assert.Equal("DataResources|0|True|True", await a.ReadTextAsync());

        await EnterAsync(a, SceneFixture.Field);
        await a.SendAsync("Locations|GetDataMob");
        Assert.Equal("DataMobs|0|0|False|1|False", await a.ReadTextAsync());
        await a.SendAsync("Locations|GetDataResources");
        Assert.Equal("DataResources|0", await a.ReadTextAsync());
    }

    [Fact]
    public async Task Leaving_a_dungeon_leads_to_the_marker_for_it_in_the_location_it_opens_on()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");

        // Not a dungeon: nothing to leave.
        await EnterAsync(a, SceneFixture.Field);
        await a.SendAsync("SynchronizationPosition|");
        await AssertNothingPendingAsync(a);

        await EnterAsync(a, SceneFixture.Cave);
        await a.SendAsync("SynchronizationPosition|");
        Assert.Equal($"SynchronizationPosition|0|{SceneFixture.Field}|40|-7", await a.ReadTextAsync());

        // Saved at once, so a disconnect before arriving still puts the hero outside.
        var hero = await HeroRecordAsync(a);
        // The range 5..7 leaves out its end, so it takes fields 5 and 6, the two coordinates;
        // field 8 is the location.
        Assert.Equal(["40", "-7"], hero[5..7]);
        Assert.Equal(SceneFixture.Field, hero[8]);
    }

    [Fact]
    public async Task World_time_is_answered_from_the_world_clock()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        server.Clock.Advance(TimeSpan.FromMinutes(7));
        // The expected time is taken on both sides of the request, and either is accepted, so the
        // test still holds if the clock moves on to a new value in between.
        var before = WorldClock.At(server.Clock.GetUtcNow()).ToWire();
        await a.SendAsync("GetWorldTime|");
        var answer = await a.ReadTextAsync();
        var after = WorldClock.At(server.Clock.GetUtcNow()).ToWire();

        Assert.Contains(answer, new[] { "UpdateWorldTime|0|" + before, "UpdateWorldTime|0|" + after });
        var hour = int.Parse(answer.Split('`')[3], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(hour, 0, 23);
    }

    [Fact]
    public async Task Each_new_world_hour_is_announced_to_the_players_in_locations()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        var (b, _) = await PlayAsync(server, "boris", "Борис");

        // Just before an hour ends; the announcement comes once the clock passes it, not before.
        server.Clock.Advance(WorldClock.UntilNextHour(server.Clock.GetUtcNow()) - TimeSpan.FromMilliseconds(1500));
        var next = WorldClock.At(server.Clock.GetUtcNow() + TimeSpan.FromSeconds(3)).ToWire();
        await EnterAsync(a, SceneFixture.Town);
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        await AssertNothingPendingAsync(a);

        server.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal("UpdateWorldTime|0|" + next, await a.ReadTextAsync());
        // The second hero is in play but has not entered a location, so the announcement must pass
        // them by.
        await AssertNothingPendingAsync(b);
    }
}
