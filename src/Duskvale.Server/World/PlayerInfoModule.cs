/*
 * Answers a client's request about another player: the unit number in the request is resolved to a
 * character id, and the reply is cut from the text record that GuildsModule builds for that
 * character.
 */
using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;
using Duskvale.Server.Guilds;
using Duskvale.Server.Logging;

namespace Duskvale.Server.World;

/// <summary>"PlayerInfo|unit": another player's nickname, level and worn items, for the information panel.</summary>
internal sealed class PlayerInfoModule : IServerModule
{
    public void Register(HandlerTable handlers) => handlers.On("PlayerInfo", PlayerInfo, RequestAccess.WithCharacter);

    internal static void PlayerInfo(Request request)
    {
        var game = request.Game;
        // NumberStyles.None takes bare digits, so a sign, a space or empty text fails before the
        // database is queried.
        if (!int.TryParse(request.Data, NumberStyles.None, CultureInfo.InvariantCulture, out var unitId)
            || game.Db.Scalar("SELECT id FROM characters WHERE unit_id = $u", ("$u", unitId)) is not long characterId)
        {
            game.Log.Error($"{request.Session}: \"PlayerInfo\" for \"{LogText.Safe(request.Data)}\", which is no player, refused");
            request.Refuse();
            return;
        }

        // The fields are taken by position, so this depends on the order in which GuildsModule
        // joins them.
        var record = GuildsModule.PlayerInfoRecord(game, characterId).Split('`');
        request.Reply("PlayerInfo", unitId, record[2], record[3], record[4]);
    }
}
