using System.Globalization;
using System.Text;

namespace Duskvale.Server.Content;

/// <summary>
/// The item encoding: key, '-', instance number (non-stacked only), '-', improvement (items with
/// statistics only), '-', count, '#'. A list is records back to back.
/// </summary>
public static class ItemText
{
    /// <summary>Appends one record in counted form.</summary>
    public static StringBuilder AppendCounted(StringBuilder text, string key, long? id, int? improvement, int count)
    {
        if (!ItemPaths.IsUsableKey(key))
        {
            throw new ArgumentException($"\"{key}\" cannot travel as an item key.", nameof(key));
        }

        text.Append(key).Append('-');
        if (id is { } n)
        {
            text.Append(n.ToString(CultureInfo.InvariantCulture));
        }

        text.Append('-');
        if (improvement is { } i)
        {
            text.Append(i.ToString(CultureInfo.InvariantCulture));
        }

        return text.Append('-').Append(count.ToString(CultureInfo.InvariantCulture)).Append('#');
    }
}
