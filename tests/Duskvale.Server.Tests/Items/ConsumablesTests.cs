/*
 * Checks over a live connection how AddBaff requests change the saved bag. Each test starts its
 * own server, logs a character in, sends the request and then asks for save step 1, which lists
 * the bag. AddBaff brings no reply, so the answer to that step shows both that the request was
 * handled and what it left behind. The reason for a refusal is looked up in the server log.
 */
using Duskvale.Server.Tests.Characters;

namespace Duskvale.Server.Tests.Items;

/// <summary>A unit the client ate or drank is gone from the saved bag, without an event back.</summary>
public sealed class ConsumablesTests
{
    private const string Potion = ItemFixture.Potion;
    private const string Food = ItemFixture.Food;
    private const string Sword = ItemFixture.Sword;

    [Theory]
    [InlineData($"AddBaff|{Potion}|{Potion}---#", $"{Potion}---4#{Food}---5#", null)]
    [InlineData($"AddBaff|{Food}|{Food}---0#", $"{Potion}---5#{Food}---4#", null)]
    [InlineData($"AddBaff|{Food}|{Potion}---#", $"{Potion}---5#{Food}---5#", "one record of the named item")]
    [InlineData($"AddBaff|{Potion}|{Potion}---#{Potion}---#", $"{Potion}---5#{Food}---5#", "one record of the named item")]
    [InlineData($"AddBaff|[З]Большое зелье|[З]Большое зелье---#", $"{Potion}---5#{Food}---5#", "not in the bag")]
    [InlineData($"AddBaff|{Potion}|{Potion}-7-0-#", $"{Potion}---5#{Food}---5#", "an item key and its record")]
    [InlineData($"AddBaff|{Potion}", $"{Potion}---5#{Food}---5#", "an item key and its record")]
    public async Task One_unit_of_the_named_food_or_potion_leaves_the_bag(string request, string bagAfter, string? refusal)
    {
        await using var server = InventoryServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            await client.SendAsync(request);

            // No answer is expected: the step that follows comes first.
            Assert.Equal([bagAfter], await InventoryServer.StepAsync(client, 1));
            // With a null refusal this asserts that no dropped-request error mentions AddBaff;
            // otherwise it needs one that carries the given reason.
            Assert.Equal(refusal is not null, server.Log.Lines.Any(l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("dropped", StringComparison.Ordinal) && l.Contains(refusal ?? "AddBaff", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public async Task Equipment_is_not_eaten()
    {
        await using var server = InventoryServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            await client.SendAsync($"TGive|{Sword}`1`0`None");
            var sword = (await client.ReadTextAsync()).Split('|')[2].TrimEnd('#');
            var bag = await InventoryServer.StepAsync(client, 1);

            // Cutting at the last '-' removes the count, so key-17-0-1 is sent as key-17-0-#. The
            // record then names a sword really held, and the refusal must come from its kind.
            await client.SendAsync($"AddBaff|{Sword}|{sword[..sword.LastIndexOf('-')]}-#");
            Assert.Equal(bag, await InventoryServer.StepAsync(client, 1));
            Assert.Contains(server.Log.Lines, l => l.Contains("neither food nor a potion", StringComparison.Ordinal));
        }
    }
}
