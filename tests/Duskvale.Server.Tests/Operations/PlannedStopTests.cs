/*
 * Tests the path of a planned stop: a request file beside the database is picked up by
 * StopRequestFile, handed to PlannedStop.Begin, announced to the players and finally reported
 * through Due. Time comes from fake clocks that the tests move by hand, so both sides of a
 * deadline can be checked one millisecond apart. Waits given in real seconds just keep a failing
 * test from hanging. In each test PlannedStop is built before the watcher that calls it, and is
 * therefore disposed after it.
 */
using Duskvale.Server.Operations;

namespace Duskvale.Server.Tests.Operations;

public sealed class PlannedStopTests
{
    /// <summary>
    /// The schedule the tests step through: the first notice at 0 s, the last one at 20 s less
    /// FinalWarning, and the stop due at 20 s. Tick is the smallest step used to stand just before
    /// a deadline and then on it.
    /// </summary>
    private static readonly TimeSpan Notice = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(1);

    /// <summary>
    /// The two rows also cover loose spelling: a trailing newline and a capital letter are both
    /// accepted. Players get the same ServerRestart frame for either kind; the difference shows in
    /// the value of Due.
    /// </summary>
    [Theory]
    [InlineData("restart\n", StopKind.Restart)]
    [InlineData("Shutdown", StopKind.Shutdown)]
    public async Task A_request_file_tells_every_player_at_once_and_three_seconds_before_the_end_then_the_stop_is_due(string request, StopKind expected)
    {
        var clock = new FakeTimeProvider();
        // The login timeout is set far beyond the time the clock is moved, so that it can't fire
        // during the notice.
        await using var server = TestServer.Start(o => o with { Time = clock, LoginTimeout = TimeSpan.FromHours(1) });
        using var first = await server.ConnectAsync();
        using var second = await server.ConnectAsync();
        using var planned = new PlannedStop(server.Server, Notice);
        using var watcher = new StopRequestFile(server.Server.Options.DatabasePath, clock, server.Log, planned.Begin);

        File.WriteAllText(StopRequestFile.PathFor(server.Server.Options.DatabasePath), request);
        // The watcher looks at the file when the clock passes its poll interval, so the request is
        // taken during this step and the notice period starts here.
        clock.Advance(StopRequestFile.PollInterval);
        Assert.Equal("ServerRestart|0", await first.ReadTextAsync());
        Assert.Equal("ServerRestart|0", await second.ReadTextAsync());
        Assert.False(File.Exists(StopRequestFile.PathFor(server.Server.Options.DatabasePath)));

        // Just before the last notice nothing more has gone out: a marker posted now is the next frame.
        clock.Advance(Notice - PlannedStop.FinalWarning - Tick);
        await MarkAsync(server, first, second);
        clock.Advance(Tick);
        Assert.Equal("ServerRestart|0", await first.ReadTextAsync());
        Assert.Equal("ServerRestart|0", await second.ReadTextAsync());

        clock.Advance(PlannedStop.FinalWarning - Tick);
        await MarkAsync(server, first, second);
        // 19.999 seconds into the notice the stop must still be pending; the next tick makes it
        // 20.
        Assert.False(planned.Due.IsCompleted);
        clock.Advance(Tick);
        Assert.Equal(expected, await planned.Due.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task A_second_request_keeps_the_first_time_and_a_garbled_or_stale_one_is_not_obeyed()
    {
        var clock = new FakeTimeProvider();
        await using var server = TestServer.Start(o => o with { Time = clock, LoginTimeout = TimeSpan.FromHours(1) });
        using var player = await server.ConnectAsync();
        var requestPath = StopRequestFile.PathFor(server.Server.Options.DatabasePath);

        // Left from a run that ended before it was read: removed at start, not a reason to stop this one.
        File.WriteAllText(requestPath, "restart");
        using var planned = new PlannedStop(server.Server, Notice);
        using var watcher = new StopRequestFile(server.Server.Options.DatabasePath, clock, server.Log, planned.Begin);
        // The clock hasn't moved yet, so it is the watcher's construction that removes the old
        // request, not a poll.
        Assert.False(File.Exists(requestPath));

        File.WriteAllText(requestPath, "reboot please");
        clock.Advance(StopRequestFile.PollInterval);
        await server.Log.WaitForAsync("Ignored a stop request");
        Assert.False(File.Exists(requestPath));
        // The marker being the next frame shows that the garbled request sent the player no
        // notice.
        await MarkAsync(server, player);

        StopRequestFile.Write(server.Server.Options.DatabasePath, StopKind.Shutdown);
        clock.Advance(StopRequestFile.PollInterval);
        Assert.Equal("ServerRestart|0", await player.ReadTextAsync());

        // Ten seconds on, a restart is asked for: it changes neither the kind nor the time.
        clock.Advance(TimeSpan.FromSeconds(10));
        StopRequestFile.Write(server.Server.Options.DatabasePath, StopKind.Restart);
        clock.Advance(StopRequestFile.PollInterval);
        await server.Log.WaitForAsync("A stop is already planned");
        // The eleven seconds are the ten above plus one counted for the poll, so this step reaches
        // the last notice as timed from the first request.
        clock.Advance(Notice - TimeSpan.FromSeconds(11) - PlannedStop.FinalWarning);
        Assert.Equal("ServerRestart|0", await player.ReadTextAsync());
        clock.Advance(PlannedStop.FinalWarning);
        // Due carries the kind of the first request, although a restart was asked for later.
        Assert.Equal(StopKind.Shutdown, await planned.Due.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Single(server.Log.Lines, l => l.Contains("Planned shutdown", StringComparison.Ordinal));
    }

    [Fact]
    public void Asking_for_a_server_without_its_database_fails_without_writing()
    {
        var directory = TestServer.NewDirectory();
        var db = Path.Combine(directory, "missing.db");
        // The missing database is refused before the request file is written, which the empty
        // directory confirms.
        Assert.Throws<FileNotFoundException>(() => StopRequestFile.Write(db, StopKind.Restart));
        Assert.Empty(Directory.GetFiles(directory));
    }

    /// <summary>Posts a marker to every session: any frame already queued before it would be read first.</summary>
    [Fact]
    public async Task Asking_waits_for_the_server_to_take_the_request_and_withdraws_one_nobody_takes()
    {
        // Two clocks keep the sides apart: this one drives the server's polling, while askClock
        // drives the time limit of the asker. Either can run on while the other stands still.
        var serverClock = new FakeTimeProvider();
        await using var server = TestServer.Start(o => o with { Time = serverClock, LoginTimeout = TimeSpan.FromHours(1) });
        var db = server.Server.Options.DatabasePath;
        using var planned = new PlannedStop(server.Server, Notice);
        var askClock = new FakeTimeProvider();

        // Nobody watching: the wait runs out and no request is left to stop a server started later.
        var unanswered = StopRequestFile.AskAsync(db, StopKind.Restart, TimeSpan.FromSeconds(5), askClock);
        Assert.False(unanswered.IsCompleted);
        askClock.Advance(TimeSpan.FromSeconds(5));
        Assert.False(await unanswered.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.False(File.Exists(StopRequestFile.PathFor(db)));

        // The watcher has to exist before the second request is made, because it deletes a request
        // it finds when it starts.
        using var watcher = new StopRequestFile(db, serverClock, server.Log, planned.Begin);
        // Not awaited yet: the request is taken once serverClock moves on the next line. askClock
        // stays where it is, so the five seconds can't run out.
        var answered = StopRequestFile.AskAsync(db, StopKind.Restart, TimeSpan.FromSeconds(5), askClock);
        serverClock.Advance(StopRequestFile.PollInterval);
        Assert.True(await answered.WaitAsync(TimeSpan.FromSeconds(10)));
        await server.Log.WaitForAsync("Planned restart");
    }

    /// <summary>
    /// Pass each client that is connected, since the marker goes to all sessions and a client left
    /// out would meet it at its next read.
    /// </summary>
    private static async Task MarkAsync(TestServer server, params TestClient[] clients)
    {
        server.Server.Post(context => context.Send(context.Sessions, "Marker", 0));
        foreach (var client in clients)
        {
            Assert.Equal("Marker|0", await client.ReadTextAsync());
        }
    }
}
