namespace Duskvale.Server.Professions;

/// <summary>
/// How an item is made: ingredients by key with their counts per unit, energy per unit, the crafter's experience,
/// and the level of the maker's profession (cooking for food, craft otherwise) it needs.
/// </summary>
public sealed record Recipe(string Key, IReadOnlyList<(string Key, int Count)> Ingredients, int AddExp, int ReqEnergy, int MinValue, int ReqLevel = 1);
