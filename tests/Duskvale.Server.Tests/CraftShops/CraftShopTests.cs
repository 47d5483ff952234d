/*
 * Runs craft shop orders and offers against a started server, with two heroes talking to it in
 * bar-separated messages. OpenShopAsync gives each server test the same start: a smith with a
 * saved shop and a buyer with silver and ore. The tests then send CraftShop requests through
 * RoundTripAsync, which returns the answer frames together with a text of the server state.
 * Refusals are proved by comparing that state before and after, and by the reason in the server
 * log. The last test starts no server and checks the craftable items against the recipes in the
 * game content.
 */
using static Duskvale.Server.Tests.CraftShops.CraftShopServer;

namespace Duskvale.Server.Tests.CraftShops;

public sealed class CraftShopTests
{
    private const string ErrorWait = "ErrorServer|0|ErrorWait";

    // The smith offers ingots at 15 and the furnace ingot at 9; the buyer brings ten ore and 100 silver.
    private static async Task<(CraftShopServer Server, TestClient Smith, TestClient Buyer, string Shop)> OpenShopAsync()
    {
        var server = CraftShopServer.Start();
        // The smith starts without silver, so silver seen later can only come from an order. Four
        // ore is exactly enough for two ingots at two ore each.
        var smith = await server.HeroAsync("Smith", 0, (Ore, 4));
        var buyer = await server.HeroAsync("Buyer", 100, (Ore, 10));
        var (saved, _) = await RoundTripAsync(smith, $"CraftShop|UpdateMyCraftShop|{Ingot}|15|{Furnace}|9|");
        Assert.Single(saved);
        Assert.StartsWith("CraftShop|0|DoneUpdate|", saved[0]);
        // The shop's id is the fourth field of the DoneUpdate answer, and orders must name it. The
        // server is handed over running, so the calling test has to dispose it.
        return (server, smith, buyer, saved[0].Split('|')[3]);
    }

    [Fact]
    public async Task An_order_pays_the_owner_by_letter_spends_the_shop_energy_and_gives_the_orderer_the_item()
    {
        var (server, smith, buyer, shop) = await OpenShopAsync();
        await using var _ = server;

        // One frame comes per listed shop, then an End frame. With one shop open that makes two,
        // and the buyer, who owns none, gets -1 in the End frame instead of a shop id.
        var (listing, _) = await RoundTripAsync(buyer, "CraftShop|AllShops");
        Assert.Equal(2, listing.Count);
        var record = listing[0].Split('|')[3].Split('`');
        Assert.Equal(["Smith", shop, "1", "0", "53", "53"], record[..6]);
        Assert.Equal($"{Ingot}---15#{Furnace}---9#", record[7]);
        Assert.Equal("CraftShop|0|End|-1", listing[1]);

        // Three ingots take 3 × 2 = 6 ore and cost 3 × 15 = 45 silver, which leaves the buyer 55.
        // The last field of the order is the unit price the buyer saw, not the total.
        var (answer, _) = await RoundTripAsync(buyer, $"CraftShop|CraftFromPlayer|{shop}|{Ingot}|3|15");
        Assert.Equal([$"RemoveItem|0|{Ore}---6#|False", $"AddItem|0|{Ingot}---3#|True", "CraftShop|0|DoneCraft", "Currency|0|55|0"], answer);

        // The smith may have other frames waiting, so reading goes on until the letter arrives and
        // the last frame is taken. Its first field is the letter's id, needed below to take the
        // reward; the last one compared is the 45 silver paid.
        var letter = (await ReadUntilAsync(smith, "Post|0|AddPost|"))[^1].Split('|')[3].Split('`');
        Assert.Equal(["0", "False", "True", "Buyer", Ingot, "20", "45"], letter[1..8]);
        Assert.Equal("1|0|1|0|1|20|1|0", string.Join('|', await Duskvale.Server.Tests.Items.InventoryServer.StepAsync(smith, 15)));

        // The shop's energy fell by 3 × 3 and grows back 15 a whole minute, up to the owner's 53.
        Assert.Contains("`53`44`", (await RoundTripAsync(buyer, "CraftShop|AllShops")).Frames[0]);
        // One second short of the minute nothing has grown back, which shows that energy comes in
        // whole steps. The next second completes the minute: 44 + 15 would be 59, so the result
        // stops at 53.
        server.Clock.Advance(TimeSpan.FromSeconds(59));
        Assert.Contains("`53`44`", (await RoundTripAsync(buyer, "CraftShop|AllShops")).Frames[0]);
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Contains("`53`53`", (await RoundTripAsync(buyer, "CraftShop|AllShops")).Frames[0]);

        // The silver reaches the smith only when the letter's reward is taken: 0 + 45 = 45. In the
        // state text each hero's name is followed by silver and then energy, and the buyer's
        // energy is still 53 because the order used the shop's.
        var (taken, state) = await RoundTripAsync(smith, "Post|TakeReward|" + letter[0]);
        Assert.Equal(["Post|0|DoneTakeReward", "Currency|0|45|0"], taken);
        Assert.StartsWith("Smith,45,53,;Buyer,55,53,;", state);
    }

    [Fact]
    public async Task The_owner_crafts_in_the_own_shop_for_free_with_the_heros_energy()
    {
        var (server, smith, _, shop) = await OpenShopAsync();
        await using var _ = server;

        // For the owner the closing End frame carries the id of the own shop, where the buyer gets
        // -1.
        var (listing, _) = await RoundTripAsync(smith, "CraftShop|AllShops");
        Assert.Equal("CraftShop|0|End|" + shop, listing[^1]);

        // Two ingots use up all four ore and 2 × 3 = 6 energy, so the smith falls from 53 to 47.
        // No Currency frame follows DoneCraft, since no silver changes hands, although the price
        // of 15 is still sent.
        var (answer, state) = await RoundTripAsync(smith, $"CraftShop|CraftFromPlayer|{shop}|{Ingot}|2|15");
        Assert.Equal([$"RemoveItem|0|{Ore}---4#|False", $"AddItem|0|{Ingot}---2#|True", "CraftShop|0|DoneCraft"], answer);
        Assert.StartsWith("Smith,0,47,;", state);
        Assert.Contains(",47,", state.Split('/')[3]);
        Assert.Equal(string.Empty, state.Split('/')[5]);
        Assert.Equal("1|0|1|0|1|20|1|0", string.Join('|', await Duskvale.Server.Tests.Items.InventoryServer.StepAsync(smith, 15)));
    }

    /// <summary>
    /// Each order breaks one rule while the checks before it pass, so the reason shows which check
    /// refused it. Six ingots cost 90 of 100 silver and 18 of 53 energy but need 12 ore where the
    /// buyer has 10. Seven would lack ore too, yet are refused for the 105 silver, so silver is
    /// checked before ingredients. Units must lie between 1 and 100.
    /// </summary>
    [Theory]
    [InlineData("{shop}|{ingot}|3|14", "the price is 15, not the 14 seen")]
    [InlineData("{shop}|{ingot}|3|16", "the price is 15, not the 16 seen")]
    [InlineData("{shop}|{ingot}|7|15", "105 silver is needed")]
    [InlineData("{shop}|{furnace}|2|9", "the shop has 53 energy, 80 is needed")]
    [InlineData("{shop}|{ingot}|6|15", "lacks the ingredients")]
    [InlineData("{shop}|{sword}|1|80", "does not offer")]
    [InlineData("999|{ingot}|1|15", "there is no shop 999")]
    [InlineData("{shop}|{ingot}|0|15", "units and the unit price seen expected")]
    [InlineData("{shop}|{ingot}|-1|15", "units and the unit price seen expected")]
    [InlineData("{shop}|{ingot}|101|15", "units and the unit price seen expected")]
    [InlineData("{shop}|{ingot}|1|-15", "units and the unit price seen expected")]
    [InlineData("{shop}|{ingot}|1|99999999999", "units and the unit price seen expected")]
    [InlineData("x|{ingot}|1|15", "units and the unit price seen expected")]
    [InlineData("{shop}|{ingot}|1", "units and the unit price seen expected")]
    [InlineData("{shop}|{ingot}|1|15|1", "units and the unit price seen expected")]
    public async Task A_refused_order_changes_nothing(string data, string reason)
    {
        var (server, _, buyer, shop) = await OpenShopAsync();
        await using var _ = server;
        var before = await StateAsync(buyer);

        // The shop's id is known only once the server runs, so the rows carry placeholders that
        // are filled in here.
        var text = data.Replace("{shop}", shop).Replace("{ingot}", Ingot).Replace("{furnace}", Furnace).Replace("{sword}", Sword);
        var (answer, after) = await RoundTripAsync(buyer, "CraftShop|CraftFromPlayer|" + text);

        Assert.Equal([ErrorWait], answer);
        Assert.Equal(before, after);
        // Each refusal gives the client the same ErrorWait, so only the log can tell that the
        // order failed for the expected reason and not for another.
        Assert.Contains(server.Log.Lines, l => l.Contains("refused: ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_price_changed_after_browsing_refuses_the_order_at_the_old_price_and_takes_the_new_one()
    {
        var (server, smith, buyer, shop) = await OpenShopAsync();
        await using var _ = server;
        var seen = (await RoundTripAsync(buyer, "CraftShop|AllShops")).Frames[0];
        Assert.Contains($"{Ingot}---15#", seen);

        // The buyer still holds the listing with 15 when the smith raises the price to 20.
        // Comparing the seen price with the current one keeps the buyer from paying a sum never
        // shown to them.
        await RoundTripAsync(smith, $"CraftShop|UpdateMyCraftShop|{Ingot}|20|");
        var before = await StateAsync(buyer);
        var (refused, after) = await RoundTripAsync(buyer, $"CraftShop|CraftFromPlayer|{shop}|{Ingot}|1|15");
        Assert.Equal([ErrorWait], refused);
        Assert.Equal(before, after);

        // 100 - 20 = 80 shows that the new price was charged and that the refused order took
        // nothing.
        var (ordered, _) = await RoundTripAsync(buyer, $"CraftShop|CraftFromPlayer|{shop}|{Ingot}|1|20");
        Assert.Equal("Currency|0|80|0", ordered[^1]);
    }

    [Fact]
    public async Task A_shop_without_energy_refuses_until_it_has_grown_back()
    {
        var (server, smith, buyer, shop) = await OpenShopAsync();
        await using var _ = server;
        // An ingot needs 3 energy, so 2 is just too little for one.
        await SetAsync(smith, "TShopEnergy|2");
        var before = await StateAsync(buyer);

        var (refused, after) = await RoundTripAsync(buyer, $"CraftShop|CraftFromPlayer|{shop}|{Ingot}|1|15");
        Assert.Equal([ErrorWait], refused);
        Assert.Equal(before, after);

        // A minute adds 15 to the 2 left, giving 17, and the ingot then takes 3, which leaves the
        // 14 checked below. DoneCraft is the last frame but one because the Currency frame follows
        // it.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal("CraftShop|0|DoneCraft", (await RoundTripAsync(buyer, $"CraftShop|CraftFromPlayer|{shop}|{Ingot}|1|15")).Frames[^2]);
        Assert.Contains("`53`14`", (await RoundTripAsync(buyer, "CraftShop|AllShops")).Frames[0]);
    }

    /// <summary>
    /// Offers come as pairs of item key and price. A price that is not a number is refused with the
    /// same reason as one below the minimum of 12. The last row has six pairs, and its unknown keys
    /// are not what is reported, so the number of places is checked before the recipes.
    /// </summary>
    [Theory]
    [InlineData("{ingot}|11|", "at least 12")]
    [InlineData("{ingot}|abc|", "at least 12")]
    [InlineData("{ingot}|-20|", "at least 12")]
    [InlineData("{ingot}|15|{ingot}|16|", "offered twice")]
    [InlineData("{sword}|90|", "is not offered at crafting level 1")]
    [InlineData("{bread}|5|", "is not offered at crafting level 1")]
    [InlineData("{ore}|5|", "has no recipe")]
    [InlineData("../x|5|", "has no recipe")]
    [InlineData("{ingot}|15|{furnace}|", "pairs of item key and price expected")]
    [InlineData("{ingot}|15|{furnace}|9|a|1|b|1|c|1|d|1|", "at most 5 at crafting level 1")]
    public async Task A_refused_offer_changes_nothing(string data, string reason)
    {
        var (server, smith, _, _) = await OpenShopAsync();
        await using var _ = server;
        var before = await StateAsync(smith);

        var text = data.Replace("{ingot}", Ingot).Replace("{furnace}", Furnace).Replace("{sword}", Sword).Replace("{bread}", Bread).Replace("{ore}", Ore);
        var (answer, after) = await RoundTripAsync(smith, "CraftShop|UpdateMyCraftShop|" + text);

        Assert.Equal([ErrorWait], answer);
        Assert.Equal(before, after);
        Assert.Contains(server.Log.Lines, l => l.Contains("refused: ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_higher_crafting_level_unlocks_the_sword_and_one_more_place_and_an_empty_offer_keeps_the_shop()
    {
        var (server, smith, buyer, shop) = await OpenShopAsync();
        await using var _ = server;
        // At crafting level 1 the same sword is refused as not offered, so this step is what lets
        // the update below succeed.
        await SetAsync(smith, "TLevel|2");

        var (saved, _) = await RoundTripAsync(smith, $"CraftShop|UpdateMyCraftShop|{Sword}|90|{Ingot}|15|");
        Assert.Equal(["CraftShop|0|DoneUpdate|" + shop], saved);
        // The offers close the shop's record and keep the order in which the smith sent them,
        // sword first.
        Assert.EndsWith($"`{Sword}-0-0-90#{Ingot}---15#", (await RoundTripAsync(buyer, "CraftShop|AllShops")).Frames[0]);

        // An emptied shop is no longer listed to others, but stays its owner's.
        Assert.Equal(["CraftShop|0|DoneUpdate|" + shop], (await RoundTripAsync(smith, "CraftShop|UpdateMyCraftShop|")).Frames);
        Assert.Equal(["CraftShop|0|End|-1"], (await RoundTripAsync(buyer, "CraftShop|AllShops")).Frames);
        // The owner still gets two frames, the empty shop and the End frame, while the buyer above
        // gets the End frame alone.
        Assert.Equal(2, (await RoundTripAsync(smith, "CraftShop|AllShops")).Frames.Count);
    }

    [Fact]
    public void The_game_offers_ingots_from_the_start_and_the_sword_and_mail_from_their_levels_each_by_its_recipe()
    {
        // The real game content is read here, not a fixture, so a change to the craftable items or
        // their recipes can fail this test without any change in code.
        var root = Duskvale.Content.ContentFolder.Find();
        var log = new MemoryServerLog();
        var levels = Duskvale.Server.CraftShops.Craftables.For(root, log).Levels;

        Assert.Equal(
            [("[Ingot]Железный слиток", 0), ("[Ingot]Медный слиток", 0), ("[М]ITEM Железный меч", 1), ("[С_Бр]ITEM Кольчуга", 2)],
            levels.Select(l => (l.Key, l.Value)).OrderBy(l => l.Value).ThenBy(l => l.Key, StringComparer.Ordinal));
        var recipes = Duskvale.Server.Professions.RecipeCatalog.For(root, log);
        // Each offered item must have a recipe, and one that needs no higher level than the item's
        // own. Items at level 0 are measured against 1, so a starting item may have a recipe that
        // requires level 1.
        Assert.All(levels, l => Assert.True(recipes.Find(l.Key) is { } r && r.ReqLevel <= Math.Max(l.Value, 1), l.Key));
    }
}
