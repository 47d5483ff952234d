/*
 * Exercises resource gathering through text clients talking to a running test server. Each test
 * starts its own server on freshly written content, signs heroes in, puts them in the mine and
 * sends "Loot|" with a node number. The outcome is read from the replies, from the DataResources
 * flags, from steps of the save and from the server log. Replies arrive in order, so a test has to
 * read each expected message before it asks for the next thing. Time moves only when a test
 * advances the server's clock, which is how respawning is checked.
 */
using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.Items;
using static Duskvale.Server.Tests.World.WorldPlayers;

namespace Duskvale.Server.Tests.Professions;

public sealed class GatheringTests
{
    private static CharacterServer StartServer() => CharacterServer.Start(GatheringFixture.Write(TestServer.NewDirectory()));

    /// <summary>
    /// Returns whatever text message comes next, so read pending messages such as JoinedLocations
    /// or AddItem before calling it. In the reply the True and False values stand for nodes 1 to 4
    /// in order, True meaning the node can be gathered.
    /// </summary>
    private static async Task<string> StatesAsync(TestClient client)
    {
        await client.SendAsync("Locations|GetDataResources");
        return await client.ReadTextAsync();
    }

    [Fact]
    public async Task A_gathering_pays_the_yield_experience_and_energy_once_and_shows_the_node_gathered_to_the_others()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        var (b, _) = await PlayAsync(server, "boris", "Борис");
        await EnterAsync(a, GatheringFixture.Mine);
        await EnterAsync(b, GatheringFixture.Mine);
        // Anna entered first, so Boris's arrival is announced to her. This message has to be taken
        // off her queue or StatesAsync would return it instead of the flags.
        Assert.StartsWith("JoinedLocations|", await a.ReadTextAsync());
        Assert.Equal("DataResources|0|True|True|True|True", await StatesAsync(a));

        await a.SendAsync("Loot|1");
        var added = await a.ReadTextAsync();
        Assert.StartsWith("AddItem|", added);
        Assert.Contains(InventoryServer.Ore, added);
        // Only the other hero is told with LootResources; the gatherer gets AddItem and, as the
        // next check shows, nothing more.
        Assert.Equal("LootResources|0|1", await b.ReadTextAsync());
        await AssertNothingPendingAsync(a);

        // Boris was a moment late: the node is gone and he gets nothing.
        await b.SendAsync("Loot|1");
        await AssertNothingPendingAsync(b);
        await AssertNothingPendingAsync(a);
        Assert.Equal("DataResources|0|False|True|True|True", await StatesAsync(b));

        // Mining profession (fields 7 and 8): 100 experience at level 1; energy 53 - 10.
        Assert.Equal(["1", "0", "1", "0", "1", "0", "1", "100"], await InventoryServer.StepAsync(a, 15));
        Assert.Equal("43", (await HeroRecordAsync(a))[3]);
        // The bag text writes a stack as key---count#, so this pins the yield of node 1 at two
        // ore. Boris's refused attempt must leave no ore in his bag and his experience and energy
        // as they were.
        Assert.Contains($"{InventoryServer.Ore}---2#", (await InventoryServer.StepAsync(a, 1))[0]);
        Assert.Equal(["1", "0", "1", "0", "1", "0", "1", "0"], await InventoryServer.StepAsync(b, 15));
        Assert.Equal("53", (await HeroRecordAsync(b))[3]);
        Assert.DoesNotContain(InventoryServer.Ore, (await InventoryServer.StepAsync(b, 1))[0]);
    }

    /// <summary>
    /// Each row gives the raw text after "Loot|" and a part of the expected log line. The mine's
    /// nodes are numbered 1 to 4, so 0 and 5 fall just outside. A surplus field ("1|1") and text
    /// that is no number are refused with the same reason as a missing node.
    /// </summary>
    [Theory]
    [InlineData("2", "needs mining level 5, the hero has 1")]
    [InlineData("3", "needs more than 60 energy, the hero has 53")]
    [InlineData("5", "has no such resource")]
    [InlineData("0", "has no such resource")]
    [InlineData("-1", "has no such resource")]
    [InlineData("1|1", "has no such resource")]
    [InlineData("x", "has no such resource")]
    public async Task A_refused_gathering_changes_nothing(string data, string reason)
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAsync(a, GatheringFixture.Mine);

        await a.SendAsync("Loot|" + data);
        await AssertNothingPendingAsync(a);
        Assert.Contains(server.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        Assert.Equal("DataResources|0|True|True|True|True", await StatesAsync(a));
        Assert.Equal(["1", "0", "1", "0", "1", "0", "1", "0"], await InventoryServer.StepAsync(a, 15));
        Assert.Equal("53", (await HeroRecordAsync(a))[3]);
    }

    [Fact]
    public async Task Energy_equal_to_the_cost_is_refused_and_one_point_more_is_enough()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAsync(a, GatheringFixture.Mine);

        // 53 > 52 is enough and leaves 1; then 1 is not more than the ore vein's 10.
        await a.SendAsync("Loot|4");
        Assert.StartsWith("AddItem|", await a.ReadTextAsync());
        Assert.Equal("1", (await HeroRecordAsync(a))[3]);
        await a.SendAsync("Loot|1");
        await AssertNothingPendingAsync(a);
        Assert.Contains(server.Log.Lines, l => l.Contains("needs more than 10 energy, the hero has 1", StringComparison.Ordinal));
        // Only node 4 is gone. The refused second attempt must leave node 1 standing, so the
        // energy check has to come before the node is marked as gathered.
        Assert.Equal("DataResources|0|True|True|True|False", await StatesAsync(a));
    }

    [Fact]
    public async Task Outside_any_location_nothing_is_gathered()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        // EnterAsync is left out on purpose: the hero is signed in and selected but stands in no
        // location, so node 1 refers to nothing.
        await a.SendAsync("Loot|1");
        await AssertNothingPendingAsync(a);
        Assert.Equal(["1", "0", "1", "0", "1", "0", "1", "0"], await InventoryServer.StepAsync(a, 15));
    }

    [Fact]
    public async Task A_gathered_node_comes_back_for_everybody_there_when_its_time_is_up()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        var (b, _) = await PlayAsync(server, "boris", "Борис");
        await EnterAsync(a, GatheringFixture.Mine);
        await EnterAsync(b, GatheringFixture.Mine);
        Assert.StartsWith("JoinedLocations|", await a.ReadTextAsync());

        await a.SendAsync("Loot|1");
        Assert.StartsWith("AddItem|", await a.ReadTextAsync());
        Assert.Equal("LootResources|0|1", await b.ReadTextAsync());

        // Short of the time: the sweep that runs then finds nothing due.
        server.Clock.Advance(GatheringFixture.OreRespawn - TimeSpan.FromSeconds(1));
        await AssertNothingPendingAsync(a);
        await AssertNothingPendingAsync(b);

        // Together the two advances make exactly OreRespawn, so a node is due at the moment its
        // time is reached, not only after it. Unlike LootResources, the ResourcesRespawn message
        // goes to the gatherer as well.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("ResourcesRespawn|0|1", await a.ReadTextAsync());
        Assert.Equal("ResourcesRespawn|0|1", await b.ReadTextAsync());
        Assert.Equal("DataResources|0|True|True|True|True", await StatesAsync(b));

        // The hero who did not gather before takes the node now, which shows that its return is
        // shared and not tied to the first gatherer. The messages swap sides accordingly.
        await b.SendAsync("Loot|1");
        Assert.StartsWith("AddItem|", await b.ReadTextAsync());
        Assert.Equal("LootResources|0|1", await a.ReadTextAsync());
    }

    [Fact]
    public async Task A_gathered_node_stays_gathered_across_a_restart_until_its_time()
    {
        await using var server = StartServer();
        var (a, id) = await PlayAsync(server, "anna", "Ивана");
        await EnterAsync(a, GatheringFixture.Mine);
        await a.SendAsync("Loot|1");
        Assert.StartsWith("AddItem|", await a.ReadTextAsync());
        // These ten seconds pass before the restart and are subtracted from the wait after it. The
        // node therefore comes back OreRespawn after the gathering; a server that began the wait
        // anew on starting would send no ResourcesRespawn here.
        server.Clock.Advance(TimeSpan.FromSeconds(10));

        await server.RestartAsync();
        using var back = await server.SignInAsync("anna");
        await SelectAsync(back, id);
        await EnterAsync(back, GatheringFixture.Mine);
        Assert.Equal("DataResources|0|False|True|True|True", await StatesAsync(back));
        await back.SendAsync("Loot|1");
        await AssertNothingPendingAsync(back);

        server.Clock.Advance(GatheringFixture.OreRespawn - TimeSpan.FromSeconds(10));
        Assert.Equal("ResourcesRespawn|0|1", await back.ReadTextAsync());
        await back.SendAsync("Loot|1");
        Assert.StartsWith("AddItem|", await back.ReadTextAsync());
        // Two gatherings at 100 experience each make 200, so the experience earned before the
        // restart was kept.
        Assert.Equal(["1", "0", "1", "0", "1", "0", "1", "200"], await InventoryServer.StepAsync(back, 15));
    }
}
