using Duskvale.Engine;
using Duskvale.Game.Items;
using Duskvale.Game.Login;

namespace Duskvale.Game.Crafting;

/// <summary>One craft shop as the listing told it: its owner, energy and offer at the owner's prices.</summary>
public sealed class DataShop
{
    public string Nickname = string.Empty;

    public int IDOwner;

    /// <summary>The server's shop number; −1 for the player's shop before it is first saved.</summary>
    public int IDShop = -1;

    /// <summary>The owner's skin; its picture is shown.</summary>
    public Skin? Skin;

    public int MaxEnergy;

    public int Energy;

    /// <summary>The offered items in the owner's order.</summary>
    public List<Item> Items = [];

    /// <summary>The price of one unit of each offered item, parallel to <see cref="Items"/>.</summary>
    public List<int> Value = [];

    /// <summary>The preview cells of the shop's list entry.</summary>
    public List<GameObject> MyInstatiate = [];
}
