using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Data;
using Duskvale.Server.Game;

namespace Duskvale.Server.Mail;

/// <summary>
/// Letters as rows of <c>character_letters</c>, written in the unit that makes what they report, and
/// told to an owner in the game by "Post|0|AddPost|record" once that unit commits.
/// </summary>
public static class Letters
{
    public const string EventName = "Post";

    public const int CraftProceeds = 0;
    public const int ServerMessage = 1;
    public const int MarketSale = 2;
    public const int GuildAction = 3;

    private const char Small = '`';

    /// <summary>Writes a letter and tells its owner if in the game; returns its number.</summary>
    public static long Write(GameContext game, long characterId, int type, bool reward, IReadOnlyList<string> data)
    {
        var number = Insert(game.Db, characterId, type, reward, data, game.Time.GetUtcNow(), delivered: true);
        Tell(game, characterId, number, type, read: false, reward, string.Join(Small, data));
        return number;
    }

    /// <summary>
    /// Writes a letter from outside the game loop (in the caller's transaction); the running server tells
    /// its owner on its next look for undelivered letters.
    /// </summary>
    public static long Insert(Database db, long characterId, int type, bool reward, IReadOnlyList<string> data, DateTimeOffset now, bool delivered)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(type, CraftProceeds);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(type, GuildAction);
        foreach (var field in data)
        {
            if (field.Contains(Small) || field.Contains('|'))
            {
                throw new ArgumentException("A letter's field holds '`' or '|'.", nameof(data));
            }
        }

        return Convert.ToInt64(
            db.Scalar(
                """
                INSERT INTO character_letters (character_id, type, is_read, has_reward, data, created_at, delivered)
                VALUES ($c, $t, 0, $r, $d, $at, $del) RETURNING id
                """,
                ("$c", characterId), ("$t", type), ("$r", reward ? 1 : 0), ("$d", string.Join(Small, data)),
                ("$at", now.ToString("O", CultureInfo.InvariantCulture)), ("$del", delivered ? 1 : 0)),
            CultureInfo.InvariantCulture);
    }

    /// <summary>Tells the owners in the game of letters written elsewhere, and marks every one delivered.</summary>
    public static int DeliverWaiting(GameContext game)
    {
        var waiting = CharacterStore.Rows(
            game.Db,
            "SELECT id, character_id, type, has_reward, data FROM character_letters WHERE delivered = 0 AND $c = $c ORDER BY id",
            0,
            r => (Id: r.GetInt64(0), Owner: r.GetInt64(1), Type: r.GetInt32(2), Reward: r.GetInt64(3) != 0, Data: r.GetString(4)));
        foreach (var letter in waiting)
        {
            Tell(game, letter.Owner, letter.Id, letter.Type, read: false, letter.Reward, letter.Data);
        }

        if (waiting.Count > 0)
        {
            game.Db.Execute("UPDATE character_letters SET delivered = 1 WHERE delivered = 0 AND id <= $last", ("$last", waiting[^1].Id));
        }

        return waiting.Count;
    }

    private static void Tell(GameContext game, long characterId, long number, int type, bool read, bool reward, string data)
    {
        var owners = game.Sessions.Where(s => s.CharacterId == characterId && !s.IsClosed).ToArray();
        if (owners.Length > 0)
        {
            game.Send(owners, EventName, 0, "AddPost", SaveSteps.Letter(number, type, read, reward, data));
        }
    }
}
