/*
 * Drives the premium shop through its text protocol and then checks what the database holds.
 * StartServer writes a content folder with two shop tabs and starts a server that also carries
 * PurseModule, whose test-only requests set and read runes, crystals and VIP status. A shop test
 * signs a knight in, fills the purse where the case needs it, sends a DonateShop request and reads
 * the replies in the order they arrive, since an unread reply would be taken for the answer to the
 * next request. The VIP level arithmetic is tested without a server, on a database opened
 * directly.
 */
using System.Globalization;
using Duskvale.Server.Premium;
using Duskvale.Server.Tests.Characters;
using static Duskvale.Server.Tests.World.WorldPlayers;

namespace Duskvale.Server.Tests.Premium;

/// <summary>
/// The premium shop: offers from the content, purchases in ancient runes and crystals decided by the server,
/// money offers only on a payment provider's confirmation, VIP experience from purchases; every refusal changes nothing.
/// </summary>
public sealed class PremiumShopTests
{
    private const string Crystal = PremiumCatalog.CrystalKey;
    private const string Potion = ItemFixture.Potion;
    private const string Sword = ItemFixture.Sword;

    /// <summary>
    /// Without a provider the server keeps its default, which refuses money offers; a provider
    /// passed in takes its place. A new directory for each call means no knight or payment carries
    /// over between servers.
    /// </summary>
    private static CharacterServer StartServer(IPaymentProvider? payments = null)
    {
        var directory = TestServer.NewDirectory();
        var content = ItemFixture.Write(directory);
        ItemFixture.File(content, "_item/" + Crystal, """
            components:
              - Item: {TypeItem: валюта, IsStacked: true, InstantApplication: true, BaseStatsItem: {Value: [0, 1]}}
            """);
        // The lists run in parallel, one position per offer. Offer 0 is five potions for 30 runes
        // (Kind 1), offer 1 a sword for 200 crystals (Kind 0). Offer 2 names an item the content
        // does not have, to show that it is neither listed nor sold.
        ItemFixture.File(content, "_premium/0", $$"""
            components:
              - DonateShopTab:
                  items: ["_item/Зелья/{{Potion}}", "_item/All Item/Мечи/{{Sword}}", "_item/Нет/[З]Нет такого"]
                  Num: [5, 0, 1]
                  Kind: [1, 0, 1]
                  Price: [30, 200, 1]
                  Color: ["0.47*1*0", "1*0.84*0"]
                  Rare: [false, true]
                  Vip: [30, 200, 1]
            """);
        // The one money offer (Kind 2): 550 crystals that also bring 550 VIP experience.
        ItemFixture.File(content, "_premium/1", """
            components:
              - DonateShopTab:
                  items: ["_item/[IT]Crystall"]
                  Num: [550]
                  Kind: [2]
                  Price: [999]
                  Vip: [550]
            """);
        return CharacterServer.Start(content, o =>
        {
            // The old delegate is taken out first because o is reassigned below: a lambda calling
            // o.Modules() would find itself there and recurse without end.
            var modules = o.Modules;
            o = o with { Modules = () => [.. modules(), PurseModule()] };
            return payments is null ? o : o with { Events = o.Events with { Payments = payments } };
        });
    }

    [Fact]
    public async Task A_tab_lists_its_offers_and_a_rune_purchase_takes_the_runes_and_gives_the_item()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await a.SendAsync("DonateShop|GetData|0");
        // An offer reads item`count`kind`price`colour`rare. The third offer is missing from the
        // answer because its item does not exist.
        Assert.Equal($"DonateShop|0|Load|{Potion}`5`1`30`0.47*1*0`False|{Sword}`0`0`200`1*0.84*0`True", await a.ReadTextAsync());

        // 45 runes less the price of 30 leave the 15 expected below, and the offer's 30 VIP
        // experience stays under the 150 that level 0 needs.
        await SetPurseAsync(a, runes: 45, crystals: 0);
        await a.SendAsync("DonateShop|Buy|0|0");
        Assert.Equal($"AddItem|0|{Potion}---5#|True", await a.ReadTextAsync());
        Assert.Equal("VipData|0|0|30", await a.ReadTextAsync());
        Assert.Equal("Currency|0|0|15|0", await a.ReadTextAsync());
        Assert.Equal("DonateShop|0|Done", await a.ReadTextAsync());
        Assert.Equal((15L, 0L, 0, 30), await PurseAsync(a));
    }

    [Theory]
    [InlineData("Buy|0|0")]
    [InlineData("Buy|0|1")]
    public async Task A_purchase_without_enough_runes_or_crystals_is_refused_with_nothing_changed(string request)
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        // One short of each price: 29 runes against 30, 199 crystals against 200.
        await SetPurseAsync(a, runes: 29, crystals: 199);
        var bag = await BagAsync(a);

        await a.SendAsync("DonateShop|" + request);
        Assert.Equal("DonateShop|0|not enough funds", await a.ReadTextAsync());
        Assert.Equal((29L, 199L, 0, 0), await PurseAsync(a));
        Assert.Equal(bag, await BagAsync(a));
    }

    /// <summary>
    /// In order: the offer whose item is missing, an offer past the list, a tab that does not
    /// exist, a negative number, text, a field too few, a field too many, one more than an int can
    /// hold, and a listing of an unknown tab.
    /// </summary>
    [Theory]
    [InlineData("Buy|0|2")]
    [InlineData("Buy|0|9")]
    [InlineData("Buy|2|0")]
    [InlineData("Buy|0|-1")]
    [InlineData("Buy|0|x")]
    [InlineData("Buy|0")]
    [InlineData("Buy|0|0|0")]
    [InlineData("Buy|0|2147483648")]
    [InlineData("GetData|7")]
    public async Task A_forged_tab_or_offer_number_is_refused_with_nothing_changed(string request)
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        // 1000 of each covers both prices, so a refusal here cannot come from a lack of funds.
        await SetPurseAsync(a, runes: 1000, crystals: 1000);
        var bag = await BagAsync(a);

        await a.SendAsync("DonateShop|" + request);
        Assert.Equal("ErrorServer|0|ErrorWait", await a.ReadTextAsync());
        Assert.Equal((1000L, 1000L, 0, 0), await PurseAsync(a));
        Assert.Equal(bag, await BagAsync(a));
    }

    [Fact]
    public async Task A_money_offer_is_refused_until_a_payment_provider_confirms_it()
    {
        // The two servers have separate databases, so anna is registered anew on the second and
        // starts with an empty purse again.
        await using (var server = StartServer())
        {
            var (a, _) = await PlayAsync(server, "anna", "Ивана");
            await a.SendAsync("DonateShop|Buy|1|0");
            Assert.Equal("DonateShop|0|Refused|" + NoPaymentProvider.Reason, await a.ReadTextAsync());
            Assert.Equal((0L, 0L, 0, 0), await PurseAsync(a));
        }

        await using (var server = StartServer(new TestPaymentProvider()))
        {
            var (a, _) = await PlayAsync(server, "anna", "Ивана");
            await a.SendAsync("DonateShop|Buy|1|0");
            // 550 experience pays 150 for level 1 and 275 for level 2; the 125 left are short of
            // the 400 for level 3.
            Assert.Equal("VipData|0|2|125", await a.ReadTextAsync());
            Assert.Equal("Currency|0|0|0|550", await a.ReadTextAsync());
            Assert.Equal("DonateShop|0|Done", await a.ReadTextAsync());
            Assert.Equal((0L, 550L, 2, 125), await PurseAsync(a));

            // Crystals and VIP come with the load from now on.
            Assert.Equal(["0", "0", "550"], await InventoryStep(a, 3));
        }
    }

    [Fact]
    public async Task A_payment_reference_paid_before_buys_nothing_again()
    {
        await using var server = StartServer(new FixedReference());
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await a.SendAsync("DonateShop|Buy|1|0");
        Assert.Equal("VipData|0|2|125", await a.ReadTextAsync());
        // The currency message comes between the VIP data and Done; it is read only to get past
        // it.
        await a.ReadTextAsync();
        Assert.Equal("DonateShop|0|Done", await a.ReadTextAsync());

        // FixedReference confirms this second charge with the same reference, so the refusal rests
        // on the server remembering the first one.
        await a.SendAsync("DonateShop|Buy|1|0");
        Assert.Equal("DonateShop|0|Refused|DuplicatePayment", await a.ReadTextAsync());
        Assert.Equal((0L, 550L, 2, 125), await PurseAsync(a));
    }

    /// <summary>
    /// One gain can pass several levels: 100 + 500 = 600, less 150 leaves 450 at level 1, less 275
    /// leaves 175 at level 2. At level 3 the step is 3 × 125 + 150 = 525, so 524 stays and 525
    /// rises with nothing over.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 149, 0, 149)]
    [InlineData(0, 0, 150, 1, 0)]
    [InlineData(0, 100, 500, 2, 175)]
    [InlineData(3, 0, 524, 3, 524)]
    [InlineData(3, 0, 525, 4, 0)]
    public void Vip_levels_need_level_times_125_plus_150(int level, int exp, int gained, int levelAfter, int expAfter)
    {
        var directory = TestServer.NewDirectory();
        using var db = TestStore.Open(Path.Combine(directory, "vip.db"), Duskvale.Server.Data.Migrations.All, new MemoryServerLog());
        db.Execute(
            "INSERT INTO accounts (id, login, login_key, password_hash, created_at) VALUES (1, 'a', 'a', 'x', '')");
        // Only the VIP level and experience vary between cases; the character belongs to account 1
        // inserted above.
        db.Execute(
            "INSERT INTO characters (id, account_id, slot, name, name_key, class, health, max_health, energy, location, revive_location, unit_id, created_at, vip_level, vip_exp) VALUES (1, 1, 0, 'n', 'n', 1, 1, 1, 1, 'l', 'l', 1, '', $l, $e)",
            ("$l", level), ("$e", exp));
        Assert.Equal((levelAfter, expAfter), VipStatus.Add(db, 1, gained));
        Assert.Equal(9, VipStatus.BonusPercent(3));
        Assert.Equal(525, VipStatus.Required(3));
    }

    // Test requests that set and read the purse and VIP status as stored.
    private static TestModule PurseModule() => new(h =>
    {
        // Takes runes`crystals and writes them straight to the character's row, leaving VIP status
        // alone. WithCharacter access is what lets the handler use CharacterId without a check.
        h.On("TPurse", r =>
        {
            var a = r.Data.Split('`');
            r.Game.Db.Execute("UPDATE characters SET ancient_runes = $r, crystals = $c WHERE id = $id", ("$r", long.Parse(a[0], CultureInfo.InvariantCulture)), ("$c", long.Parse(a[1], CultureInfo.InvariantCulture)), ("$id", r.Session.CharacterId!.Value));
            r.Reply("TPurse", 0);
        }, Duskvale.Server.Game.RequestAccess.WithCharacter);
        // Reads the stored row, so a test compares what was saved and not just what the shop's
        // replies claimed.
        h.On("TPurseGet", r =>
        {
            using var command = r.Game.Db.Command("SELECT ancient_runes, crystals, vip_level, vip_exp FROM characters WHERE id = $id");
            command.Parameters.AddWithValue("$id", r.Session.CharacterId!.Value);
            using var row = command.ExecuteReader();
            row.Read();
            r.Reply("TPurseGet", 0, string.Join('`', row.GetInt64(0), row.GetInt64(1), row.GetInt32(2), row.GetInt32(3)));
        }, Duskvale.Server.Game.RequestAccess.WithCharacter);
    });

    /// <summary>
    /// Waits for the answer, so the purse is stored before the shop request goes out.
    /// </summary>
    private static async Task SetPurseAsync(TestClient client, long runes, long crystals)
    {
        await client.SendAsync(FormattableString.Invariant($"TPurse|{runes}`{crystals}"));
        Assert.Equal("TPurse|0", await client.ReadTextAsync());
    }

    private static async Task<(long Runes, long Crystals, int VipLevel, int VipExp)> PurseAsync(TestClient client)
    {
        await client.SendAsync("TPurseGet|");
        // The figures are the third field of TPurseGet|0|runes`crystals`level`experience.
        var f = (await client.ReadTextAsync()).Split('|')[2].Split('`');
        return (long.Parse(f[0], CultureInfo.InvariantCulture), long.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture), int.Parse(f[3], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The bag stays raw text: comparing it before and after a refusal shows a change in any item
    /// or count.
    /// </summary>
    private static async Task<string> BagAsync(TestClient client) => (await InventoryStep(client, 1))[0];

    /// <summary>
    /// Drops the first two fields of the reply, leaving just the values of that load step.
    /// </summary>
    private static async Task<string[]> InventoryStep(TestClient client, int step)
    {
        await client.SendAsync("LoadSave|" + step.ToString(CultureInfo.InvariantCulture));
        return (await client.ReadTextAsync()).Split('|')[2..];
    }

    /// <summary>
    /// Confirms every charge under one reference, as a provider reporting the same payment twice
    /// would.
    /// </summary>
    private sealed class FixedReference : IPaymentProvider
    {
        public PaymentResult Charge(long characterId, string offer, int cents) => PaymentResult.Confirm("order-1");
    }
}
