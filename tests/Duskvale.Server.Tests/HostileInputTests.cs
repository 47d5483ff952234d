
/*
 * Sends malformed, oversized, stalled, flooding and random input to a real server and checks that
 * only the offending connection pays for it. A frame is one byte giving the number of length
 * digits, then the length in ASCII decimal digits, then the payload. SendRawAsync writes bytes as
 * they are, while SendAsync sends well-formed requests. Most tests wait for the close or a log
 * line and then use an Echo request, often on another connection, to show that the server still
 * answers.
 */
namespace Duskvale.Server.Tests;

public sealed class HostileInputTests
{
    /// <summary>
    /// Each row holds a label, the raw bytes and a fragment of the expected log line. The first
    /// byte must be 1 to 10, so a sender who writes the ASCII digit '2' there sends 50 and is
    /// refused. The value 65537 is one above the pre-login cap, and ten nines use the longest
    /// permitted header with a number too big for a 32-bit integer, which must still be reported as
    /// too large.
    /// </summary>
    public static TheoryData<string, byte[], string> BadHeaders => new()
    {
        { "length byte 0", [0x00, (byte)'5', .. "Echo|"u8.ToArray()], "length byte outside 1..10" },
        { "length byte 11", [0x0B, .. "12345678901"u8.ToArray()], "length byte outside 1..10" },
        { "ASCII digit as length byte", "213CheckConnect|"u8.ToArray(), "length byte outside 1..10" },
        { "non-digit in length", [0x02, (byte)'1', (byte)'x'], "not decimal digits" },
        { "negative length", [0x02, (byte)'-', (byte)'5'], "not decimal digits" },
        { "over the pre-login cap", [0x05, .. "65537"u8.ToArray()], "frame larger than 65536" },
        { "ten nines", [0x0A, .. "9999999999"u8.ToArray()], "frame larger than" },
    };

    [Theory]
    [MemberData(nameof(BadHeaders))]
    public async Task Bad_header_is_logged_and_closes_only_that_connection(string what, byte[] bytes, string logged)
    {
        // The label only names the case in the test results. The discard marks the parameter as
        // used.
        _ = what;
        await using var server = TestServer.Start(extraModules: TestModule.Echo());
        using var bystander = await server.ConnectAsync();
        using var hostile = await server.ConnectAsync();

        await hostile.SendRawAsync(bytes);

        Assert.True(await hostile.WaitClosedAsync());
        await server.Log.WaitForAsync(logged);
        // The bystander connected before the bad bytes were sent, so its answer shows that an
        // existing connection survives its neighbour's close.
        await bystander.SendAsync("Echo|still here");
        Assert.Equal("Echo|0|still here", await bystander.ReadTextAsync());
    }

    [Fact]
    public async Task Oversized_length_is_refused_from_the_header_alone()
    {
        // The payload never comes: the cap must be enforced before waiting for (or buffering) it.
        await using var server = TestServer.Start(o => o with { MaxFrameBytes = 1000, MaxFrameBytesBeforeLogin = 100 });
        using var client = await server.ConnectAsync();

        // This announces 101 bytes, one above the pre-login cap of 100 and far below the general
        // cap of 1000, so the close also shows which of the two applies before sign-in.
        await client.SendRawAsync([0x03, .. "101"u8.ToArray()]);

        Assert.True(await client.WaitClosedAsync());
    }

    [Fact]
    public async Task Stalled_header_byte_times_out_alone_on_the_server_clock_while_others_are_served()
    {
        var clock = new FakeTimeProvider();
        // The clock runs past the login deadline too; that limit is not what is tested here.
        await using var server = TestServer.Start(o => o with { Time = clock, IdleTimeout = TimeSpan.FromMinutes(1), LoginTimeout = TimeSpan.FromHours(1) }, TestModule.Echo());
        using var stalled = await server.ConnectAsync();
        // The byte promises two length digits that never follow, leaving the server in the middle
        // of a header.
        await stalled.SendRawAsync([0x02]);

        using var active = await server.ConnectAsync();
        for (var i = 0; i < 5; i++)
        {
            // Each answered frame has restarted the active one's idle limit before the clock moves on.
            await active.SendAsync("Echo|" + i);
            Assert.Equal("Echo|0|" + i, await active.ReadTextAsync());
            // Five steps of 25 s make 125 s in all. The silent connection passes its 60 s limit at
            // the third step, while the active one is never quiet for more than 25 s.
            clock.Advance(TimeSpan.FromSeconds(25));
        }

        Assert.True(await stalled.WaitClosedAsync());
        await server.Log.WaitForAsync("idle for 60 s");
        await active.SendAsync("Echo|after");
        Assert.Equal("Echo|0|after", await active.ReadTextAsync());
    }

    /// <summary>
    /// With 2 per second and a burst of 3, the first round spends the whole allowance, and each 500
    /// ms step gives back exactly the one request that the next round uses.
    /// </summary>
    [Fact]
    public async Task The_request_rate_refills_on_the_server_clock()
    {
        var clock = new FakeTimeProvider();
        await using var server = TestServer.Start(o => o with { Time = clock, RateBeforeLogin = new Net.RateLimit(PerSecond: 2, Burst: 3) });
        using var client = await server.ConnectAsync();

        // Three at once is the burst; each half second of the clock gives one more, however little real time passes.
        for (var i = 0; i < 20; i++)
        {
            var frames = i == 0 ? 3 : 1;
            for (var f = 0; f < frames; f++)
            {
                await client.SendAsync("CheckConnect|");
                // Reading each answer before the clock moves ensures that the request was counted
                // at the intended time.
                Assert.Equal("ConnectedActive|0", await client.ReadTextAsync());
            }

            clock.Advance(TimeSpan.FromMilliseconds(500));
        }

        // Without the clock moving, the fourth in a row is a flood.
        var burst = Enumerable.Range(0, 4).SelectMany(_ => TestClient.Frame("CheckConnect|")).ToArray();
        // The four frames go out in one write, since separate sends could fail once the server has
        // closed the connection.
        await client.SendRawAsync(burst);
        Assert.True(await client.WaitClosedAsync());
        await server.Log.WaitForAsync("pre-login rate");
    }

    [Fact]
    public async Task Flood_before_login_closes_the_connection()
    {
        await using var server = TestServer.Start(o => o with { RateBeforeLogin = new Net.RateLimit(PerSecond: 1, Burst: 5) });
        using var client = await server.ConnectAsync();

        // This server runs on real time. Beyond the burst of 5, the other 45 frames would need 45
        // seconds of refill, so a slow machine does not let them through.
        var burst = Enumerable.Range(0, 50).SelectMany(_ => TestClient.Frame("CheckConnect|")).ToArray();
        await client.SendRawAsync(burst);

        Assert.True(await client.WaitClosedAsync());
        await server.Log.WaitForAsync("pre-login rate");
    }

    [Fact]
    public async Task Signed_in_session_gets_its_own_limit_and_frame_cap()
    {
        // The handler signs the session in directly, with no account or password. It does so
        // before replying, so once the client has read SignedIn the new limits are in force.
        var signIn = new TestModule(h => h.On("SignIn", r =>
        {
            r.Session.SignIn(7, "tester", isAdmin: false);
            r.Reply("SignedIn", 0);
        }));
        await using var server = TestServer.Start(
            o => o with { RateBeforeLogin = new Net.RateLimit(1, 3), RateAfterLogin = new Net.RateLimit(1000, 1000), MaxFrameBytesBeforeLogin = 100 },
            signIn,
            TestModule.Echo());
        using var client = await server.ConnectAsync();
        await client.SendAsync("SignIn|");
        Assert.Equal("SignedIn|0", await client.ReadTextAsync());

        // Far past the pre-login burst and cap, within the signed-in ones.
        var big = "Echo|" + new string('ж', 200);
        // Each frame carries 405 bytes of payload, 5 for "Echo|" and 2 for each of the 200
        // Cyrillic letters, against a cap of 100 before login. Twenty in a row also exceed the
        // earlier burst of 3.
        for (var i = 0; i < 20; i++)
        {
            await client.SendAsync(big);
        }

        for (var i = 0; i < 20; i++)
        {
            Assert.Equal("Echo|0|" + new string('ж', 200), await client.ReadTextAsync());
        }
    }

    [Fact]
    public async Task Slow_reader_that_overflows_its_queue_is_dropped_without_stalling_the_loop()
    {
        var payload = new string('x', 60_000);
        var spam = new TestModule(h => h.On("Spam", r =>
        {
            for (var i = 0; i < 50; i++)
            {
                r.Reply("Spam", 0, payload);
            }
        }));
        // The queue limit is 524,288 bytes, room for about eight of the 60,000-byte replies, while
        // a single Spam request produces fifty.
        await using var server = TestServer.Start(o => o with { MaxOutboundBytes = 512 * 1024 }, spam, TestModule.Echo());
        using var slow = await server.ConnectAsync();
        using var other = await server.ConnectAsync();

        // The slow one never reads: 50 frames of 60 KB each exceed its 512 KB queue plus socket buffers. Its
        // requests go out in one write, since the server may drop it after the first and a later send would fail.
        await slow.SendRawAsync([.. Enumerable.Range(0, 20).SelectMany(_ => TestClient.Frame("Spam|"))]);

        await server.Log.WaitForAsync("slow reader dropped");
        // An answer here shows that the loop was not left waiting on the connection that does not
        // read.
        await other.SendAsync("Echo|ok");
        Assert.Equal("Echo|0|ok", await other.ReadTextAsync());
    }

    [Fact]
    public async Task Random_bytes_never_crash_the_server()
    {
        // Twenty connections from one address, some maybe not yet seen closed: more than the default share.
        await using var server = TestServer.Start(o => o with { MaxConnectionsPerAddress = 64 }, TestModule.Echo());
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var random = new Random(1234);
        for (var round = 0; round < 20; round++)
        {
            using var client = await TestClient.ConnectAsync(server.EndPoint);
            var junk = new byte[random.Next(1, 3000)];
            random.NextBytes(junk);
            // The client is disposed right after the write, so the server also meets connections
            // that end in the middle of a frame.
            await client.SendRawAsync(junk);
        }

        using var check = await server.ConnectAsync();
        await check.SendAsync("Echo|alive");
        Assert.Equal("Echo|0|alive", await check.ReadTextAsync());
        // The echo alone would miss a failure that the loop logged and then survived, so the log
        // is checked as well.
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("Game loop failure", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Invalid_utf8_is_decoded_with_replacement_characters()
    {
        await using var server = TestServer.Start(extraModules: TestModule.Echo());
        using var client = await server.ConnectAsync();

        byte[] payload = [.. "Echo|a"u8.ToArray(), 0xFF, 0xD0];
        // The payload is 8 bytes, so the header is a single digit. This way of writing it works
        // only up to 9 bytes.
        await client.SendRawAsync([0x01, (byte)('0' + payload.Length), .. payload]);

        // 0xFF can never occur in UTF-8, and 0xD0 begins a two-byte character that the frame cuts
        // off. Each becomes one replacement character, and the request is still served.
        Assert.Equal("Echo|0|a\uFFFD\uFFFD", await client.ReadTextAsync());
    }
}
