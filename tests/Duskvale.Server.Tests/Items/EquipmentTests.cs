/*
 * Tests the requests that wear and remove items by reading two saved lists, step 4 for what is
 * worn and step 1 for the bag. Items come from the driver request TGive, whose reply carries the
 * instance numbers that later requests must name. Equip and unequip requests get no answer, so the
 * next save step is what shows that they were handled, and in order. Two tests also restart the
 * server and log in again, to see that the result was stored and not just held in memory.
 */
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
    /// <summary>
    /// These three keys exist in the content just for tests that start through StartWithSlots.
    /// </summary>
    private const string Greatsword = "[М]ITEM Учебный двуручный меч";
    private const string Band = "[Ко]ITEM Учебное кольцо";
    private const string Spirit = "[Пе]ITEM Учебный дух";

    [Fact]
    public async Task Items_put_on_and_taken_off_are_saved_where_they_went_in_that_order()
    {
        await using var server = InventoryServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            // A new character wears exactly one item; Single fails the test at once if that
            // starting state changes.
            var starter = Records((await InventoryServer.StepAsync(client, 4))[0]).Single().Id;
            var sword = (await GiveAsync(client, Sword, 1, 2)).Single().Id;

            // The client reports the new weapon first, then the one it replaced.
            await client.SendAsync($"EquipItem|{Sword}-{sword}-2-#");
            // The starter goes into the bag after the stacks, because it arrives there last. For a
            // moment both swords are worn, so the server must accept the new one before the old is
            // reported off.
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
    [InlineData("UnEquipItem|{Sword}-999999-0-#", "not worn")]
    [InlineData("UnEquipItem|{Axe}-{worn}-0-#", "not worn")]
    [InlineData("UnEquipItem|[NO]Такого нет-{worn}-0-#", "no item of this key")]
    [InlineData("EquipPet|Волк", "not a companion key")]
    [InlineData("EquipPet|[PET]../../x", "not a companion key")]
    [InlineData("EquipPet|[PET]Учебный дух", "no companion is worn")]
    [InlineData("DeEquipPet|x", "no data expected")]
    public async Task A_request_for_an_item_not_held_there_or_not_wearable_changes_nothing_and_is_logged(string request, string why)
    {
        await using var server = InventoryServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            // Instance numbers are handed out at run time, so the cases name them by placeholder
            // and the real ones are collected here.
            var worn = Records((await InventoryServer.StepAsync(client, 4))[0]).Single().Id;
            var sword = (await GiveAsync(client, Sword, 1, 0)).Single().Id;
            var ring = (await GiveAsync(client, Ring, 1, 0)).Single().Id;
            var axe = (await GiveAsync(client, Axe, 1, 0)).Single().Id;
            // Taken after the three gifts, so the later comparison covers the new sword, ring and
            // axe as well as the starting stacks.
            var bag = await InventoryServer.StepAsync(client, 1);

            // Attribute arguments must be constants, hence the late substitution. The ordinal
            // match is case-sensitive, which keeps {Sword}, the key, apart from {sword}, the
            // number. For example, {Axe}-{worn} pairs a real number with the wrong key and must be
            // refused as not worn.
            await client.SendAsync(request
                .Replace("{Sword}", Sword, StringComparison.Ordinal).Replace("{Axe}", Axe, StringComparison.Ordinal)
                .Replace("{Potion}", Potion, StringComparison.Ordinal).Replace("{Ring}", Ring, StringComparison.Ordinal)
                .Replace("{worn}", worn, StringComparison.Ordinal).Replace("{sword}", sword, StringComparison.Ordinal)
                .Replace("{ring}", ring, StringComparison.Ordinal).Replace("{axe}", axe, StringComparison.Ordinal));

            // No answer is expected; the next answer shows the request was handled and left both lists alone.
            Assert.Equal([$"{Sword}-{worn}-0-1#"], await InventoryServer.StepAsync(client, 4));
            // A refused request may not even reorder the bag, since the whole list text is
            // compared.
            Assert.Equal(bag, await InventoryServer.StepAsync(client, 1));
            // The reason is matched too, so a case can't pass by being refused on some other
            // ground.
            Assert.Contains(server.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("dropped", StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task A_full_slot_is_emptied_as_the_client_empties_it_and_the_late_take_offs_are_harmless()
    {
        await using var server = StartWithSlots();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            var starter = Records((await InventoryServer.StepAsync(client, 4))[0]).Single().Id;
            var sword = (await GiveAsync(client, Sword, 1, 0)).Single().Id;
            var great = (await GiveAsync(client, Greatsword, 1, 0)).Single().Id;
            // Three rings for two places: the third has to push out the first, which is why
            // bands[0] is expected back in the bag.
            var bands = (await GiveAsync(client, Band, 3, 0)).Select(b => b.Id).ToArray();
            var spirits = (await GiveAsync(client, Spirit, 2, 0)).Select(b => b.Id).ToArray();
            // The starter sword is still worn, so this fills the second hand and gives the
            // two-handed weapon two items to displace.
            await client.SendAsync($"EquipItem|{Sword}-{sword}-0-#");
            foreach (var band in bands)
            {
                await client.SendAsync($"EquipItem|{Band}-{band}-0-#");
            }

            // A two-handed weapon frees both hands; the client reports the two it sent back afterwards.
            await client.SendAsync($"EquipItem|{Greatsword}-{great}-0-#");
            await client.SendAsync($"UnEquipItem|{Sword}-{starter}-0-#");
            await client.SendAsync($"UnEquipItem|{Sword}-{sword}-0-#");
            // This ring lost its place when the third was put on, so the report arrives several
            // requests late and must not be treated as an error.
            await client.SendAsync($"UnEquipItem|{Band}-{bands[0]}-0-#");
            await client.SendAsync($"EquipItem|{Spirit}-{spirits[0]}-0-#");
            // The name matches the last part of the Pet path in the spirit's content. It is
            // accepted because a spirit is worn by now; the same request without one is refused in
            // the cases above.
            await client.SendAsync("EquipPet|[PET]Учебный дух");
            await client.SendAsync($"EquipItem|{Spirit}-{spirits[1]}-0-#");
            await client.SendAsync("EquipPet|[PET]Учебный дух");
            // spirits[1] has already taken the companion place, so this late report must leave it
            // on.
            await client.SendAsync($"UnEquipItem|{Spirit}-{spirits[0]}-0-#");
            // Carries no data, and the spirit item stays in the worn list expected below.
            await client.SendAsync("DeEquipPet|");

            // The survivors stand in the order they were put on: the second and third ring, the
            // two-handed sword, then the second spirit.
            string[] worn = [$"{Band}-{bands[1]}-0-1#{Band}-{bands[2]}-0-1#{Greatsword}-{great}-0-1#{Spirit}-{spirits[1]}-0-1#"];
            Assert.Equal(worn, await InventoryServer.StepAsync(client, 4));
            // Stacked records such as potions have an empty instance number and are filtered out,
            // leaving the separate items.
            var bag = Records((await InventoryServer.StepAsync(client, 1))[0]).Where(r => r.Id.Length > 0).Select(r => r.Id).ToArray();
            // Both sides are sorted, so bag order is not checked here, but a lost or doubled item
            // would still fail the comparison.
            Assert.Equal(new[] { starter, sword, bands[0], spirits[0] }.Order(), bag.Order());
            // Each take-off above names an item that was really held, so none of them may be
            // logged as dropped, however late it came.
            Assert.DoesNotContain(server.Log.Lines, l => l.Contains("dropped", StringComparison.Ordinal));

            await server.RestartAsync();
            var (again, _) = await server.PlayAsync("olga", "Ратибор");
            using (again)
            {
                Assert.Equal(worn, await InventoryServer.StepAsync(again, 4));
            }
        }
    }

    [Fact]
    public async Task A_client_that_never_reports_the_take_off_still_leaves_a_wearable_save()
    {
        await using var server = StartWithSlots();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            var starter = Records((await InventoryServer.StepAsync(client, 4))[0]).Single().Id;
            var swords = (await GiveAsync(client, Sword, 2, 0)).Select(s => s.Id).ToArray();

            await client.SendAsync($"EquipItem|{Sword}-{swords[0]}-0-#");
            // With the starter and swords[0] in hand, this third one-handed weapon has no free
            // place. The client sends no UnEquipItem, so the server itself must move the oldest,
            // the starter, to the bag.
            await client.SendAsync($"EquipItem|{Sword}-{swords[1]}-0-#");

            Assert.Equal([$"{Sword}-{swords[0]}-0-1#{Sword}-{swords[1]}-0-1#"], await InventoryServer.StepAsync(client, 4));
            Assert.Contains(Records((await InventoryServer.StepAsync(client, 1))[0]), r => r.Id == starter);
        }
    }

    // The inventory server's items plus a two-handed sword for the knight, a first-level ring and a companion.
    private static InventoryServer StartWithSlots()
    {
        // Start has already booted the server when the files are written. Callers get it back only
        // after all three exist, so no login or request can come before them.
        var server = InventoryServer.Start();
        ItemFixture.File(server.Content, "_item/All Item/Мечи/" + Greatsword, """
            components:
              - Item:
                  TypeItem: оружие
                  Equip: true
                  StatsItem:
                    isWeapon: true
                    isTwoHanded: true
                    s: {ReqLevel: 1, Damage: 9, DistanceAttack: 400, Type: 1, Value: [0, 50]}
            """);
        // Needs level 1, unlike the Ring of InventoryServer, which needs level 2 and is refused to
        // this new character.
        ItemFixture.File(server.Content, "_item/All Item/Кольца/" + Band, """
            components:
              - Item:
                  TypeItem: кольцо
                  Equip: true
                  StatsItem:
                    isRing: true
                    s: {ReqLevel: 1, Armor: 1, Value: [0, 20]}
            """);
        ItemFixture.File(server.Content, "_item/All Item/Петы/" + Spirit, """
            components:
              - Item:
                  TypeItem: помощь
                  Equip: true
                  Pet: "PET/[PET]Учебный дух"
                  StatsItem:
                    s: {ReqLevel: 1, Value: [0, 20]}
            """);
        return server;
    }

    /// <summary>
    /// Tell is None, so no AddItem event precedes the reply and one read is enough. With Quiet or
    /// Notice the first message would be the event, and the reply would be left to upset the next
    /// read.
    /// </summary>
    private static async Task<List<(string Key, string Id, string Improvement, string Count)>> GiveAsync(TestClient client, string key, int count, int improvement)
    {
        await client.SendAsync($"TGive|{key}`{count}`{improvement}`None");
        return Records((await client.ReadTextAsync()).Split('|')[2]);
    }

    /// <summary>
    /// Splits key-number-improvement-count records. A stacked potion---5 gives an empty number and
    /// improvement and the count 5. A key that itself held a '-' would shift the fields, so test
    /// keys must not contain one.
    /// </summary>
    private static List<(string Key, string Id, string Improvement, string Count)> Records(string list) =>
        list.Split('#', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split('-')).Select(f => (f[0], f[1], f[2], f[3])).ToList();
}
