/*
 * Runs the client as a component, with engine ticks driving it instead of direct steps. A loopback
 * peer plays the server, and scenes are built in code with empty contents. The tests cover what
 * only the engine adds: scene loads that happen on a later tick, survival of the client across
 * them, and closing the socket when its object is destroyed.
 */
using Duskvale.Engine;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Hero;
using Duskvale.Game.Net;

namespace Duskvale.Game.Tests.Net;

/// <summary>The client inside the engine's frame loop.</summary>
[Collection("statics")]
public sealed class ClientComponentTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly LoopbackPeer _peer = new();

    public ClientComponentTests()
    {
        EngineRuntime.Reset();
        SceneManager.Configure(new CodeSceneSource().Add("Login", _ => { }).Add("Select", _ => { }), ["Login", "Select"]);
    }

    public void Dispose()
    {
        // Closed while the instance can still be reached, before the engine is reset.
        Client.instance?.CloseSocket();
        EngineRuntime.Reset();
        _peer.Dispose();
        _log.Dispose();
    }

    private void Connect(Client client)
    {
        // Accepting runs on another thread so that it can wait while this one connects.
        var accept = Task.Run(_peer.Accept);
        Assert.True(client.ConnectToServer("127.0.0.1", _peer.Port, select: true));
        Assert.True(accept.Wait(5000));
    }

    private static void TickUntil(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "condition not reached");
            EngineRuntime.Tick();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_started_client_moves_the_hero_where_the_server_sends_it_and_applies_health_changes()
    {
        SceneManager.Configure(new CodeSceneSource().Add("Login", _ => { }).Add("Loading", _ => { }).Add("Forest", _ => { }), ["Login", "Loading"]);
        StatsHero.Reset();
        StatsHero.MaxHealth = new SecureInt(100);
        StatsHero.Health = new SecureInt(100);
        var client = new GameObject("Client").AddComponent<Client>();
        client.GameStart = true;

        client.OnIncomingData("UpdateHelath|-30");
        // One coordinate uses a decimal comma and the other a point; both must parse, giving 3.5
        // and -1.25.
        client.OnIncomingData("SynchronizationPosition|0|Forest|3,5|-1.25");

        Assert.Equal(70, StatsHero.Health.GetValue());
        Assert.Equal(("Forest", "Forest"), (StatsHero.Locations, StatsHero.LoadLocations));
        Assert.Equal(new System.Numerics.Vector3(3.5f, -1.25f, 0), StatsHero.PlayerPosition);
        // The event only requests the load; the tick carries it out, and "Loading" becomes active
        // before the forest.
        EngineRuntime.Tick();
        Assert.Equal("Loading", SceneManager.GetActiveScene()!.Name);
        StatsHero.Reset();
    }

    [Fact]
    public void Client_survives_scene_loads_and_a_handler_that_loads_a_scene_ends_the_frame_drain()
    {
        var holder = new GameObject("Client");
        var client = holder.AddComponent<Client>();
        Assert.Same(client, Client.instance);

        var handled = new List<string>();
        client.PreGame.Register("SelectCharacter", (in IncomingEvent e) =>
        {
            handled.Add(e.Text);
            // Requesting a scene here must stop the drain, or the next event would still run in
            // the old scene.
            SceneManager.LoadScene("Select");
        });
        client.PreGame.Register("LoadSave", (in IncomingEvent e) =>
        {
            handled.Add(e.Text + " in " + SceneManager.GetActiveScene().Name);
        });

        Connect(client);
        var bytes = FrameBytes.Of("SelectCharacter|0", "LoadSave|1");
        _peer.WriteRaw(bytes);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Both frames must have arrived before the tick. Otherwise a single handled event could
        // just mean that the second one was late.
        while (client.socket!.Available < bytes.Length)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "bytes did not arrive");
            Thread.Sleep(1);
        }

        EngineRuntime.Tick();
        Assert.Equal(["SelectCharacter|0"], handled);

        // The second event was kept, not lost, and its text records that "Select" is already
        // active.
        EngineRuntime.Tick();
        Assert.Equal(["SelectCharacter|0", "LoadSave|1 in Select"], handled);
        Assert.Same(SceneManager.DontDestroyScene, holder.Scene);
        Assert.True(client.SocketReady);
    }

    [Fact]
    public void Destroying_the_client_closes_the_connection()
    {
        var holder = new GameObject("Client");
        var client = holder.AddComponent<Client>();
        Connect(client);
        EngineRuntime.Tick();
        // Reading the keep-alive empties the stream, so the last read can only meet the end of the
        // connection.
        Assert.Equal("CheckConnect|", _peer.ReadText());

        GameObject.Destroy(holder);
        EngineRuntime.Tick();

        Assert.False(client.SocketReady);
        Assert.Null(Client.instance);
        // A read of zero bytes means that the other side has closed its end in order.
        Assert.Equal(0, _peer.Stream.Read(new byte[1]));
    }
}
