using Duskvale.Engine;
using Duskvale.Engine.UI;

namespace Duskvale.Game.Items;

/// <summary>The parts of one item cell of any item grid: background, picture, selection mark, count, improvement and badge.</summary>
public sealed class ItemCell : Component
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
}
