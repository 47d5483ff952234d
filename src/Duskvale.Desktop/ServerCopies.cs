using System.Net;
using System.Net.Sockets;
using Duskvale.Engine.Logging;
using Duskvale.Game.Login;
using Duskvale.Server;

namespace Duskvale.Desktop;

/// <summary>
/// The embedded servers of this copy of the program, and what to do when a copy already runs them. A taken address
/// that greets as the same game server is another copy: this copy plays on it until the player starts its own
/// servers on free ports (with saves of their own when the other copy holds the usual ones), and when that copy
/// closes this copy starts the servers in its place, on the same addresses and saves. An address held by some
/// other program gets this copy's server on a free port at once. The server list only ever names addresses this
/// copy reaches.
/// </summary>
public sealed class ServerCopies : IServerCopy, IAsyncDisposable
{
    /// <summary>How often the other copy's servers are looked at while this copy plays on them.</summary>
    public static readonly TimeSpan WatchInterval = TimeSpan.FromSeconds(2);

    private readonly IReadOnlyList<GameServerOptions> _wanted;
    private readonly Func<IPAddress, int, string?> _greeting;
    private readonly EmbeddedServers _servers;
    private readonly List<GameServerOptions> _borrowed = [];
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    private ServerCopyState _state;
    private int _version;
    private string? _failure;
    private Task? _watch;

    private ServerCopies(IReadOnlyList<GameServerOptions> wanted, Func<IPAddress, int, string?> greeting)
    {
        _wanted = wanted;
        _greeting = greeting;
        _servers = EmbeddedServers.Start(wanted);
    }

    public ServerCopyState State
    {
        get
        {
            lock (_gate)
            {
                return _state;
            }
        }
    }

    public int Version => Volatile.Read(ref _version);

    /// <summary>Raised (on whichever thread made the change) with each new state.</summary>
    public event Action<ServerCopyState>? Changed;

    public string? Failure
    {
        get
        {
            lock (_gate)
            {
                return _failure;
            }
        }
    }

    public IReadOnlyList<ServerCopyEntry> Servers
    {
        get
        {
            lock (_gate)
            {
                return [.. _wanted.Select(Entry)];
            }
        }
    }

    /// <summary>The servers of this copy that run.</summary>
    public IReadOnlyList<GameServer> Running => _servers.Running;

    /// <summary>
    /// Starts <paramref name="wanted"/>; <paramref name="greeting"/> asks a taken address for its server's identifier
    /// (null when nothing of the game answers there).
    /// </summary>
    public static ServerCopies Start(IReadOnlyList<GameServerOptions> wanted, Func<IPAddress, int, string?> greeting)
    {
        ArgumentNullException.ThrowIfNull(wanted);
        ArgumentNullException.ThrowIfNull(greeting);
        var copies = new ServerCopies(wanted, greeting);
        copies.Settle();
        return copies;
    }

    public Task StartOwnAsync()
    {
        List<GameServerOptions> borrowed;
        lock (_gate)
        {
            borrowed = [.. _borrowed];
            if (borrowed.Count == 0 && _state != ServerCopyState.Lost)
            {
                return Task.CompletedTask;
            }

            if (_state == ServerCopyState.Lost)
            {
                borrowed = [.. _wanted.Where(w => !IsRunning(w))];
            }

            SetState(ServerCopyState.Starting);
        }

        return Task.Run(() =>
        {
            var started = _servers.StartOnFreePorts(borrowed);
            lock (_gate)
            {
                _borrowed.RemoveAll(b => started.Any(s => s.Options.Identifier == b.Identifier));
                _failure = started.Count < borrowed.Count ? "not every server could start; see the log" : null;
                PublishList();
                SetState(started.Count > 0 ? ServerCopyState.OwnOnFreePorts : ServerCopyState.Lost);
            }

            Log.Info("This copy's own servers: " + string.Join(", ", started.Select(s => $"{s.Options.Identifier} {s.LocalEndPoint} {s.Options.DatabasePath}")));
        });
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        if (_watch != null)
        {
            try
            {
                await _watch.ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
        }

        await _servers.DisposeAsync().ConfigureAwait(false);
        _stop.Dispose();
    }

    // Sorts the taken addresses into another copy's servers and other programs', and acts on each.
    private void Settle()
    {
        if (_servers.Taken.Count == 0)
        {
            PublishList();
            return;
        }

        var foreign = new List<GameServerOptions>();
        foreach (var taken in _servers.Taken)
        {
            var answer = _greeting(taken.Listen.Address, taken.Listen.Port);
            if (answer == taken.Identifier)
            {
                _borrowed.Add(taken);
            }
            else
            {
                Log.Info($"{taken.Listen} is taken by something that is not a {taken.Identifier} server (it said \"{answer}\")");
                foreign.Add(taken);
            }
        }

        if (foreign.Count > 0)
        {
            _servers.StartOnFreePorts(foreign);
        }

        lock (_gate)
        {
            PublishList();
            SetState(_borrowed.Count > 0 ? ServerCopyState.OtherCopyRunning : ServerCopyState.OtherProgram);
        }

        if (_borrowed.Count > 0)
        {
            Log.Info("Another copy runs " + string.Join(", ", _borrowed.Select(b => $"{b.Identifier} on {b.Listen}")) + "; this copy plays on them");
            _watch = Task.Run(WatchAsync);
        }
    }

    // While this copy plays on the other copy's servers: once none of them answers, start them here in their place.
    private async Task WatchAsync()
    {
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            await Task.Delay(WatchInterval, token).ConfigureAwait(false);
            List<GameServerOptions> borrowed;
            lock (_gate)
            {
                if (_state != ServerCopyState.OtherCopyRunning)
                {
                    return;
                }

                borrowed = [.. _borrowed];
            }

            if (borrowed.Count == 0 || borrowed.Any(b => Reachable(b.Listen)))
            {
                continue;
            }

            TakeOver(borrowed);
            return;
        }
    }

    private void TakeOver(List<GameServerOptions> borrowed)
    {
        var again = EmbeddedServers.Start(borrowed);
        var took = again.Running.ToList();
        lock (_gate)
        {
            if (_state != ServerCopyState.OtherCopyRunning)
            {
                _ = again.DisposeAsync();
                return;
            }

            _servers.Adopt(took);
            _borrowed.RemoveAll(b => took.Any(s => s.Options.Identifier == b.Identifier));
            _failure = _borrowed.Count > 0 ? string.Join(", ", _borrowed.Select(b => b.Listen.ToString())) + " still taken" : null;
            PublishList();
            SetState(_borrowed.Count == 0 ? ServerCopyState.TookOver : ServerCopyState.Lost);
        }

        Log.Info("The other copy's servers are gone; this copy runs " + string.Join(", ", took.Select(s => s.Options.Identifier)));
    }

    private static bool Reachable(IPEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(endPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            socket.LingerState = new LingerOption(true, 0);
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            socket.ConnectAsync(endPoint, timeout.Token).AsTask().GetAwaiter().GetResult();
            return socket.Connected;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            return false;
        }
    }

    private bool IsRunning(GameServerOptions wanted) => _servers.Running.Any(r => r.Options.Identifier == wanted.Identifier);

    private ServerCopyEntry Entry(GameServerOptions wanted)
    {
        if (_servers.Running.FirstOrDefault(r => r.Options.Identifier == wanted.Identifier) is { LocalEndPoint: { } at } own)
        {
            return new ServerCopyEntry(wanted.Identifier, at.Address.ToString(), at.Port, own.Options.DatabasePath,
                own.Options.DatabasePath != wanted.DatabasePath);
        }

        return new ServerCopyEntry(wanted.Identifier, wanted.Listen.Address.ToString(), wanted.Listen.Port, null, false);
    }

    // The server list names each embedded server where this copy reaches it now; other entries stay as configured.
    private void PublishList()
    {
        var entries = _wanted.Select(Entry).ToList();
        var config = ServerConfig.Current;
        var servers = config.Servers.Select(s =>
        {
            var wanted = _wanted.FirstOrDefault(w => w.Identifier == s.Identifier && w.Listen.Address.ToString() == s.Address);
            if (wanted == null)
            {
                return s;
            }

            var now = entries.First(e => e.Identifier == wanted.Identifier);
            return s with { Address = now.Address, Port = now.Port };
        }).ToList();
        ServerConfig.Use(new ServerConfig(servers, config.Links));
    }

    private void SetState(ServerCopyState state)
    {
        _state = state;
        Interlocked.Increment(ref _version);
        Changed?.Invoke(state);
    }
}
