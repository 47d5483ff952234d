/*
 * Runs the client and a real server in one process and checks the greeting, the links, the
 * keep-alive and the loss of the connection. Each test gets its own server, database directory and
 * log capture, set up in InitializeAsync and taken down in DisposeAsync. The client moves only
 * when Step is called, so the tests drive it through StepUntil and observe it through callbacks.
 * Connecting with select true ends in ConnectedLogin, with select false in ConnectedProbe.
 */
using System.Diagnostics;
using System.Net;
using Duskvale.Game.Net;
using Duskvale.Server;
using Duskvale.Server.Logging;

namespace Duskvale.Game.Tests.Net;

/// <summary>The client against our real game server on a loopback port.</summary>
[Collection("statics")]
public sealed class GameServerLoopbackTests : IAsyncLifetime
{
    private readonly LogCapture _log = new();
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "duskvale-net-tests", Guid.NewGuid().ToString("N"));
    private GameServer _server = null!;

    private sealed class QuietLog : IServerLog
    {
        public void Info(string message)
        {
        }

        public void Error(string message)
        {
        }
    }

    private sealed class CountingPanel : IDisconnectPanel
    {
        public int Shown;

        public void Show() => Shown++;
    }

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(_directory);
        // Port 0 lets the system pick a free port, so the tests read the real one from
        // LocalEndPoint.
        _server = GameServer.Start(new GameServerOptions
        {
            Listen = new IPEndPoint(IPAddress.Loopback, 0),
            DatabasePath = Path.Combine(_directory, "net.db"),
            Identifier = "Ukraine#1",
            Status = 2,
            Log = new QuietLog(),
        });
        return Task.CompletedTask;
    }

    /// <summary>
    /// The server stops first because its database lies in the directory being deleted. An
    /// IOException from the delete is ignored, so a leftover file does not fail the test.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _server.StopAsync();
        _log.Dispose();
        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Steps the client on the test's own thread until the condition holds. The condition is
    /// checked before each step, so one that already holds costs none; after ten seconds of real
    /// time the test fails.
    /// </summary>
    private static void StepUntil(Client client, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "condition not reached");
            client.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Greeting_links_and_keep_alive_round_trip()
    {
        var client = new Client();
        long offset = 0;
        // The lambda captures offset itself, so raising it later moves the client's clock forward
        // without any waiting.
        client.Clock = () => Stopwatch.GetTimestamp() + offset;
        var greeted = new List<string[]>();
        client.ConnectedLogin = greeted.Add;
        var links = new List<string[]>();
        client.PreGame.Register("Links", links.Add);
        var port = _server.LocalEndPoint!.Port;

        Assert.True(client.ConnectToServer("127.0.0.1", port, select: true));
        StepUntil(client, () => links.Count == 1);

        Assert.Equal(["Connected", "0", "Ukraine#1", "2"], Assert.Single(greeted));
        Assert.Equal(GameServerOptions.DefaultLinks, links[0][2..6]);

        // The check sent on connecting is answered first, or a late answer to it would be timed from the clock's jump.
        static bool Answer(string l) => l.EndsWith("OnIncomingData: ConnectedActive|0", StringComparison.Ordinal);
        StepUntil(client, () => _log.Lines.Count(Answer) == 1);

        client.GameStart = true;
        // Marks the ping as unmeasured, so any other value must come from an answer received after
        // this point.
        Client.Ping = -1;
        // Stopwatch.Frequency is ticks per second, so this is a jump of 61 seconds, which brings
        // on the second check.
        offset += Stopwatch.Frequency * 61;
        StepUntil(client, () => Client.Ping != -1);

        Assert.InRange(Client.Ping, 0, 5000);
        Assert.Equal(2, _log.Lines.Count(Answer));
        client.CloseSocket();
    }

    [Fact]
    public async Task Probe_reports_the_server_status_without_a_panel_when_the_server_goes()
    {
        var client = new Client();
        var panel = new CountingPanel();
        client.PanelDisconnect = panel;
        var probed = new List<string[]>();
        client.ConnectedProbe = probed.Add;

        Assert.True(client.ConnectToServer("127.0.0.1", _server.LocalEndPoint!.Port, select: false));
        StepUntil(client, () => probed.Count == 1);
        await _server.StopAsync();
        // The lost socket is awaited first, then one more step gives the client its chance to
        // react before the panel count is read.
        StepUntil(client, () => !client.IsConnected(client.socket));
        client.Step();

        Assert.Equal("Ukraine#1", probed[0][2]);
        Assert.Equal(0, panel.Shown);
        client.CloseSocket();
    }

    [Fact]
    public async Task Server_stop_shows_the_disconnect_panel_once()
    {
        var client = new Client();
        var panel = new CountingPanel();
        client.PanelDisconnect = panel;
        int greeted = 0;
        client.ConnectedLogin = _ => greeted++;

        Assert.True(client.ConnectToServer("127.0.0.1", _server.LocalEndPoint!.Port, select: true));
        StepUntil(client, () => greeted == 1);
        await _server.StopAsync();
        StepUntil(client, () => !client.SocketReady);
        // Further steps after the loss would raise the count above one if the panel were shown on
        // each step.
        for (int i = 0; i < 5; i++)
        {
            client.Step();
        }

        Assert.Equal(1, panel.Shown);
    }
}
