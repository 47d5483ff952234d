using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Server;

namespace Duskvale.EndToEnd.Tests.Support;

/// <summary>
/// What a window test plays against: one live server listed as the first server, the client's settings in the
/// server's folder, the client's log kept, and the folder the pictures go to; the engine and the game's statics are reset after.
/// </summary>
internal sealed class WindowGame : IAsyncDisposable
{
    /// <param name="adjust">Changes the server's options (modules, log).</param>
    /// <param name="language">The client's language (0 Russian, 1 English).</param>
    public WindowGame(string name, Func<GameServerOptions, GameServerOptions>? adjust = null, int language = 0)
    {
        Pictures = Support.Pictures.Folder();
        Server = new LiveServer(name, adjust);
        WindowClient.Use(Server.Directory, [WindowClient.Entry(Server)], language, Log);
    }

    public LiveServer Server { get; }

    public string Pictures { get; }

    public MemoryLogSink Log { get; } = new();

    public async ValueTask DisposeAsync()
    {
        EngineRuntime.Reset();
        WindowClient.Reset();
        await Server.DisposeAsync();
    }
}
