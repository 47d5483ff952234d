using Duskvale.Engine;
using Duskvale.Game.Content;
using Duskvale.Game.Net;

namespace Duskvale.Game.Items;

/// <summary>Restoring items from their text records.</summary>
public partial class Inventory : Component
{
    /// <summary>
    /// A new item from one record already split at '-': key, instance number (non-stacked items),
    /// improvement level (items with equipment stats). The caller owns the item. A field that does not
    /// parse throws <see cref="FormatException"/> and leaves no copy behind.
    /// </summary>
    public static Item ConvertStringToItem(string[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0 || data[0].Length == 0)
        {
            throw new FormatException("item record without a key");
        }

        var item = Extension.GetItem(data[0]);
        try
        {
            item.LoadSettings();
            if (!item.IsStacked)
            {
                item.ID = Field(data, 1, "instance number", data[0]);
            }

            if (item.StatsItem != null)
            {
                item.StatsItem.Improvement = new Hero.SecureInt(Field(data, 2, "improvement", data[0]));
                item.LoadImprovement();
            }

            return item;
        }
        catch
        {
            GameObject.Destroy(item.GameObject);
            throw;
        }
    }

    private static int Field(string[] data, int index, string what, string key)
    {
        if (index >= data.Length || !WireText.TryParseInt(data[index], out int value))
        {
            throw new FormatException($"item \"{key}\": {what} '{(index < data.Length ? data[index] : "")}' is not a whole number");
        }

        return value;
    }
}
