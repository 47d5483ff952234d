namespace Duskvale.Server.Guilds;

/// <summary>The reasons of "Guild|0|Refused|index"; the client has a text for each index.</summary>
internal enum GuildRefusal
{
    Full = 0,
    Closed = 1,
    LevelTooLow = 2,
    InAGuild = 3,
    Rank = 4,
    NoGuild = 5,
    NoSuchPlayer = 6,
    SummonsOver = 7,
    BossNotReady = 8,
    BadRequest = 9,
}
