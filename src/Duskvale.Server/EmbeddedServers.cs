using System.Net;
using System.Net.Sockets;
using Duskvale.Server.Logging;

namespace Duskvale.Server;

/// <summary>The servers the desktop client runs inside its own process.</summary>
public sealed class EmbeddedServers : IAsyncDisposable
{
    private readonly List<GameServer> _running;

    private EmbeddedServers(List<GameServer> running) => _running = running;

    /// <summary>The servers that started; one that could not start is missing here and shows offline.</summary>
    public IReadOnlyList<GameServer> Running => _running;

    /// <summary>"Ukraine#1" on 127.0.0.1:25002 and "Netherlands#1" on 127.0.0.2:25002, each with its own database in <paramref name="dataDir"/>.</summary>
    public static EmbeddedServers StartDefault(string dataDir, IServerLog? log = null) =>
        Start(DefaultOptions(dataDir, log ?? StandardErrorLog.Instance));

    /// <summary>
    /// The settings <see cref="StartDefault"/> uses. They listen on loopback only, for this machine's own client,
    /// which keeps its connection open on the login screen for as long as the player takes: no login deadline.
    /// </summary>
    public static IReadOnlyList<GameServerOptions> DefaultOptions(string dataDir, IServerLog log) =>
    [
        new GameServerOptions
        {
            Identifier = "Ukraine#1",
            Listen = new IPEndPoint(IPAddress.Parse("127.0.0.1"), GameServerOptions.DefaultPort),
            DatabasePath = Path.Combine(dataDir, "server-ukraine-1.db"),
            LoginTimeout = null,
            Log = log,
        },
        new GameServerOptions
        {
            Identifier = "Netherlands#1",
            Listen = new IPEndPoint(IPAddress.Parse("127.0.0.2"), GameServerOptions.DefaultPort),
            DatabasePath = Path.Combine(dataDir, "server-netherlands-1.db"),
            LoginTimeout = null,
            Log = log,
        },
    ];

    /// <summary>Starts each server; one that fails is logged and skipped so the others still run.</summary>
    public static EmbeddedServers Start(IEnumerable<GameServerOptions> servers)
    {
        var running = new List<GameServer>();
        foreach (var options in servers)
        {
            try
            {
                running.Add(GameServer.Start(options));
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
            {
                options.Log.Error($"{options.Identifier}: {options.Listen} is already in use; this server stays offline");
            }
            catch (Exception e)
            {
                options.Log.Error($"{options.Identifier}: could not start on {options.Listen} ({e.Message}); this server stays offline");
            }
        }

        return new EmbeddedServers(running);
    }

    public async ValueTask DisposeAsync()
    {
        await Task.WhenAll(_running.Select(s => s.StopAsync())).ConfigureAwait(false);
        _running.Clear();
    }
}
