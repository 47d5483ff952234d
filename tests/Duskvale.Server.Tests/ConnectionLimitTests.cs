/*
 * Tests the server's defences against too many, too idle or too slow connections, using real
 * sockets. The first two tests put a fake clock into the server options, so log allowances and
 * sign-in deadlines move only on Advance; the third needs no clock and fills the send queue
 * instead. Outcomes are read from closed sockets, the connection count and log lines. Because the
 * server notices a closed client on its own time, DisposeAndWaitAsync has to finish before a count
 * is checked.
 */
using System.Net;
using Duskvale.Server.Tests.Accounts;
using Microsoft.Extensions.Time.Testing;

namespace Duskvale.Server.Tests;

public sealed class ConnectionLimitTests
{
    /// <summary>
    /// Different loopback addresses let one machine appear as three separate clients.
    /// </summary>
    private static readonly IPAddress Player = IPAddress.Parse("127.0.0.1");
    private static readonly IPAddress Hog = IPAddress.Parse("127.0.0.2");
    private static readonly IPAddress Third = IPAddress.Parse("127.0.0.3");

    [Fact]
    public async Task One_address_gets_its_share_of_places_and_the_total_still_holds()
    {
        var clock = new FakeTimeProvider();
        // Four places for one address and six in all: four hogs and two others fill the server
        // exactly.
        await using var server = TestServer.Start(o => o with { Time = clock, MaxConnectionsPerAddress = 4, MaxConnections = 6 });
        var hogs = new List<TestClient>();
        var others = new List<TestClient>();
        try
        {
            for (var i = 0; i < 4; i++)
            {
                hogs.Add(await server.ConnectAsync(Hog));
            }

            others.Add(await server.ConnectAsync(Player));
            others.Add(await server.ConnectAsync(Third));
            Assert.Equal(6, server.Server.ConnectionCount);
            // This address holds only one of its four places, so it is the total of six that turns
            // the connection away.
            using (var full = await TestClient.ConnectAsync(server.EndPoint, Player))
            {
                Assert.True(await full.WaitClosedAsync());
            }

            await server.Log.WaitForAsync("6 connections open");

            // A place given back can be taken again; but a fifth from the hogging address is closed
            // without a greeting even while there is room in all.
            await DisposeAndWaitAsync(server, hogs[3]);
            Assert.Equal(5, server.Server.ConnectionCount);
            // Put back into the same slot, so the cleanup at the end closes the new connection.
            hogs[3] = await server.ConnectAsync(Hog);
            await DisposeAndWaitAsync(server, others[1]);
            Assert.Equal(5, server.Server.ConnectionCount);
            // The hogging address holds four again while the total is five, so only the limit per
            // address can refuse these. With the earlier refusal that makes 31.
            for (var i = 0; i < 30; i++)
            {
                using var refused = await TestClient.ConnectAsync(server.EndPoint, Hog);
                Assert.True(await refused.WaitClosedAsync());
            }

            // Thirty-one refusals, twenty lines; the next connection let in writes the count of the rest.
            Assert.Equal(20, Refusals(server));
            // Of 31 refusals 20 were written, which leaves the 11 that the log line below must
            // report.
            others.Add(await server.ConnectAsync(Player));
            Assert.Equal(6, server.Server.ConnectionCount);
            await server.Log.WaitForAsync("Listener: 11 more log lines left out");

            // The allowance refills with time.
            clock.Advance(TimeSpan.FromSeconds(1));
            using (var refused = await TestClient.ConnectAsync(server.EndPoint, Hog))
            {
                Assert.True(await refused.WaitClosedAsync());
            }

            Assert.Equal(21, Refusals(server));
        }
        finally
        {
            // The client closed midway is still in the list and is disposed a second time here, so
            // Dispose has to allow that.
            foreach (var client in hogs.Concat(others))
            {
                client.Dispose();
            }
        }
    }

    [Fact]
    public async Task Connection_not_signed_in_is_closed_at_its_deadline_however_often_it_checks_in()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2030, 1, 1, 0, 0, 30, TimeSpan.Zero));
        await using var server = AccountServer.Start(o => o with { Time = clock });
        using var player = await server.ConnectAsync();
        await AccountServer.RegisterAsync(player, "alice", "alice-pw");
        Assert.Equal("AunteficationsDone|0", await server.LogInAsync(player, "alice", "alice-pw"));

        using var idler = await server.ConnectAsync();
        // Two checks, at 10 and 20 seconds, are answered normally; they must not push back the
        // 30-second deadline that began when the connection opened.
        for (var i = 0; i < 2; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(10));
            await idler.SendAsync("CheckConnect|");
            Assert.Equal("ConnectedActive|0", await idler.ReadTextAsync());
        }

        // Opened later, so its own deadline is later.
        using var late = await server.ConnectAsync();
        // Now at 30 seconds: the idler's time is up, while the late connection, opened at 20, has
        // used only 10.
        clock.Advance(TimeSpan.FromSeconds(10));

        Assert.True(await idler.WaitClosedAsync());
        await server.Log.WaitForAsync("not signed in within 30 s; closing");
        foreach (var open in new[] { player, late })
        {
            await open.SendAsync("CheckConnect|");
            Assert.Equal("ConnectedActive|0", await open.ReadTextAsync());
        }

        // Now at 50 seconds, which is 20 + 30 and so the late connection's own deadline. The
        // signed-in player is not bound by it.
        clock.Advance(TimeSpan.FromSeconds(20));
        Assert.True(await late.WaitClosedAsync());
        await player.SendAsync("CheckConnect|");
        Assert.Equal("ConnectedActive|0", await player.ReadTextAsync());
    }

    [Fact]
    public async Task Default_queue_drops_a_client_that_does_not_read_at_one_mebibyte()
    {
        // Fifty replies of this size make 3,000,000 bytes for one request, nearly three times the
        // queue limit of 1,048,576.
        var payload = new string('x', 60_000);
        var spam = new TestModule(h => h.On("Spam", r =>
        {
            for (var i = 0; i < 50; i++)
            {
                r.Reply("Spam", 0, payload);
            }
        }));
        // The request rate limit before login is switched off, so that the burst is stopped by the
        // queue and not by the rate.
        await using var server = TestServer.Start(o => o with { RateBeforeLogin = null }, spam, TestModule.Echo());
        using var reader = await server.ConnectAsync();
        using var deaf = await server.ConnectAsync();

        // 3 MB a request; the one that never reads is gone long before sixteen of them. All sent at once:
        // a send after the drop would meet a reset connection.
        await deaf.SendRawAsync([.. Enumerable.Range(0, 6).SelectMany(_ => TestClient.Frame("Spam|"))]);

        var line = await server.Log.WaitForAsync("slow reader dropped");
        Assert.Contains("over 1048576 bytes", line);
        Assert.True(await deaf.WaitClosedAsync());
        // Dropping one client must leave the others served.
        await reader.SendAsync("Echo|ok");
        Assert.Equal("Echo|0|ok", await reader.ReadTextAsync());
    }

    private static int Refusals(TestServer server) =>
        server.Log.Lines.Count(l => l.Contains("refused:", StringComparison.Ordinal));

    /// <summary>Closes a client and waits for the server's line saying it let the connection go.</summary>
    private static async Task DisposeAndWaitAsync(TestServer server, TestClient client)
    {
        // Counted before the close, so the line cannot slip in unseen. No other client may be
        // leaving meanwhile, or its line would end the wait early.
        var gone = server.Log.Lines.Count(l => l.Contains(" disconnected", StringComparison.Ordinal));
        client.Dispose();
        await server.Log.WaitForCountAsync(" disconnected", gone + 1);
    }
}
