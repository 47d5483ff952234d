/*
 * Checks how ItemCatalog reads item files and how StarterKit picks from them, with no server
 * involved. Each test writes the ItemFixture set, adds awkward files and then loads, since a
 * catalog must see them on disk.
 */
using Duskvale.Server.Characters;
using Duskvale.Server.Content;

namespace Duskvale.Server.Tests.Characters;

public sealed class StarterKitTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the folder is not shared and Dispose removes
    /// it afterwards.
    /// </summary>
    private readonly string _directory = TestServer.NewDirectory();

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void Each_class_gets_the_cheapest_first_level_weapon_of_its_kind_and_the_cheapest_potion_and_food()
    {
        var root = ItemFixture.Write(_directory);

        // A bow made for another class does not go to archers, whatever its price.
        ItemFixture.Weapon(root, "Луки", "[Л]ITEM Кривой лук", type: 1, level: 1, value: 1);
        var kit = new StarterKit(ItemCatalog.Load(root, new MemoryServerLog()));

        // The crooked bow costs 1 against the sword's 12 and has type 1, yet class 1 still gets
        // the sword: folder and type must both fit.
        Assert.Equal(ItemFixture.Weapons, Enumerable.Range(0, 4).Select(c => kit.WeaponFor(c)?.Key));
        Assert.Null(kit.WeaponFor(4));
        Assert.Equal([(ItemFixture.Potion, 5), (ItemFixture.Food, 5)], kit.Bag.Select(b => (b.Kind.Key, b.Count)));
    }

    [Fact]
    public void Broken_or_misplaced_item_files_are_reported_and_left_out()
    {
        var root = ItemFixture.Write(_directory);
        ItemFixture.File(root, "_item/Зелья/[З]Битое", "components: [unclosed");
        ItemFixture.File(root, "_item/Зелья/[З]Без предмета", "name: x\ncomponents: [SpriteRenderer]");
        ItemFixture.File(root, "_item/Зелья/[З]Кривое число", "components:\n  - Item: {IsStacked: true, BaseStatsItem: {Value: [0, много]}}");
        ItemFixture.File(root, "_item/Еда/[З]Не на месте", "components:\n  - Item: {IsStacked: true}");
        // A '-' in a key would split the item records sent to clients, which use it between
        // fields.
        ItemFixture.File(root, "_item/Зелья/[З]Зелье-2", "components:\n  - Item: {IsStacked: true}");
        var log = new MemoryServerLog();

        var catalog = ItemCatalog.Load(root, log);

        Assert.Equal(5, catalog.Problems.Count);
        Assert.Equal(5, log.Lines.Count(l => l.StartsWith("ERROR Items: ", StringComparison.Ordinal)));
        // The nine fixture items remain, so a bad file costs nothing but itself.
        Assert.Equal(9, catalog.All.Count);
        var sword = catalog.Find(ItemFixture.Sword)!;
        Assert.Equal((true, true, false, 1, 1, 12), (sword.HasStats, sword.IsWeapon, sword.IsStacked, sword.WeaponClass, sword.ReqLevel, sword.Value));
        var potion = catalog.Find(ItemFixture.Potion)!;
        Assert.Equal((false, true, 5), (potion.HasStats, potion.IsStacked, potion.Value));
    }
}
