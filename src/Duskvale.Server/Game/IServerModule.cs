namespace Duskvale.Server.Game;

/// <summary>
/// A feature of the server. Each server instance makes its own module objects, so a module may keep
/// its game state in fields: only the game loop touches them.
/// </summary>
public interface IServerModule
{
    void Register(HandlerTable handlers);
}
