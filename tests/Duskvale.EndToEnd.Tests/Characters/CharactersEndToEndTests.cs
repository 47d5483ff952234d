using System.Diagnostics;
using System.Net;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Server;
using Duskvale.Server.Accounts;
using Duskvale.Server.Logging;

namespace Duskvale.EndToEnd.Tests.Characters;

/// <summary>
/// A headless client with the game's own scenes against our real server: an account is registered and logged
/// in, characters are created and deleted on the selection screen, and one is loaded in sixteen steps into the game.
/// </summary>
[Collection("statics")]
public sealed class CharactersEndToEndTests : IAsyncLifetime
{
    private const string Password = "moonlit-7";

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "duskvale-characters-e2e", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private readonly List<string> _notices = [];
    private GameServer _server = null!;
    private HeadlessRunner _runner = null!;
    private Client _client = null!;

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(_directory);
        _server = GameServer.Start(new GameServerOptions
        {
            Listen = new IPEndPoint(IPAddress.Loopback, 0),
            DatabasePath = Path.Combine(_directory, "characters.db"),
            Log = new QuietLog(),
            Accounts = new AccountOptions { PasswordIterations = 1000 },
        });
        Log.SetSinks(_log);
        _runner = new HeadlessRunner();
        StatsHero.Reset();
        LoadedSave.Reset();
        Extension.Language = 1;
        Extension.LoadLanguage();
        Extension._Language = new EX_Language();
        var store = new ContentStore(ContentRoot.Find());
        Resources.Use(store);
        var source = new YamlSceneSource(store);
        SceneManager.Configure(source, source.ReadBuildList());
        _client = new GameObject("Client").AddComponent<Client>();
        _client.Notice = (message, _) => _notices.Add(message);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _client.CloseSocket();
        Resources.Use(null);
        EngineRuntime.Reset();
        StatsHero.Reset();
        LoadedSave.Reset();
        Extension.Language = 0;
        Extension.LoadLanguage();
        Extension._Language = new EX_Language();
        Log.ResetSinks();
        await _server.StopAsync();
        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_player_creates_characters_deletes_one_and_enters_the_game_with_another()
    {
        SignIn("wanderer");
        SceneManager.LoadScene(SelectCharacter.LoadingScene - 1);
        StepUntil("the empty list", () => SelectCharacter.instance is { } s && s.WaitAnswerServer is { ActiveSelf: false });
        Assert.Empty(SelectCharacter.instance!.dataCharacters);

        string[] names = ["Brann", "Aldric", "Sly Fox", "Ellin"];
        for (var cls = 0; cls < 4; cls++)
        {
            Create(names[cls], cls);
            StepUntil($"character {cls + 1} listed", () => SelectCharacter.instance!.dataCharacters.Count == cls + 1 && !Waiting());
        }

        var list = SelectCharacter.instance!.dataCharacters;
        Assert.Equal(names, list.Select(c => c.Nickname));
        Assert.Equal([0, 1, 2, 3], list.Select(c => c.Class));
        Assert.All(list, c => Assert.Equal(1, c.Lvl));
        Assert.True(Slot(3).ActiveSelf);

        // A fifth is refused by the server.
        Create("Fifth", 0);
        StepUntil("the refusal", () => !Waiting() && Message().Contains("maximum", StringComparison.Ordinal));

        var screen = SelectCharacter.instance!;
        screen.CheckCharacter(2);
        Assert.StartsWith("name: Sly Fox\nlevel: 1\nclass: thief", Text("Canvas/Summary/Stats"));
        screen.RemoveCharacter();
        screen.YesRemoveCharacter();
        StepUntil("the list after deleting", () => SelectCharacter.instance!.dataCharacters.Count == 3 && !Waiting());
        Assert.DoesNotContain(SelectCharacter.instance!.dataCharacters, c => c.Nickname == "Sly Fox");
        Assert.False(Slot(3).ActiveSelf);

        // With room again, a taken name is refused with its own message.
        Create("Brann", 1);
        StepUntil("the name refusal", () => !Waiting() && Message().Contains("already exists", StringComparison.Ordinal));
        Assert.Equal(3, SelectCharacter.instance!.dataCharacters.Count);

        var knight = SelectCharacter.instance!.dataCharacters.FindIndex(c => c.Nickname == "Aldric");
        SelectCharacter.instance!.CheckCharacter(knight);
        SelectCharacter.instance!.StartGame();
        StepUntil("the loading scene", () => GeneralLoad.instance != null);

        var counters = new List<string>();
        StepUntil("all sixteen steps", () =>
        {
            var label = Text("LoadingCanvas/Message");
            if (label.Length > 0 && (counters.Count == 0 || counters[^1] != label))
            {
                counters.Add(label);
            }

            return GeneralLoad.instance!.Ended;
        });
        Assert.Equal(Enumerable.Range(2, 16).Select(n => $"loading character data: {n}/17"), counters);
        Assert.False(GeneralLoad.instance!.Stopped);

        StepUntil("the game started", () => _client.GameStart, realSeconds: 0);
        Assert.Equal("Aldric", _client.PlayerData.Nickname);
        Assert.Equal(1, StatsHero.Class.GetValue());
        Assert.Equal(1, StatsHero.Lvl.GetValue());
        Assert.Equal(StatsHero.MaxHealth.GetValue(), (int)Find<Slider>("PlayerUI/Hud/Health").MaxValue);
        Assert.Equal("Aldric", Text("PlayerUI/Hud/Nickname"));

        // A new character has not seen the introduction yet.
        StepUntil("the introduction", () => SceneManager.GetActiveScene()?.BuildIndex == GeneralLoad.IntroductionScene);
        Assert.NotNull(GameObject.Find("PlayerUI"));
        Assert.DoesNotContain(_notices, n => n.Contains("EXFS", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("ERROR", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Lines, l => l.Contains(Password, StringComparison.Ordinal));
    }

    private void SignIn(string login)
    {
        Assert.True(_client.ConnectToServer("127.0.0.1", ((IPEndPoint)_server.LocalEndPoint!).Port, select: true));
        var answers = new List<string>();
        _client.Register("CreateAccountDone", (in IncomingEvent e) => answers.Add(e.Name));
        _client.Register("AunteficationsDone", (in IncomingEvent e) => answers.Add(e.Name));
        _client.Send(login + "`" + Password, "CreateAccount");
        StepUntil("registration", () => answers.Contains("CreateAccountDone"));
        _client.Send(AccountOptions.OwnVersion + "`" + login + "`" + Password, "Auntefications");
        StepUntil("login", () => answers.Contains("AunteficationsDone"));
    }

    private static void Create(string name, int cls)
    {
        Find<InputField>("Canvas/CreatePanel/Name").Text = name;
        CreateCharacter.instance!.SelectClass(cls);
        CreateCharacter.instance!.SendCreate();
    }

    private static bool Waiting() => SelectCharacter.instance!.WaitAnswerServer!.ActiveSelf;

    private static string Message() => Text("Canvas/CreatePanel/Message");

    private static GameObject Slot(int i) => GameObject.Find($"Canvas/Slots/Slot{i}")!;

    private static string Text(string path) => Find<Text>(path).Value;

    private static T Find<T>(string path) where T : Component =>
        GameObject.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    // Frames of a sixtieth of a second on the fake clock; the server and scene preparation need real time too.
    private void StepUntil(string what, Func<bool> done, double realSeconds = 0.001)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "not reached: " + what);
            _runner.Step();
            if (realSeconds > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(realSeconds));
            }
        }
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
