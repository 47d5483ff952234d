using Duskvale.Server.Tests.Characters;

namespace Duskvale.Server.Tests.Items;

/// <summary>Putting items on and taking them off moves them between the saved bag and the saved worn list.</summary>
public sealed class EquipmentTests
{
    private const string Potion = ItemFixture.Potion;
    private const string Food = ItemFixture.Food;
    private const string Sword = ItemFixture.Sword;
    private const string Axe = ItemFixture.Axe;
    private const string Ring = InventoryServer.Ring;

    [Fact]
    public async Task Items_put_on_and_taken_off_are_saved_where_they_went_in_that_order()
    {
        await using var server = InventoryServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            var starter = Records((await InventoryServer.StepAsync(client, 4))[0]).Single().Id;
            var sword = (await GiveAsync(client, Sword, 1, 2)).Single().Id;

            // The client reports the new weapon first, then the one it replaced.
            await client.SendAsync($"EquipItem|{Sword}-{sword}-2-#");
            await client.SendAsync($"UnEquipItem|{Sword}-{starter}-0-#");
            Assert.Equal([$"{Sword}-{sword}-2-1#"], await InventoryServer.StepAsync(client, 4));
            Assert.Equal([$"{Potion}---5#{Food}---5#{Sword}-{starter}-0-1#"], await InventoryServer.StepAsync(client, 1));

            await server.RestartAsync();
            var (again, _) = await server.PlayAsync("olga", "Ратибор");
            using (again)
            {
                Assert.Equal([$"{Sword}-{sword}-2-1#"], await InventoryServer.StepAsync(again, 4));
                Assert.Equal([$"{Potion}---5#{Food}---5#{Sword}-{starter}-0-1#"], await InventoryServer.StepAsync(again, 1));
            }
        }
    }

    // {worn} is the starter sword the knight wears, {sword} a second sword, {ring} a ring above its level, {axe} another class's weapon.
    [Theory]
    [InlineData("EquipItem|{Sword}-999999-0-#", "not in the bag")]
    [InlineData("EquipItem|{Sword}-{worn}-0-#", "not in the bag")]
    [InlineData("EquipItem|{Sword}-{axe}-0-#", "not in the bag")]
    [InlineData("EquipItem|{Potion}---#", "one non-stacked item expected")]
    [InlineData("EquipItem|{Ring}-{ring}-0-#", "needs level 2")]
    [InlineData("EquipItem|{Axe}-{axe}-0-#", "weapon of class 0")]
    [InlineData("EquipItem|{Sword}-{sword}-0-#{Sword}-{worn}-0-#", "one non-stacked item expected")]
    [InlineData("EquipItem|{Sword}-{sword}-0-", "'#'")]
    [InlineData("EquipItem|", "one non-stacked item expected")]
    [InlineData("UnEquipItem|{Sword}-{sword}-0-#", "not worn")]
    [InlineData("UnEquipItem|{Axe}-{worn}-0-#", "not worn")]
    [InlineData("UnEquipItem|[NO]Такого нет-{worn}-0-#", "no item of this key")]
    public async Task A_request_for_an_item_not_held_there_or_not_wearable_changes_nothing_and_is_logged(string request, string why)
    {
        await using var server = InventoryServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            var worn = Records((await InventoryServer.StepAsync(client, 4))[0]).Single().Id;
            var sword = (await GiveAsync(client, Sword, 1, 0)).Single().Id;
            var ring = (await GiveAsync(client, Ring, 1, 0)).Single().Id;
            var axe = (await GiveAsync(client, Axe, 1, 0)).Single().Id;
            var bag = await InventoryServer.StepAsync(client, 1);

            await client.SendAsync(request
                .Replace("{Sword}", Sword, StringComparison.Ordinal).Replace("{Axe}", Axe, StringComparison.Ordinal)
                .Replace("{Potion}", Potion, StringComparison.Ordinal).Replace("{Ring}", Ring, StringComparison.Ordinal)
                .Replace("{worn}", worn, StringComparison.Ordinal).Replace("{sword}", sword, StringComparison.Ordinal)
                .Replace("{ring}", ring, StringComparison.Ordinal).Replace("{axe}", axe, StringComparison.Ordinal));

            // No answer is expected; the next answer shows the request was handled and left both lists alone.
            Assert.Equal([$"{Sword}-{worn}-0-1#"], await InventoryServer.StepAsync(client, 4));
            Assert.Equal(bag, await InventoryServer.StepAsync(client, 1));
            Assert.Contains(server.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("dropped", StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal));
        }
    }

    private static async Task<List<(string Key, string Id, string Improvement, string Count)>> GiveAsync(TestClient client, string key, int count, int improvement)
    {
        await client.SendAsync($"TGive|{key}`{count}`{improvement}`None");
        return Records((await client.ReadTextAsync()).Split('|')[2]);
    }

    private static List<(string Key, string Id, string Improvement, string Count)> Records(string list) =>
        list.Split('#', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split('-')).Select(f => (f[0], f[1], f[2], f[3])).ToList();
}
