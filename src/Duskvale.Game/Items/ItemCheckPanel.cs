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
}
