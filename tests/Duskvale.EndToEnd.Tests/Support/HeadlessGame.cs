using System.Diagnostics;
using System.Net;
using Duskvale.EndToEnd.Tests.Presence;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Login;
using Duskvale.Game.Monsters;
using Duskvale.Game.Net;
using Duskvale.Game.World;
using Duskvale.Server;
using Duskvale.Server.Accounts;

namespace Duskvale.EndToEnd.Tests.Support;

/// <summary>
/// The game's own client with its scenes, headless on a fake clock, against a live server: the engine and the
/// game's statics start empty, the language is English, and the client's log is kept.
/// </summary>
internal sealed class HeadlessGame : IAsyncDisposable
{
    public const string Town = "Город Вальтемир";

    private readonly TimeSpan _stepLimit;
    private readonly List<string>? _notices;

    /// <param name="adjust">Changes the server's options (clock, modules, log).</param>
    /// <param name="stepLimit">How long <see cref="StepUntil"/> waits (default 30 s).</param>
    /// <param name="keepNotices">Keeps the notices the client shows in <see cref="Notices"/> instead of posting them.</param>
    public HeadlessGame(string name, Func<GameServerOptions, GameServerOptions>? adjust = null, TimeSpan? stepLimit = null, bool keepNotices = false)
    {
        _stepLimit = stepLimit ?? TimeSpan.FromSeconds(30);
        _notices = keepNotices ? [] : null;
        Server = new LiveServer(name, adjust);
        Duskvale.Engine.Logging.Log.SetSinks(Log);
        UseLanguage(1);

        // The test's server keeps midday; the inhabitants stay out even while an hour is not told yet.
        Duskvale.Game.Quests.ControllNPcDay.WorldHour = static () => 12;
        StartClient();
    }

    public LiveServer Server { get; }

    public MemoryLogSink Log { get; } = new();

    public HeadlessRunner Runner { get; private set; } = null!;

    public Client Client { get; private set; } = null!;

    public IReadOnlyList<string> Notices => _notices ?? throw new InvalidOperationException("notices are not kept");

    /// <summary>Runs before each frame <see cref="StepUntil"/> steps: a check that fails the wait early.</summary>
    public Action? EachStep { get; set; }

    /// <summary>A fresh engine and client, as a new start of the program (the runner's reset puts every static back).</summary>
    public void StartClient()
    {
        Runner = new HeadlessRunner();
        var store = new ContentStore(ContentRoot.Find());
        Resources.Use(store);
        var source = new YamlSceneSource(store);
        SceneManager.Configure(source, source.ReadBuildList());
        Client = new GameObject("Client").AddComponent<Client>();
        if (_notices is { } notices)
        {
            Client.Notice = (message, _) => notices.Add(message);
        }
    }

    /// <summary>What a process restart starts from: no engine objects, an empty bag, no skills, no hero.</summary>
    public void ResetClient()
    {
        Resources.Use(null);
        EngineRuntime.Reset();
    }

    /// <summary>A second player on its own socket; waiting for its answers steps this game meanwhile.</summary>
    public ProtocolPlayer Connect() => ProtocolPlayer.Connect(Server.EndPoint, () => Runner.Step());

    /// <summary>Connects, registers the account when asked to, and logs in.</summary>
    public void SignIn(string login, string password, bool register = true) => SignIn(login, password, Server.EndPoint, register);

    /// <summary>Signs up, makes a character and plays it into the town through <paramref name="server"/>, as a returning player would.</summary>
    public void EnterTown(string login, string password, string name, EndPoint? server = null)
    {
        SignIn(login, password, server ?? Server.EndPoint, register: true);
        string? id = null;
        var created = false;
        Client.Register("CreateCharactersDone", (in IncomingEvent _) => created = true);
        Client.Register("DataAllHero", (string[] f) => id = f[2].Split('*')[6]);
        Client.Register("SelectCharacter", (in IncomingEvent _) =>
        {
            // The introduction was seen in an earlier session.
            Client.Send(string.Empty, "IsIntroduction");
            SceneManager.LoadSceneAsync(SelectCharacter.LoadingScene);
        });
        Client.Send(name + "`1", "CreateCharacters");
        StepUntil("the character", () => created);
        Client.Send(string.Empty, "GetDataAllHero");
        StepUntil("the list", () => id != null);
        Client.Send(id!, "SelectCharacter");
        StepUntil("the character loaded", () => GeneralLoad.instance is { Ended: true });
        StepUntil("the town loaded", () => Client.GameStart && CreateLocations.instance is { IsDestroyed: false, NameLocations: Town } && UILoadLocations.EndLoadLoc);
        Assert.Equal(name, Client.PlayerData.Nickname);
    }

    /// <summary>
    /// Frames of a sixtieth of a second on the fake clock until <paramref name="done"/>; the server and scene
    /// preparation need real time too, <paramref name="realSeconds"/> a frame.
    /// </summary>
    public void StepUntil(string what, Func<bool> done, double realSeconds = 0.001)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < _stepLimit, $"not reached: {what}; log: {string.Join(" / ", Log.Lines.TakeLast(5))}");
            EachStep?.Invoke();
            Runner.Step();
            if (realSeconds > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(realSeconds));
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        Client?.CloseSocket();
        ResetClient();
        UseLanguage(0);
        Duskvale.Game.Quests.ControllNPcDay.ResetStatics();
        Duskvale.Engine.Logging.Log.ResetSinks();
        await Server.DisposeAsync();
    }

    private void SignIn(string login, string password, EndPoint server, bool register)
    {
        Assert.True(Client.ConnectToServer("127.0.0.1", ((IPEndPoint)server).Port, select: true));
        var answers = new List<string>();
        Client.Register("CreateAccountDone", (in IncomingEvent e) => answers.Add(e.Name));
        Client.Register("AunteficationsDone", (in IncomingEvent e) => answers.Add(e.Name));
        if (register)
        {
            Client.Send(login + "`" + password, "CreateAccount");
            StepUntil("registration", () => answers.Contains("CreateAccountDone"));
        }

        Client.Send(AccountOptions.OwnVersion + "`" + login + "`" + password, "Auntefications");
        StepUntil("login", () => answers.Contains("AunteficationsDone"));
    }

    private static void UseLanguage(int language)
    {
        Extension.Language = language;
        Extension.LoadLanguage();
        Extension._Language = new EX_Language();
    }
}
