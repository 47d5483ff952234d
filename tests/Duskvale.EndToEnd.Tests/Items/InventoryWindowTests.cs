using System.Net;
using System.Numerics;
using Duskvale.Engine.Logging;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Engine.UI;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Game.World;
using Duskvale.Server;
using Duskvale.Server.Accounts;
using Duskvale.Server.Logging;
using Microsoft.Data.Sqlite;

namespace Duskvale.EndToEnd.Tests.Items;

/// <summary>
/// The inventory in a real window after a real character load: the bag opens the screen with the starter
/// items, items the server sends arrive with notices, tabs filter, the check panel describes, eating uses a
/// unit. Pictures go to the folder named by DUSKVALE_SCREENSHOTS (default: the temp folder).
/// </summary>
[Collection("statics")]
public sealed class InventoryWindowTests : IAsyncLifetime
{
    private const string Grid = "PlayerUI/Inventory/Panel/Grid/Viewport/Content";

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "duskvale-inventory-window", Guid.NewGuid().ToString("N"));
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
            DatabasePath = Path.Combine(_directory, "inventory.db"),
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
    public void The_bag_shows_the_starter_items_tabs_filter_the_panel_describes_and_bread_is_eaten()
    {
        int bread = 0;
        int buffs = 0;
        var script = new WindowScript(_pictures);
        script
            .WaitFor("the play connection", () => Client.instance is { iSelectServer: true } && ErrorAutefications.instance != null)
            .Frames(30)
            .Click("Canvas/Login/ToRegistration")
            .Frames(2)
            .Type("Canvas/Registration/LoginInput", "keeper")
            .Type("Canvas/Registration/PasswordInput", "lantern-42")
            .Type("Canvas/Registration/RepeatInput", "lantern-42")
            .Click("Canvas/Registration/Policy")
            .Click("Canvas/Registration/Create")
            .WaitFor("the login form again", () => Duskvale.Engine.GameObject.Find("Canvas/Login") is { ActiveInHierarchy: true })
            .Frames(200)
            .Type("Canvas/Login/PasswordInput", "lantern-42")
            .Click("Canvas/Login/Enter")
            .WaitFor("character selection", () => SelectCharacter.instance is { } s && s.WaitAnswerServer is { ActiveSelf: false })
            .Click("Canvas/Slots/OpenCreate")
            .Frames(2)
            .Click("Canvas/CreatePanel/Class1")
            .Type("Canvas/CreatePanel/Name", "Хранитель")
            .Click("Canvas/CreatePanel/Create")
            .WaitFor("the character listed", () => SelectCharacter.instance!.dataCharacters.Count == 1 && !SelectCharacter.instance.WaitAnswerServer!.ActiveSelf)
            // Past the introduction, so the game goes on to the town and its interface.
            .Do(_ => MarkIntroductionSeen("Хранитель"))
            .Click("Canvas/Slots/Slot0")
            .Frames(2)
            .Click("Canvas/StartGame")
            .WaitFor("the game started", () => Client.instance!.GameStart)
            // The loading screen takes the clicks until the town is in.
            .WaitFor("the town loaded", () => SceneManager.GetActiveScene()?.Name == "Город Вальтемир" && UILoadLocations.EndLoadLoc)
            .Frames(30)
            .Do(_ => bread = Inventory.Count("[FOOD]Хлеб"))
            .Click("PlayerUI/Inventory/Bag")
            .Frames(3)
            .Shot("inventory-starter.png")
            .Do(_ => Client.instance!.OnIncomingData("AddItem|0|[М]ITEM Стальной меч-501-2-1#[Т_Бр]ITEM Стальной доспех-502-0-1#[Пе]ITEM Гнедой конь-503-0-1#" +
                "[FOOD]Жареная рыба---3#[Ore]Железная руда---12#[G]Свиток удачи---2#Рубин---1#[IT]Silver---75#|True"))
            .Frames(40)
            .Shot("inventory-received.png")
            .Do(h => ClickCell(h, "[М]ITEM Стальной меч"))
            .Frames(3)
            .Shot("inventory-check-sword.png")
            .Do(h => ClickCell(h, "[Т_Бр]ITEM Стальной доспех"))
            .Frames(3)
            .Shot("inventory-check-armour.png")
            .Click("PlayerUI/Inventory/Panel/Tab2")
            .Frames(3)
            .Do(h => ClickCell(h, "[FOOD]Хлеб"))
            .Frames(3)
            .Shot("inventory-food-check.png")
            .Click("PlayerUI/Inventory/Panel/Check/Action")
            .Frames(30)
            .Shot("inventory-food-eaten.png")
            .Do(_ => buffs = PanelBaff.inc?.allBaffs.Count ?? 0)
            .Click("PlayerUI/Inventory/Panel/Tab3")
            .Frames(3)
            .Shot("inventory-consumables.png")
            .Click("PlayerUI/Inventory/Panel/Close")
            .Frames(3)
            .Shot("inventory-closed.png");

        script.Run(TimeSpan.FromSeconds(90));

        Assert.True(bread > 0, "the starter bag holds bread");
        Assert.Equal(bread - 1, Inventory.Count("[FOOD]Хлеб"));
        Assert.Equal(75, Inventory.MeSilver);
        Assert.Equal(1, buffs);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("EXFS", StringComparison.Ordinal));
    }

    private void MarkIntroductionSeen(string name)
    {
        using var db = new SqliteConnection("Data Source=" + Path.Combine(_directory, "inventory.db"));
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "UPDATE characters SET introduction_seen = 1 WHERE name = $name";
        command.Parameters.AddWithValue("$name", name);
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    private static void ClickCell(GameHost h, string key)
    {
        var content = Duskvale.Engine.GameObject.Find(Grid) ?? throw new InvalidOperationException("no grid");
        var cell = content.GetComponentsInChildren<ItemCell>().First(c => c.Item?.GameObjectName == key);
        var rt = (RectTransform)cell.Transform;
        Vector2 at = rt.FindCanvas()!.CanvasToWindow(rt.CanvasRect.Center);
        h.Input.OnPointerMove(at);
        h.Input.OnPointerDown(at);
        h.Input.OnPointerUp(at);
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
