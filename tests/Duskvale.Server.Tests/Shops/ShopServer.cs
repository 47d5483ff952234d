/*
 * Prepares a server for the shop and chest tests from a content folder and a SQL back door.
 * WriteContent extends the inventory tests' folder with a grindstone pair, a trader, a chest item
 * and two scenes of world chests, and runs before the base constructor so that the folder is
 * complete when Boot starts the server. SetUpAsync then drives the extra TSetUp handler over the
 * test's own connection, and StateAsync reads back through save steps what the server holds. Tests
 * compare such states before and after a request.
 */
using System.Globalization;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.Items;

namespace Duskvale.Server.Tests.Shops;

/// <summary>
/// A real server over a small content folder with one trader, one chest item and two world chests, loaded
/// dice, and test requests that set silver and give items; it can be restarted on the same database.
/// </summary>
public sealed class ShopServer : PlayServer
{
    public const string Potion = ItemFixture.Potion;
    public const string BigPotion = "[З]Большое зелье";
    public const string Sword = ItemFixture.Sword;
    public const string Ore = InventoryServer.Ore;
    public const string Stone = "[G]Камень заточки";
    public const string Scroll = "[G]Свиток удачи";
    public const string Chest = "[CH]Сундук новичка";
    public const string Town = "Город Вальтемир";

    private ShopServer(string directory)
        : base(directory, WriteContent(directory))
    {
        Boot();
    }

    /// <summary>
    /// Property initializers run before the base constructor, so the dice exist by the time Options
    /// hands this same object to the server. A test can therefore load them through the property
    /// while the server is running.
    /// </summary>
    public LoadedDice Dice { get; } = new();

    public static ShopServer Start() => new(TestServer.NewDirectory());

    public static string WriteContent(string directory)
    {
        var content = InventoryServer.WriteContent(directory);

        // The inventory folder's stone is a scroll of 15; these are the content's own pair.
        File.Delete(Path.Combine(content, "_item/Улучшения/" + InventoryServer.Stone + ".yaml"));
        // IsNotSell is true here although the trader lists the stone among its goods. This lets
        // ShopTests show that being on the trader's list is not enough to make an item sellable by
        // a player.
        ItemFixture.File(content, "_item/Улучшения/" + Stone, """
            components:
              - Item: {TypeItem: расходник, IsStacked: true, IsNotSell: true, BaseStatsItem: {Value: [0, 40]}, Grindstone: {IsGrindstone: true, Value: 0}}
            """);
        ItemFixture.File(content, "_item/Улучшения/" + Scroll, """
            components:
              - Item: {TypeItem: СвитокПомощи, IsStacked: true, BaseStatsItem: {Value: [0, 60]}, Grindstone: {IsGrindstone: false, Value: 20}}
            """);
        ItemFixture.File(content, "_item/Сундуки/" + Chest, """
            components:
              - Item: {TypeItem: сундук, IsStacked: true, Use: true, BaseStatsItem: {Value: [0, 25]}}
            """);
        // Only these four goods are on offer. The big potion is left out, which is why ordering
        // one is refused even with 1000 silver in hand.
        ItemFixture.File(content, "_shops/Кузнец", $$"""
            components:
              - ListItemInShop:
                  items: ["_item/Зелья/{{Potion}}", "_item/All Item/Мечи/{{Sword}}", "_item/Ресурсы/Руда/{{Ore}}", "_item/Улучшения/{{Stone}}"]
            """);
        // The weights 50, 30 and 20 add up to 100, the same total TradeContentTests demands of the
        // real chest with this key.
        ItemFixture.File(content, "_chests/" + Chest, $$"""
            components:
              - ChestLoot:
                  items: ["_item/Зелья/{{Potion}}", "_item/All Item/Мечи/{{Sword}}", "_item/[IT]Silver"]
                  Num: [3, 1, 50]
                  Weight: [50, 30, 20]
            """);
        ItemFixture.File(content, "scenes/" + Town, $$"""
            objects:
              - name: Chests
                children:
                  - name: "7"
                    components:
                      - Chest: {IdChest: 7, items: ["_item/Ресурсы/Руда/{{Ore}}"], count: [4]}
                  - name: "8"
                    components:
                      - Chest: {IdChest: 8}
            """);
        ItemFixture.File(content, "scenes/Сосновый бор", """
            objects:
              - name: "9"
                components:
                  - Chest: {IdChest: 9}
            """);
        return content;
    }

    /// <summary>The fields after the step number of one save step.</summary>
    public static Task<string[]> StepAsync(TestClient client, int step) => InventoryServer.StepAsync(client, step);

    /// <summary>Bag and silver as the save has them.</summary>
    public static async Task<(string Bag, string Silver)> StateAsync(TestClient client) =>
        ((await StepAsync(client, 1))[0], (await StepAsync(client, 3))[0]);

    /// <summary>Sets the silver and gives items quietly; returns the records given.</summary>
    public static async Task<string> SetUpAsync(TestClient client, long silver, params (string Key, int Count, int Improvement)[] items)
    {
        // Joins everything with backticks: 100 silver and two potions become "100`key`2`0".
        // Waiting for the reply matters, because it proves the silver and items are in place
        // before the test's next request, and leaves no answer behind to be mistaken for a later
        // one.
        await client.SendAsync("TSetUp|" + silver.ToString(CultureInfo.InvariantCulture) + string.Concat(items.Select(i => FormattableString.Invariant($"`{i.Key}`{i.Count}`{i.Improvement}"))));
        var reply = (await client.ReadTextAsync()).Split('|');
        Assert.Equal("TSetUp", reply[0]);
        return reply[2];
    }

    private static TestModule Driver() => new(h => h.On(
        "TSetUp",
        r =>
        {
            // Piece 0 is the silver and each item takes the next three. For "100`key`2`0" the
            // array has four pieces, so the loop runs once at i = 1 and stops at i = 4. With
            // silver alone it does not run, and no items are given.
            var a = r.Data.Split('`');
            var me = r.Session.CharacterId!.Value;
            r.Game.Db.Execute("UPDATE characters SET silver = $s WHERE id = $c", ("$s", long.Parse(a[0], CultureInfo.InvariantCulture)), ("$c", me));
            var given = new List<HeldItem>();
            for (var i = 1; i + 2 < a.Length; i += 3)
            {
                given.AddRange(Inventory.Give(r.Game, me, [new ItemAmount(a[i], int.Parse(a[i + 1], CultureInfo.InvariantCulture), int.Parse(a[i + 2], CultureInfo.InvariantCulture))], ItemEvent.None));
            }

            r.Reply("TSetUp", 0, ItemList.Write(given.Select(g => g.ToRecord())));
        },
        RequestAccess.WithCharacter));

    protected override GameServerOptions Options() => Options(Driver()) with { Dice = Dice };
}
