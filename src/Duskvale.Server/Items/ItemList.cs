using System.Text;
using Duskvale.Server.Content;

namespace Duskvale.Server.Items;

/// <summary>Item lists: records back to back, each closed by '#'; the empty text is the empty list.</summary>
public static class ItemList
{
    /// <summary>More records than any request needs; a longer list is refused rather than worked through.</summary>
    public const int MaxRecords = 512;

    /// <summary>
    /// Reads a whole list strictly: every record closed by '#', no empty record, each one well formed
    /// and, when a catalog is given, of a known kind whose fields fit it. On a refusal
    /// <paramref name="records"/> holds nothing and <paramref name="error"/> names the record and the reason.
    /// </summary>
    public static bool TryParse(string text, ItemCatalog? catalog, out List<ItemRecord> records, out string error)
    {
        records = [];
        error = string.Empty;
        if (text.Length == 0)
        {
            return true;
        }

        if (text[^1] != ItemRecord.RecordEnd)
        {
            error = "the list does not end with '#'";
            return false;
        }

        var rest = text.AsSpan(0, text.Length - 1);
        var index = 0;
        foreach (var range in rest.Split(ItemRecord.RecordEnd))
        {
            if (index == MaxRecords)
            {
                records.Clear();
                error = $"more than {MaxRecords} records";
                return false;
            }

            if (!ItemRecord.TryParse(rest[range], out var record, out var reason)
                || (catalog is not null && Check(catalog, record, out reason)))
            {
                records.Clear();
                error = $"record {index + 1}: {reason}";
                return false;
            }

            records.Add(record);
            index++;
        }

        return true;
    }

    /// <summary>The records back to back, each closed by '#'.</summary>
    public static string Write(IEnumerable<ItemRecord> records)
    {
        var text = new StringBuilder();
        foreach (var record in records)
        {
            record.AppendTo(text);
        }

        return text.ToString();
    }

    // True when the record is refused.
    private static bool Check(ItemCatalog catalog, ItemRecord record, out string reason)
    {
        if (catalog.Find(record.Key) is not { } kind)
        {
            reason = "no item of this key";
            return true;
        }

        reason = record.Mismatch(kind) ?? string.Empty;
        return reason.Length > 0;
    }
}
