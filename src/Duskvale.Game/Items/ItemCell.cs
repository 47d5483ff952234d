using System.Runtime.CompilerServices;
using System.Text;
using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.UI;

namespace Duskvale.Game.Items;

/// <summary>The parts of one item cell of any item grid: background, picture, selection mark, count, improvement and badge.</summary>
public sealed class ItemCell : Component, ITooltipSource
{
    /// <summary>Tinted with the item's rarity.</summary>
    public Image? Background;

    public Image? Picture;

    public GameObject? Selection;

    public Text? Count;

    public Text? Improvement;

    /// <summary>Small picture in the corner (the buff of a fish dish).</summary>
    public Image? Badge;

    /// <summary>The item the cell shows, if any.</summary>
    public Item? Item;

    public int TooltipVersion => Item is { } it
        ? HashCode.Combine(RuntimeHelpers.GetHashCode(it), it.StatsItem?.Improvement.GetValue() ?? 0, Extension.Language)
        : 0;

    /// <summary>The item's name (with its improvement), its description and its second line, as its check panel shows them.</summary>
    public bool WriteTooltip(StringBuilder text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Item is not { IsDestroyed: false } it)
        {
            return false;
        }

        WriteItem(text, it);
        return true;
    }

    /// <summary>An item's tooltip: its name in gold, then what its check panel says of it.</summary>
    public static void WriteItem(StringBuilder text, Item it)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(it);
        text.Append("<color=#FFD36B>").Append(Text.EscapeMarkup(it.Name));
        if (it.StatsItem is { } st && st.Improvement.GetValue() > 0)
        {
            text.Append(" +").Append(st.Improvement.GetValue());
        }

        text.Append("</color>");
        var description = Extension.DescriptionsItem(it).TrimEnd('\n', '\r');
        if (description.Length > 0)
        {
            text.Append('\n').Append(description);
        }

        if (it.Descriptions.Trim() is { Length: > 0 } second)
        {
            text.Append('\n').Append(second);
        }
    }
}
