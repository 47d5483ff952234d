/*
 * Exercises the inventory service through the driver requests of InventoryServer, whose names
 * start with T. Each test starts a server, sends such requests and checks three things: the event
 * sent to the owner, the reply, and the lists that save steps 1, 3 and 4 return for bag,
 * currencies and worn items. Messages are read strictly in order, an event before the reply of the
 * same request, so an unexpected or missing event makes a later assertion fail.
 */
using Duskvale.Server.Tests.Characters;

namespace Duskvale.Server.Tests.Items;

/// <summary>
/// The expected bags build on the starting state of a new character: five potions, five food, no
/// currency, and one sword that is worn and so not in the bag.
/// </summary>
public sealed class InventoryTests
{
    private const string Potion = ItemFixture.Potion;
    private const string Food = ItemFixture.Food;
    private const string Sword = ItemFixture.Sword;
    private const string Ore = InventoryServer.Ore;
    private const string Ring = InventoryServer.Ring;

    [Fact]
    public async Task Given_items_are_announced_and_come_back_with_the_same_numbers_after_a_restart()
    {
        await using var server = InventoryServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        string worn;
        using (client)
        {
            // Kept to show later that new items don't reuse the number of a worn one, and that it
            // survives the restart.
            worn = Records((await InventoryServer.StepAsync(client, 4))[0]).Single().Id;

            // A stacked kind already held joins its stack; the event carries the units added.
            await client.SendAsync($"TGive|{Potion}`3`0`Notice");
            Assert.Equal($"AddItem|0|{Potion}---3#|True", await client.ReadTextAsync());
            Assert.Equal($"TGive|0|{Potion}---3#", await client.ReadTextAsync());

            // Non-stacked units are separate items, each with a number of its own.
            await client.SendAsync($"TGive|{Sword}`2`0`Quiet");
            // Quiet shows up as the flag False at the end of the event, Notice as True.
            var swords = Records(AddItemList(await client.ReadTextAsync(), "False"));
            // Discards the TGive reply, which would otherwise be read as the next event.
            await client.ReadTextAsync();
            Assert.Equal(2, swords.Count);
            Assert.All(swords, s => Assert.Equal((Sword, "0", "1"), (s.Key, s.Improvement, s.Count)));

            await client.SendAsync($"TGive|{Ring}`1`2`Notice");
            var ring = Records(AddItemList(await client.ReadTextAsync(), "True")).Single();
            await client.ReadTextAsync();
            Assert.Equal((Ring, "2", "1"), (ring.Key, ring.Improvement, ring.Count));

            var numbers = new[] { worn, swords[0].Id, swords[1].Id, ring.Id };
            Assert.All(numbers, n => Assert.True(int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) > 0));
            // The worn sword, both new swords and the ring share one number range, so a number
            // identifies an item wherever it is.
            Assert.Equal(4, numbers.Distinct().Count());

            // A kind not held yet goes to the end.
            await client.SendAsync($"TGive|{Ore}`4`0`None");
            Assert.Equal($"TGive|0|{Ore}---4#", await client.ReadTextAsync());

            await server.RestartAsync();
            // Potions show 5 + 3 = 8 and keep their first place; the rest follow in the order
            // given.
            var expected = $"{Potion}---8#{Food}---5#{Sword}-{swords[0].Id}-0-1#{Sword}-{swords[1].Id}-0-1#{Ring}-{ring.Id}-2-1#{Ore}---4#";
            var (again, _) = await server.PlayAsync("olga", "Ратибор");
            using (again)
            {
                Assert.Equal([expected], await InventoryServer.StepAsync(again, 1));
                Assert.Equal(worn, Records((await InventoryServer.StepAsync(again, 4))[0]).Single().Id);
            }
        }
    }

    [Theory]
    [InlineData($"{Potion}`2`Quiet", $"RemoveItem|0|{Potion}---2#|False", $"{Potion}---3#{Food}---5#")]
    [InlineData($"{Potion}`5`Notice", $"RemoveItem|0|{Potion}---5#|True", $"{Food}---5#")]
    [InlineData($"{Potion}`1`Quiet`{Food}`5", $"RemoveItem|0|{Potion}---1#{Food}---5#|False", $"{Potion}---4#")]
    [InlineData($"{Potion}`5`None", null, $"{Food}---5#")]
    public async Task Taking_by_kind_lowers_or_ends_a_stack_and_tells_the_owner(string take, string? removeEvent, string bagAfter)
    {
        await using var server = InventoryServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            // The case text goes in unchanged as key`count`tell, then further key`count pairs, so
            // the tell word stands third even when two kinds are taken.
            await client.SendAsync("TTake|" + take);
            // A null event stands for tell None: the reply must then be the first message.
            if (removeEvent is not null)
            {
                Assert.Equal(removeEvent, await client.ReadTextAsync());
            }

            Assert.Equal("TTake|0|True", await client.ReadTextAsync());
            Assert.Equal([bagAfter], await InventoryServer.StepAsync(client, 1));
        }
    }

    [Theory]
    [InlineData($"{Potion}`6`Notice")]
    [InlineData($"{Potion}`3`Notice`{Potion}`3")]
    [InlineData($"{Potion}`1`Notice`{Ore}`1")]
    [InlineData($"{Sword}`1`Notice")]
    [InlineData($"{Potion}`0`Notice")]
    [InlineData($"{Potion}`-1`Notice")]
    public async Task Taking_more_than_is_held_changes_nothing_and_sends_nothing(string take)
    {
        await using var server = InventoryServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            await client.SendAsync("TTake|" + take);
            // Being the first message, this reply also shows that no RemoveItem went out. The
            // cases include 3 + 3 potions, where each part fits the five held but the sum does
            // not, and a potion with missing ore, where the potion must stay too. The sword case
            // fails because the one sword is worn, not in the bag.
            Assert.Equal("TTake|0|False", await client.ReadTextAsync());
            Assert.Equal([$"{Potion}---5#{Food}---5#"], await InventoryServer.StepAsync(client, 1));
        }
    }

    [Fact]
    public async Task Taking_separate_items_by_kind_takes_the_plain_ones_before_improved_ones()
    {
        await using var server = InventoryServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            // The improved ring is given first, so taking simply in bag order would pick it and
            // fail the test.
            var improved = await GiveAsync(client, Ring, 1, 3);
            var plain = await GiveAsync(client, Ring, 2, 0);

            await client.SendAsync($"TTake|{Ring}`2`Quiet");
            Assert.Equal($"RemoveItem|0|{Ring}-{plain[0].Id}-0-1#{Ring}-{plain[1].Id}-0-1#|False", await client.ReadTextAsync());
            Assert.Equal("TTake|0|True", await client.ReadTextAsync());
            // The improved ring is the one left, still with its number and its improvement of 3.
            Assert.EndsWith($"{Ring}-{improved[0].Id}-3-1#", (await InventoryServer.StepAsync(client, 1))[0]);
        }
    }

    [Fact]
    public async Task Records_from_the_client_take_exactly_the_items_they_name()
    {
        await using var server = InventoryServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            var rings = await GiveAsync(client, Ring, 2, 0);
            var (first, second) = (rings[0].Id, rings[1].Id);

            // Refused whole: the same item twice, a number with another key, a number not held, more units than held.
            foreach (var list in new[]
            {
                $"{Ring}-{first}-0-#{Ring}-{first}-0-#",
                $"{Sword}-{first}-0-#",
                $"{Ring}-999999-0-#",
                $"{Potion}---2#{Potion}---4#",
            })
            {
                await client.SendAsync($"TTakeNamed|{list}`Quiet");
                // Read as the first message after each list, so a refused list sends no event. The
                // potion list fails on its sum, 2 + 4 against 5 held, though each record alone
                // would fit.
                Assert.Equal("TTakeNamed|0|False", await client.ReadTextAsync());
            }

            // A stacked record counted 0 takes one unit, as the client counts it.
            await client.SendAsync($"TTakeNamed|{Ring}-{second}-0-1#{Potion}---0#`Quiet");
            // The event names the units really taken, so the 0 that was sent comes back as 1.
            Assert.Equal($"RemoveItem|0|{Ring}-{second}-0-1#{Potion}---1#|False", await client.ReadTextAsync());
            Assert.Equal("TTakeNamed|0|True", await client.ReadTextAsync());
            Assert.Equal([$"{Potion}---4#{Food}---5#{Ring}-{first}-0-1#"], await InventoryServer.StepAsync(client, 1));

            // The improvement sent, 5, is wrong on purpose: the ring is found by key and number,
            // and the answer shows the stored 0.
            await client.SendAsync($"TFind|{Ring}-{first}-5-");
            Assert.Equal($"TFind|0|{Ring}-{first}-0-1#", await client.ReadTextAsync());
            await client.SendAsync($"TFind|{Potion}---");
            Assert.Equal($"TFind|0|{Potion}---4#", await client.ReadTextAsync());
            // This ring was taken above, so its number no longer finds anything.
            await client.SendAsync($"TFind|{Ring}-{second}-0-");
            Assert.Equal("TFind|0|none", await client.ReadTextAsync());

            // A malformed or mismatched list never reaches the bag.
            await client.SendAsync($"TTakeNamed|{Ring}--0-1#`Quiet");
            // The driver parses the list before it calls TakeNamed, and answers with the parser's
            // reason when that fails.
            Assert.Equal("TTakeNamed|0|Refused: record 1: a non-stacked item needs its instance number", await client.ReadTextAsync());
        }
    }

    [Fact]
    public async Task Silver_travels_as_the_silver_item_and_both_currencies_reach_the_save_within_their_bounds()
    {
        await using var server = InventoryServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            await client.SendAsync("TSilver|150`Notice");
            Assert.Equal("AddItem|0|[IT]Silver---150#|True", await client.ReadTextAsync());
            Assert.Equal("TSilver|0|True", await client.ReadTextAsync());

            // Given as an item among others, it is silver too, and never enters the bag.
            await client.SendAsync("TGive|[IT]Silver`5`0`Quiet");
            // Silver now stands at 150 + 5 = 155.
            Assert.Equal("AddItem|0|[IT]Silver---5#|False", await client.ReadTextAsync());
            await client.ReadTextAsync();

            // Amounts the client applies itself or reads elsewhere change the store only.
            await client.SendAsync("TCurrency|-55`7");
            Assert.Equal("TCurrency|0|True|True", await client.ReadTextAsync());
            // Step 3 gives silver, then runes: 155 - 55 = 100 and 0 + 7 = 7.
            Assert.Equal(["100", "7"], await InventoryServer.StepAsync(client, 3));

            // One below zero for each currency: 100 - 101 and 7 - 8. Both changes must be refused.
            await client.SendAsync("TCurrency|-101`-8");
            Assert.Equal("TCurrency|0|False|False", await client.ReadTextAsync());
            // One above the upper bound: 100 + (int.MaxValue - 99) and 7 + (int.MaxValue - 6) both
            // come to int.MaxValue + 1.
            await client.SendAsync($"TCurrency|{int.MaxValue - 99}`{int.MaxValue - 6}");
            Assert.Equal("TCurrency|0|False|False", await client.ReadTextAsync());
            await client.SendAsync($"TSilver|{int.MaxValue - 99}`Notice");
            // The same overflow through GiveSilver gives False, with no AddItem event ahead of the
            // reply.
            Assert.Equal("TSilver|0|False", await client.ReadTextAsync());

            // Lands exactly on int.MaxValue for both. This also shows that the refused changes
            // left 100 and 7 untouched, since any remainder would break the sum.
            await client.SendAsync($"TCurrency|{int.MaxValue - 100}`{int.MaxValue - 7}");
            Assert.Equal("TCurrency|0|True|True", await client.ReadTextAsync());
            Assert.Equal([int.MaxValue.ToString(), int.MaxValue.ToString()], await InventoryServer.StepAsync(client, 3));
            Assert.Equal([$"{Potion}---5#{Food}---5#"], await InventoryServer.StepAsync(client, 1));
        }
    }

    [Fact]
    public async Task A_request_that_fails_after_giving_keeps_nothing_and_sends_nothing()
    {
        await using var server = InventoryServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            // The driver gives the sword and 10 silver before it throws, so both the stored rows
            // and the waiting events have to be discarded.
            await client.SendAsync($"TGiveFail|{Sword}`1");
            // Coming first, the error shows that no AddItem was sent for the gifts that were
            // undone.
            Assert.Equal("ErrorServer|0|-1", await client.ReadTextAsync());
            Assert.Equal([$"{Potion}---5#{Food}---5#"], await InventoryServer.StepAsync(client, 1));
            Assert.Equal(["0", "0"], await InventoryServer.StepAsync(client, 3));

            // Grants that cannot be stored fail the request the same way.
            foreach (var grant in new[] { "[Нет]Такого`1`0`Notice", $"{Potion}`0`0`Notice", $"{Potion}`1`2`Notice", $"{Sword}`1`-1`Notice" })
            {
                // The four grants are an unknown key, a count of zero, an improvement on a stacked
                // item and a negative improvement.
                await client.SendAsync("TGive|" + grant);
                Assert.Equal("ErrorServer|0|-1", await client.ReadTextAsync());
            }

            // Five potions are held, so the stack would reach int.MaxValue + 1. The grant must
            // fail as a whole and leave the five.
            await client.SendAsync($"TGive|{Potion}`{int.MaxValue - 4}`0`Notice");
            Assert.StartsWith("ErrorServer|", await client.ReadTextAsync());
            Assert.Equal([$"{Potion}---5#{Food}---5#"], await InventoryServer.StepAsync(client, 1));
        }
    }

    [Fact]
    public async Task Only_the_owner_hears_of_its_items_and_an_absent_owner_finds_them_at_its_next_load()
    {
        await using var server = InventoryServer.Start();
        var (olga, olgaId) = await server.PlayAsync("olga", "Ратибор");
        var (ivan, ivanId) = await server.PlayAsync("ivan", "Gawain");
        using (ivan)
        {
            using (olga)
            {
                // The fifth field names the receiving character, so the event goes to olga while
                // the reply returns to ivan, who asked.
                await ivan.SendAsync($"TGive|{Ore}`2`0`Notice`{olgaId}");
                Assert.Equal($"AddItem|0|{Ore}---2#|True", await olga.ReadTextAsync());
                Assert.Equal($"TGive|0|{Ore}---2#", await ivan.ReadTextAsync());
            }

            // Disposing the client closes its side at once, but the server notices later. Without
            // this wait the gift could still find olga connected, and the absent case would go
            // untested.
            await server.Log.WaitForAsync("disconnected");
            await ivan.SendAsync($"TGive|{Ore}`3`0`Notice`{olgaId}");
            // The gift succeeds although nobody is there to receive the event, and ivan sees just
            // his own reply.
            Assert.Equal($"TGive|0|{Ore}---3#", await ivan.ReadTextAsync());
            Assert.Equal([$"{Potion}---5#{Food}---5#"], await InventoryServer.StepAsync(ivan, 1));
            Assert.NotEqual(olgaId, ivanId);
        }

        var (back, _) = await server.PlayAsync("olga", "Ратибор");
        using (back)
        {
            // The ore adds up to 2 + 3 = 5, one part given while olga was connected and one while
            // she was away.
            Assert.Equal([$"{Potion}---5#{Food}---5#{Ore}---5#"], await InventoryServer.StepAsync(back, 1));
        }
    }

    [Fact]
    public async Task A_stored_item_the_content_no_longer_has_stays_stored_but_does_not_stop_the_load()
    {
        await using var server = InventoryServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            // TStore inserts the row directly, because Give refuses a key the content doesn't
            // know.
            await client.SendAsync("TStore|[Ore]Забытая руда");
            await client.ReadTextAsync();
            Assert.Equal([$"{Potion}---5#{Food}---5#"], await InventoryServer.StepAsync(client, 1));
            Assert.Contains("[Ore]Забытая руда", await server.Log.WaitForAsync("out of its save list"));
            await client.SendAsync("TCount|[Ore]Забытая руда");
            // The row is left out of the save list but still counted, so loading did not delete
            // it.
            Assert.Equal("TCount|0|1", await client.ReadTextAsync());
        }
    }

    [Fact]
    public async Task Putting_on_and_taking_off_moves_an_item_between_the_bag_and_the_worn_list_with_its_number()
    {
        await using var server = InventoryServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            var worn = Records((await InventoryServer.StepAsync(client, 4))[0]).Single();
            var ring = (await GiveAsync(client, Ring, 1, 1)).Single();

            // This ring needs level 2, and EquipItem would refuse it to this character. TWear
            // calls the move itself, which makes no such check, so here just the change of place
            // is tested.
            await client.SendAsync($"TWear|{ring.Id}`True");
            Assert.Equal($"TWear|0|{Ring}-{ring.Id}-1-1#", await client.ReadTextAsync());
            await client.SendAsync($"TWear|{worn.Id}`False");
            Assert.Equal($"TWear|0|{Sword}-{worn.Id}-0-1#", await client.ReadTextAsync());

            // Nothing sent for either move, and neither goes where it is not.
            foreach (var (id, on) in new[] { (worn.Id, "False"), (ring.Id, "True"), ("999999", "True") })
            {
                await client.SendAsync($"TWear|{id}`{on}");
                // The cases are the old sword, already in the bag, the ring, already worn, and a
                // number nobody holds. Each must answer none and leave both lists as they are.
                Assert.Equal("TWear|0|none", await client.ReadTextAsync());
            }

            Assert.Equal([$"{Ring}-{ring.Id}-1-1#"], await InventoryServer.StepAsync(client, 4));
            // An item taken off joins the end of the bag, behind the stacks, with its number
            // unchanged.
            Assert.Equal([$"{Potion}---5#{Food}---5#{Sword}-{worn.Id}-0-1#"], await InventoryServer.StepAsync(client, 1));
        }
    }

    /// <summary>
    /// Gives without an event, so the reply is the next message and its third field lists the new
    /// records.
    /// </summary>
    private static async Task<List<(string Key, string Id, string Improvement, string Count)>> GiveAsync(TestClient client, string key, int count, int improvement)
    {
        await client.SendAsync($"TGive|{key}`{count}`{improvement}`None");
        return Records((await client.ReadTextAsync()).Split('|')[2]);
    }

    /// <summary>
    /// Checks the whole shape of an AddItem event, AddItem|0|list|flag, before handing back the
    /// list. The count of four fields guards against extra data that the checks at both ends would
    /// miss.
    /// </summary>
    private static string AddItemList(string text, string flag)
    {
        var fields = text.Split('|');
        Assert.Equal(["AddItem", "0"], fields[..2]);
        Assert.Equal(flag, fields[^1]);
        Assert.Equal(4, fields.Length);
        return fields[2];
    }

    /// <summary>
    /// Empty entries are dropped because each record ends in '#', which would otherwise yield a
    /// blank last one. All four fields are read, so a record with fewer throws and fails the test.
    /// </summary>
    private static List<(string Key, string Id, string Improvement, string Count)> Records(string list) =>
        list.Split('#', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split('-')).Select(f => (f[0], f[1], f[2], f[3])).ToList();
}
