using System.Globalization;
using System.Text;
using Duskvale.Server.Content;

namespace Duskvale.Server.Items;

/// <summary>
/// One item record as it travels: key '-' instance number '-' improvement '-' count, closed by '#'.
/// The number is present for non-stacked items only, the improvement for items with statistics only,
/// and the count is absent in the short form.
/// </summary>
public readonly record struct ItemRecord(string Key, long? Id, int? Improvement, int? Count)
{
    public const char FieldSeparator = '-';
    public const char RecordEnd = '#';

    /// <summary>Reads one record without its closing '#'. Anything but the exact form is refused with a reason.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out ItemRecord record, out string error)
    {
        record = default;
        Span<Range> fields = stackalloc Range[5];
        if (text.Split(fields, FieldSeparator) != 4)
        {
            error = "a record has four fields separated by '-'";
            return false;
        }

        var key = text[fields[0]].ToString();
        if (!ItemPaths.IsUsableKey(key))
        {
            error = "the key is empty, too long or holds a separator";
            return false;
        }

        if (!TryNumber(text[fields[1]], 1, out var id))
        {
            error = "the instance number is not a positive whole number";
            return false;
        }

        if (!TryNumber(text[fields[2]], 0, out var improvement))
        {
            error = "the improvement is not a whole number of at least 0";
            return false;
        }

        if (!TryNumber(text[fields[3]], 0, out var count))
        {
            error = "the count is not a whole number of at least 0";
            return false;
        }

        record = new ItemRecord(key, id, improvement, count);
        error = string.Empty;
        return true;
    }

    /// <summary>Whether the fields fit the kind: a number exactly for non-stacked kinds, an improvement exactly for kinds with statistics.</summary>
    public string? Mismatch(ItemKind kind)
    {
        if (kind.IsStacked == Id is not null)
        {
            return kind.IsStacked ? "a stacked item carries no instance number" : "a non-stacked item needs its instance number";
        }

        if (kind.HasStats != Improvement is not null)
        {
            return kind.HasStats ? "an item with statistics needs its improvement" : "an item without statistics carries no improvement";
        }

        return null;
    }

    /// <summary>Appends the record with its closing '#'; without a count in the short form.</summary>
    public StringBuilder AppendTo(StringBuilder text)
    {
        if (Count is { } count)
        {
            return ItemText.AppendCounted(text, Key, Id, Improvement, count);
        }

        if (!ItemPaths.IsUsableKey(Key))
        {
            throw new InvalidOperationException($"\"{Key}\" cannot travel as an item key.");
        }

        text.Append(Key).Append(FieldSeparator);
        if (Id is { } id)
        {
            text.Append(id.ToString(CultureInfo.InvariantCulture));
        }

        text.Append(FieldSeparator);
        if (Improvement is { } improvement)
        {
            text.Append(improvement.ToString(CultureInfo.InvariantCulture));
        }

        return text.Append(FieldSeparator).Append(RecordEnd);
    }

    public override string ToString() => AppendTo(new StringBuilder()).ToString();

    // Digits only, in the int32 range the client reads; empty is "absent".
    private static bool TryNumber(ReadOnlySpan<char> text, int min, out int? value)
    {
        value = null;
        if (text.IsEmpty)
        {
            return true;
        }

        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min)
        {
            return false;
        }

        value = n;
        return true;
    }
}
