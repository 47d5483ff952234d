/*
 * Starts two ServerCopies in one process on the same loopback ports and database files and checks
 * what the later one does. One test goes through the login window, where the player asks for
 * separate servers; the other needs no window and waits for the Changed event after the first copy
 * closes. The first copy must be started before the second, because the ports it holds decide the
 * second's state. Both copies are kept in fields so that teardown can stop them even after a
 * failed assert, and the static client settings are reset there too.
 */
using System.Net;
using System.Net.Sockets;
using Duskvale.Desktop;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Server;
using Duskvale.Server.Accounts;
using Microsoft.Data.Sqlite;

namespace Duskvale.EndToEnd.Tests.Desktop;

/// <summary>
/// A second copy of the program started while the first runs: both want the same two server addresses and the
/// same data folder. The second finds the addresses taken by the first copy's servers, says so on the login screen
/// and, asked to, starts its own servers on free ports with saves of their own, and plays there; the first copy's
/// servers and saves are not touched. When the first copy closes while the second plays on its servers, the second
/// starts them in its place on the same addresses and saves.
/// </summary>
[Collection("statics")]
public sealed class SecondCopyWindowTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the new Guid gives each test a
    /// folder and saves of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "duskvale-second-copy", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private IReadOnlyList<GameServerOptions> _wanted = [];
    /// <summary>
    /// Null until a test starts the copy, and null again once a test has closed it itself; teardown
    /// goes by that.
    /// </summary>
    private ServerCopies? _first;
    private ServerCopies? _second;

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        _wanted = Wanted(FreePort(), FreePort());
        // The client's server list is built from the same options as the servers, so its addresses
        // are the ones both copies compete for.
        var entries = _wanted.Select(w => new ServerConfig.Entry(w.Identifier, w.Listen.Address.ToString(), w.Listen.Port, w.Identifier, w.Identifier)).ToList();
        WindowClient.Use(_folder, entries, language: 1, _log);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        ServerCopy.Current = null;
        EngineRuntime.Reset();
        WindowClient.Reset();
        // The second copy is stopped before the first. In the other order, a second copy still in
        // OtherCopyRunning would see the first close and start servers on its addresses in the
        // middle of the teardown.
        if (_second != null)
        {
            await _second.DisposeAsync();
        }

        if (_first != null)
        {
            await _first.DisposeAsync();
        }

        // Pooled connections keep the database files open, which can stop the folder from being
        // deleted, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        try
        {
            // A file still in use only leaves a folder behind in the temp directory; that is no
            // reason to fail a test.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void A_second_copy_tells_the_player_and_plays_on_its_own_servers_with_its_own_saves()
    {
        // The function passed in asks an address which server answers there; the second test calls
        // it directly to check the servers after the takeover.
        _first = ServerCopies.Start(_wanted, DesktopApp.AnnouncedIdentifier);
        Assert.Equal(ServerCopyState.Own, _first.State);
        Assert.Equal(2, _first.Running.Count);

        _second = ServerCopies.Start(_wanted, DesktopApp.AnnouncedIdentifier);
        Assert.Equal(ServerCopyState.OtherCopyRunning, _second.State);
        // Finding the addresses taken, the second copy starts nothing by itself; its servers
        // appear only after the player's click.
        Assert.Empty(_second.Running);
        // Set before the script runs, so that the window plays the part of the second copy.
        ServerCopy.Current = _second;

        string notice = "";
        int ownPort = 0;
        var script = new WindowScript(Pictures.Folder());
        // The first server list has already Ended when the button is clicked, so the wait after it
        // also asks for a port other than the wanted one; without that the old list would satisfy
        // it at once. The count is tested before serverData[0] is read, because the list may be
        // empty while it reloads.
        script
            .WaitFor("the notice", () => GameObject.Find("Canvas/CopyNotice") is { ActiveSelf: true })
            .WaitFor("the list drawn", () => ServersLoader.inc is { Ended: true })
            .Frames(5)
            .Do(_ => notice = GameObject.Find("Canvas/CopyNotice/Message")!.GetComponent<Duskvale.Engine.UI.Text>()!.Value)
            .Shot("second-copy-1-notice.png")
            .Click("Canvas/CopyNotice/Own")
            .WaitFor("this copy's own servers", () => _second.State == ServerCopyState.OwnOnFreePorts)
            .WaitFor("the login screen again, connected to its own server", () =>
                ServersLoader.inc is { Ended: true } loader && loader.serverData.Count > 0 && Client.instance is { iSelectServer: true }
                && loader.serverData[0].Port != _wanted[0].Listen.Port)
            .Do(_ => ownPort = ServersLoader.inc!.serverData[0].Port)
            .Frames(10)
            .Shot("second-copy-2-own-servers.png")
            .Click("Canvas/CopyNotice/Ok")
            .SignUp("second", "another-window")
            .Shot("second-copy-3-playing.png");

        script.Run(TimeSpan.FromSeconds(90));

        Assert.Contains("Another copy of Duskvale", notice, StringComparison.Ordinal);
        Assert.Contains($"127.0.0.1:{_wanted[0].Listen.Port}", notice, StringComparison.Ordinal);

        // The second copy's servers listen on ports of their own and keep saves of their own.
        var own = _second.Running.Single(s => s.Options.Identifier == "Ukraine#1");
        // The port offered to the player is the port the server really listens on.
        Assert.Equal(ownPort, own.LocalEndPoint!.Port);
        Assert.NotEqual(_wanted[0].DatabasePath, own.Options.DatabasePath);
        Assert.Equal(EmbeddedServers.OwnSave(_wanted[0].DatabasePath, 2), own.Options.DatabasePath);
        // The account made in the window is the proof of separate saves: one row in the second
        // copy's database, none in the first copy's.
        Assert.Equal(1, Accounts(own.Options.DatabasePath, "second"));
        Assert.Equal(0, Accounts(_wanted[0].DatabasePath, "second"));
        Assert.All(_second.Servers, s => Assert.True(s.SaveIsOwn));

        // The first copy played on undisturbed.
        Assert.Equal(2, _first.Running.Count);
        Assert.Equal(_wanted[0].Listen.Port, _first.Running[0].LocalEndPoint!.Port);
    }

    [Fact]
    public async Task A_copy_playing_on_the_first_copys_servers_runs_them_itself_once_the_first_closes()
    {
        _first = ServerCopies.Start(_wanted, DesktopApp.AnnouncedIdentifier);

        _second = ServerCopies.Start(_wanted, DesktopApp.AnnouncedIdentifier);
        Assert.Equal(ServerCopyState.OtherCopyRunning, _second.State);
        // With this option the rest of the test does not run inside the Changed handler, on the
        // thread that raises the event.
        var moved = new TaskCompletionSource<ServerCopyState>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Subscribed before the first copy closes, so the change cannot be missed. Only the first
        // change is kept; TrySetResult ignores later ones where SetResult would throw.
        _second.Changed += s => moved.TrySetResult(s);

        await _first.DisposeAsync();
        // Cleared so that teardown does not dispose the same copy again.
        _first = null;

        // If no change comes within 30 seconds WaitAsync throws, so the test fails instead of
        // hanging.
        Assert.Equal(ServerCopyState.TookOver, await moved.Task.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal(2, _second.Running.Count);
        // Address and database are compared together for each server, so one that took the right
        // port with another save would fail.
        Assert.All(_second.Running, s => Assert.Contains(_wanted, w => w.Listen.Equals(s.LocalEndPoint) && w.DatabasePath == s.Options.DatabasePath));
        Assert.Equal(_wanted[0].Listen.Port, ServerConfig.Current.Servers[0].Port);
        Assert.Equal("Ukraine#1", DesktopApp.AnnouncedIdentifier(IPAddress.Loopback, _wanted[0].Listen.Port));
    }

    private IReadOnlyList<GameServerOptions> Wanted(int first, int second) =>
    [
        Options("Ukraine#1", first, "server-ukraine-1.db"),
        Options("Netherlands#1", second, "server-netherlands-1.db"),
    ];

    /// <summary>
    /// The databases lie in the test's own folder, so teardown removes them with it, and both
    /// copies are given the same paths.
    /// </summary>
    private GameServerOptions Options(string id, int port, string file) => new()
    {
        Identifier = id,
        Listen = new IPEndPoint(IPAddress.Loopback, port),
        DatabasePath = Path.Combine(_folder, file),
        LoginTimeout = null,
        Log = QuietServerLog.Instance,
        Accounts = new AccountOptions { PasswordIterations = 1000 },
    };

    private static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system choose an unused port. The socket is closed on return, so that a
        // server can bind that number afterwards.
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    private static long Accounts(string database, string login)
    {
        // Read-only mode leaves the save unchanged and does not create a missing file, which would
        // otherwise look like an empty database. Without pooling the file is let go as soon as the
        // connection is disposed.
        using var db = new SqliteConnection("Data Source=" + database + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM accounts WHERE login = $login";
        command.Parameters.AddWithValue("$login", login);
        // SQLite returns the count boxed as a long, so unboxing it as an int would throw.
        return (long)command.ExecuteScalar()!;
    }
}
