namespace Duskvale.Server.Guilds;

/// <summary>One member as the guild view lists them; the number is the player's unit id.</summary>
internal sealed record GuildMember(long CharacterId, string Name, int Rank, int UnitId, int Level);
