namespace Duskvale.Server.Professions;

/// <summary>How an item is made: ingredients by key with their counts per unit, energy per unit and the crafter's experience.</summary>
public sealed record Recipe(string Key, IReadOnlyList<(string Key, int Count)> Ingredients, int AddExp, int ReqEnergy, int MinValue);
