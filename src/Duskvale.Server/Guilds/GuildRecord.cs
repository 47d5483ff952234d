namespace Duskvale.Server.Guilds;

/// <summary>A guild's own row.</summary>
internal sealed record GuildRecord(int Id, string Name, int Level, bool Closed, int JoinLevel, long BossAvailableAt)
{
    /// <summary>Ten players per level.</summary>
    public int Capacity => Level * GuildStore.PlacesPerLevel;
}
