/*
 * Loads the real content folder instead of a fixture, items first because the trade catalog is
 * built against them, and checks the result without starting a server.
 */
using Duskvale.Server.Content;
using Duskvale.Server.Shops;

namespace Duskvale.Server.Tests.Shops;

/// <summary>The game's own content: every trader's goods, the novice chest and the world chests are read without a problem.</summary>
public sealed class TradeContentTests
{
    [Fact]
    public void The_content_sells_what_the_traders_list_and_places_three_world_chests()
    {
        var log = new MemoryServerLog();
        var root = Duskvale.Content.ContentFolder.Find();
        var items = ItemCatalog.Load(root, log);
        var trade = TradeCatalog.Load(root, items, log);

        Assert.Empty(trade.Problems);
        Assert.Superset(new HashSet<string> { "[З]Малое зелье здоровья", "[М]ITEM Железный меч", "[G]Камень заточки", "[G]Свиток удачи" }, trade.Goods.ToHashSet());
        // A listed good that the item catalog lacks gives null, which matches neither pattern and
        // fails the test. Goods marked IsNotSell pass only if they are grindstones.
        Assert.True(trade.Goods.All(g => items.Find(g) is { IsNotSell: false } or { Grindstone: not null }));
        Assert.Equal(100, trade.Chests["[CH]Сундук новичка"].Sum(l => l.Weight));
        Assert.Equal([1, 2, 3], trade.WorldChests.Keys.Order());
        Assert.Equal(["Город Вальтемир", "Окрестности Вальтемира", "Сосновый бор"], trade.WorldChests.Values.OrderBy(c => c.Id).Select(c => c.Location));
    }
}
