namespace Duskvale.Server.Items;

/// <summary>Units of one kind to give or take; the improvement is what given equipment starts with.</summary>
public readonly record struct ItemAmount(string Key, int Count, int Improvement = 0);
