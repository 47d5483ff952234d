/*
 * Starts, refuses and stops game servers, both inside the test process through GameServer and
 * EmbeddedServers and as a child process run with dotnet. The live tests judge a server by what is
 * visible from outside: the frames a TestClient reads, the port, the files on disk, the log and
 * the exit code. Tests that work in a directory of their own stop the servers before deleting it.
 * The validation tests start no server: they build GameServerOptions and expect Validate to throw.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Duskvale.Server.Data;
using Microsoft.Data.Sqlite;

namespace Duskvale.Server.Tests;

public sealed class LifecycleTests
{
    /// <summary>
    /// Makes the table that the disconnect hook in VisitLog writes to. The stop test counts its
    /// rows after a restart, which shows that the hook ran and its write was kept.
    /// </summary>
    private sealed class Visits : Migration
    {
        public override int Version => 1;

        public override string Name => "visits";

        public override void Apply(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction transaction) =>
            Execute(connection, transaction, "CREATE TABLE visits (session INTEGER NOT NULL)");
    }

    /// <summary>
    /// Both arguments may be left out: the null-conditional calls then do nothing and Slow answers
    /// at once. With both given, the handler first signals that it has begun and then blocks.
    /// </summary>
    private static TestModule VisitLog(TaskCompletionSource? slowStarted = null, ManualResetEventSlim? release = null) => new(h =>
    {
        // A disconnect hook that writes: what a save-on-logout will look like.
        h.OnDisconnected((g, s) => g.Db.Execute("INSERT INTO visits (session) VALUES ($s)", ("$s", s.Id)));
        h.On("Slow", r =>
        {
            // Holds the loop until the test lets go, so the stop begins while this request is being handled.
            slowStarted?.TrySetResult();
            // The ten second limit lets the handler reply even if a failing test never sets the
            // event.
            release?.Wait(TimeSpan.FromSeconds(10));
            r.Reply("Slow", 0, "done");
        });
    });

    [Fact]
    public async Task Stop_answers_received_requests_runs_disconnect_hooks_and_releases_port_and_file()
    {
        var directory = TestServer.NewDirectory();
        var log = new MemoryServerLog();
        // Without this option the test code after the await could run inside TrySetResult, on the
        // very thread that the handler is meant to keep busy.
        var slowStarted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var release = new ManualResetEventSlim();
        var options = TestServer.Options(directory, log, VisitLog(slowStarted, release)) with { Migrations = [new Visits()] };
        var server = GameServer.Start(TestStore.Apply(options));
        // Read while the server runs, since the restart further down listens on this same address.
        var endPoint = server.LocalEndPoint!;
        using var client = await TestClient.ConnectGreetedAsync(endPoint);

        await client.SendAsync("Slow|");
        // The request must have reached the handler before the stop begins; otherwise the test
        // would say nothing about a request that is already under way.
        await slowStarted.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // Kept as a task and awaited only after release.Set(), because the handler stays blocked
        // until then.
        var stopping = server.StopAsync();
        // IsRunning turns false when the stop begins, while the slow request is still unanswered.
        Assert.False(server.IsRunning);
        release.Set();
        await stopping;
        // Stopping a server that has already stopped must return without an error.
        await server.StopAsync();

        // The client must read the answer first and see the connection end only after it.
        Assert.Equal("Slow|0|done", await client.ReadTextAsync());
        Assert.True(await client.WaitClosedAsync());
        Assert.False(server.IsRunning);
        Assert.Equal(0, server.ConnectionCount);

        // Same port and same file at once: nothing was left open, and the hook's write is there.
        await using var again = GameServer.Start(TestStore.Apply(options with { Listen = endPoint }));
        // On Postgres the rows are counted through the store after the second server has stopped;
        // the direct connection and the -wal check below concern a SQLite file. One client was
        // connected to the first server and none to the second, so one row is expected either way.
        if (TestStore.IsPostgres)
        {
            await again.StopAsync();
            using var store = TestStore.OpenAsItIs(options.DatabasePath);
            Assert.Equal(1L, store.Scalar("SELECT count(*) FROM visits"));
            return;
        }

        // With pooling off, disposing the connection really closes the file, so no idle handle is
        // left when the directory is deleted.
        await using (var db = new SqliteConnection($"Data Source={options.DatabasePath};Pooling=False"))
        {
            db.Open();
            using var count = db.CreateCommand();
            count.CommandText = "SELECT count(*) FROM visits";
            Assert.Equal(1L, count.ExecuteScalar());
        }

        // A missing -wal file and an empty one both count as 0, so this fails only if write-ahead
        // content is on disk at this point.
        Assert.Equal(0, new FileInfo(options.DatabasePath + "-wal") is { Exists: true } wal ? wal.Length : 0);
        await again.StopAsync();
        Directory.Delete(directory, recursive: true);
    }

    [Fact]
    public async Task Probes_that_reset_at_once_are_closed_and_do_not_break_stop()
    {
        // Twenty probes from one address, some maybe not yet seen closed: more than the default share.
        var server = TestServer.Start(o => o with { MaxConnectionsPerAddress = 64 });
        for (var i = 0; i < 20; i++)
        {
            using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            // Lingering for zero seconds makes Close send a reset in place of the orderly end of a
            // TCP connection.
            probe.LingerState = new System.Net.Sockets.LingerOption(true, 0);
            await probe.ConnectAsync(server.EndPoint);
            probe.Close();
        }

        // A regular client is still served after the burst of resets.
        using (var client = await server.ConnectAsync())
        {
            await client.SendAsync("CheckConnect|");
            Assert.StartsWith("ConnectedActive|", await client.ReadTextAsync());
        }

        // The stop is part of the test: it has to finish after twenty connections that ended in a
        // reset.
        await server.DisposeAsync();
    }

    [Fact]
    public async Task Embedded_start_skips_a_server_whose_port_is_taken()
    {
        // Port 0 lets the system pick a free port. The socket stays bound and listening to the end
        // of the method, so the address remains taken throughout.
        using var squatter = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        squatter.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        squatter.Listen();
        var taken = (IPEndPoint)squatter.LocalEndPoint!;
        var directory = TestServer.NewDirectory();
        var log = new MemoryServerLog();

        // The first server gets the occupied address. Its failure must not keep the second one
        // from starting.
        await using (var servers = EmbeddedServers.Start(
        [
            TestServer.Options(directory, log) with { Identifier = "Ukraine#1", Listen = taken, DatabasePath = Path.Combine(directory, "u.db") },
            TestServer.Options(directory, log) with { Identifier = "Netherlands#1", DatabasePath = Path.Combine(directory, "n.db") },
        ]))
        {
            var running = Assert.Single(servers.Running);
            Assert.Equal("Netherlands#1", running.Identifier);
            // A taken port is reported in the log and not thrown, so the test waits for that line.
            await log.WaitForAsync($"Ukraine#1: {taken} is already in use; this server stays offline");
            using var client = await TestClient.ConnectAsync(running.LocalEndPoint!);
            Assert.Equal("Connected|0|Netherlands#1|1", await client.ReadTextAsync());

            // The server that could not listen never opened (nor made) its database, and is named as taken.
            Assert.False(File.Exists(Path.Combine(directory, "u.db")));
            Assert.Equal("Ukraine#1", Assert.Single(servers.Taken).Identifier);

            // On a free port it starts with its usual save, which nobody holds.
            var started = Assert.Single(servers.StartOnFreePorts(servers.Taken));
            Assert.NotEqual(taken.Port, started.LocalEndPoint!.Port);
            Assert.Equal(Path.Combine(directory, "u.db"), started.Options.DatabasePath);
            Assert.Equal(2, servers.Running.Count);
        }

        Directory.Delete(directory, recursive: true);
    }

    [Fact]
    public async Task A_second_server_on_a_held_database_is_refused_and_a_copy_gets_a_save_of_its_own()
    {
        var directory = TestServer.NewDirectory();
        var log = new MemoryServerLog();
        var options = TestServer.Options(directory, log) with { Identifier = "Ukraine#1", DatabasePath = Path.Combine(directory, "u.db") };
        await using (var first = GameServer.Start(TestStore.Apply(options)))
        {
            Assert.True(DatabaseClaim.IsHeld(options.DatabasePath));
            // The same options name the same database, which the first server holds, so this start
            // has to throw; the exception carries the path of that database.
            var refused = Assert.Throws<DatabaseInUseException>(() => GameServer.Start(TestStore.Apply(options)));
            Assert.Equal(options.DatabasePath, refused.DatabasePath);

            // The refused start left the running server as it was.
            using (var client = await TestClient.ConnectAsync(first.LocalEndPoint!))
            {
                Assert.Equal("Connected|0|Ukraine#1|1", await client.ReadTextAsync());
            }

            // A second copy of the embedded servers takes the next save beside it.
            await using var copy = EmbeddedServers.Start([]);
            var own = Assert.Single(copy.StartOnFreePorts([options]));
            // The number goes in front of the extension: u.db is held, so the copy uses u-2.db.
            Assert.Equal(Path.Combine(directory, "u-2.db"), own.Options.DatabasePath);
        }

        // Stopped servers let go: the usual save is free again, and its lock file is gone.
        Assert.False(DatabaseClaim.IsHeld(options.DatabasePath));
        Assert.False(File.Exists(options.DatabasePath + DatabaseClaim.Suffix));
        // The body can stay empty, since Start itself would throw if the database were still held.
        await using (GameServer.Start(TestStore.Apply(options)))
        {
        }

        Directory.Delete(directory, recursive: true);
    }

    [Fact]
    public void Default_embedded_servers_use_their_own_addresses_and_files()
    {
        var options = EmbeddedServers.DefaultOptions("/data", new MemoryServerLog());

        Assert.Equal(["Ukraine#1", "Netherlands#1"], options.Select(o => o.Identifier));
        // The port is the same and the loopback address differs, so both servers can listen side
        // by side.
        Assert.Equal(["127.0.0.1:25002", "127.0.0.2:25002"], options.Select(o => o.Listen.ToString()));
        Assert.Equal(2, options.Select(o => o.DatabasePath).Distinct().Count());
        Assert.All(options, o => Assert.StartsWith("/data", o.DatabasePath));
    }

    [Theory]
    [InlineData("http://discord.gg/x")]
    [InlineData("discord.gg/x")]
    [InlineData("https://a.example/|b")]
    [InlineData("https://a.example/ b")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void Link_that_is_not_absolute_https_is_refused_at_start(string link)
    {
        // The three good links come first, so a check that looked at the first entry alone would
        // let the bad one through.
        var options = new GameServerOptions { Links = ["https://a.example/", "https://b.example/", "https://c.example/", link] };

        Assert.Throws<ArgumentException>(options.Validate);
    }

    /// <summary>
    /// Each row spoils one value and keeps the other two usable: a negative wait, a burst of zero,
    /// an interval of zero and a negative interval.
    /// </summary>
    [Theory]
    [InlineData(-1, 6, 5)]
    [InlineData(3, 0, 5)]
    [InlineData(3, 6, 0)]
    [InlineData(3, 6, -5)]
    public void Kill_rules_that_pay_nothing_or_wait_backwards_are_refused_at_start(double waitSeconds, int burst, double intervalSeconds)
    {
        var options = new GameServerOptions
        {
            Kills = new() { AfterEntry = TimeSpan.FromSeconds(waitSeconds), Burst = burst, Interval = TimeSpan.FromSeconds(intervalSeconds) },
        };

        // The same options pass once Kills is back at its defaults, which ties the exception to
        // the kill rules.
        Assert.Throws<ArgumentException>(options.Validate);
        (options with { Kills = new() }).Validate();
    }

    /// <summary>
    /// Identifier and status both travel in the greeting, as in Connected|0|Solo#1|2, where a bar
    /// inside the name would read as one more field. Statuses 0 and 4 are refused, while 1 and 2
    /// belong to servers that start in other tests.
    /// </summary>
    [Theory]
    [InlineData("Bad|Name", 1)]
    [InlineData("", 1)]
    [InlineData("Ukraine#1", 0)]
    [InlineData("Ukraine#1", 4)]
    public void Identifier_and_status_are_checked_at_start(string identifier, int status)
    {
        var options = new GameServerOptions { Identifier = identifier, Status = status };

        Assert.Throws<ArgumentException>(options.Validate);
    }

    [Fact]
    public async Task Standalone_server_greets_and_stops_cleanly_on_sigterm()
    {
        // The signal is sent with the kill command, so on other systems the test returns early and
        // counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var directory = TestServer.NewDirectory();
        var port = FreePort();
        var dll = Path.Combine(AppContext.BaseDirectory, "Duskvale.Server.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { dll, "--listen", $"127.0.0.1:{port}", "--db", Path.Combine(directory, "s.db"), "--id", "Solo#1", "--status", "2" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(start)!;
        var stderr = new System.Text.StringBuilder();
        // The event is raised on another thread than the one that runs the test, so writer and
        // reader lock the same builder. The last event carries null, which adds just a line break.
        process.ErrorDataReceived += (_, e) =>
        {
            lock (stderr)
            {
                stderr.AppendLine(e.Data);
            }
        };
        process.BeginErrorReadLine();
        try
        {
            using var client = await ConnectWithRetryAsync(new IPEndPoint(IPAddress.Loopback, port));
            Assert.Equal("Connected|0|Solo#1|2", await client.ReadTextAsync());

            // Process.Kill would end the child at once with no chance to shut down, so SIGTERM is
            // sent by a separate command.
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
                Assert.Equal(0, kill.ExitCode);
            }

            Assert.True(await client.WaitClosedAsync());
            // A child that ignores the signal makes this throw after 15 seconds, and the finally
            // block then kills it.
            await process.WaitForExitAsync(new CancellationTokenSource(15_000).Token);
            Assert.Equal(0, process.ExitCode);
            // WaitForExitAsync also waits for the end of the redirected error stream, so the last
            // log line is in the builder by now.
            lock (stderr)
            {
                Assert.Contains("Solo#1: Stopped", stderr.ToString());
            }
        }
        finally
        {
            // An assertion may have failed before the signal was sent, in which case the child is
            // still running here.
            if (!process.HasExited)
            {
                process.Kill();
            }

            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// The rows give an address without a port, a host that is no address, and a status out of
    /// range.
    /// </summary>
    [Theory]
    [InlineData("--listen", "127.0.0.1")]
    [InlineData("--listen", "nowhere:25002")]
    [InlineData("--status", "7")]
    public async Task Standalone_server_refuses_bad_arguments(string option, string value)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Duskvale.Server.dll"), option, value, "--db", Path.Combine(Path.GetTempPath(), "never-made.db") },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(start)!;
        // Both pipes are read while the child runs, because a full pipe would block it before it
        // could exit.
        var error = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync(new CancellationTokenSource(15_000).Token);

        Assert.NotEqual(0, process.ExitCode);
        // Naming the option in the error shows that this argument caused the exit, and not some
        // other trouble at start.
        Assert.Contains(option, await error);
    }

    /// <summary>
    /// The socket is disposed on return, so that the child process can bind the port itself.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Until the child listens, connecting fails with a SocketException. Attempts 0 to 149 are each
    /// followed by a pause of 100 ms, about 15 seconds in all; a failure at attempt 150 no longer
    /// matches the filter and reaches the caller.
    /// </summary>
    private static async Task<TestClient> ConnectWithRetryAsync(IPEndPoint endPoint)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return await TestClient.ConnectAsync(endPoint);
            }
            catch (SocketException) when (attempt < 150)
            {
                await Task.Delay(100);
            }
        }
    }
}
