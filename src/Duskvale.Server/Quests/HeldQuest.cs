namespace Duskvale.Server.Quests;

/// <summary>A quest the character holds: its progress and the hero's kill count when it was taken.</summary>
internal readonly record struct HeldQuest(int Progress, long KillsAtTake);
