using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;

namespace Duskvale.Server.Leaders;

/// <summary>
/// The leaderboard: the best characters by level, then experience, then the earlier created. The list is
/// worked out at most once a minute of the server's clock and shared by every request in between. A row's
/// player is told about as the information panel asks ("PlayerInfo").
/// </summary>
internal sealed class LeadersModule : IServerModule
{
    public const string EventName = "DataLeaders";

    public const int Size = 100;

    public static readonly TimeSpan Refresh = TimeSpan.FromMinutes(1);

    private string[]? _board;
    private DateTimeOffset _madeAt;

    public void Register(HandlerTable handlers)
    {
        handlers.On(EventName, Send, RequestAccess.WithCharacter);
        handlers.On("CheckPlayerInLeaderBoard", World.PlayerInfoModule.PlayerInfo, RequestAccess.WithCharacter);
    }

    /// <summary>nick`guild`level`class`number per character, best first; the guild empty for none.</summary>
    internal static string[] Board(Game.GameContext game)
    {
        var rows = CharacterStore.Rows(
            game.Db,
            """
            SELECT c.name, coalesce(g.name, ''), c.level, c.class, c.unit_id FROM characters c
            LEFT JOIN guild_members m ON m.character_id = c.id LEFT JOIN guilds g ON g.id = m.guild_id
            WHERE $c = $c ORDER BY c.level DESC, c.exp DESC, c.id LIMIT $n
            """,
            0,
            r => string.Join('`', r.GetString(0), r.GetString(1), Int(r.GetInt32(2)), Int(r.GetInt32(3)), Int(r.GetInt32(4))),
            ("$n", Size));
        return rows.Count == 0 ? [string.Empty] : rows.ToArray();
    }

    private void Send(Request request)
    {
        var now = request.Game.Time.GetUtcNow();
        if (_board is null || now - _madeAt >= Refresh || now < _madeAt)
        {
            _board = Board(request.Game);
            _madeAt = now;
        }

        request.Reply(EventName, 0, _board);
    }

    private static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);
}
