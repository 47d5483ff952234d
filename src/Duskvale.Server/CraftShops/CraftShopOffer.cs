namespace Duskvale.Server.CraftShops;

/// <summary>An item a craft shop makes, at the owner's price for one unit.</summary>
public sealed record CraftShopOffer(string Key, int Price);
