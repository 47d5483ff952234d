using System.Net;
using Duskvale.EndToEnd.Tests.Login;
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
using Microsoft.Data.Sqlite;

namespace Duskvale.EndToEnd.Tests.Characters;

/// <summary>
/// Character selection and loading in a real window against a real server, played with clicks and typing:
/// a character of each class, one deleted after the question, the game started with another. Each stage is
/// saved as a picture in the folder named by DUSKVALE_SCREENSHOTS (default: the temp folder).
/// </summary>
[Collection("statics")]
public sealed class CharactersWindowTests : IAsyncLifetime
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "duskvale-characters-window", Guid.NewGuid().ToString("N"));
    private readonly string _pictures = Environment.GetEnvironmentVariable("DUSKVALE_SCREENSHOTS") is { Length: > 0 } d ? d : Path.GetTempPath();
    private readonly MemoryLogSink _log = new();
    private GameServer _server = null!;

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(_directory);
        Directory.CreateDirectory(_pictures);
        _server = GameServer.Start(new GameServerOptions
        {
            Identifier = "Ukraine#1",
            Listen = new IPEndPoint(IPAddress.Loopback, 0),
            DatabasePath = Path.Combine(_directory, "characters.db"),
            Log = new QuietLog(),
            Accounts = new AccountOptions { PasswordIterations = 1000 },
        });
        var port = _server.LocalEndPoint!.Port;
        ServerConfig.Use(new ServerConfig([new ServerConfig.Entry("Ukraine#1", "127.0.0.1", port, "Украина #1", "Ukraine #1")], ServerConfig.DefaultLinks));
        PlayerPrefs.Use(new SettingsStore(Path.Combine(_directory, "settings.json")));
        CredentialStore.Use(new EncryptedFileCredentialStore(_directory));
        S_SelectLanguage.Override = 0;
        Log.SetSinks(_log);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        ServerConfig.Use(null);
        PlayerPrefs.Use(null);
        CredentialStore.Use(null);
        S_SelectLanguage.Override = null;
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

    [WindowFact]
    public void A_player_creates_one_of_each_class_deletes_one_and_starts_the_game()
    {
        string[] names = ["Бранн", "Альдрик", "Лисица", "Эллин"];
        var script = new WindowScript(_pictures);
        script
            .WaitFor("the play connection", () => Client.instance is { iSelectServer: true } && ErrorAutefications.instance != null)
            .Frames(30)
            .Click("Canvas/Login/ToRegistration")
            .Frames(2)
            .Type("Canvas/Registration/LoginInput", "wanderer")
            .Type("Canvas/Registration/PasswordInput", "moonlit-7")
            .Type("Canvas/Registration/RepeatInput", "moonlit-7")
            .Click("Canvas/Registration/Policy")
            .Click("Canvas/Registration/Create")
            .WaitFor("the login form again", () => GameObject("Canvas/Login") is { ActiveInHierarchy: true })
            // The login screen takes one request per three seconds.
            .Frames(200)
            .Type("Canvas/Login/PasswordInput", "moonlit-7")
            .Click("Canvas/Login/Enter")
            .WaitFor("character selection", () => SelectCharacter.instance is { } s && s.WaitAnswerServer is { ActiveSelf: false })
            .Frames(5)
            .Shot("characters-empty.png");

        for (var cls = 0; cls < 4; cls++)
        {
            var count = cls + 1;
            script
                .Click("Canvas/Slots/OpenCreate")
                .Frames(2)
                .Click($"Canvas/CreatePanel/Class{cls}")
                .Type("Canvas/CreatePanel/Name", names[cls])
                .Frames(2);
            if (cls == 0)
            {
                script.Shot("characters-create-barbarian.png");
            }

            script
                .Click("Canvas/CreatePanel/Create")
                .WaitFor($"{count} characters listed", () => SelectCharacter.instance!.dataCharacters.Count == count && !Waiting());
        }

        script
            .Frames(2)
            .Shot("characters-four.png")
            .Click("Canvas/Slots/Slot2")
            .Frames(2)
            .Shot("characters-summary.png")
            .Click("Canvas/RemoveCharacter")
            .Frames(2)
            .Shot("characters-delete-question.png")
            .Click("Canvas/RemovePanel/Yes")
            .WaitFor("three characters listed", () => SelectCharacter.instance!.dataCharacters.Count == 3 && !Waiting())
            .Frames(2)
            .Shot("characters-after-delete.png")
            // This one has seen the introduction already, so the game goes on to its saved location.
            .Do(_ => MarkIntroductionSeen("Альдрик"))
            .Click("Canvas/Slots/Slot1")
            .Frames(2)
            .Click("Canvas/StartGame")
            .WaitFor("the load under way", () => GeneralLoad.instance is { numLoad: >= 9 })
            .Shot("loading-midway.png")
            .WaitFor("the last step", () => GeneralLoad.instance is { Ended: true })
            .Shot("loading-17.png")
            .WaitFor("the game started", () => Client.instance!.GameStart)
            .Frames(2)
            .Shot("loading-game-start.png")
            .WaitFor("the location loading", () => SceneManager.GetActiveScene()?.BuildIndex == GeneralLoad.LocationLoadingScene)
            .Frames(10)
            .Shot("location-loading.png")
            .WaitFor("the town", () => SceneManager.GetActiveScene()?.Name == "Город Вальтемир")
            .Frames(30)
            .Shot("town-with-hud.png");

        script.Run(TimeSpan.FromSeconds(90));

        Assert.Contains(_log.Lines, l => l.Contains("SelectCharacter|", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("EXFS", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("ERROR", StringComparison.Ordinal));
    }

    private void MarkIntroductionSeen(string name)
    {
        using var db = new SqliteConnection("Data Source=" + Path.Combine(_directory, "characters.db"));
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "UPDATE characters SET introduction_seen = 1 WHERE name = $name";
        command.Parameters.AddWithValue("$name", name);
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    private static bool Waiting() => SelectCharacter.instance!.WaitAnswerServer!.ActiveSelf;

    private static Duskvale.Engine.GameObject? GameObject(string path) => Duskvale.Engine.GameObject.Find(path);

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
