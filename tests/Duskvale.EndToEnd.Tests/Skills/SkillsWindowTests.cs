using System.Globalization;
using System.Net;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Game.Skills;
using Duskvale.Game.Social;
using Duskvale.Game.World;
using Duskvale.Server;
using Duskvale.Server.Accounts;
using Duskvale.Server.Logging;
using Microsoft.Data.Sqlite;

namespace Duskvale.EndToEnd.Tests.Skills;

/// <summary>
/// The skill book in a real window against a real server: a barbarian of level 5 opens the book from the
/// interface, learns and then buys the second level of a strike, puts it on the bar, learns a passive skill,
/// and uses the strike with its key; the reload runs down on the bar. What was bought is in the save after.
/// Pictures go to the folder named by DUSKVALE_SHOTS (default: the temp folder).
/// </summary>
[Collection("statics")]
public sealed class SkillsWindowTests : IAsyncLifetime
{
    private const string Town = "Город Вальтемир";
    private const string Name = "Громобой";
    private const string Book = "PlayerUI/MeSkills";

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "duskvale-skills-window", Guid.NewGuid().ToString("N"));
    private readonly string _pictures = Environment.GetEnvironmentVariable("DUSKVALE_SHOTS") is { Length: > 0 } d ? d : Path.GetTempPath();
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
            DatabasePath = Path.Combine(_directory, "skills.db"),
            Log = new QuietLog(),
            Accounts = new AccountOptions { PasswordIterations = 1000 },
        });
        ServerConfig.Use(new ServerConfig([new ServerConfig.Entry("Ukraine#1", "127.0.0.1", _server.LocalEndPoint!.Port, "Украина #1", "Ukraine #1")], ServerConfig.DefaultLinks));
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
        Inventory.Clear();
        PlayerSkills.ClearSkills();
        EventSkill.Reset();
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
    public void A_barbarian_buys_a_strike_puts_it_on_the_bar_and_uses_it_with_its_reload_shown()
    {
        int silverAfter = -1;
        int levelAfter = -1;
        int reloadShown = -1;
        bool overlayShown = false;
        GameHost h = null!;
        var script = new WindowScript(_pictures);
        script
            .Do(host => h = host)
            .WaitFor("the play connection", () => Client.instance is { iSelectServer: true } && ErrorAutefications.instance != null)
            .Frames(30)
            .Click("Canvas/Login/ToRegistration")
            .Frames(2)
            .Type("Canvas/Registration/LoginInput", "berserk")
            .Type("Canvas/Registration/PasswordInput", "axe-and-fury-7")
            .Type("Canvas/Registration/RepeatInput", "axe-and-fury-7")
            .Click("Canvas/Registration/Policy")
            .Click("Canvas/Registration/Create")
            .WaitFor("the login form again", () => GameObject.Find("Canvas/Login") is { ActiveInHierarchy: true })
            // The login screen takes one request per three seconds.
            .Frames(200)
            .Type("Canvas/Login/PasswordInput", "axe-and-fury-7")
            .Click("Canvas/Login/Enter")
            .WaitFor("character selection", () => SelectCharacter.instance is { } s && s.WaitAnswerServer is { ActiveSelf: false })
            .Click("Canvas/Slots/OpenCreate")
            .Frames(2)
            .Click("Canvas/CreatePanel/Class0")
            .Type("Canvas/CreatePanel/Name", Name)
            .Click("Canvas/CreatePanel/Create")
            .WaitFor("the character listed", () => SelectCharacter.instance!.dataCharacters.Count == 1 && !SelectCharacter.instance.WaitAnswerServer!.ActiveSelf)
            .Do(_ => Execute("UPDATE characters SET introduction_seen = 1, level = 5, silver = 480 WHERE name = $name"))
            .Click("Canvas/Slots/Slot0")
            .Frames(2)
            .Click("Canvas/StartGame")
            .WaitFor("the town loaded", () => InScene(Town))
            .Frames(30)
            .Shot("skills-1-hud.png")
            .Click(Book + "/Open")
            .Frames(10)
            .Click(Book + "/Panel/List0/Entry0")
            .Frames(4)
            .Shot("skills-2-book.png")
            // Level 1 is free; level 2 asks for hero level 5 and 100 silver.
            .Click(Book + "/Panel/LevelUp")
            .Frames(2)
            .Click(Book + "/Panel/LevelUp")
            .Frames(30)
            .Do(_ =>
            {
                silverAfter = Inventory.MeSilver;
                levelAfter = MeSkills.instance!.checkSkill!.Lvl;
            })
            .Shot("skills-3-levelled.png")
            .Click(Book + "/Panel/ToBar")
            .Frames(4)
            .Shot("skills-4-slot-chooser.png")
            .Click(Book + "/Panel/Chooser/Slot0")
            .WaitFor("the notice of the new slot gone", () => MessageNotification.instance is { } n && n.Shown == null && n.queueMessage.Count == 0)
            .Frames(4)
            .Click(Book + "/Panel/Tab1")
            .Frames(2)
            .Click(Book + "/Panel/List1/Entry0")
            .Click(Book + "/Panel/LevelUp")
            .Frames(30)
            .Shot("skills-5-passive.png")
            .Click(Book + "/Panel/Close")
            .Frames(30)
            .Do(host => host.Input.OnKeyDown(Key.D1))
            .Frames(2)
            .Do(host => host.Input.OnKeyUp(Key.D1))
            .WaitFor("two seconds of the reload", () => PanelUseSkill.instance!.SkillInReload.Count == 1
                && PanelUseSkill.instance.Reloads[0]!.GetComponentInChildren<Text>()!.Value == "5")
            .Do(_ =>
            {
                overlayShown = PanelUseSkill.instance!.Reloads[0]!.ActiveSelf;
                reloadShown = int.Parse(PanelUseSkill.instance.Reloads[0]!.GetComponentInChildren<Text>()!.Value, CultureInfo.InvariantCulture);
            })
            .Shot("skills-6-reload.png")
            .WaitFor("the reload's end", () => PanelUseSkill.instance!.SkillInReload.Count == 0)
            .Frames(4);

        try
        {
            script.Run(TimeSpan.FromSeconds(200));
        }
        finally
        {
            StatsHero.Reset();
            LocationsData.Reset();
        }

        Assert.Equal((2, 380), (levelAfter, silverAfter));
        Assert.True(overlayShown);
        Assert.Equal(5, reloadShown);
        Assert.Equal(
            ["[П]Закалка`1", "[П]Мастерство топора`0", "[П]Живучесть`0", "[П]Охотник`0", "[П]Регенерация`0", "Сильный удар`2", "Разрушение`0", "Сокрушение`0", "Возвращение`0"],
            Rows("SELECT skill_key || '`' || level FROM character_skills ORDER BY position"));
        Assert.Equal(["0`Сильный удар"], Rows("SELECT slot || '`' || skill_name FROM character_skill_bar"));
        Assert.Equal(["380"], Rows("SELECT silver FROM characters"));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("EXFS", StringComparison.Ordinal));
    }

    private static bool InScene(string name) =>
        SceneManager.GetActiveScene()?.Name == name && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null;

    private void Execute(string sql)
    {
        using var db = Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$name", Name);
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    private List<string> Rows(string sql)
    {
        using var db = Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var rows = command.ExecuteReader();
        var list = new List<string>();
        while (rows.Read())
        {
            list.Add(Convert.ToString(rows.GetValue(0), CultureInfo.InvariantCulture)!);
        }

        return list;
    }

    private SqliteConnection Open()
    {
        var db = new SqliteConnection("Data Source=" + Path.Combine(_directory, "skills.db"));
        db.Open();
        return db;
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
