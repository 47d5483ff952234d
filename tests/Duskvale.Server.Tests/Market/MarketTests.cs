/*
 * Plays the market over real connections and compares the answer frames literally. A test starts a
 * server of its own, stocks heroes through HeroAsync and sends requests with RoundTripAsync, whose
 * trailing sums request marks the end of the answers. Conservation is the main check: Totals adds
 * up bags, lots and unclaimed letters, so it must stay equal while goods and silver change place.
 * Item ids and lot numbers are given out by the server, so the helpers read them from earlier
 * frames.
 */
using System.Globalization;
using static Duskvale.Server.Tests.Market.MarketServer;

namespace Duskvale.Server.Tests.Market;

/// <summary>The market as an escrow and the sale letters it writes, through real connections.</summary>
public sealed class MarketTests
{
    private const string Error = "Emporium|0|Error";

    /// <summary>
    /// Turns a bag into the record that offers one sword: a bag entry "key-57-0-1" gives
    /// "key-57-0-1#". The id in the second part names this very sword, so it has to come from the
    /// bag; First throws when the bag holds none.
    /// </summary>
    private static string SwordRecord(string bag) =>
        bag.Split('#').First(r => r.StartsWith(Sword + "-", StringComparison.Ordinal)) is var r ? string.Join('-', r.Split('-')[..3]) + "-1#" : throw new InvalidOperationException();

    /// <summary>
    /// Every field after the first three is one lot. Single makes a refused listing fail here,
    /// because then no AllLot frame has come.
    /// </summary>
    private static string[] Lots(List<string> frames) => frames.Single(f => f.StartsWith("Emporium|0|AllLot|", StringComparison.Ordinal)).Split('|')[3..];

    /// <summary>
    /// Finds the lot by its key (part 0) and unit price (part 2) and returns its number (part 4).
    /// Single throws if two lots share both, so lots looked up this way need different prices.
    /// </summary>
    private static string LotNumber(string[] lots, string key, int price) =>
        lots.Select(l => l.Split('*')).Single(l => l[0] == key && l[2] == price.ToString(CultureInfo.InvariantCulture))[4];

    [Fact]
    public async Task A_sale_moves_items_and_silver_through_the_market_and_a_letter_that_pays_once()
    {
        await using var server = Start();
        var a = await server.HeroAsync("Alice", 0, (Sword, 1), (Ore, 5));
        var b = await server.HeroAsync("Bruno", 1000, (Ore, 1));
        var before = await server.SumsAsync(a.Client);

        var (listed, _) = await RoundTripAsync(a.Client, "Emporium|AddLot|" + SwordRecord(a.Bag) + "|300");
        Assert.Equal(["Emporium|0|DoneAddLot"], listed);
        (listed, var afterListing) = await RoundTripAsync(a.Client, "Emporium|AddLot|" + Ore + "---5#|20");
        Assert.Equal(["Emporium|0|DoneAddLot"], listed);
        // Both offers have left the bag but still count, because Totals reads market_lots beside
        // character_items.
        Assert.Equal(before.Totals, afterListing.Totals);
        Assert.DoesNotContain(Ore, afterListing.Bag, StringComparison.Ordinal);
        Assert.DoesNotContain(Sword, afterListing.Bag, StringComparison.Ordinal);

        var (seen, _) = await RoundTripAsync(b.Client, "Emporium|GetAllLot|" + Ore);
        var oreLots = Lots(seen);
        // The last part tells whether the asker owns the lot: False for Bruno, True for Alice just
        // below.
        Assert.Equal(Ore + "*0*20*5*" + LotNumber(oreLots, Ore, 20) + "*False", Assert.Single(oreLots));
        var (mine, _) = await RoundTripAsync(a.Client, "Emporium|GetAllLot|" + Ore);
        Assert.EndsWith("*True", Assert.Single(Lots(mine)));

        var swordLot = LotNumber(Lots((await RoundTripAsync(b.Client, "Emporium|GetAllLot|" + Sword)).Frames), Sword, 300);
        var (bought, afterSword) = await RoundTripAsync(b.Client, $"Emporium|BuyLot|{Sword}|{swordLot}|1|300");
        Assert.Equal(["AddItem", "Currency|0|700|0"], bought.Select(f => f.StartsWith("AddItem", StringComparison.Ordinal) ? "AddItem" : f));
        // Cutting "1#" off leaves the key, the id and the third part: the buyer must get the same
        // sword, not a new one under another id.
        Assert.Contains(SwordRecord(a.Bag)[..^2], afterSword.Bag, StringComparison.Ordinal);
        var (boughtOre, afterOre) = await RoundTripAsync(b.Client, $"Emporium|BuyLot|{Ore}|{LotNumber(oreLots, Ore, 20)}|2|20");
        Assert.Contains("Currency|0|660|0", boughtOre);
        Assert.Contains(Ore + "---3#", afterOre.Bag, StringComparison.Ordinal);
        // Alice has no silver yet, but her unclaimed letters count as 1 * 300 + 2 * 20 = 340,
        // exactly what Bruno paid.
        Assert.Equal(before.Totals, afterOre.Totals);

        // The seller is told by letters carrying the proceeds, and takes each once.
        await a.Client.SendAsync("TSums|");
        var letters = await ReadUntilAsync(a.Client, "TSums|");
        var posts = letters.Where(f => f.StartsWith("Post|0|AddPost|", StringComparison.Ordinal)).Select(f => f.Split('|')[3].Split('`')).ToArray();
        // Parts 4 to 6 of a letter are item, count and unit price, so the ore letter says 2 and
        // 20, not 40. The order is that of the purchases.
        Assert.Equal([[Sword, "1", "300"], [Ore, "2", "20"]], posts.Select(p => p[4..^1]));
        Assert.All(posts, p => Assert.Equal(["2", "False", "True"], p[1..4]));
        Assert.All(posts, p => Assert.Equal(string.Empty, p[^1]));

        var (taken, afterTake) = await RoundTripAsync(a.Client, "Post|TakeReward|" + posts[0][0]);
        Assert.Equal(["Post|0|DoneTakeReward", "Currency|0|300|0"], taken);
        var (again, afterAgain) = await RoundTripAsync(a.Client, "Post|TakeReward|" + posts[0][0]);
        Assert.Equal(["ErrorServer|0|ErrorWait"], again);
        Assert.Equal(300, afterAgain.Silver);
        (taken, afterTake) = await RoundTripAsync(a.Client, "Post|TakeReward|" + posts[1][0]);
        Assert.Equal(["Post|0|DoneTakeReward", "Currency|0|340|0"], taken);
        Assert.Equal(before.Totals, afterTake.Totals);

        // Withdrawing gives back what is left, whatever count the request names.
        var (withdrawn, afterWithdraw) = await RoundTripAsync(a.Client, $"Emporium|DeleteLot|{Ore}|{LotNumber(oreLots, Ore, 20)}|5|20");
        // Five were listed and two sold, so three return although the request says 5.
        Assert.Equal(["AddItem|0|" + Ore + "---3#|True", "Emporium|0|DoneDeleteLot"], withdrawn);
        Assert.Contains(Ore + "---3#", afterWithdraw.Bag, StringComparison.Ordinal);
        // An item without lots is answered by one placeholder of zeros, so Lots gives one entry
        // here, not none.
        Assert.Equal([Ore + "*0*0*0*0*False"], Lots((await RoundTripAsync(b.Client, "Emporium|GetAllLot|" + Ore)).Frames));
        Assert.Equal(before.Totals, afterWithdraw.Totals);

        // Everything stays across a restart: the letters are read, the lots gone.
        await server.RestartAsync();
        var (again1, _) = await server.PlayAsync("alice", "Alice");
        await again1.SendAsync("LoadSave|16");
        var step = (await ReadUntilAsync(again1, "LoadSave|16|"))[^1].Split('|')[2..];
        Assert.All(step, l => Assert.Equal(["2", "True", "False"], l.Split('`')[1..4]));
        Assert.Equal(2, step.Length);
    }

    /// <summary>
    /// Requests the buyer sends, with placeholders the test fills in once the lots exist. The
    /// numbers sit just past a limit: 4294967297 is 2^32 + 1 and would become 1 if cut to 32 bits,
    /// 3 * 1000000000 exceeds int32, and 6 is one more than the 5 offered. The buyer does hold a
    /// stone and a sword, so those rows are not refused merely for an empty bag.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "own lot", "Emporium|BuyLot|{ore}|{ownLot}|1|20" },
        { "no units", "Emporium|BuyLot|{ore}|{lot}|0|20" },
        { "more than offered", "Emporium|BuyLot|{ore}|{lot}|6|20" },
        { "another price", "Emporium|BuyLot|{ore}|{lot}|1|19" },
        { "another item", "Emporium|BuyLot|{sword}|{lot}|1|20" },
        { "no such lot", "Emporium|BuyLot|{ore}|999999|1|20" },
        { "count past int32", "Emporium|BuyLot|{ore}|{lot}|4294967297|20" },
        { "too dear", "Emporium|BuyLot|{ore}|{dearLot}|5|400000000" },
        { "withdrawing another's lot", "Emporium|DeleteLot|{ore}|{lot}|5|20" },
        { "price zero", "Emporium|AddLot|{ore}---1#|0" },
        { "negative price", "Emporium|AddLot|{ore}---1#|-5" },
        { "worth past silver", "Emporium|AddLot|{ore}---3#|1000000000" },
        { "more than held", "Emporium|AddLot|{ore}---11#|5" },
        { "not a market item", "Emporium|AddLot|" + Items.InventoryServer.Stone + "---1#|5" },
        { "a sword not held", "Emporium|AddLot|{sword}-999999-0-1#|5" },
        { "a market item unknown", "Emporium|GetAllLot|[X]Nothing" },
        { "not a market item asked", "Emporium|GetAllLot|" + Items.InventoryServer.Stone },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_request_changes_nothing_on_either_side(string what, string request)
    {
        await using var server = Start();
        var seller = await server.HeroAsync("Selma", 0, (Ore, 10));
        var buyer = await server.HeroAsync("Boris", 500, (Ore, 10), (Items.InventoryServer.Stone, 1), (Sword, 1));
        Assert.Equal(["Emporium|0|DoneAddLot"], (await RoundTripAsync(seller.Client, "Emporium|AddLot|" + Ore + "---5#|20")).Frames);
        Assert.Equal(["Emporium|0|DoneAddLot"], (await RoundTripAsync(seller.Client, "Emporium|AddLot|" + Ore + "---5#|400000000")).Frames);
        Assert.Equal(["Emporium|0|DoneAddLot"], (await RoundTripAsync(buyer.Client, "Emporium|AddLot|" + Ore + "---1#|20")).Frames);
        var lots = Lots((await RoundTripAsync(buyer.Client, "Emporium|GetAllLot|" + Ore)).Frames);
        // Two lots cost 20, the seller's and the buyer's own, so the ownership flag tells {lot}
        // from {ownLot}; only the dear lot can be found by price.
        var filled = request.Replace("{ore}", Ore, StringComparison.Ordinal).Replace("{sword}", Sword, StringComparison.Ordinal)
            .Replace("{lot}", lots.Select(l => l.Split('*')).First(l => l[5] == "False" && l[2] == "20")[4], StringComparison.Ordinal)
            .Replace("{dearLot}", LotNumber(lots, Ore, 400000000), StringComparison.Ordinal)
            .Replace("{ownLot}", lots.Select(l => l.Split('*')).Single(l => l[5] == "True")[4], StringComparison.Ordinal);
        var before = await server.SumsAsync(buyer.Client);

        var (frames, after) = await RoundTripAsync(buyer.Client, filled);

        Assert.True(frames.SequenceEqual([Error]), what + ": " + string.Join(" / ", frames));
        Assert.Equal(before, after);
        Assert.Equal(Lots((await RoundTripAsync(buyer.Client, "Emporium|GetAllLot|" + Ore)).Frames), lots);
        await seller.Client.SendAsync("TSums|");
        // Selma's earlier frames were read by her round trips, so a letter caused by the refused
        // request would show up as a second frame.
        Assert.Single(await ReadUntilAsync(seller.Client, "TSums|"));
    }
}
