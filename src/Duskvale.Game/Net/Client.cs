using System.Diagnostics;
using System.Net.Sockets;
using Duskvale.Content.Wire;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Social;

namespace Duskvale.Game.Net;

/// <summary>
/// The one connection to the game server. Lives for the whole run; each frame it drains the socket
/// and hands every complete event to the handler registered for its name.
/// </summary>
public sealed class Client : Component
{
    private static readonly string[] TryAgainText = ["ошибка: повторите попытку.", "error: please try again."];

    // The client kept across scenes in this run of the engine; a stale one of an earlier run does not count.
    private static RuntimeInstance<Client> _kept;

    // Shared by all IsConnected calls; what is peeked is never looked at.
    private static readonly byte[] PeekByte = new byte[1];

    // Guards the connection fields: worker threads connect and close while the frame step reads.
    private readonly object _lock = new();
    private byte[] _sendBuffer = new byte[256];
    private bool _toldNoConnection;

    public Client()
        : this(NetSettings.Current)
    {
    }

    public Client(NetSettings settings)
    {
        Settings = settings;
        EventData = new EventData(settings.MaxFrameBytes);
        InGame = EventTable.CreateInGame();
        PreGame = EventTable.CreatePreGame();
        RegisterBuiltIns();
        LastPingCheck = Clock();
        TimeSend = LastPingCheck;
    }

    public static Client? instance { get; private set; }

    /// <summary>Last measured round trip in milliseconds.</summary>
    public static int Ping { get; internal set; }

    public NetSettings Settings { get; }

    public bool SocketReady { get; private set; }

    /// <summary>True for the connection chosen for play, false for a probe of the server list.</summary>
    public bool iSelectServer { get; private set; }

    public TcpClient? socket { get; private set; }

    public NetworkStream? Stream { get; private set; }

    /// <summary>The local player's record; its <c>MyID</c> is the player's unit identifier.</summary>
    public PlayerData PlayerData { get; } = new();

    /// <summary>The world clock the server tells, kept with the connection.</summary>
    public World.WorldTime? worldTime { get; private set; }

    /// <summary>Set once the character is loaded and the world entered; never goes back.</summary>
    public bool GameStart { get; set; }

    public EventData EventData { get; }

    /// <summary>Events handled once <see cref="GameStart"/> is set. Screens and models register their handlers here.</summary>
    public EventTable InGame { get; }

    /// <summary>Events handled before <see cref="GameStart"/>.</summary>
    public EventTable PreGame { get; }

    /// <summary>Tells the player the play connection was lost; the drawn panel of the content unless replaced.</summary>
    public IDisconnectPanel PanelDisconnect { get; set; } = new ContentDisconnectPanel();

    /// <summary>
    /// The current screen's own answer to a lost play connection before the game (the login screen shows it in
    /// its server status and tries again); when unset, or once in the game, the disconnect panel tells the player.
    /// </summary>
    public Action? ConnectionLost { get; set; }

    /// <summary>Address and port of the last play connection opened, for reconnecting to the same server.</summary>
    public (string IP, int Port)? PlayServer { get; private set; }

    /// <summary>The cooking screen waiting for "EndCraft".</summary>
    public ICraft? waiterCraft { get; set; }

    /// <summary>The waiting indicator of the last request sent with a waiter.</summary>
    public GameObject? activeWait { get; private set; }

    /// <summary>Monotonic timestamp at which the next keep-alive is due.</summary>
    public long LastPingCheck { get; private set; }

    /// <summary>Monotonic timestamp of the last keep-alive sent.</summary>
    public long TimeSend { get; private set; }

    /// <summary>"Connected" on the play connection; the login screen shows that the connection is established.</summary>
    public Action<string[]> ConnectedLogin { get; set; } = static _ => Log.Info("Connected to the game server");

    /// <summary>"Connected" on a probe connection; the server list records the status.</summary>
    public Action<string[]> ConnectedProbe { get; set; } = static f => Log.Info("Probe answered: " + string.Join('|', f));

    /// <summary>Shows login error <c>type</c> (after hiding the login screen's waiting indicator).</summary>
    public Action<int> LoginError { get; set; } = static type => Log.Info($"Login error {type}");

    /// <summary>Shows character creation error <c>type</c> (after hiding the login screen's waiting indicator).</summary>
    public Action<int> CreateCharacterError { get; set; } = static type => Log.Info($"Character creation error {type}");

    /// <summary>The server refused to start the game with the chosen character; the code says why.</summary>
    public Action<int> SelectCharacterError { get; set; } = static code => Log.Info($"Character selection refused ({code})");

    /// <summary>Queues a player notice: message and colour.</summary>
    public Action<string, string> Notice { get; set; } = MessageNotification.Post;

    /// <summary>Monotonic clock in <see cref="Stopwatch.Frequency"/> ticks; tests replace it.</summary>
    internal Func<long> Clock { get; set; } = Stopwatch.GetTimestamp;

    public override void Awake()
    {
        if (_kept.Value is { } kept && kept != this)
        {
            // The first scene was entered again: the kept client and its connection stay, this copy goes.
            Destroy(GameObject);
            return;
        }

        _kept.Set(this);
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        // The hero's record answers for the player: health changes and moves by the server (the dungeon exit).
        PlayerData.RegisterHandlers(this);
        worldTime = GameObject.GetComponent<World.WorldTime>() ?? GameObject.AddComponent<World.WorldTime>();
        Register("UpdateWorldTime", (string[] f) => worldTime.LoadWorldTime(World.LocationsData.Field(f, 2).Split('`')));
        Register("Rain", static (string[] f) =>
        {
            if (World.Rain.rain is { } rain)
            {
                rain.IncomingData(f);
            }
            else
            {
                Log.Info("No rain made: " + string.Join('|', f) + " dropped");
            }
        });
    }

    public override void Update() => Step();

    public override void OnDisable() => CloseSocket();

    public override void OnApplicationQuit() => CloseSocket();

    public override void OnDestroy()
    {
        CloseSocket();
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Blocks until connected or failed (worker threads call this); false on any failure, fields unchanged.</summary>
    public bool ConnectToServer(string IP, int port, bool select)
    {
        TcpClient? fresh = null;
        try
        {
            fresh = new TcpClient { NoDelay = true, SendTimeout = (int)Settings.SendTimeout.TotalMilliseconds };
            using (var timeout = new CancellationTokenSource(Settings.ConnectTimeout))
            {
                fresh.ConnectAsync(IP, port, timeout.Token).AsTask().GetAwaiter().GetResult();
            }

            var stream = fresh.GetStream();
            lock (_lock)
            {
                // An open connection being replaced would otherwise stay open with nothing reading it.
                if (SocketReady)
                {
                    Log.Info("Replacing the open connection");
                    DisposeConnection();
                }

                socket = fresh;
                Stream = stream;
                EventData.ResetStream();
                iSelectServer = select;
                _toldNoConnection = false;
                if (select)
                {
                    PlayServer = (IP, port);
                }

                LastPingCheck = Clock();
                SocketReady = true;
            }

            return true;
        }
        catch (Exception ex)
        {
            fresh?.Dispose();
            Log.Info($"Cannot connect to {IP}:{port}: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// A readable socket with nothing to peek has been closed by the peer; otherwise it is connected.
    /// </summary>
    public bool IsConnected(TcpClient? c)
    {
        try
        {
            var s = c?.Client;
            if (s is null || !s.Connected)
            {
                return false;
            }

            if (!s.Poll(0, SelectMode.SelectRead))
            {
                return true;
            }

            return s.Receive(PeekByte, 0, 1, SocketFlags.Peek) > 0;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public void CloseSocket()
    {
        lock (_lock)
        {
            if (!SocketReady)
            {
                return;
            }

            DisposeConnection();
        }
    }

    /// <summary>The server refused a request: hide the waiting indicator and ask the player to try again.</summary>
    public void ErrorWait()
    {
        HideActiveWait();
        Notice(Extension.InLanguage(TryAgainText), "#FFFFFF");
    }

    /// <summary>Sends "Event|data". Failures are logged, never thrown; a broken play connection shows the disconnect panel.</summary>
    public void Send(string data, string Event)
    {
        if (Settings.LogTraffic)
        {
            // These two carry a password.
            Log.Info(Event is "Auntefications" or "CreateAccount" ? "Send: " + Event : "Send: " + Event + "|" + data);
        }

        bool lostPlay = false;
        try
        {
            lock (_lock)
            {
                if (!SocketReady || Stream is null)
                {
                    // Once per loss: the player has been told, every later action need not say it again.
                    if (!_toldNoConnection)
                    {
                        _toldNoConnection = true;
                        Log.Error("Send<T> Exception: no open connection (" + Event + "; later requests are dropped without a line)");
                    }

                    HideActiveWait();
                    return;
                }

                int payload = FrameCodec.PayloadLength(Event, data);
                if (payload > Settings.MaxFrameBytes)
                {
                    throw new InvalidOperationException($"event of {payload} bytes exceeds the limit of {Settings.MaxFrameBytes}");
                }

                int length = FrameCodec.Encode(Event, data, ref _sendBuffer);
                try
                {
                    Stream.Write(_sendBuffer, 0, length);
                }
                catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException)
                {
                    // A half-written frame leaves the stream unusable.
                    lostPlay = iSelectServer;
                    DisposeConnection();
                    throw;
                }
                finally
                {
                    if (_sendBuffer.Length > EventData.ReceiveBufferBytes)
                    {
                        _sendBuffer = new byte[256];
                    }
                }
            }
        }
        catch (Exception ex)
        {
            Log.Error("Send<T> Exception: " + ex.Message);
            HideActiveWait();
            if (lostPlay)
            {
                LostPlay();
            }
        }
    }

    /// <summary>As <see cref="Send(string, string)"/>, showing <paramref name="waiter"/> until the answer (or an error) hides it.</summary>
    public void Send(string data, string Event, GameObject waiter)
    {
        activeWait = waiter;
        waiter.SetActive(true);
        Send(data, Event);
    }

    /// <summary>Registers the handler of an event in each table that has the name (both, for the few handled before and in game).</summary>
    public void Register(string name, IncomingHandler handler)
    {
        bool pre = PreGame.Contains(name);
        bool game = InGame.Contains(name);
        if (!pre && !game)
        {
            throw new ArgumentException($"'{name}' is not an event the client handles", nameof(name));
        }

        if (pre)
        {
            PreGame.Register(name, handler);
        }

        if (game)
        {
            InGame.Register(name, handler);
        }
    }

    /// <summary>As <see cref="Register(string, IncomingHandler)"/>, for a handler that takes the text split on '|'.</summary>
    public void Register(string name, Action<string[]> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Register(name, (in IncomingEvent e) => handler(e.Fields()));
    }

    /// <summary>Dispatches one complete event text. Throws when field 1 is missing or not a number, or the handler fails.</summary>
    public void OnIncomingData(string data)
    {
        if (Settings.LogTraffic)
        {
            Log.Info("OnIncomingData: " + data);
        }

        if (!GameStart)
        {
            OnIncomingDataStartGame(data);
            return;
        }

        InGame.Dispatch(data);
    }

    public void OnIncomingDataStartGame(string data) => PreGame.Dispatch(data);

    /// <summary>
    /// One frame: notice a lost play connection, then receive and dispatch events in arrival order
    /// until none is complete or the time budget is spent, then the keep-alive.
    /// </summary>
    internal void Step()
    {
        long frameStart = Clock();
        if (SocketReady && !StillConnected())
        {
            return;
        }

        Drain(frameStart);
        KeepAlive();
    }

    private bool StillConnected()
    {
        bool lostPlay;
        lock (_lock)
        {
            if (!SocketReady || IsConnected(socket))
            {
                return true;
            }

            // A dropped probe is left to the server list, which closes it.
            lostPlay = iSelectServer;
            if (lostPlay)
            {
                DisposeConnection();
            }
        }

        if (lostPlay)
        {
            Log.Info("The server closed the connection");
            LostPlay();
        }

        return false;
    }

    private void Drain(long frameStart)
    {
        long budget = (long)(Settings.DrainBudget.TotalSeconds * Stopwatch.Frequency);
        var queue = EventData.events;
        while (true)
        {
            if (queue.Count > 0)
            {
                string text = queue.Dequeue();
                long loads = SceneManager.LoadRequestCount;
                try
                {
                    OnIncomingData(text);
                }
                catch (Exception ex)
                {
                    Log.Error($"OnIncomingData failed: {ex.Message}; event: {text}");
                }

                // The new scene's objects must exist before the next event reaches them.
                if (SceneManager.LoadRequestCount != loads)
                {
                    return;
                }
            }
            else if (!ReceiveStep())
            {
                return;
            }

            if (Clock() - frameStart >= budget)
            {
                return;
            }
        }
    }

    // One decode, or one non-blocking read and a decode. False when nothing more can be had this frame.
    private bool ReceiveStep()
    {
        bool lostPlay = false;
        lock (_lock)
        {
            try
            {
                if (EventData.TryDecode())
                {
                    return true;
                }

                if (!SocketReady || socket is null)
                {
                    return false;
                }

                if (EventData.Receive(socket.Client) <= 0)
                {
                    return false;
                }

                EventData.TryDecode();
                return true;
            }
            catch (InvalidFrameException ex)
            {
                Log.Error("Receive: " + ex.Message + "; closing the connection");
                EventData.ResetStream();
                lostPlay = iSelectServer;
                if (SocketReady)
                {
                    DisposeConnection();
                }
            }
            catch (Exception ex) when (ex is SocketException or IOException or ObjectDisposedException)
            {
                Log.Error("Receive: " + ex.Message);
                return false;
            }
        }

        if (lostPlay)
        {
            LostPlay();
        }

        return false;
    }

    private void LostPlay()
    {
        HideActiveWait();
        if (!GameStart && ConnectionLost is { } screen)
        {
            screen();
        }
        else
        {
            PanelDisconnect.Show();
        }
    }

    private void KeepAlive()
    {
        if (!SocketReady)
        {
            return;
        }

        long now = Clock();
        if (now < LastPingCheck)
        {
            return;
        }

        Send("", "CheckConnect");
        TimeSend = now;
        LastPingCheck = now + (long)(Settings.KeepAliveInterval.TotalSeconds * Stopwatch.Frequency);
    }

    private void HideActiveWait()
    {
        var waiter = activeWait;
        activeWait = null;
        if (waiter is { IsDestroyed: false })
        {
            waiter.SetActive(false);
        }
    }

    // Caller holds the lock.
    private void DisposeConnection()
    {
        SocketReady = false;
        iSelectServer = false;
        try
        {
            Stream?.Dispose();
            socket?.Dispose();
        }
        catch (Exception ex)
        {
            Log.Error("Closing the connection: " + ex.Message);
        }

        Stream = null;
        socket = null;
    }

    private void RegisterBuiltIns()
    {
        PreGame.SetBuiltIn("Connected", (in IncomingEvent e) =>
        {
            var fields = e.Fields();
            if (iSelectServer)
            {
                ConnectedLogin(fields);
            }
            else
            {
                ConnectedProbe(fields);
            }

            Send("", "GetLinks");
        });

        PreGame.SetBuiltIn("ErrorServer", (in IncomingEvent e) => PreGameError(WireText.ParseInt(Field(e, 2))));
        InGame.SetBuiltIn("ErrorServer", (in IncomingEvent e) =>
        {
            if (Field(e, 2) == "ErrorWait")
            {
                ErrorWait();
            }
        });

        // In the game's language, like every other text, whatever the system's is.
        IncomingHandler restart = (in IncomingEvent _) => Notice(Extension._Language.ServerRestart, "green");
        PreGame.SetBuiltIn("ServerRestart", restart);
        InGame.SetBuiltIn("ServerRestart", restart);

        // The administrator console: made when the server says so, and the only reader of "Admin".
        PreGame.SetBuiltIn("LoadAdminPanel", static (in IncomingEvent _) => AdminPanel.Make());
        IncomingHandler admin = static (in IncomingEvent e) => AdminPanel.inc?.OnIncomingData(e.Fields());
        PreGame.SetBuiltIn("Admin", admin);
        InGame.SetBuiltIn("Admin", admin);

        PreGame.SetBuiltIn("ConnectedActive", static (in IncomingEvent _) => { });
        InGame.SetBuiltIn("ConnectedActive", (in IncomingEvent _) =>
            Ping = (int)((Clock() - TimeSend) * 1000 / Stopwatch.Frequency));

        InGame.SetBuiltIn("MessageServer", static (in IncomingEvent _) => { });
        InGame.SetBuiltIn("EndCraft", (in IncomingEvent _) =>
        {
            var waiter = waiterCraft ?? throw new InvalidOperationException("no cooking screen waits for EndCraft");
            waiter.EndCraft();
        });
    }

    private void PreGameError(int code)
    {
        switch (code)
        {
            case -1: LoginError(1); break;
            case 0: LoginError(10); break;
            case 1: LoginError(0); break;
            case 2: LoginError(6); break;
            case 3: CreateCharacterError(4); break;
            case 4: CreateCharacterError(0); break;
            case 5: CreateCharacterError(1); break;
            case 6: CreateCharacterError(3); break;

            // Our server's own: the character is played elsewhere, and the name rules one by one.
            case 10: SelectCharacterError(10); break;
            case 11: CreateCharacterError(5); break;
            case 12: CreateCharacterError(6); break;
            case 13: CreateCharacterError(7); break;
        }
    }

    private static string Field(in IncomingEvent e, int index)
    {
        var fields = e.Fields();
        return index < fields.Length ? fields[index] : throw new FormatException($"{e.Name} has no field {index}");
    }
}
