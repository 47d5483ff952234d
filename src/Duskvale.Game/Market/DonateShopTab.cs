using Duskvale.Engine;

namespace Duskvale.Game.Market;

/// <summary>
/// One tab of the premium shop as the content describes it, in parallel lists. The server reads it and sends
/// the offers; the client shows what the server sends.
/// </summary>
public sealed class DonateShopTab : Component
{
    /// <summary>Asset paths of the items offered.</summary>
    public List<string> items = [];

    public List<int> Num = [];

    /// <summary>0 crystals, 1 ancient runes, 2 money in hundredths.</summary>
    public List<int> Kind = [];

    public List<int> Price = [];

    /// <summary>red*green*blue.</summary>
    public List<string> Color = [];

    public List<bool> Rare = [];

    /// <summary>VIP experience the purchase gives.</summary>
    public List<int> Vip = [];
}
