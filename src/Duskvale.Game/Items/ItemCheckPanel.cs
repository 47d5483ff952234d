using Duskvale.Engine;
using Duskvale.Engine.UI;

namespace Duskvale.Game.Items;

/// <summary>An item-check panel: the action button, the item's cell, its name and the two description labels.</summary>
public sealed class ItemCheckPanel : Component
{
    public Button? Action;

    /// <summary>The action button's label.</summary>
    public Text? ActionText;

    public ItemCell? Cell;

    public Text? NameText;

    public Text? Description;

    public Text? SecondDescription;

    /// <summary>The largest automatic text sizes the layout was made for; the base text size may lower them, never raise them.</summary>
    public int NameSizeCap { get; private set; } = int.MaxValue;

    public int DescriptionSizeCap { get; private set; } = int.MaxValue;

    public int SecondSizeCap { get; private set; } = int.MaxValue;

    public override void Awake()
    {
        NameSizeCap = NameText?.ResizeTextMaxSize ?? int.MaxValue;
        DescriptionSizeCap = Description?.ResizeTextMaxSize ?? int.MaxValue;
        SecondSizeCap = SecondDescription?.ResizeTextMaxSize ?? int.MaxValue;
    }
}
