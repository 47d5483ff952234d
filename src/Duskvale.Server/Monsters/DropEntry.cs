namespace Duskvale.Server.Monsters;

/// <summary>An item a drop table may give: its key, how many units, and a chance in percent (or a weight).</summary>
public readonly record struct DropEntry(string Key, int Count, int Chance);
