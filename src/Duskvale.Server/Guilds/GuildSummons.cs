namespace Duskvale.Server.Guilds;

/// <summary>A guild boss summons a player was sent: where to, and until when accepting it moves them.</summary>
internal sealed record GuildSummons(long GuildId, string Location, DateTimeOffset Until);
