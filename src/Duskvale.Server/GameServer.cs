using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Duskvale.Server.Data;
using Duskvale.Server.Game;
using Duskvale.Server.Logging;
using Duskvale.Server.Net;

namespace Duskvale.Server;

/// <summary>
/// One game server: a TCP listener, a session per connection and a single game loop that owns all
/// game state. Requests from every session queue into the loop and are handled one at a time.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly Channel<LoopItem> _inbound;
    private readonly ConcurrentDictionary<long, Session> _sessions = new();
    private readonly HandlerTable _handlers = new();
    private readonly ConcurrentDictionary<ScheduledWork, byte> _scheduled = new();
    private readonly CancellationTokenSource _acceptCancel = new();
    private readonly Lock _stateGate = new();
    private readonly Dictionary<string, int> _perAddress = new(StringComparer.Ordinal);
    private readonly ThrottledLog _refusals;
    private Socket? _listener;
    private Database? _database;
    private DatabaseClaim? _claim;
    // Units run between two hand-overs of their frames to the writers.
    private const int PublishEvery = 64;

    private GameContext? _context;
    private Task _acceptTask = Task.CompletedTask;
    private Task _loopTask = Task.CompletedTask;
    private Task? _stopTask;
    private long _nextSessionId;
    private int _state; // 0 new, 1 running, 2 stopping or stopped

    public GameServer(GameServerOptions options)
    {
        options.Validate();
        Options = options;
        Log = new PrefixedLog(options.Log, options.Identifier + ": ");
        _refusals = new ThrottledLog(Log, options.Time, "Listener", options.LogRatePerSession ?? new RateLimit(PerSecond: 1, Burst: 20));
        _inbound = Channel.CreateBounded<LoopItem>(new BoundedChannelOptions(options.InboundCapacity)
        {
            SingleReader = true,
            SingleWriter = false,
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    public GameServerOptions Options { get; }

    public string Identifier => Options.Identifier;

    /// <summary>The bound address (with the real port when the options asked for port 0).</summary>
    public IPEndPoint? LocalEndPoint { get; private set; }

    public bool IsRunning => Volatile.Read(ref _state) == 1;

    /// <summary>Open connections, as seen by the network side.</summary>
    public int ConnectionCount => _sessions.Count;

    internal IServerLog Log { get; }

    /// <summary>Creates and starts a server.</summary>
    public static GameServer Start(GameServerOptions options)
    {
        var server = new GameServer(options);
        server.Start();
        return server;
    }

    /// <summary>
    /// Opens the database (applying migrations), binds the listener and starts the loop.
    /// Throws <see cref="SocketException"/> when the address is taken; nothing is left open then.
    /// </summary>
    public void Start()
    {
        lock (_stateGate)
        {
            if (_state != 0)
            {
                throw new InvalidOperationException("A server instance starts once.");
            }

            foreach (var module in Options.Modules())
            {
                module.Register(_handlers);
            }

            // The address first: a server that cannot listen (a second copy of the game on the same ports) never
            // touches the database; then the claim, so no second server opens a save this one writes.
            var listener = new Socket(Options.Listen.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            DatabaseClaim? claim = null;
            Database database;
            try
            {
                listener.Bind(Options.Listen);
                claim = DatabaseClaim.Take(Options.DatabasePath);
                database = Database.Open(Options.DatabasePath, Options.Postgres, Options.Migrations ?? Migrations.All, Log, claim: true);
                listener.Listen(512);
            }
            catch
            {
                listener.Dispose();
                claim?.Dispose();
                throw;
            }

            _claim = claim;
            _database = database;
            _listener = listener;
            LocalEndPoint = (IPEndPoint)listener.LocalEndPoint!;
            _context = new GameContext(this, database);
            _state = 1;
            _loopTask = Task.Run(RunLoopAsync);
            foreach (var hook in _handlers.Started)
            {
                Post(hook);
            }

            _acceptTask = Task.Run(AcceptLoopAsync);
        }

        Log.Info($"Listening on {LocalEndPoint}, database {_database.Path}");
    }

    /// <summary>
    /// Stops accepting, lets the loop finish every request already received, writes the answers,
    /// closes the connections and the database. Safe to call more than once.
    /// </summary>
    public Task StopAsync()
    {
        lock (_stateGate)
        {
            if (_stopTask is not null)
            {
                return _stopTask;
            }

            if (_state == 0)
            {
                // Nothing was opened, so there is nothing to close, but leaving state 0 makes a
                // later Start throw.
                _state = 2;
                return _stopTask = Task.CompletedTask;
            }

            // The stop waits for the game loop to end, so work on the loop must not block on the
            // returned task: it would be waiting for itself.
            _state = 2;
            return _stopTask = StopCoreAsync();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    /// <summary>Runs work on the game loop as its own unit. Ignored once the server stops.</summary>
    public void Post(Action<GameContext> work)
    {
        // Must not wait for room, since handlers can call this on the loop itself, which is the
        // queue's only reader. TryWrite fails both when the queue is full and when it is closed;
        // the slow path tells the two apart. Work that goes that way may run after work posted
        // later.
        if (!_inbound.Writer.TryWrite(LoopItem.Posted(work)))
        {
            _ = PostSlowAsync(work);
        }
    }

    /// <summary>Runs work on the game loop after a delay; disposing the result cancels it.</summary>
    public IDisposable Schedule(TimeSpan delay, Action<GameContext> work) =>
        new ScheduledWork(Options.Time, delay, _scheduled, () => Post(work));

    /// <summary>
    /// True means the request was queued, not that it was handled; false means the queue is closed.
    /// Cancelling while it waits for room throws to the caller instead of returning false.
    /// </summary>
    internal ValueTask<bool> PostRequestAsync(Session session, string text, CancellationToken cancellationToken)
    {
        if (_inbound.Writer.TryWrite(LoopItem.Request(session, text)))
        {
            return ValueTask.FromResult(true);
        }

        return PostRequestSlowAsync(session, text, cancellationToken);
    }

    internal async Task PostClosedAsync(Session session)
    {
        try
        {
            // Takes no cancellation token, so a full queue delays this item rather than losing it.
            // Without it the loop would keep the session and its connection slot.
            await _inbound.Writer.WriteAsync(LoopItem.Closed(session)).ConfigureAwait(false);
        }
        catch (ChannelClosedException)
        {
            // The loop has ended; nothing is left to tell.
        }
    }

    private async ValueTask<bool> PostRequestSlowAsync(Session session, string text, CancellationToken cancellationToken)
    {
        try
        {
            await _inbound.Writer.WriteAsync(LoopItem.Request(session, text), cancellationToken).ConfigureAwait(false);
            return true;
        }
        catch (ChannelClosedException)
        {
            return false;
        }
    }

    private async Task PostSlowAsync(Action<GameContext> work)
    {
        try
        {
            await _inbound.Writer.WriteAsync(LoopItem.Posted(work)).ConfigureAwait(false);
        }
        catch (ChannelClosedException)
        {
        }
    }

    private async Task AcceptLoopAsync()
    {
        var listener = _listener!;
        while (true)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptAsync(_acceptCancel.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e)
            {
                if (!IsRunning)
                {
                    return;
                }

                // A connection reset before we took it, or out of descriptors: go on with the next.
                Log.Error("Accept failed: " + e.Message);
                await Task.Delay(TimeSpan.FromMilliseconds(50), Options.Time).ConfigureAwait(false);
                continue;
            }

            if (_sessions.Count >= Options.MaxConnections)
            {
                _refusals.Error($"Connection from {socket.RemoteEndPoint} refused: {Options.MaxConnections} connections open");
                socket.Dispose();
                continue;
            }

            var remote = socket.RemoteEndPoint as IPEndPoint;
            var address = ClientAddress.Key(remote);
            if (!TryTakeAddressPlace(address))
            {
                _refusals.Error($"Connection from {remote} refused: {Options.MaxConnectionsPerAddress} connections open from {address}");
                socket.Dispose();
                continue;
            }

            // A flood that has ended still gets its count into the log.
            _refusals.Flush();
            socket.NoDelay = true;
            var session = new Session(Interlocked.Increment(ref _nextSessionId), socket, this);
            _sessions[session.Id] = session;
            try
            {
                await _inbound.Writer.WriteAsync(LoopItem.Opened(session), _acceptCancel.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ChannelClosedException)
            {
                Forget(session);
                session.Close("server stopping");
                return;
            }

            session.Start();
        }
    }

    private async Task RunLoopAsync()
    {
        var reader = _inbound.Reader;
        var context = _context!;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            var processed = 0;
            while (reader.TryRead(out var item))
            {
                try
                {
                    Process(context, item);
                }
                catch (Exception e)
                {
                    // Process guards each unit; this is a last line so the loop never dies.
                    Log.Error("Game loop failure: " + e);
                }

                // What the units of one pass sent goes to each connection together: one writer wake-up
                // per connection instead of one per frame, with the wait for it kept short.
                if (++processed == PublishEvery)
                {
                    context.Publish();
                    processed = 0;
                }
            }

            context.Publish();
        }
    }

    private void Process(GameContext context, LoopItem item)
    {
        switch (item.Kind)
        {
            case LoopItemKind.Opened:
                context.AddSession(item.Session!);
                Log.Info($"{item.Session} connected");
                foreach (var hook in _handlers.Connected)
                {
                    RunHook(context, item.Session!, hook, "connect");
                }

                break;
            case LoopItemKind.Closed:
                foreach (var hook in _handlers.Disconnected)
                {
                    RunHook(context, item.Session!, hook, "disconnect");
                }

                context.RemoveSession(item.Session!);
                Forget(item.Session!);
                item.Session!.FlushLog();
                Log.Info($"{item.Session} disconnected{(item.Session.CloseReason is { } r ? " (" + r + ")" : string.Empty)}");
                break;
            case LoopItemKind.Request:
                Dispatch(context, item.Session!, item.Text!);
                break;
            case LoopItemKind.Work:
                if (!context.RunUnit(item.Work!, static (c, work) => work(c), out var failure))
                {
                    Log.Error("Scheduled work failed: " + failure);
                }

                break;
        }
    }

    private bool TryTakeAddressPlace(string address)
    {
        lock (_perAddress)
        {
            var open = _perAddress.GetValueOrDefault(address);
            if (open >= Options.MaxConnectionsPerAddress)
            {
                return false;
            }

            _perAddress[address] = open + 1;
            return true;
        }
    }

    /// <summary>Gives the connection's places back: in all and for its address.</summary>
    private void Forget(Session session)
    {
        if (!_sessions.TryRemove(session.Id, out _))
        {
            return;
        }

        lock (_perAddress)
        {
            var open = _perAddress.GetValueOrDefault(session.AddressKey) - 1;
            if (open > 0)
            {
                _perAddress[session.AddressKey] = open;
            }
            else
            {
                _perAddress.Remove(session.AddressKey);
            }
        }
    }

    private void RunHook(GameContext context, Session session, Action<GameContext, Session> hook, string what)
    {
        // One unit per hook: a hook that throws loses only its own changes and sends, and the next
        // one still runs. The tuple carries the state so that the static lambda captures nothing.
        if (!context.RunUnit((hook, session), static (c, s) => s.hook(c, s.session), out var failure))
        {
            Log.Error($"{session}: {what} hook failed: {failure}");
        }
    }

    private void Dispatch(GameContext context, Session session, string text)
    {
        // Whatever this request makes the server log counts against the session's log allowance.
        using var scope = context.LogFor(session);
        if (!_handlers.TryResolve(text, out var entry))
        {
            session.Log.Error($"{session}: unknown request \"{LogText.Safe(NameOf(text))}\" ({text.Length} chars), dropped");
            return;
        }

        if (!IsAllowed(session, entry.Access))
        {
            session.Log.Error($"{session}: request \"{LogText.Safe(NameOf(text))}\" needs {entry.Access}, refused");
            context.RunUnit(session, static (c, s) => c.Refuse(s), out _);
            return;
        }

        var request = new Request(context, session, text);
        if (!context.RunUnit((entry.Handler, request), static (_, s) => s.Handler(s.request), out var failure))
        {
            // The text may hold a password: log the name and size only.
            session.Log.Error($"{session}: request \"{LogText.Safe(request.Name)}\" ({text.Length} chars) failed: {failure}");
            context.RunUnit(session, static (c, s) => c.Refuse(s), out _);
        }
    }

    /// <summary>
    /// The request's name for the log. Text before the first '|' that is no name (a client that used other
    /// separators) may be a whole login with its password: only its size is told then.
    /// </summary>
    private static string NameOf(string text)
    {
        var bar = text.IndexOf('|');
        var name = bar < 0 ? text : text[..bar];
        return name.Length is > 0 and <= 40 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')
            ? name
            : $"<{name.Length} chars that are no request name>";
    }

    /// <summary>
    /// An access value without its own line falls through to false, so a newly added one is refused
    /// until it is handled here.
    /// </summary>
    private static bool IsAllowed(Session session, RequestAccess access) => access switch
    {
        RequestAccess.Anyone => true,
        RequestAccess.SignedIn => session.IsAuthenticated,
        RequestAccess.WithCharacter => session.IsAuthenticated && session.CharacterId is not null,
        RequestAccess.Admin => session.IsAuthenticated && session.IsAdmin,
        _ => false,
    };

    private async Task StopCoreAsync()
    {
        Log.Info("Stopping");
        _acceptCancel.Cancel();
        _listener?.Dispose();
        foreach (var work in _scheduled.Keys)
        {
            work.Dispose();
        }

        await _acceptTask.ConfigureAwait(false);
        _refusals.Flush();

        // No new requests; the ones already queued are still handled.
        var sessions = _sessions.Values.ToArray();
        foreach (var session in sessions)
        {
            session.StopReading();
        }

        await Task.WhenAll(sessions.Select(s => s.ReaderDone)).ConfigureAwait(false);
        _inbound.Writer.TryComplete();
        await _loopTask.ConfigureAwait(false);

        await Task.WhenAll(sessions.Select(s => s.FlushAndCloseAsync(Options.StopFlushTimeout))).ConfigureAwait(false);
        _sessions.Clear();
        try
        {
            _database?.Dispose();
        }
        catch (Exception e)
        {
            Log.Error("Closing the database failed: " + e.Message);
        }

        _claim?.Dispose();

        _acceptCancel.Dispose();
        Log.Info("Stopped");
    }
}
