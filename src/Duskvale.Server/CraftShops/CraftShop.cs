namespace Duskvale.Server.CraftShops;

/// <summary>One craft shop as stored, with its owner's public particulars and its energy as of now.</summary>
public sealed record CraftShop(
    long Id,
    long OwnerId,
    string OwnerName,
    int OwnerClass,
    int OwnerSkin,
    int OwnerUnitId,
    int MaxEnergy,
    int Energy,
    IReadOnlyList<CraftShopOffer> Offers)
{
    public CraftShopOffer? Offer(string key) => Offers.FirstOrDefault(o => o.Key == key);
}
