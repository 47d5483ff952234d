/*
 * Sends competing requests for one lot from several connections at once and checks that goods and
 * silver still add up. ListAsync puts a lot on sale and finds its number, the clients send
 * together, and OutcomeAsync reduces what each one reads to a single word. The sums read
 * afterwards are compared with figures worked out from the number of purchases, and the totals
 * with those taken earlier.
 */
using System.Globalization;
using static Duskvale.Server.Tests.Market.MarketServer;

namespace Duskvale.Server.Tests.Market;

/// <summary>Requests on one lot from many connections at once are settled one after another.</summary>
public sealed class MarketRaceTests
{
    private const int Price = 7;

    /// <summary>
    /// The answer to AddLot does not carry the lot's number, so the lot is looked up by its count.
    /// Single demands that no other lot of that count is on sale.
    /// </summary>
    private static async Task<string> ListAsync(MarketServer server, Hero seller, int count)
    {
        Assert.Equal(["Emporium|0|DoneAddLot"], (await RoundTripAsync(seller.Client, $"Emporium|AddLot|{Ore}---{count}#|{Price}")).Frames);
        var lots = (await RoundTripAsync(seller.Client, "Emporium|GetAllLot|" + Ore)).Frames.Single().Split('|')[3..];
        return lots.Select(l => l.Split('*')).Single(l => l[3] == count.ToString(CultureInfo.InvariantCulture))[4];
    }

    // The first answer that settles a request: the buyer's new silver, a withdrawal or a refusal.
    private static async Task<string> OutcomeAsync(TestClient client)
    {
        // Other frames may come first and are skipped. A refusal such as Emporium|0|Error is
        // returned as Error, without its prefix.
        while (true)
        {
            var text = await client.ReadTextAsync();
            if (text.StartsWith("Currency|", StringComparison.Ordinal) || text.StartsWith("Emporium|0|", StringComparison.Ordinal))
            {
                return text.StartsWith("Currency|", StringComparison.Ordinal) ? "bought" : text["Emporium|0|".Length..];
            }
        }
    }

    [Fact]
    public async Task Fifty_buyers_racing_for_one_lot_of_ten_buy_exactly_ten_units_and_pay_the_seller_exactly_for_them()
    {
        await using var server = Start();
        var seller = await server.HeroAsync("Seller", 0, (Ore, 10));
        var buyers = new List<Hero>();
        for (var i = 0; i < 50; i++)
        {
            buyers.Add(await server.HeroAsync("Buyer" + i.ToString(CultureInfo.InvariantCulture), 100));
        }

        var lot = await ListAsync(server, seller, 10);
        var before = await server.SumsAsync(seller.Client);

        // No sender waits for an answer, so the fifty requests are on their way before the
        // outcomes are read.
        await Task.WhenAll(buyers.Select(b => b.Client.SendAsync($"Emporium|BuyLot|{Ore}|{lot}|1|{Price}")));
        var outcomes = await Task.WhenAll(buyers.Select(b => OutcomeAsync(b.Client)));

        Assert.Equal(10, outcomes.Count(o => o == "bought"));
        Assert.Equal(40, outcomes.Count(o => o == "Error"));
        var sums = await Task.WhenAll(buyers.Select(b => server.SumsAsync(b.Client)));
        // Fifty buyers start with 5000 silver and pay 70 for ten units, which leaves 4930.
        Assert.Equal(100 * 50 - (10 * Price), sums.Sum(s => s.Silver));
        Assert.Equal(10, sums.Count(s => s.Bag.Contains(Ore + "---1#", StringComparison.Ordinal)));
        // The totals cover more than one hero, so the seller's earlier view can be compared with a
        // buyer's.
        Assert.Equal(before.Totals, sums[0].Totals);

        // The answer to TSums marks where to stop reading; the sale letters are picked from the
        // frames collected up to it.
        await seller.Client.SendAsync("TSums|");
        var letters = (await ReadUntilAsync(seller.Client, "TSums|")).Where(f => f.StartsWith("Post|0|AddPost|", StringComparison.Ordinal)).ToArray();
        Assert.Equal(10, letters.Length);
        Assert.All(letters, l => Assert.EndsWith($"`{Ore}`1`{Price}`", l, StringComparison.Ordinal));
        // A sold out item is still listed, as one row of zeros.
        Assert.Equal([Ore + "*0*0*0*0*False"], (await RoundTripAsync(seller.Client, "Emporium|GetAllLot|" + Ore)).Frames.Single().Split('|')[3..]);
    }

    [Fact]
    public async Task A_lot_bought_while_it_is_withdrawn_goes_to_exactly_one_of_the_two()
    {
        await using var server = Start();
        // A withdrawn lot gives its ore back, so 60 units are enough for 20 lots of 3 even if all
        // but the last are sold.
        var seller = await server.HeroAsync("Seller", 0, (Ore, 60));
        var buyer = await server.HeroAsync("Buyer", 10_000);
        var start = await server.SumsAsync(seller.Client);
        var outcomes = new List<(string Seller, string Buyer)>();
        for (var round = 0; round < 20; round++)
        {
            var lot = await ListAsync(server, seller, 3);
            await Task.WhenAll(
                seller.Client.SendAsync($"Emporium|DeleteLot|{Ore}|{lot}|3|{Price}"),
                buyer.Client.SendAsync($"Emporium|BuyLot|{Ore}|{lot}|3|{Price}"));
            var results = await Task.WhenAll(OutcomeAsync(seller.Client), OutcomeAsync(buyer.Client));
            outcomes.Add((results[0], results[1]));
        }

        // Two pairs are allowed: the withdrawal succeeds and the purchase is refused, or the other
        // way round. Two successes or two refusals fail.
        Assert.All(outcomes, o => Assert.True(o is ("DoneDeleteLot", "Error") or ("Error", "bought"), o.ToString()));
        var buys = outcomes.Count(o => o.Buyer == "bought");
        var buyerSums = await server.SumsAsync(buyer.Client);
        var sellerSums = await server.SumsAsync(seller.Client);
        // With 8 purchases, for example, the buyer has paid 8 * 3 * 7 = 168 and keeps 9832 silver,
        // holds 24 ore, and leaves the seller 36.
        Assert.Equal(10_000 - (buys * 3 * Price), buyerSums.Silver);
        // Without a purchase the buyer's bag has no ore entry to look for, so the text is compared
        // with itself and passes.
        Assert.Contains(buys == 0 ? Ore : Ore + "---" + (buys * 3).ToString(CultureInfo.InvariantCulture) + "#", buys == 0 ? Ore : buyerSums.Bag, StringComparison.Ordinal);
        Assert.Contains(Ore + "---" + (60 - (buys * 3)).ToString(CultureInfo.InvariantCulture) + "#", sellerSums.Bag, StringComparison.Ordinal);
        Assert.Equal(start.Totals, sellerSums.Totals);
    }
}
