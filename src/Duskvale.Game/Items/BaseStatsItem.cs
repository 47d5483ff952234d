using Duskvale.Game.Hero;

namespace Duskvale.Game.Items;

/// <summary>The value of an item without equipment stats.</summary>
[Serializable]
public sealed class BaseStatsItem
{
    /// <summary>Entry 1 is the item's value in silver.</summary>
    public int[] Value = new int[2];

    public void LoadStandartStats(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        it.Value = new SecureInt(Item.ValueEntry(Value));
    }
}
