using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Storage;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Net;

namespace Duskvale.Game.Login;

/// <summary>
/// The server list: probes each configured server in turn on a worker thread, shows which are up and in
/// what state, and opens the play connection to the chosen one. Results of the workers are applied on the
/// main thread.
/// </summary>
public sealed class ServersLoader : Component
{
    public const string MyServerKey = "myServer";
    public const string DefaultServer = "Ukraine#1";

    private const int PingTimeoutMs = 2500;
    private const int ConnectedWaitMs = 1000;

    /// <summary>Real seconds between attempts to reach the chosen server while it is down.</summary>
    public const double RetrySeconds = 3.0;

    private static readonly Color Offline = new(0.3207547f, 0.3207547f, 0.3207547f);
    private static readonly Color Status1 = new(0.4223727f, 0.8207547f, 0f);
    private static readonly Color Status2 = new(0.8867924f, 0.5701184f, 0f);
    private static readonly Color Status3 = new(0.735849f, 1f, 0f);

    // Results waiting for the main thread: server index, whether it connected, and whether it was a retry of the
    // play connection rather than a probe.
    private readonly ConcurrentQueue<(int Index, bool Active, bool Retry)> _results = new();
    private readonly object _connectGate = new();
    private readonly CancellationTokenSource _stop = new();
    private int _serverLoadData;
    private int _probing = -1;
    private bool _ended;
    private double _retryAt = -1;
    private int _retrying;
    private Action? _onLost;

    public static ServersLoader? inc { get; private set; }

    /// <summary>Shown while the probes run.</summary>
    public GameObject? PanleWait;

    public Client? client;

    /// <summary>The row showing the chosen server.</summary>
    public DataServer SelectServer = new();

    /// <summary>Labels and lamp of the chosen-server row.</summary>
    public Text? SelectName;

    public Text? SelectType;

    public Image? SelectStatus;

    /// <summary>A row of the list (inactive); one copy per server goes under <see cref="ListContent"/>.</summary>
    public GameObject? RowTemplate;

    public RectTransform? ListContent;

    public float RowHeight = 48f;

    public List<DataServer> serverData = [];

    public string selectServer = DefaultServer;

    /// <summary>Servers probed so far; written by the probe chain only.</summary>
    public int ServerLoadData => Volatile.Read(ref _serverLoadData);

    /// <summary>Whether the list has been drawn and the play connection (if any) started.</summary>
    public bool Ended => _ended;

    public override void Awake()
    {
        inc = this;
        client = Client.instance ?? new GameObject("Client").AddComponent<Client>();
        serverData = ServerConfig.Current.Servers.Select(s => s.ToDataServer()).ToList();
        SelectServer.Name = SelectName;
        SelectServer.Type = SelectType;
        SelectServer.Status = SelectStatus;
    }

    public override void Start()
    {
        PanleWait?.SetActive(true);
        RowTemplate?.SetActive(false);
        selectServer = PlayerPrefs.GetString(MyServerKey, DefaultServer);
        client!.ConnectedProbe = static fields =>
        {
            if (inc == null)
            {
                Log.Info("Probe answer with no server list: " + string.Join('|', fields));
                return;
            }

            inc.OnIncomingData(fields);
        };

        _onLost = OnConnectionLost;
        client.ConnectionLost = _onLost;

        var token = _stop.Token;
        Task.Run(() => CheckServerStatus(0, token), token);
    }

    public override void Update()
    {
        while (_results.TryDequeue(out var result))
        {
            var server = serverData[result.Index];
            server.isActive = result.Active;
            if (_ended)
            {
                ShowStatus(server);
            }

            if (result.Retry && !result.Active)
            {
                _retryAt = Time.RealtimeSinceStartup + RetrySeconds;
            }
        }

        if (_retryAt >= 0 && Time.RealtimeSinceStartup >= _retryAt && Volatile.Read(ref _retrying) == 0)
        {
            _retryAt = -1;
            Interlocked.Exchange(ref _retrying, 1);
            Task.Run(RetryPlayConnection);
        }

        if (!_ended && ServerLoadData >= serverData.Count && client is { iSelectServer: false })
        {
            EndLoadServers();
        }
    }

    public override void OnDestroy()
    {
        _stop.Cancel();
        if (client != null && client.ConnectionLost == _onLost)
        {
            client.ConnectionLost = null;
        }

        if (inc == this)
        {
            inc = null;
        }
    }

    /// <summary>Probes server i, then the next one on a new task. Worker thread.</summary>
    public void CheckServerStatus(int i, CancellationToken token = default)
    {
        try
        {
            var server = serverData[i];
            var active = false;
            if (!token.IsCancellationRequested && _TryPing(server.IP, server.Port, PingTimeoutMs))
            {
                var c = client!;
                c.CloseSocket();
                Volatile.Write(ref _probing, i);
                active = c.ConnectToServer(server.IP, server.Port, false);
                _results.Enqueue((i, active, false));
                if (active)
                {
                    // Time for the main loop to receive the server's "Connected".
                    token.WaitHandle.WaitOne(ConnectedWaitMs);
                }
            }
            else
            {
                _results.Enqueue((i, false, false));
            }

            if (token.IsCancellationRequested)
            {
                if (client is { iSelectServer: false } probe)
                {
                    probe.CloseSocket();
                }

                return;
            }
        }
        catch (Exception e)
        {
            Log.Error($"Probing server {i}: {e.Message}");
        }

        if (Interlocked.Increment(ref _serverLoadData) < serverData.Count && !token.IsCancellationRequested)
        {
            var next = i + 1;
            Task.Run(() => CheckServerStatus(next, token), token);
        }
    }

    /// <summary>A bare TCP reachability test; the socket is reset on close.</summary>
    public static bool _TryPing(string strIpAddress, int intPort, int nTimeoutMsec)
    {
        try
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.LingerState = new LingerOption(true, 0);
            using var timeout = new CancellationTokenSource(nTimeoutMsec);
            try
            {
                socket.ConnectAsync(IPAddress.Parse(strIpAddress), intPort, timeout.Token).AsTask().Wait(nTimeoutMsec + 100);
            }
            catch (AggregateException)
            {
            }

            return socket.Connected;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>"Connected" on a probe: the status of the server being probed. A different identifier is logged and ignored.</summary>
    public void OnIncomingData(string[] aData)
    {
        if (aData.Length < 4)
        {
            throw new FormatException("Connected needs an identifier and a status");
        }

        var status = WireText.ParseInt(aData[3]);
        var probing = Volatile.Read(ref _probing);
        if (probing < 0 || probing >= serverData.Count || serverData[probing].TypeServer != aData[2])
        {
            Log.Info($"Probe answer from \"{aData[2]}\" while probing {(probing < 0 || probing >= serverData.Count ? "nothing" : "\"" + serverData[probing].TypeServer + "\"")}; ignored");
            return;
        }

        serverData[probing].status = status;
    }

    /// <summary>Draws the list, closes the last probe and opens the play connection to the chosen server if it is up.</summary>
    public void EndLoadServers()
    {
        _ended = true;
        var c = client!;
        if (!c.iSelectServer)
        {
            c.CloseSocket();
        }

        var found = false;
        for (var i = 0; i < serverData.Count; i++)
        {
            var server = serverData[i];
            CreateRow(i, server);
            LoadCallServer(server);
            if (server.TypeServer == selectServer)
            {
                found = true;
                SelectServer.CopyFrom(server);
                LoadCallServer(SelectServer);
                if (server.isActive)
                {
                    StartConnect();
                }
                else
                {
                    // Down for now: the lamp turns when it comes back.
                    _retryAt = Time.RealtimeSinceStartup + RetrySeconds;
                }
            }
        }

        if (!found)
        {
            Log.Info($"The remembered server \"{selectServer}\" is not configured; waiting for a choice");
            SelectServer.CopyFrom(new DataServer { TypeServer = "", LanguageName = ["—", "—"] });
            LoadCallServer(SelectServer);
        }

        PanleWait?.SetActive(false);
    }

    /// <summary>Shows one server: its name in the current language, its identifier and the lamp of its state.</summary>
    public void LoadCallServer(DataServer s)
    {
        if (s.Name != null)
        {
            s.Name.Value = s.DisplayName(Extension.Language);
        }

        if (s.Type != null)
        {
            s.Type.Value = s.TypeServer;
        }

        if (s.Status != null)
        {
            if (!s.isActive)
            {
                s.Status.Color = Offline;
            }
            else
            {
                switch (s.status)
                {
                    case 1: s.Status.Color = Status1; break;
                    case 2: s.Status.Color = Status2; break;
                    case 3: s.Status.Color = Status3; break;
                }
            }
        }
    }

    /// <summary>The action of row <paramref name="num"/>.</summary>
    public void ChangeServer(int num)
    {
        if ((uint)num >= (uint)serverData.Count)
        {
            Log.Error($"ChangeServer: no server {num}");
            return;
        }

        var server = serverData[num];
        if (!server.isActive)
        {
            Notices.Show(Extension._Language.ServerOffline);
            return;
        }

        if (server.TypeServer == selectServer)
        {
            return;
        }

        _retryAt = -1;
        selectServer = server.TypeServer;
        SelectServer.CopyFrom(server);
        LoadCallServer(SelectServer);
        PlayerPrefs.SetString(MyServerKey, selectServer);
        PlayerPrefs.Save();
        StartConnect();
        Notices.Show(Extension._Language.ChangeServer + server.DisplayName(Extension.Language));
    }

    /// <summary>Closes the connection and opens the play connection to the chosen server. Worker thread.</summary>
    public void ConnectChangeServer()
    {
        // One connect at a time; the last choice wins.
        lock (_connectGate)
        {
            var wanted = Volatile.Read(ref selectServer);
            var server = serverData.FirstOrDefault(s => s.TypeServer == wanted);
            if (server == null || _stop.IsCancellationRequested)
            {
                return;
            }

            var c = client!;
            c.CloseSocket();
            if (!c.ConnectToServer(server.IP, server.Port, true))
            {
                Log.Info($"Cannot open the play connection to {server.TypeServer}");
            }
        }
    }

    /// <summary>
    /// "Connected" on the play connection: the chosen server is up and says its state (the lamp may have gone
    /// grey while it was away). Another identifier changes nothing.
    /// </summary>
    public void PlayConnected(string[] fields)
    {
        var server = fields.Length > 3 ? serverData.FirstOrDefault(s => s.TypeServer == fields[2] && s.TypeServer == selectServer) : null;
        if (server == null || !WireText.TryParseInt(fields[3], out var status))
        {
            return;
        }

        server.isActive = true;
        server.status = status;
        ShowStatus(server);
    }

    /// <summary>
    /// Something outside the list learned that the server at <paramref name="address"/>:<paramref name="port"/> is
    /// gone (the other copy of the game that ran it closed): its lamp turns grey now rather than at the next probe.
    /// </summary>
    public void ReportUnreachable(string address, int port)
    {
        for (var i = 0; i < serverData.Count; i++)
        {
            if (serverData[i].IP == address && serverData[i].Port == port)
            {
                _results.Enqueue((i, false, false));
            }
        }
    }

    /// <summary>The play connection dropped before the game: the lamp and the message line say so, and tries follow.</summary>
    private void OnConnectionLost()
    {
        Log.Info($"The play connection to \"{selectServer}\" was lost; trying again every {RetrySeconds} s");
        if (serverData.FirstOrDefault(s => s.TypeServer == selectServer) is { } server)
        {
            server.isActive = false;
            ShowStatus(server);
        }

        ErrorAutefications.instance?.ConnectionError(1);
        _retryAt = Time.RealtimeSinceStartup + RetrySeconds;
    }

    // Worker thread: one attempt at the chosen server, unless a connection was opened meanwhile.
    private void RetryPlayConnection()
    {
        try
        {
            lock (_connectGate)
            {
                var wanted = Volatile.Read(ref selectServer);
                var index = serverData.FindIndex(s => s.TypeServer == wanted);
                var c = client!;
                if (index < 0 || _stop.IsCancellationRequested || c.iSelectServer)
                {
                    return;
                }

                var server = serverData[index];
                var ok = _TryPing(server.IP, server.Port, PingTimeoutMs) && c.ConnectToServer(server.IP, server.Port, true);
                _results.Enqueue((index, ok, true));
            }
        }
        catch (Exception e)
        {
            Log.Error("Reconnecting to the chosen server: " + e.Message);
        }
        finally
        {
            Interlocked.Exchange(ref _retrying, 0);
        }
    }

    // A row and, when it is the chosen server, the chosen-server row too.
    private void ShowStatus(DataServer server)
    {
        LoadCallServer(server);
        if (server.TypeServer == SelectServer.TypeServer)
        {
            SelectServer.CopyFrom(server);
            LoadCallServer(SelectServer);
        }
    }

    private void StartConnect() => Task.Run(ConnectChangeServer);

    private void CreateRow(int index, DataServer server)
    {
        if (RowTemplate == null || ListContent == null || server.Name != null)
        {
            return;
        }

        var row = GameObject.Instantiate(RowTemplate, ListContent);
        row.Name = "Server " + index;
        if (row.Transform is RectTransform rt)
        {
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -index * RowHeight);
        }

        server.Name = row.Transform.Find("Name")?.GetComponent<Text>();
        server.Type = row.Transform.Find("Type")?.GetComponent<Text>();
        server.Status = row.Transform.Find("Lamp")?.GetComponent<Image>();
        row.GetComponent<Button>()?.OnClick.AddListener(() => ChangeServer(index));
        row.SetActive(true);
    }
}
