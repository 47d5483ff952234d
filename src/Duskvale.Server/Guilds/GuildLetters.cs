using Duskvale.Server.Characters;
using Duskvale.Server.Game;

namespace Duskvale.Server.Guilds;

/// <summary>
/// Guild actions reach the players they concern as letters of type 3 ("RU*EN" text): stored, so a player
/// who is away reads them at the next load, and sent at once to one who is in the game.
/// </summary>
internal static class GuildLetters
{
    public const int Type = 3;

    public static void Send(GameContext game, long characterId, string russian, string english)
    {
        // The letter's text sits in a grave-separated record and is split on '*'.
        var data = Clean(russian) + "*" + Clean(english);
        var number = Convert.ToInt64(game.Db.Scalar(
            "INSERT INTO character_letters (character_id, type, data, created_at) VALUES ($c, $t, $d, $n) RETURNING id",
            ("$c", characterId), ("$t", Type), ("$d", data), ("$n", CharacterStore.Stamp(game.Time.GetUtcNow()))), System.Globalization.CultureInfo.InvariantCulture);
        var record = SaveSteps.Letter(number, Type, read: false, reward: false, data);
        foreach (var session in game.Sessions)
        {
            if (session.CharacterId == characterId && session.InGame && !session.IsClosed)
            {
                game.Send(session, "Post", 0, "AddPost", record);
            }
        }
    }

    private static string Clean(string text) => text.Replace('|', ' ').Replace('`', '\'').Replace('*', ' ');
}
