using Duskvale.Game.Market;

namespace Duskvale.Game.Items;

/// <summary>The hero's VIP status, kept with the purse.</summary>
public partial class Inventory
{
    // Made on first use, so a runtime reset starts a fresh one.
    private static MyVip? _myVip;

    public static MyVip MyVip => _myVip ??= new MyVip();
}
