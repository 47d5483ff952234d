using System.Globalization;
using System.Text;
using Duskvale.Engine;
using Duskvale.Game.Content;
using Duskvale.Game.Net;

namespace Duskvale.Game.Items;

/// <summary>Items to and from their text records.</summary>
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

    /// <summary>The short-form record: key, '-', instance number, '-', improvement, '-', '#'.</summary>
    public static string ConvertItemToSend(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var sb = new StringBuilder();
        AppendRecord(sb, item, null);
        return sb.ToString();
    }

    /// <summary>The counted record of <paramref name="count"/> units.</summary>
    public static string ConvertItemToSend(Item item, int count)
    {
        ArgumentNullException.ThrowIfNull(item);
        var sb = new StringBuilder();
        AppendRecord(sb, item, count);
        return sb.ToString();
    }

    /// <summary>A list of counted records, each with count 0.</summary>
    public static string ConvertItemToSend(IEnumerable<Item> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var sb = new StringBuilder();
        foreach (var item in items)
        {
            AppendRecord(sb, item, 0);
        }

        return sb.ToString();
    }

    /// <summary>A list of counted records, record i with <paramref name="counts"/> entry i.</summary>
    public static string ConvertItemToSend(IReadOnlyList<Item> items, IReadOnlyList<int> counts)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(counts);
        if (counts.Count < items.Count)
        {
            throw new ArgumentException($"{items.Count} items but {counts.Count} counts", nameof(counts));
        }

        var sb = new StringBuilder();
        for (int i = 0; i < items.Count; i++)
        {
            AppendRecord(sb, items[i], counts[i]);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Restores every record of an item list and hands each item with its count (the last field) to
    /// <paramref name="each"/>, which owns it from then on. Empty pieces are skipped. A record that does not
    /// parse throws <see cref="FormatException"/>; the items before it have already been handed over.
    /// </summary>
    public static void ReadItemList(string list, Action<Item, int> each)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(each);
        foreach (var piece in list.Split('#'))
        {
            if (piece.Length == 0)
            {
                continue;
            }

            var fields = piece.Split('-');

            // Key, instance number, improvement, count: fewer fields leave no count field to read.
            if (fields.Length < 4)
            {
                throw new FormatException($"item record '{piece}' has {fields.Length} fields, 4 expected");
            }

            int count = Field(fields, fields.Length - 1, "count", fields[0]);
            each(ConvertStringToItem(fields), count);
        }
    }

    private static void AppendRecord(StringBuilder sb, Item item, int? count)
    {
        ArgumentNullException.ThrowIfNull(item);
        sb.Append(item.GameObjectName).Append('-');
        if (!item.IsStacked)
        {
            sb.Append(item.ID.ToString(CultureInfo.InvariantCulture));
        }

        sb.Append('-');
        if (item.StatsItem != null)
        {
            sb.Append(item.StatsItem.Improvement.GetValue().ToString(CultureInfo.InvariantCulture));
        }

        sb.Append('-');
        if (count is { } c)
        {
            sb.Append(c.ToString(CultureInfo.InvariantCulture));
        }

        sb.Append('#');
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
