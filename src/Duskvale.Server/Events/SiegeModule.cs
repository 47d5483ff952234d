/*
 * Ties the one VillageSiege of a server to its start-up and to administrators' orders; the siege
 * itself keeps all state and timers.
 */
using Duskvale.Server.Accounts;
using Duskvale.Server.Game;

namespace Duskvale.Server.Events;

/// <summary>Starts the siege clock with the server, and the console's "Admin|Siege|Start" and "Admin|Siege|End".</summary>
internal sealed class SiegeModule : IServerModule
{
    public void Register(HandlerTable handlers)
    {
        handlers.OnStarted(game => VillageSiege.For(game).Begin(game));
        handlers.On("Admin", "Siege", Console, RequestAccess.SignedIn);
    }

    private static void Console(Request request)
    {
        var game = request.Game;
        // Read from the database for every order, as the handler itself asks only for a signed-in
        // account.
        if (AccountStore.FindById(game.Db, request.Session.AccountId) is not { IsAdmin: true })
        {
            game.Log.Error($"{request.Session}: \"Admin\" from account {request.Session.AccountId}, which is no administrator, refused");
            request.Refuse();
            return;
        }

        var siege = VillageSiege.For(game);
        var order = request.Args.Count == 2 ? request.Args[1] : string.Empty;
        // Start returns false while a siege runs and End when none does, so a repeated order is
        // refused just like an unknown one or a wrong argument count.
        var done = order switch
        {
            "Start" => siege.Start(game),
            "End" => siege.End(game),
            _ => false,
        };
        game.Log.Info($"{request.Session}: administrator's siege order \"{Logging.LogText.Safe(order)}\" {(done ? "carried out" : "changed nothing")}");
        if (!done)
        {
            request.Refuse();
        }
    }
}
