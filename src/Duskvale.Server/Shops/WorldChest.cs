using Duskvale.Server.Items;

namespace Duskvale.Server.Shops;

/// <summary>A chest standing in a location: its world-wide number, where it stands and what it holds.</summary>
public sealed record WorldChest(int Id, string Location, IReadOnlyList<ItemAmount> Items);
