using System.Diagnostics;
using System.Net;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Server;
using Duskvale.Server.Accounts;
using Duskvale.Server.Logging;

namespace Duskvale.Game.Tests.Login;

/// <summary>
/// The first screen from its scene file, run headless against real game servers on loopback ports, with
/// settings and credentials of its own. Frames advance a fake clock by 1/60 s while real time passes for
/// the sockets and the probe threads.
/// </summary>
internal sealed class LoginScreen : IAsyncDisposable
{
    public const string Ukraine = "Ukraine#1";
    public const string Netherlands = "Netherlands#1";

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "duskvale-login-tests", Guid.NewGuid().ToString("N"));
    private readonly List<GameServer> _servers = [];
    private readonly Dictionary<string, GameServerOptions> _options = [];

    private LoginScreen()
    {
    }

    public HeadlessRunner Runner { get; private set; } = null!;

    public MemoryLogSink Log { get; } = new();

    public MemoryCredentials Credentials { get; } = new();

    public SettingsStore Settings { get; private set; } = null!;

    public List<string> Notices { get; } = [];

    public ServersLoader Servers => ServersLoader.inc ?? throw new InvalidOperationException("no server list");

    public Auntefication Form => GameObject.FindObjectOfType<Auntefication>() ?? throw new InvalidOperationException("no login form");

    public ErrorAutefications Line => ErrorAutefications.instance ?? throw new InvalidOperationException("no message line");

    public Client Client => Client.instance ?? throw new InvalidOperationException("no client");

    public string Message => Line.error!.Value;

    /// <summary>
    /// Starts the given servers (identifier → address) on free ports, writes them as the configured list
    /// (with one that never answers when <paramref name="downServer"/> is given), stores
    /// <paramref name="myServer"/> as the remembered choice and opens the screen.
    /// </summary>
    public static async Task<LoginScreen> OpenAsync(
        string myServer = Ukraine,
        string? downServer = null,
        int language = 1,
        Action<SettingsStore>? settings = null,
        IReadOnlyList<string>? acceptedVersions = null,
        bool serversUp = true,
        Action<MemoryCredentials>? credentials = null)
    {
        var screen = new LoginScreen();
        Directory.CreateDirectory(screen._directory);
        var entries = new List<ServerConfig.Entry>();
        foreach (var (id, address, ru) in new[] { (Ukraine, "127.0.0.1", "Украина #1"), (Netherlands, "127.0.0.2", "Нидерланды #1") })
        {
            if (id == downServer || !serversUp)
            {
                entries.Add(new ServerConfig.Entry(id, address, FreePort(address), ru, id.Replace("#", " #", StringComparison.Ordinal)));
                continue;
            }

            var accounts = new AccountOptions { PasswordIterations = 1000 };
            if (acceptedVersions != null)
            {
                accounts = accounts with { AcceptedClientVersions = acceptedVersions };
            }

            var options = new GameServerOptions
            {
                Identifier = id,
                Status = id == Ukraine ? 1 : 2,
                Listen = new IPEndPoint(IPAddress.Parse(address), 0),
                DatabasePath = Path.Combine(screen._directory, id.Replace('#', '-') + ".db"),
                Log = new QuietLog(),
                Accounts = accounts,
            };
            var server = GameServer.Start(options);
            screen._options[id] = options with { Listen = server.LocalEndPoint! };
            screen._servers.Add(server);
            entries.Add(new ServerConfig.Entry(id, address, server.LocalEndPoint!.Port, ru, id.Replace("#", " #", StringComparison.Ordinal)));
        }

        ServerConfig.Use(new ServerConfig(entries, ServerConfig.DefaultLinks));
        screen.Settings = new SettingsStore(Path.Combine(screen._directory, "settings.json"));
        screen.Settings.SetString(ServersLoader.MyServerKey, myServer);
        settings?.Invoke(screen.Settings);
        PlayerPrefs.Use(screen.Settings);
        credentials?.Invoke(screen.Credentials);
        CredentialStore.Use(screen.Credentials);
        Engine.Logging.Log.SetSinks(screen.Log);
        S_SelectLanguage.Override = language;

        screen.Runner = new HeadlessRunner();
        var store = new ContentStore(ContentRoot.Find());
        Resources.Use(store);
        YamlSceneSource.Install(store);
        SceneManager.LoadScene(0);
        screen.Runner.Step();
        screen.Client.Notice = (message, _) => screen.Notices.Add(message);
        return screen;
    }

    /// <summary>Frames until the condition holds; fails after 20 s of real time.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20))
            {
                throw new Xunit.Sdk.XunitException("Not reached within 20 s: " + what + "\n" + string.Join("\n", Log.Lines.TakeLast(30)));
            }

            Runner.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Frames for about the given real time, for things that must not happen.</summary>
    public void StepFor(TimeSpan time)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < time)
        {
            Runner.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Probes done and the play connection open to the remembered server.</summary>
    public void WaitForPlayConnection() =>
        StepUntil(() => Servers.Ended && Client.iSelectServer && Message.Contains("connection established", StringComparison.Ordinal), "the play connection");

    public void Type(InputField? field, string text) => field!.Text = text;

    public void Click(Button? button) => button!.OnClick.Invoke();

    /// <summary>Lets the shared three-second request timer run out.</summary>
    public void PassRequestPause() => Runner.Step(200);

    /// <summary>Waits for the message line to show a text containing <paramref name="part"/>.</summary>
    public void WaitForMessage(string part) =>
        StepUntil(() => Message.Contains(part, StringComparison.Ordinal), $"the message \"{part}\" (now \"{Message}\")");

    public void Register(string login, string password, string? repeat = null, bool acceptPolicy = true)
    {
        Click(Line.ButtonToRegistration);
        var reg = Form.MetadataAunteficationsReg;
        Type(reg[0], login);
        Type(reg[1], password);
        Type(reg[2], repeat ?? password);
        if (acceptPolicy != Form.BIAcceptPC)
        {
            Click(Form.ButtonIAcceptPC);
        }

        Click(Form.ButtonRegister);
    }

    public void LogIn(string login, string password)
    {
        Type(Form.MetadataAuntefications[0], login);
        Type(Form.MetadataAuntefications[1], password);
        Click(Form.ButtonJoin);
    }

    /// <summary>Stops the server of <paramref name="id"/>, as a server that goes away.</summary>
    public async Task StopServerAsync(string id)
    {
        var server = _servers.Single(s => s.Options.Identifier == id);
        _servers.Remove(server);
        await server.StopAsync();
    }

    /// <summary>Starts the server of <paramref name="id"/> again on its address, port and database.</summary>
    public void StartServerAgain(string id) => _servers.Add(GameServer.Start(_options[id]));

    public async ValueTask DisposeAsync()
    {
        PlaySession.Reset();
        EngineRuntime.Reset();
        Resources.Use(null);
        ServerConfig.Use(null);
        PlayerPrefs.Use(null);
        CredentialStore.Use(null);
        S_SelectLanguage.Override = null;
        Engine.Logging.Log.ResetSinks();
        foreach (var server in _servers)
        {
            try
            {
                await server.StopAsync();
            }
            catch (IOException e)
            {
                // The server's session for a probe that reset its socket at once can fault its stop; the
                // screen under test is done by now.
                Console.Error.WriteLine("Server stop: " + e.Message);
            }
        }

        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // A port nothing listens on: bound once, then released.
    private static int FreePort(string address)
    {
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Parse(address), 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private sealed class QuietLog : IServerLog
    {
        public void Info(string message)
        {
        }

        public void Error(string message)
        {
        }
    }
}
