/*
 * Greets each new session with the server's identifier and status, and answers the keep-alive and
 * the link request out of the game's options.
 */
using System.Globalization;
using Duskvale.Server.Game;

namespace Duskvale.Server.Modules;

/// <summary>The greeting, the keep-alive and the community links.</summary>
internal sealed class ConnectionModule : IServerModule
{
    public void Register(HandlerTable handlers)
    {
        handlers.OnConnected((game, session) =>
            game.Send(session, "Connected", 0, game.Identifier, game.Options.Status.ToString(CultureInfo.InvariantCulture)));
        handlers.On("CheckConnect", request => request.Reply("ConnectedActive", 0));
        handlers.On("GetLinks", request =>
        {
            // The reply reads indexes 0 to 3, so the configured list needs at least four entries.
            var links = request.Game.Options.Links;
            request.Reply("Links", 0, links[0], links[1], links[2], links[3]);
        });
    }
}
