using System.Net;
using System.Net.Sockets;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Items;

/// <summary>
/// A potion's buff in a real window against a real server: the hero drinks a potion from the bag, holding the
/// buff's cell shows its name, description and minutes left; after going back to the login screen and in again,
/// and after the server restarts on the same database, the buff is still running with less time left.
/// Pictures go to the folder named by DUSKVALE_SCREENSHOTS.
/// </summary>
[Collection("statics")]
public sealed class BuffWindowTests : IAsyncLifetime
{
    private const string Potion = "[З]Малое зелье здоровья";
    private const string PotionName = "Малое зелье здоровья";
    private const string Hero = "Знахарь";
    private const string Login = "herbalist";
    private const string Password = "herbal-pass-4";
    private const string Grid = "PlayerUI/Inventory/Panel/Grid/Viewport/Content";

    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        // One port for both runs of the server, as a real server comes back where it was.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        _game = new WindowGame("buff-window", o => o with { Listen = new IPEndPoint(IPAddress.Loopback, port) });
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void A_potions_buff_shows_its_details_and_lasts_through_a_relog_and_a_server_restart()
    {
        var details = new string[3];
        var left = new double[3];
        var potionsBefore = 0;
        var potionsAfter = 0;
        var script = new WindowScript(_game.Pictures);
        script
            .EnterTown(Login, Password, 1, Hero, name =>
            {
                _game.Server.MarkIntroductionSeen(name);
                _game.Server.Execute(
                    "INSERT INTO character_items (character_id, place, position, item_key, count) " +
                    "SELECT c.id, 0, (SELECT COALESCE(MAX(position), 0) + 1 FROM character_items WHERE character_id = c.id AND place = 0), $k, 2 FROM characters c WHERE c.name = $n ON CONFLICT DO NOTHING",
                    ("$k", Potion), ("$n", name));
            })
            .Do(_ => potionsBefore = Inventory.Count(Potion))
            .Click("PlayerUI/Inventory/Bag")
            .Frames(3)
            .Do(h => ClickCell(h, Potion))
            .Frames(3)
            .Click("PlayerUI/Inventory/Panel/Check/Action")
            .WaitFor("the buff running", () => PanelBaff.inc is { allBaffs.Count: 1 })
            .Do(_ => potionsAfter = Inventory.Count(Potion))
            .Click("PlayerUI/Inventory/Panel/Close")
            .Frames(5);
        Hold(script, details, left, 0, "buff-1-details.png");

        // Back to the login screen and in again.
        script
            .Do(_ => GameExit.ToLogin())
            .WaitFor("the login screen", () => SceneManager.GetActiveScene()?.BuildIndex == 0 && Client.instance is { iSelectServer: true } && ErrorAutefications.instance != null);
        Enter(script);
        Hold(script, details, left, 1, "buff-2-after-relog.png");

        // The server restarts on the same database.
        script
            .Do(_ => _game.Server.StopAsync().Wait(TimeSpan.FromSeconds(10)))
            .WaitFor("the disconnect panel", () => DisconnectPanel.instance is { IsShown: true })
            .Do(_ => _game.Server.Start())
            .Do(h => WindowScript.ClickOn(h, (RectTransform)DisconnectPanel.instance!.BtnLogin!.Transform))
            .WaitFor("the login screen and the connection", () => SceneManager.GetActiveScene()?.BuildIndex == 0 && Client.instance is { iSelectServer: true } && ErrorAutefications.instance != null);
        Enter(script);
        Hold(script, details, left, 2, "buff-3-after-restart.png");

        try
        {
            script.Run(TimeSpan.FromSeconds(150));
        }
        finally
        {
            StatsHero.Reset();
            LocationsData.Reset();
        }

        Assert.Equal(potionsBefore - 1, potionsAfter);
        foreach (var text in details)
        {
            var lines = text.Split('\n');
            Assert.Equal(PotionName, lines[0]);
            Assert.Contains("здоровье", lines[1], StringComparison.Ordinal);
            // Ten minutes from the drink: nine whole minutes left all along.
            Assert.Equal("9" + PanelBaff.Minutes, lines[2]);
        }

        Assert.True(left[0] is > 500 and < 600, "left after the drink: " + left[0]);
        Assert.True(left[1] < left[0] && left[1] > 500, $"left after the relog: {left[1]} of {left[0]}");
        Assert.True(left[2] < left[1] && left[2] > 500, $"left after the restart: {left[2]} of {left[1]}");
        Assert.Single(_game.Server.Query("SELECT 1 FROM character_buffs", r => r.GetInt32(0)));
    }

    // Logs in with the remembered login and plays the character into the town.
    private static void Enter(WindowScript script) =>
        script
            .WaitOutLoginPause()
            .Do(_ =>
            {
                var login = GameObject.FindObjectOfType<Auntefication>()!;
                login.MetadataAuntefications[0]!.SetTextWithoutNotify(Login);
                login.MetadataAuntefications[1]!.SetTextWithoutNotify(Password);
            })
            .Click("Canvas/Login/Enter")
            .WaitFor("character selection", () => SelectCharacter.instance is { } s && s.WaitAnswerServer is { ActiveSelf: false } && s.dataCharacters.Count == 1)
            .StartFirst()
            .WaitFastForwarded("the town again", () => Client.instance!.GameStart && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null
                && SceneManager.GetActiveScene()?.Name == WindowSteps.Town)
            .Frames(30);

    // Holds a finger on the buff's cell: the details show while held and go when let go.
    private static void Hold(WindowScript script, string[] details, double[] left, int i, string picture)
    {
        System.Numerics.Vector2 at = default;
        script
            .WaitFor("the buff's cell", () => PanelBaff.inc is { allBaffs.Count: 1, calls.Count: 1 })
            .Do(h =>
            {
                var cell = (RectTransform)PanelBaff.inc!.calls[0].Transform;
                at = cell.FindCanvas()!.CanvasToWindow(cell.CanvasRect.Center);
                h.Input.OnPointerMove(at);
                h.Input.OnPointerDown(at);
            })
            .WaitFor("the details", () => PanelBaff.inc!.PanelCheck is { GameObject.ActiveInHierarchy: true })
            .Frames(3)
            .Do(_ =>
            {
                details[i] = PanelBaff.inc!.DescCheck!.Value;
                left[i] = PanelBaff.inc.Remaining(PanelBaff.inc.allBaffs[0]);
            })
            .Shot(picture)
            .Do(h => h.Input.OnPointerUp(at))
            .WaitFor("the details gone", () => PanelBaff.inc!.PanelCheck is { GameObject.ActiveInHierarchy: false });
    }

    private static void ClickCell(GameHost h, string key)
    {
        var content = GameObject.Find(Grid) ?? throw new InvalidOperationException("no grid");
        var cell = content.GetComponentsInChildren<ItemCell>().First(c => c.Item?.GameObjectName == key);
        WindowScript.ClickOn(h, (RectTransform)cell.Transform);
    }
}
