using System.Buffers;
using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Duskvale.Server.Game;
using Duskvale.Server.Logging;

namespace Duskvale.Server.Net;

/// <summary>
/// One client connection. Reading, rate limiting and writing happen on pool threads; the identity
/// fields are set and read by the game loop only (except <see cref="IsAuthenticated"/>, which the
/// reader also consults to choose its limits).
/// </summary>
public sealed class Session
{
    private const int WriteBufferSize = 64 * 1024;

    private readonly Socket _socket;
    private readonly GameServer _server;
    // Frames handed to the writer, guarded by _queueGate; the writer swaps the list for its own empty one.
    private readonly Lock _queueGate = new();

    // Rung once per publish; holds at most one ring, so the writer wakes once for a whole batch.
    private readonly Channel<bool> _doorbell = Channel.CreateBounded<bool>(
        new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true, SingleWriter = false });

    private List<byte[]> _queued = [];
    private List<byte[]> _writing = [];
    private bool _queueComplete;

    private readonly CancellationTokenSource _readCancel;
    private readonly Dictionary<Type, object> _features = [];
    private readonly List<byte[]> _staged = [];
    private long _pendingBytes;
    private int _closed;
    private volatile bool _authenticated;
    private volatile bool _stopping;
    private TokenBucket? _limiter;
    private bool _limiterIsAuthenticated;
    private ITimer? _loginDeadline;

    internal Session(long id, Socket socket, GameServer server)
    {
        Id = id;
        _socket = socket;
        _server = server;
        RemoteEndPoint = socket.RemoteEndPoint as IPEndPoint;
        AddressKey = ClientAddress.Key(RemoteEndPoint);

        // The idle limit runs on the server's clock like every other timer.
        _readCancel = new CancellationTokenSource(Timeout.InfiniteTimeSpan, server.Options.Time);
        _limiter = CreateLimiter(server.Options.RateBeforeLogin);
        var rate = server.Options.LogRatePerSession;
        Log = rate is null ? server.Log : new ThrottledLog(server.Log, server.Options.Time, ToString(), rate);

        // From before the greeting is sent, so the deadline counts from what the client sees as the start.
        StartLoginDeadline();
    }

    public long Id { get; }

    public IPEndPoint? RemoteEndPoint { get; }

    /// <summary>What per-address limits count this connection under (see <see cref="ClientAddress"/>).</summary>
    public string AddressKey { get; }

    /// <summary>Where lines caused by this session's requests go: throttled, so one client cannot flood the log.</summary>
    public IServerLog Log { get; }

    /// <summary>True once a login handler has called <see cref="SignIn"/>.</summary>
    public bool IsAuthenticated => _authenticated;

    public long AccountId { get; private set; }

    public string? Login { get; private set; }

    public bool IsAdmin { get; private set; }

    /// <summary>The selected character, if any.</summary>
    public long? CharacterId { get; set; }

    /// <summary>The unit identifier other clients know this player by.</summary>
    public int UnitId { get; set; }

    /// <summary>The client has entered the game world, so refusals use the in-game form.</summary>
    public bool InGame { get; set; }

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>Why the connection was closed (null while open).</summary>
    public string? CloseReason { get; private set; }

    /// <summary>Frames waiting to be written.</summary>
    public long PendingBytes => Interlocked.Read(ref _pendingBytes);

    /// <summary>
    /// Completed until Start replaces it, so waiting on a session that was not started returns at
    /// once.
    /// </summary>
    internal Task ReaderDone { get; private set; } = Task.CompletedTask;

    internal Task WriterDone { get; private set; } = Task.CompletedTask;

    public void SignIn(long accountId, string login, bool isAdmin)
    {
        AccountId = accountId;
        Login = login;
        IsAdmin = isAdmin;
        _authenticated = true;
        _loginDeadline?.Dispose();
    }

    public void SignOut()
    {
        _authenticated = false;
        AccountId = 0;
        Login = null;
        IsAdmin = false;
        CharacterId = null;
        InGame = false;
        StartLoginDeadline();
    }

    /// <summary>Per-session state of a feature, keyed by its type; game loop only.</summary>
    public T? Get<T>()
        where T : class => _features.TryGetValue(typeof(T), out var value) ? (T)value : null;

    /// <summary>
    /// The key is T as the caller names it, not the value's runtime type, so Get must name the same
    /// T. Null removes the entry.
    /// </summary>
    public void Set<T>(T? value)
        where T : class
    {
        if (value is null)
        {
            _features.Remove(typeof(T));
        }
        else
        {
            _features[typeof(T)] = value;
        }
    }

    /// <summary>Closes at once, dropping anything not yet written.</summary>
    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0)
        {
            return;
        }

        CloseReason = reason;
        _loginDeadline?.Dispose();
        CompleteQueue();
        try
        {
            _readCancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }

        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception)
        {
            // Already reset by the peer.
        }

        _socket.Close();
    }

    public override string ToString() => $"session {Id} ({RemoteEndPoint})";

    /// <summary>
    /// Holds a committed frame until <see cref="Publish"/>; never blocks. A reader that lets its queue overflow
    /// is dropped. True when this is the first frame held since the last publish. Game loop only.
    /// </summary>
    internal bool Stage(byte[] frame)
    {
        if (IsClosed)
        {
            return false;
        }

        var pending = Interlocked.Add(ref _pendingBytes, frame.Length);
        if (pending > _server.Options.MaxOutboundBytes)
        {
            _server.Log.Error($"{this}: outbound queue over {_server.Options.MaxOutboundBytes} bytes, slow reader dropped");
            Close("outbound queue overflow");
            return false;
        }

        _staged.Add(frame);
        return _staged.Count == 1;
    }

    /// <summary>Passes the held frames to the writer in their order, with one wake-up. Game loop only.</summary>
    internal void Publish()
    {
        if (_staged.Count == 0)
        {
            return;
        }

        var accepted = false;
        lock (_queueGate)
        {
            if (!_queueComplete)
            {
                _queued.AddRange(_staged);
                accepted = true;
            }
        }

        if (!accepted)
        {
            foreach (var frame in _staged)
            {
                Interlocked.Add(ref _pendingBytes, -frame.Length);
            }
        }

        _staged.Clear();
        _doorbell.Writer.TryWrite(true);
    }

    // No more frames are taken; the writer writes what it holds and ends.
    private void CompleteQueue()
    {
        lock (_queueGate)
        {
            _queueComplete = true;
        }

        _doorbell.Writer.TryComplete();
    }

    internal void Start()
    {
        WriterDone = Task.Run(WriteLoopAsync);
        ReaderDone = Task.Run(ReadLoopAsync);
    }

    /// <summary>Stops taking requests; queued answers are still written.</summary>
    internal void StopReading()
    {
        // Set before the cancel, so the read loop it wakes sees a stop and not an idle timeout.
        _stopping = true;
        try
        {
            _readCancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>Lets the writer finish what is queued, then closes.</summary>
    internal async Task FlushAndCloseAsync(TimeSpan timeout)
    {
        CompleteQueue();
        var writerDone = WriterDone;
        if (await Task.WhenAny(writerDone, Task.Delay(timeout, _server.Options.Time)).ConfigureAwait(false) != writerDone)
        {
            _server.Log.Error($"{this}: answers not written within {timeout.TotalSeconds:0.#} s at stop");
        }

        Close("server stopped");
    }

    /// <summary>Writes what the log throttle left out; the session is going.</summary>
    internal void FlushLog() => (Log as ThrottledLog)?.Flush();

    // On the server's clock, from the connection's start (or a sign-out): keep-alives do not move it.
    private void StartLoginDeadline()
    {
        if (_server.Options.LoginTimeout is not { } timeout)
        {
            return;
        }

        var deadline = _server.Options.Time.CreateTimer(
            static state =>
            {
                var session = (Session)state!;
                if (!session._authenticated && !session.IsClosed)
                {
                    session._server.Log.Info($"{session}: not signed in within {session._server.Options.LoginTimeout?.TotalSeconds:0.###} s; closing");
                    session.Close("no login in time");
                }
            },
            this,
            timeout,
            Timeout.InfiniteTimeSpan);
        Interlocked.Exchange(ref _loginDeadline, deadline)?.Dispose();
        if (IsClosed)
        {
            deadline.Dispose();
        }
    }

    private async Task ReadLoopAsync()
    {
        var options = _server.Options;
        NetworkStream stream;
        try
        {
            stream = new NetworkStream(_socket, ownsSocket: false);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // The peer connected and reset at once (a reachability probe): close like any other ended session.
            if (!_stopping)
            {
                Close("peer closed");
            }

            _readCancel.Dispose();
            await _server.PostClosedAsync(this).ConfigureAwait(false);
            return;
        }

        var pipe = PipeReader.Create(stream, new StreamPipeReaderOptions(bufferSize: 8192, minimumReadSize: 1024, leaveOpen: true));
        string? reason = null;
        try
        {
            _readCancel.CancelAfter(options.IdleTimeout);
            var end = await FrameReader.ReadAsync(pipe, MaxPayload, OnFrameAsync, _readCancel.Token).ConfigureAwait(false);
            reason = end switch
            {
                FrameReadEnd.PeerClosed => null,
                FrameReadEnd.PeerClosedMidFrame => "peer closed in the middle of a frame",
                FrameReadEnd.BadLengthByte => "frame length byte outside 1..10",
                FrameReadEnd.BadDigit => "frame length is not decimal digits",
                FrameReadEnd.TooLarge => $"frame larger than {MaxPayload()} bytes",
                _ => CloseReason ?? "stopped",
            };
        }
        catch (OperationCanceledException)
        {
            reason = _stopping || IsClosed ? null : $"idle for {options.IdleTimeout.TotalSeconds:0.###} s";
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // Reset by the peer or closed by us.
        }
        catch (Exception e)
        {
            reason = "read failed: " + e.Message;
        }
        finally
        {
            await pipe.CompleteAsync().ConfigureAwait(false);
            await stream.DisposeAsync().ConfigureAwait(false);
        }

        if (reason is not null)
        {
            _server.Log.Error($"{this}: {reason}; closing");
        }

        if (!_stopping)
        {
            Close(reason ?? "peer closed");
        }

        _readCancel.Dispose();
        await _server.PostClosedAsync(this).ConfigureAwait(false);
    }

    /// <summary>
    /// Evaluated before each decode, so a change of login state applies even to frames already
    /// buffered.
    /// </summary>
    private long MaxPayload() =>
        _authenticated ? _server.Options.MaxFrameBytes : _server.Options.MaxFrameBytesBeforeLogin;

    /// <summary>
    /// Returning false ends the read loop. The frame reader awaits the result, so the next frame is
    /// decoded only after this one is posted, which keeps requests in order.
    /// </summary>
    private ValueTask<bool> OnFrameAsync(string text)
    {
        if (IsClosed)
        {
            return ValueTask.FromResult(false);
        }

        // A frame is progress: the idle clock starts again.
        _readCancel.CancelAfter(_server.Options.IdleTimeout);
        if (!TryAcquireRate())
        {
            CloseReason = "request flood";
            _server.Log.Error($"{this}: more requests than the {(_authenticated ? "signed-in" : "pre-login")} rate allows; closing");
            return ValueTask.FromResult(false);
        }

        return _server.PostRequestAsync(this, text, _readCancel.Token);
    }

    private bool TryAcquireRate()
    {
        if (_authenticated != _limiterIsAuthenticated)
        {
            _limiterIsAuthenticated = _authenticated;
            _limiter = CreateLimiter(_authenticated ? _server.Options.RateAfterLogin : _server.Options.RateBeforeLogin);
        }

        return _limiter?.TryTake() ?? true;
    }

    private TokenBucket? CreateLimiter(RateLimit? limit) =>
        limit is null ? null : TokenBucket.PerSecond(_server.Options.Time, limit.Burst, limit.PerSecond);

    private async Task WriteLoopAsync()
    {
        var buffer = ArrayPool<byte>.Shared.Rent(WriteBufferSize);
        try
        {
            while (true)
            {
                List<byte[]> batch;
                bool complete;
                lock (_queueGate)
                {
                    batch = _queued;
                    _queued = _writing;
                    _writing = batch;
                    complete = _queueComplete;
                }

                if (batch.Count == 0)
                {
                    if (complete)
                    {
                        break;
                    }

                    if (await _doorbell.Reader.WaitToReadAsync().ConfigureAwait(false))
                    {
                        _doorbell.Reader.TryRead(out _);
                    }

                    continue;
                }

                // Everything queued goes out in as few sends as the buffer allows: fewer system calls under load.
                var used = 0;
                foreach (var frame in batch)
                {
                    if (frame.Length > buffer.Length - used && used > 0)
                    {
                        await SendAllAsync(buffer.AsMemory(0, used)).ConfigureAwait(false);
                        Interlocked.Add(ref _pendingBytes, -used);
                        used = 0;
                    }

                    if (frame.Length > buffer.Length)
                    {
                        await SendAllAsync(frame).ConfigureAwait(false);
                        Interlocked.Add(ref _pendingBytes, -frame.Length);
                        continue;
                    }

                    frame.CopyTo(buffer.AsSpan(used));
                    used += frame.Length;
                }

                if (used > 0)
                {
                    await SendAllAsync(buffer.AsMemory(0, used)).ConfigureAwait(false);
                    Interlocked.Add(ref _pendingBytes, -used);
                }

                batch.Clear();
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
            Close("write failed");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// A send may accept only part of the data, so the rest is sent again until nothing is left;
    /// stopping early would break the framing.
    /// </summary>
    private async ValueTask SendAllAsync(ReadOnlyMemory<byte> data)
    {
        while (!data.IsEmpty)
        {
            var sent = await _socket.SendAsync(data, SocketFlags.None).ConfigureAwait(false);
            data = data[sent..];
        }
    }
}
