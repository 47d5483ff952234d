using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.Items;
using static Duskvale.Server.Tests.World.WorldPlayers;

namespace Duskvale.Server.Tests.Professions;

public sealed class CraftingTests
{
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

    [Fact]
    public async Task Smelting_takes_the_ore_and_energy_and_gives_the_ingot_and_craft_experience()
    {
        await using var server = StartServer();
        var a = await MinerAsync(server);

        await a.SendAsync($"Craft|Create|{GatheringFixture.Ingot}|1");
        Assert.StartsWith("RemoveItem|", await a.ReadTextAsync());
        var added = await a.ReadTextAsync();
        Assert.StartsWith("AddItem|", added);
        Assert.Contains(GatheringFixture.Ingot, added);
        Assert.Equal("EndCraft|0", await a.ReadTextAsync());

        var bag = (await InventoryServer.StepAsync(a, 1))[0];
        Assert.Contains($"{GatheringFixture.Ingot}---1#", bag);
        Assert.DoesNotContain(InventoryServer.Ore, bag);
        Assert.Equal("40", (await HeroRecordAsync(a))[3]);
        Assert.Equal("1|0|1|0|1|20|1|100", string.Join('|', await InventoryServer.StepAsync(a, 15)));
    }

    [Theory]
    [InlineData("Craft|Create|[Ingot]Железный слиток|2", "lacks the ingredients")]
    [InlineData("Craft|Create|[Ingot]Тяжёлый слиток|1", "needs 50 energy, the hero has 43")]
    [InlineData("Craft|Create|" + InventoryServer.Ore + "|1", "has no recipe")]
    [InlineData("Craft|Create|[Ingot]Нет такого|1", "has no recipe")]
    [InlineData("Craft|Create|[Ingot]Железный слиток|0", "units expected")]
    [InlineData("Craft|Create|[Ingot]Железный слиток|101", "units expected")]
    [InlineData("Craft|Create|[Ingot]Железный слиток", "units expected")]
    public async Task A_refused_craft_changes_nothing(string text, string reason)
    {
        await using var server = StartServer();
        var a = await MinerAsync(server);

        await a.SendAsync(text);
        await AssertNothingPendingAsync(a);
        Assert.Contains(server.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        Assert.Contains($"{InventoryServer.Ore}---2#", (await InventoryServer.StepAsync(a, 1))[0]);
        Assert.Equal("43", (await HeroRecordAsync(a))[3]);
        Assert.Equal("1|0|1|0|1|0|1|100", string.Join('|', await InventoryServer.StepAsync(a, 15)));
    }
}
