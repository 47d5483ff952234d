/*
 * Going back to the login screen inside one run must clear the character's static state and kept
 * objects while the connection object and notices live on; the first test fills that state, leaves
 * and compares. The second covers a reconnect, where PlaySession remembers the character and the
 * arriving list decides whether it is chosen again. The constructor points servers, settings and
 * credentials at private substitutes, and Cleanup withdraws them.
 */
using System.Net;
using Duskvale.Engine;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Login;
using Duskvale.Game.Social;

namespace Duskvale.Game.Tests.Login;

/// <summary>Leaving the game for the first screen within one run, and a reconnect picking its character again.</summary>
[Collection("statics")]
public sealed class GameExitTests : ScreenFixture
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "duskvale-exit-tests", Guid.NewGuid().ToString("N"));

    public GameExitTests()
    {
        Directory.CreateDirectory(_directory);

        // A server list that leads nowhere and settings of the test's own: the first screen reads both.
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port. The listener is stopped once the number is
        // read, so nothing accepts connections there.
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        ServerConfig.Use(new ServerConfig([new ServerConfig.Entry("Ukraine#1", "127.0.0.1", port, "Украина #1", "Ukraine #1")], ServerConfig.DefaultLinks));
        PlayerPrefs.Use(new SettingsStore(Path.Combine(_directory, "settings.json")));
        CredentialStore.Use(new MemoryCredentials());
    }

    protected override void Cleanup()
    {
        ServerConfig.Use(null);
        PlayerPrefs.Use(null);
        CredentialStore.Use(null);
        try
        {
            // A file still in use must not fail a finished test, so an IOException here is
            // ignored.
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Leaving_forgets_the_character_and_its_kept_objects_but_keeps_what_serves_the_whole_run()
    {
        Open(SelectCharacter.LoadingScene);
        // Answering the first load step puts an item in the bag. Together with the values set
        // below, it makes the later checks for empty state meaningful.
        Receive("LoadSave|1|[З]Малое зелье здоровья---5#");
        Assert.NotEmpty(Inventory.ItemList);
        StatsHero.Locations = "Город Вальтемир";
        Client.GameStart = true;
        Client.PlayerData.MyID = 42;
        ControllerPlayer.horse = true;
        ControllerPlayer.ActionPressed.Add(static (_, _) => { });
        // The kept objects are confirmed before leaving; otherwise their absence afterwards would
        // prove nothing.
        var kept = SceneManager.DontDestroyScene.GetRootGameObjects().Select(r => r.Name).ToList();
        Assert.Contains("PlayerUI", kept);
        Assert.Contains("Player", kept);

        GameExit.ToLogin();
        StepUntilScene(GameExit.LoginScene);

        var left = SceneManager.DontDestroyScene.GetRootGameObjects();
        Assert.DoesNotContain(left, r => r.Name is "PlayerUI" or "Player" or "Controls");
        Assert.Contains(left, r => r.GetComponent<MessageNotification>() != null);
        // The first screen must not end up with a second client next to the kept one, so both the
        // number and the identity are checked.
        Assert.Single(GameObject.FindObjectsOfType<Duskvale.Game.Net.Client>());
        Assert.Same(Client, Duskvale.Game.Net.Client.instance);
        Assert.False(Client.GameStart);
        Assert.False(Client.SocketReady);
        Assert.Equal(0, Client.PlayerData.MyID);
        Assert.Empty(Inventory.ItemList);
        Assert.Equal("", StatsHero.Locations);
        Assert.False(ControllerPlayer.horse);
        Assert.Equal(0, ControllerPlayer.ActionPressed.Count);
    }

    /// <summary>
    /// The id is the last field of each character's record: 18 is Olga's, while 99 is in neither
    /// record, so nothing is sent and resuming ends.
    /// </summary>
    [Theory]
    [InlineData(18, "SelectCharacter|18", true)]
    [InlineData(99, null, false)]
    public void A_reconnect_starts_the_character_of_this_run_again_or_leaves_the_choice_to_the_player(int id, string? sent, bool resuming)
    {
        Open(2);
        Sent();
        // The order matters: the account and the started character have to be known before the
        // resume begins, and the list must arrive after it.
        PlaySession.SignedInWith("olga", "secret");
        PlaySession.Started(id);
        PlaySession.BeginResume();

        Receive("DataAllHero|0|Ivan*10*1*120*5*2024-01-05*17`Olga*3*3*4*1*2024-02-01*18");

        Assert.Equal(sent == null ? [] : [sent], Sent());
        Assert.Equal(resuming, PlaySession.Resuming);
        Assert.Equal(resuming, FindObject("Canvas/Wait").ActiveSelf);
    }
}
