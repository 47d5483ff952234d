namespace Duskvale.Server.Shops;

/// <summary>One possible content of a chest item: the units it gives and its weight among the others.</summary>
public sealed record ChestLoot(string Key, int Count, int Weight);
