/*
 * Takes the server down twice under one logged-in hero and checks both ways out of the disconnect
 * panel. The script stops and starts the real server from inside its steps, while waits on client
 * statics such as DisconnectPanel.instance, Client.instance and ServersLoader.inc decide when the
 * next step may go on. Stored reads the hero's saved place from the server's database during the
 * first outage, and the steps after the reconnect compare the live hero with it. Both runs of the
 * server must share one port, which InitializeAsync picks before the game is created.
 */
using System.Net;
using System.Net.Sockets;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Connection;

/// <summary>
/// The server going away under a player in the town, in a real window: the disconnect panel, a reconnect once the
/// server is back that enters the hero where the server keeps it, then a second loss answered by going back to the
/// login screen, whose lamp follows the server down and up again. Pictures go to DUSKVALE_SCREENSHOTS.
/// </summary>
[Collection("statics")]
public sealed class ReconnectWindowTests : IAsyncLifetime
{
    private const string Town = "Город Вальтемир";
    /// <summary>
    /// The lamp's colour while the server is down. It is compared exactly, and any other colour
    /// counts as the server being up.
    /// </summary>
    private static readonly Color Grey = new(0.3207547f, 0.3207547f, 0.3207547f);

    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        // One port for both runs of the server, as a real server comes back where it was.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 makes the system choose a free port. It has to be read while the listener is
        // running, and the listener must stop before the server can bind the same port.
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        _game = new WindowGame("reconnect-window", o => o with { Listen = new IPEndPoint(IPAddress.Loopback, port) }, language: 1);
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void A_lost_connection_shows_the_panel_a_reconnect_returns_to_the_town_and_back_to_login_follows_the_server()
    {
        (float X, float Y) stored = default;
        // Filled by a step during the outage and read by a later one, so both values live outside
        // the lambdas.
        string storedLocation = "";
        var script = new WindowScript(_game.Pictures);
        script
            .EnterTown("traveller", "lantern-5", 1, "Странник", _game.Server.MarkIntroductionSeen)
            .Do(_ => _game.Server.StopAsync().Wait(TimeSpan.FromSeconds(10)))
            .WaitFor("the disconnect panel", () => DisconnectPanel.instance is { IsShown: true })
            .Frames(10)
            .Shot("connection-lost.png")
            .Do(_ => Assert.False(Client.instance!.SocketReady))
            .Do(_ =>
            {
                (storedLocation, stored) = Stored();
                // The place is read after the stop and before this start, so it is what the server
                // saved when it went down, and nothing can change it before the comparison.
                _game.Server.Start();
            })
            .Do(h => WindowScript.ClickOn(h, (RectTransform)DisconnectPanel.instance!.BtnReconnect!.Transform))
            .WaitFor("the login screen under the waiting panel", () => SceneManager.GetActiveScene()?.BuildIndex == 0 && ErrorAutefications.instance != null)
            .Frames(30)
            .Shot("reconnect-1-waiting.png")
            .WaitFor("back in the town", () => Client.instance!.GameStart && InTown())
            .WaitFor("the panel gone", () => DisconnectPanel.instance is { IsShown: false })
            .Frames(30)
            .Shot("reconnect-2-back-in-town.png")
            .Do(_ =>
            {
                Assert.Equal(storedLocation, SceneManager.GetActiveScene()!.Name);
                var hero = GameObject.FindWithTag(UILoadLocations.HeroTag)!.Transform.Position;
                // Allows 0.05 either way on each axis: a stored X of 2.00 accepts 1.95 to 2.05. A
                // hero put back at some default spot would fall outside.
                Assert.InRange(hero.X, stored.X - 0.05f, stored.X + 0.05f);
                Assert.InRange(hero.Y, stored.Y - 0.05f, stored.Y + 0.05f);
                // PlayerUI outlives scene changes, so entering the town a second time could leave
                // two of them; exactly one root may remain.
                Assert.Single(SceneManager.DontDestroyScene.GetRootGameObjects(), r => r.Name == "PlayerUI");
            })
            .Do(_ => _game.Server.StopAsync().Wait(TimeSpan.FromSeconds(10)))
            .WaitFor("the disconnect panel again", () => DisconnectPanel.instance is { IsShown: true })
            .Do(h => WindowScript.ClickOn(h, (RectTransform)DisconnectPanel.instance!.BtnLogin!.Transform))
            .WaitFor("the login screen with the server down", () =>
                ServersLoader.inc is { Ended: true } s && s.SelectStatus!.Color == Grey && DisconnectPanel.instance is { IsShown: false })
            .Frames(20)
            .Shot("connection-back-to-login.png")
            .Do(_ => _game.Server.Start())
            .WaitFor("the lamp green and the connection established", () =>
                ServersLoader.inc!.SelectStatus!.Color != Grey && Client.instance is { iSelectServer: true }
                && (ErrorAutefications.instance?.error?.Value ?? "").Contains("established", StringComparison.Ordinal))
            .Frames(5)
            .Shot("connection-login-server-back.png");

        script.Run(TimeSpan.FromSeconds(150));

        // Checked over the whole run, both outages included: no incoming message may have failed
        // in its handler, and the password typed at sign-up must not appear in the log.
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("OnIncomingData failed", StringComparison.Ordinal));
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("lantern-5", StringComparison.Ordinal));
    }

    /// <summary>
    /// The scene name alone is not enough, as it can match before loading has ended or the hero
    /// exists. The null checks let it be polled between scenes, where it simply gives false.
    /// </summary>
    private static bool InTown() =>
        SceneManager.GetActiveScene()?.Name == Town && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null;

    /// <summary>
    /// Asks the database and not the running game, so it works while the server is stopped. Single
    /// throws unless exactly one character has this name.
    /// </summary>
    private (string Location, (float X, float Y) Position) Stored() =>
        _game.Server.Query(
            "SELECT location, pos_x, pos_y FROM characters WHERE name = $name",
            r => (r.GetString(0), ((float)r.GetDouble(1), (float)r.GetDouble(2))),
            ("$name", "Странник")).Single();
}
