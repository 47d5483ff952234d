namespace Duskvale.Game.Social;

/// <summary>One listed player of the leaderboard.</summary>
public sealed class DataLeaders
{
    public string Nickname = string.Empty;

    /// <summary>Empty for none.</summary>
    public string Guildname = string.Empty;

    public int Lvl;

    /// <summary>The hero class number.</summary>
    public int Class;

    /// <summary>The player's number.</summary>
    public int ID;
}
