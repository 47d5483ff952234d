/*
 * Checks the item kinds that ItemCatalog.Load builds from content. One test loads fixture content
 * from a temporary folder and compares flags and values of a ring, a stone, silver and a sword;
 * the other loads the game's own content and looks up silver by the key the server uses.
 */
using Duskvale.Server.Content;
using Duskvale.Server.Tests.Characters;

namespace Duskvale.Server.Tests.Items;

public sealed class ItemTableTests
{
    [Fact]
    public void Kinds_carry_the_flags_and_parts_the_server_rules_need()
    {
        var directory = TestServer.NewDirectory();
        try
        {
            var catalog = ItemCatalog.Load(InventoryServer.WriteContent(directory), new MemoryServerLog());
            // Checked first, so that faulty fixture content shows up here with its reason and not
            // as a missing item further down.
            Assert.Empty(catalog.Problems);

            var ring = catalog.Find(InventoryServer.Ring)!;
            // The cast gives the bare null a type, without which the expected tuple would not
            // compile.
            Assert.Equal((false, true, true, true, true, false, false, 2, 30, (int?)null), (ring.IsStacked, ring.HasStats, ring.Equip, ring.Emporium, ring.IsRing, ring.IsTwoHanded, ring.IsWeapon, ring.ReqLevel, ring.Value, ring.Grindstone));

            var stone = catalog.Find(InventoryServer.Stone)!;
            Assert.Equal((true, false, false, true, 40, (int?)15), (stone.IsStacked, stone.HasStats, stone.Equip, stone.IsNotSell, stone.Value, stone.Grindstone));

            var silver = catalog.Find("[IT]Silver")!;
            Assert.Equal((true, true, 1), (silver.InstantApplication, silver.IsStacked, silver.Value));

            var sword = catalog.Find(ItemFixture.Sword)!;
            Assert.Equal((true, 1, false, (int?)null), (sword.IsWeapon, sword.WeaponClass, sword.IsNotSell, sword.Grindstone));
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void The_game_content_has_the_silver_item_the_server_pays_with()
    {
        var silver = ItemCatalog.Load(ContentFolder.Find(), new MemoryServerLog()).Find(Duskvale.Server.Items.Inventory.SilverKey);
        Assert.NotNull(silver);
        Assert.True(silver.InstantApplication);
        Assert.Equal(1, silver.Value);
    }
}
