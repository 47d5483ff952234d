using Duskvale.Game.Items;

namespace Duskvale.Game.Crafting;

/// <summary>Whether the bag holds what a recipe asks for.</summary>
public static class Crafting
{
    /// <summary>
    /// True when the inventory holds the ingredients of <paramref name="num"/> units of <paramref name="it"/>:
    /// a stacked ingredient num × its count, a non-stacked one its count of items (not multiplied).
    /// </summary>
    public static bool Create(Item it, IReadOnlyList<Item?> ReqItems, int num)
    {
        ArgumentNullException.ThrowIfNull(it);
        ArgumentNullException.ThrowIfNull(ReqItems);
        var counts = it.crafting?.Counts ?? [];
        for (var i = 0; i < ReqItems.Count; i++)
        {
            if (ReqItems[i] is not { } ingredient)
            {
                return false;
            }

            var key = ingredient.GameObjectName.Length > 0 ? ingredient.GameObjectName : ingredient.GameObject.Name;
            var c = i < counts.Count ? counts[i] : 0;
            var enough = ingredient.IsStacked
                ? Inventory.Count(key) >= (long)num * c
                : Inventory.ItemList.Count(x => x.GameObjectName == key) >= c;
            if (!enough)
            {
                return false;
            }
        }

        return true;
    }
}
