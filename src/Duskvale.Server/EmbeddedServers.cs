using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Duskvale.Server.Data;
using Duskvale.Server.Logging;

namespace Duskvale.Server;

/// <summary>The servers the desktop client runs inside its own process.</summary>
public sealed class EmbeddedServers : IAsyncDisposable
{
    /// <summary>How many other save files a copy tries when the usual one is held by another running copy.</summary>
    public const int MaxOwnSaves = 9;

    private readonly List<GameServer> _running;

    private EmbeddedServers(List<GameServer> running, List<GameServerOptions> taken)
    {
        _running = running;
        Taken = taken;
    }

    /// <summary>The servers that started; one that could not start is missing here and shows offline.</summary>
    public IReadOnlyList<GameServer> Running
    {
        get
        {
            lock (_running)
            {
                return [.. _running];
            }
        }
    }

    /// <summary>The servers that did not start because their address was in use (a copy of the game already running, say).</summary>
    public IReadOnlyList<GameServerOptions> Taken { get; }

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
            Events = new Events.EventOptions { SiegeEvery = TimeSpan.FromHours(3) },
            Log = log,
        },
        new GameServerOptions
        {
            Identifier = "Netherlands#1",
            Listen = new IPEndPoint(IPAddress.Parse("127.0.0.2"), GameServerOptions.DefaultPort),
            DatabasePath = Path.Combine(dataDir, "server-netherlands-1.db"),
            LoginTimeout = null,
            Events = new Events.EventOptions { SiegeEvery = TimeSpan.FromHours(3) },
            Log = log,
        },
    ];

    /// <summary>Starts each server; one that fails is logged and skipped so the others still run.</summary>
    public static EmbeddedServers Start(IEnumerable<GameServerOptions> servers)
    {
        var running = new List<GameServer>();
        var taken = new List<GameServerOptions>();
        foreach (var options in servers)
        {
            try
            {
                running.Add(GameServer.Start(options));
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
            {
                taken.Add(options);
                options.Log.Error($"{options.Identifier}: {options.Listen} is already in use; this server stays offline");
            }
            catch (Exception e)
            {
                options.Log.Error($"{options.Identifier}: could not start on {options.Listen} ({e.Message}); this server stays offline");
            }
        }

        return new EmbeddedServers(running, taken);
    }

    /// <summary>
    /// Starts the servers of <paramref name="servers"/> that are not running yet on free ports of their addresses.
    /// Each keeps its usual save file unless another running server holds it; then the first free one of
    /// "name-2.db" to "name-9.db" beside it, so two copies never write one save. Returns the servers started.
    /// </summary>
    public IReadOnlyList<GameServer> StartOnFreePorts(IEnumerable<GameServerOptions> servers)
    {
        var started = new List<GameServer>();
        foreach (var options in servers)
        {
            if (Running.Any(r => r.Options.Identifier == options.Identifier))
            {
                continue;
            }

            var free = options with { Listen = new IPEndPoint(options.Listen.Address, 0) };
            for (var copy = 1; copy <= MaxOwnSaves; copy++)
            {
                var attempt = free with { DatabasePath = OwnSave(options.DatabasePath, copy) };
                try
                {
                    var server = GameServer.Start(attempt);
                    started.Add(server);
                    lock (_running)
                    {
                        _running.Add(server);
                    }

                    break;
                }
                catch (DatabaseInUseException)
                {
                    // Held by the running copy: the next name.
                }
                catch (Exception e)
                {
                    options.Log.Error($"{options.Identifier}: could not start on a free port of {options.Listen.Address} ({e.Message})");
                    break;
                }
            }
        }

        return started;
    }

    /// <summary>Keeps <paramref name="servers"/>, started elsewhere, with these: they stop together.</summary>
    public void Adopt(IEnumerable<GameServer> servers)
    {
        lock (_running)
        {
            _running.AddRange(servers);
        }
    }

    /// <summary>The save file of copy <paramref name="copy"/>: the usual one for 1, "name-N.db" after.</summary>
    public static string OwnSave(string databasePath, int copy)
    {
        ArgumentNullException.ThrowIfNull(databasePath);
        if (copy <= 1)
        {
            return databasePath;
        }

        var folder = Path.GetDirectoryName(databasePath) ?? string.Empty;
        var name = Path.GetFileNameWithoutExtension(databasePath) + "-" + copy.ToString(CultureInfo.InvariantCulture) + Path.GetExtension(databasePath);
        return Path.Combine(folder, name);
    }

    public async ValueTask DisposeAsync()
    {
        GameServer[] running;
        lock (_running)
        {
            running = [.. _running];
            _running.Clear();
        }

        await Task.WhenAll(running.Select(s => s.StopAsync())).ConfigureAwait(false);
    }
}
