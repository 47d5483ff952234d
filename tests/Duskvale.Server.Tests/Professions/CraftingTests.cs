/*
 * Tests crafting over the wire on the content of GatheringFixture: what a craft takes, what it
 * gives, and what a refusal leaves alone. Ingredients are earned by play, ore through MinerAsync
 * and perch by fishing, so the expected energy and experience include that earlier work.
 * CraftAsync runs a craft that must succeed and reads its three replies; refused crafts are sent
 * by hand, because they bring one error reply. Afterwards the bag, the hero record and the
 * professions are loaded again from the server.
 */
using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.Items;
using static Duskvale.Server.Tests.World.WorldPlayers;

namespace Duskvale.Server.Tests.Professions;

public sealed class CraftingTests
{
    /// <summary>
    /// The client gets this same answer whatever the cause, so the reason has to be looked up in
    /// the server's log.
    /// </summary>
    private const string Refused = "ErrorServer|0|ErrorWait";

    private static CharacterServer StartServer() => CharacterServer.Start(GatheringFixture.Write(TestServer.NewDirectory()));

    // Mines the ore vein once: two ore, 10 energy spent (43 left), 100 mining experience.
    private static async Task<TestClient> MinerAsync(CharacterServer server)
    {
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAsync(a, GatheringFixture.Mine);
        await a.SendAsync("Loot|1");
        Assert.StartsWith("AddItem|", await a.ReadTextAsync());
        return a;
    }

    /// <summary>
    /// Four pairs of level and experience: fishing, cooking, crafting, mining.
    /// </summary>
    private static async Task<string> ProfessionsAsync(TestClient client) => string.Join('|', await InventoryServer.StepAsync(client, 15));

    /// <summary>
    /// The first field of load step 1; a stack in it reads name---count#.
    /// </summary>
    private static async Task<string> BagAsync(TestClient client) => (await InventoryServer.StepAsync(client, 1))[0];

    // The product arrives after the ingredients leave, then the end of the craft.
    private static async Task CraftAsync(TestClient client, string key)
    {
        // The last field is the number of units to make.
        await client.SendAsync($"Craft|Create|{key}|1");
        Assert.StartsWith("RemoveItem|", await client.ReadTextAsync());
        var added = await client.ReadTextAsync();
        Assert.StartsWith("AddItem|", added);
        Assert.Contains(key, added);
        Assert.Equal("EndCraft|0", await client.ReadTextAsync());
    }

    [Fact]
    public async Task Smelting_takes_the_ore_and_energy_and_gives_the_ingot_and_craft_experience()
    {
        await using var server = StartServer();
        var a = await MinerAsync(server);

        await CraftAsync(a, GatheringFixture.Ingot);

        var bag = await BagAsync(a);
        Assert.Contains($"{GatheringFixture.Ingot}---1#", bag);
        Assert.DoesNotContain(InventoryServer.Ore, bag);
        // A new hero's 53 energy less 10 for mining and 3 for smelting.
        Assert.Equal("40", (await HeroRecordAsync(a))[3]);
        // Crafting has the recipe's 20 experience; the 100 in the last pair came from mining the
        // ore.
        Assert.Equal("1|0|1|0|1|20|1|100", await ProfessionsAsync(a));
    }

    /// <summary>
    /// Two ingots need four ore and the miner has two; the heavy ingot's 50 energy is more than the
    /// 43 left. In these messages profession 1 is cooking and 2 crafting. The soup case has no
    /// perch either, yet the level is the reason logged, so the level is checked before the
    /// ingredients. The counts 0 and 101 lie just outside what is accepted, and the last case
    /// leaves the count out.
    /// </summary>
    [Theory]
    [InlineData("Craft|Create|[Ingot]Железный слиток|2", "lacks the ingredients")]
    [InlineData("Craft|Create|[Ingot]Тяжёлый слиток|1", "needs 50 energy, the hero has 43")]
    [InlineData("Craft|Create|" + GatheringFixture.Mithril + "|1", "needs profession 2 at level 3, the hero's is 1")]
    [InlineData("Craft|Create|" + GatheringFixture.Soup + "|1", "needs profession 1 at level 2, the hero's is 1")]
    [InlineData("Craft|Create|" + InventoryServer.Ore + "|1", "has no recipe")]
    [InlineData("Craft|Create|[Ingot]Нет такого|1", "has no recipe")]
    [InlineData("Craft|Create|[Ingot]Железный слиток|0", "units expected")]
    [InlineData("Craft|Create|[Ingot]Железный слиток|101", "units expected")]
    [InlineData("Craft|Create|[Ingot]Железный слиток", "units expected")]
    public async Task A_refused_craft_changes_nothing_and_frees_the_waiting_screen(string text, string reason)
    {
        await using var server = StartServer();
        var a = await MinerAsync(server);

        await a.SendAsync(text);
        Assert.Equal(Refused, await a.ReadTextAsync());
        // The refusal is one message only, with no item or end-of-craft message after it.
        await AssertNothingPendingAsync(a);
        Assert.Contains(server.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        // Ore, energy and experience stand where MinerAsync left them.
        Assert.Contains($"{InventoryServer.Ore}---2#", await BagAsync(a));
        Assert.Equal("43", (await HeroRecordAsync(a))[3]);
        Assert.Equal("1|0|1|0|1|0|1|100", await ProfessionsAsync(a));
    }

    [Fact]
    public async Task Cooking_raises_the_cooking_level_that_opens_the_next_dishes_and_the_levels_outlive_a_restart()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAsync(a, GatheringFixture.Mine);
        // Two perch, one for each dish; the two attempts also give the 20 fishing experience seen
        // in the results below.
        for (var i = 0; i < 2; i++)
        {
            await a.SendAsync("Fishing|true|" + GatheringFixture.Perch);
            Assert.StartsWith("AddItem|", await a.ReadTextAsync());
        }

        // Soup wants cooking level 2: refused with both perch kept.
        await a.SendAsync($"Craft|Create|{GatheringFixture.Soup}|1");
        Assert.Equal(Refused, await a.ReadTextAsync());
        Assert.Contains($"{GatheringFixture.Perch}---2#", await BagAsync(a));

        // Fried fish's 400 experience passes the 360 of level 1: level 2 with 40 over, and the soup is open.
        await CraftAsync(a, GatheringFixture.FriedFish);
        Assert.Equal("1|20|2|40|1|0|1|0", await ProfessionsAsync(a));
        await CraftAsync(a, GatheringFixture.Soup);
        var bag = await BagAsync(a);
        // Five came with the new hero.
        Assert.Contains($"{GatheringFixture.FriedFish}---6#", bag);
        Assert.Contains($"{GatheringFixture.Soup}---1#", bag);
        Assert.DoesNotContain(GatheringFixture.Perch, bag);
        // The soup's 25 experience is added to the 40 carried over, giving 65.
        Assert.Equal("1|20|2|65|1|0|1|0", await ProfessionsAsync(a));

        await server.RestartAsync();
        // The restart ended the old connection, so the knight signs in again; PlayAsync finds it
        // in the list and selects it without creating another.
        var (again, _) = await server.PlayAsync("anna", "Ивана");
        Assert.Equal("1|20|2|65|1|0|1|0", await ProfessionsAsync(again));
    }
}
