/*
 * Checks the trader through the wire protocol, each test on a fresh server with one player. The
 * tests share a pattern: SetUpAsync fixes silver and goods, StateAsync records the bag, an
 * NPC_SHOP request is sent, its answers are read in order, and the stored state is compared again.
 * Answers must be read exactly as they come, since an unread Currency line would be taken for the
 * reply to the next request. The item values behind the expected sums come from the fixture
 * content.
 */
namespace Duskvale.Server.Tests.Shops;

/// <summary>Buying and selling at a trader: the server's prices, one change of silver and bag, refusals that change nothing.</summary>
public sealed class ShopTests
{
    private const string Potion = ShopServer.Potion;
    private const string Sword = ShopServer.Sword;

    /// <summary>
    /// Three potions cost 15, so 100 leaves 85 and 14 is refused. The other refusals cover goods
    /// not on offer, an altered sword record, two swords in one record, counts of zero, below zero
    /// and above the int range, two records at once and a cut-off record. For 2147483647 potions
    /// the true price is 10737418235; in wrapped 32-bit arithmetic it would be 2147483643, which
    /// the given silver could pay, so this case catches an overflowing price.
    /// </summary>
    [Theory]

    // Potions are worth 5, swords 12; the trader sells both, ore and stones, not the big potion.
    [InlineData(100, $"Buy|{Potion}---3#", $"DoneBuy|{Potion}---3#", 85)]
    [InlineData(12, $"Buy|{Sword}-0-0-1#", $"DoneBuy|{Sword}-*-0-1#", 0)]
    [InlineData(14, $"Buy|{Potion}---3#", null, 14)]
    [InlineData(1000, "Buy|[З]Большое зелье---1#", null, 1000)]
    [InlineData(1000, $"Buy|{Sword}-0-7-1#", null, 1000)]
    [InlineData(1000, $"Buy|{Sword}-0-0-2#", null, 1000)]
    [InlineData(1000, $"Buy|{Potion}---0#", null, 1000)]
    [InlineData(1000, $"Buy|{Potion}---%2D1#", null, 1000)]
    [InlineData(1000, $"Buy|{Potion}---2147483648#", null, 1000)]
    [InlineData(2147483647, $"Buy|{Potion}---2147483647#", null, 2147483647)]
    [InlineData(1000, $"Buy|{Potion}---1#{Potion}---1#", null, 1000)]
    [InlineData(1000, $"Buy|{Potion}--", null, 1000)]
    public async Task A_purchase_takes_the_content_price_or_changes_nothing(long silver, string request, string? done, long silverAfter)
    {
        await using var server = ShopServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            await ShopServer.SetUpAsync(client, silver, (Potion, 2, 0));
            var (bag, _) = await ShopServer.StateAsync(client);

            // The case data writes a negative count as %2D1. It is turned into a plain hyphen
            // before sending, so the server sees the count -1.
            await client.SendAsync("NPC_SHOP|" + request.Replace("%2D", "-", StringComparison.Ordinal));
            var answer = await client.ReadTextAsync();
            if (done is null)
            {
                Assert.Equal("ErrorServer|0|ErrorWait", answer);
            }
            else
            {
                // The star marks the sword's number, which the server picks and the test cannot
                // know. The text before it must open the answer and the text after it must close
                // it; without a star both checks use the whole text.
                var expected = done.Split('*');
                Assert.StartsWith("NPC_SHOP|0|" + expected[0], answer, StringComparison.Ordinal);
                Assert.EndsWith(expected[^1], answer, StringComparison.Ordinal);
            }

            // The client took the price at once: the stored silver is what it must show now.
            Assert.Equal($"Currency|0|{silverAfter}|0", await client.ReadTextAsync());
            var (bagAfter, storedSilver) = await ShopServer.StateAsync(client);
            Assert.Equal(silverAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), storedSilver);
            if (done is null)
            {
                Assert.Equal(bag, bagAfter);
            }
            else
            {
                Assert.NotEqual(bag, bagAfter);
            }
        }
    }

    [Fact]
    public async Task A_bought_stack_joins_the_held_one_and_a_bought_sword_gets_a_number_of_its_own()
    {
        await using var server = ShopServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            await ShopServer.SetUpAsync(client, 100, (Potion, 2, 0));
            var before = (await ShopServer.StateAsync(client)).Bag;
            await client.SendAsync($"NPC_SHOP|Buy|{Potion}---3#");
            Assert.Equal($"NPC_SHOP|0|DoneBuy|{Potion}---3#", await client.ReadTextAsync());
            // Discards the Currency line that follows a purchase, so that the next read gets the
            // answer to the sword order.
            await client.ReadTextAsync();
            await client.SendAsync($"NPC_SHOP|Buy|{Sword}-0-0-1#");
            var sword = (await client.ReadTextAsync()).Split('|')[3];
            await client.ReadTextAsync();

            var bag = (await ShopServer.StateAsync(client)).Bag;
            // The hero starts with 5 potions, gets 2 from the set-up and buys 3, which makes one
            // stack of 10. The sword was ordered with number 0, so an answer still ending in
            // -0-0-1# would mean no number was assigned.
            Assert.Contains($"{Potion}---10#", bag, StringComparison.Ordinal);
            Assert.Contains(sword, bag, StringComparison.Ordinal);
            Assert.DoesNotContain("-0-0-1#", sword, StringComparison.Ordinal);
            Assert.DoesNotContain($"{Potion}---2#", bag, StringComparison.Ordinal);
            Assert.NotEqual(before, bag);
        }
    }

    /// <summary>
    /// The hero holds 10 potions here, 5 from the start and 5 given, so 11 is one too many. A sword
    /// may be sent with count 1 or 0 and sells as one either way, while a potion with count 0 is
    /// refused. One bad record spoils the whole list: a valid sword beside a zero potion sells
    /// nothing. Naming the same sword twice, or the worn one, is refused too.
    /// </summary>
    [Theory]

    // Sale prices are a third of the value, rounded down: a potion (5) sells for 1, a sword (12) for 4, ore (3) for 1.
    [InlineData("{potion}2#", "DoneSale", 102)]
    [InlineData("{ore}4#", "DoneSale", 104)]
    [InlineData("{sword1}1#", "DoneSale", 104)]
    [InlineData("{sword1}0#{sword2}0#", "DoneSale", 108)]
    [InlineData("{potion}11#", "ErrorSale", 100)]
    [InlineData("{potion}0#", "ErrorSale", 100)]
    [InlineData("{sword1}2#", "ErrorSale", 100)]
    [InlineData("{sword1}0#{sword1}0#", "ErrorSale", 100)]
    [InlineData("{sword1}0#{potion}0#", "ErrorSale", 100)]
    [InlineData("{worn}1#", "ErrorSale", 100)]
    [InlineData("{stone}1#", "ErrorSale", 100)]
    [InlineData("[М]ITEM Учебный меч-999-0-1#", "ErrorSale", 100)]
    [InlineData("[IT]Silver---1#", "ErrorSale", 100)]
    [InlineData("{sword1}", "ErrorSale", 100)]
    public async Task A_sale_pays_a_third_of_the_value_for_what_is_held_or_changes_nothing(string list, string answer, long silverAfter)
    {
        await using var server = ShopServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            var given = (await ShopServer.SetUpAsync(client, 100, (Potion, 5, 0), (ShopServer.Ore, 9, 0), (Sword, 3, 0), (ShopServer.Stone, 2, 0))).Split('#');
            // Cuts the count off each record but keeps the last hyphen, so "name-17-0-1" becomes
            // "name-17-0-" and a case can append its own count. The numbers exist only at run
            // time, hence the placeholders in the case data.
            var swords = given.Where(g => g.StartsWith(Sword, StringComparison.Ordinal)).Select(g => g[..(g.LastIndexOf('-') + 1)]).ToArray();
            await client.SendAsync($"EquipItem|{swords[2]}#");
            // Taken after the third sword is put on, so equipping it does not show up as a change
            // made by the sale.
            var (bag, _) = await ShopServer.StateAsync(client);
            var worn = (await ShopServer.StepAsync(client, 4))[0];

            var data = list.Replace("{potion}", Potion + "---", StringComparison.Ordinal)
                .Replace("{ore}", ShopServer.Ore + "---", StringComparison.Ordinal)
                .Replace("{stone}", ShopServer.Stone + "---", StringComparison.Ordinal)
                .Replace("{sword1}", swords[0], StringComparison.Ordinal)
                .Replace("{sword2}", swords[1], StringComparison.Ordinal)
                .Replace("{worn}", swords[2], StringComparison.Ordinal);
            await client.SendAsync("NPC_SHOP|Sale|" + data);
            Assert.Equal("NPC_SHOP|0|" + answer, await client.ReadTextAsync());
            // Unlike a refused purchase, a refused sale is not expected to send a Currency line,
            // so reading one here unconditionally would take the wrong message or time out.
            if (answer == "DoneSale")
            {
                Assert.Equal($"Currency|0|{silverAfter}|0", await client.ReadTextAsync());
            }

            var (bagAfter, silver) = await ShopServer.StateAsync(client);
            Assert.Equal(silverAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), silver);
            Assert.Equal(worn, (await ShopServer.StepAsync(client, 4))[0]);
            Assert.Equal(answer == "ErrorSale", bag == bagAfter);
        }
    }

    [Fact]
    public async Task Eleven_items_are_not_one_batch()
    {
        await using var server = ShopServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            // Empty pieces must go: the one after a closing '#' has no hyphen, so LastIndexOf
            // gives -1, the slice is empty and a stray "0#" would join the list. The refusal would
            // then no longer prove the limit on eleven swords.
            var swords = (await ShopServer.SetUpAsync(client, 0, (Sword, 11, 0))).Split('#', StringSplitOptions.RemoveEmptyEntries)
                .Select(g => g[..(g.LastIndexOf('-') + 1)] + "0#").ToArray();
            await client.SendAsync("NPC_SHOP|Sale|" + string.Concat(swords));
            Assert.Equal("NPC_SHOP|0|ErrorSale", await client.ReadTextAsync());
            // Ten of the same swords still sell, at 4 each for 40 silver, so the refused batch
            // took none of them.
            await client.SendAsync("NPC_SHOP|Sale|" + string.Concat(swords[..10]));
            Assert.Equal("NPC_SHOP|0|DoneSale", await client.ReadTextAsync());
            Assert.Equal("Currency|0|40|0", await client.ReadTextAsync());
        }
    }

    [Fact]
    public async Task A_hundred_purchases_racing_for_the_last_silver_never_take_more_than_there_was()
    {
        await using var server = ShopServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            // 37 potions of 5 and 3 silver over: 100 orders sent back to back before any answer is read.
            await ShopServer.SetUpAsync(client, 188);
            var (bagBefore, _) = await ShopServer.StateAsync(client);
            for (var i = 0; i < 100; i++)
            {
                await client.SendAsync($"NPC_SHOP|Buy|{Potion}---1#");
            }

            var done = 0;
            var lowest = long.MaxValue;
            // Each order, paid or refused, yields two messages, its answer and a Currency line, so
            // 200 reads match the 100 orders. Keeping the lowest silver reported catches a dip
            // that a correct final balance would hide.
            for (var i = 0; i < 100; i++)
            {
                var answer = await client.ReadTextAsync();
                done += answer.StartsWith("NPC_SHOP|0|DoneBuy", StringComparison.Ordinal) ? 1 : 0;
                var currency = (await client.ReadTextAsync()).Split('|');
                Assert.Equal("Currency", currency[0]);
                lowest = Math.Min(lowest, long.Parse(currency[2], System.Globalization.CultureInfo.InvariantCulture));
            }

            Assert.Equal((37, 3L), (done, lowest));
            var (bag, silver) = await ShopServer.StateAsync(client);
            Assert.Equal("3", silver);
            // The starting stack of 5 grows by the 37 paid potions to 42, and the rest of the bag
            // must be unchanged.
            Assert.Equal(bagBefore.Replace($"{Potion}---5#", $"{Potion}---42#", StringComparison.Ordinal), bag);
        }
    }
}
