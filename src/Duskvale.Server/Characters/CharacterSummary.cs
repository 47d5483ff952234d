namespace Duskvale.Server.Characters;

/// <summary>One line of the character list.</summary>
internal sealed record CharacterSummary(long Id, string Name, int Level, int Class, long Kills, long SecondsPlayed, string CreatedAt);
