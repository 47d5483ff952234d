using Duskvale.Game.Items;

namespace Duskvale.Game.Crafting;

/// <summary>The recipe of the item it is attached to: its ingredients, their counts per unit, the energy and experience.</summary>
[Serializable]
public sealed class ReqCraft
{
    public List<Item?> ReqItems = [];
    public List<int> Counts = [];
    public int AddExp;
    public int ReqEnergy;
    public int MinValue;
}
