namespace Duskvale.Server.Quests;

/// <summary>A quest the character holds: its progress towards the objective.</summary>
internal readonly record struct HeldQuest(int Progress);
