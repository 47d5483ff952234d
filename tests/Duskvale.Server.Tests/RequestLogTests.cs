/*
 * Checks what a client can make the server write to its log: how many lines, and which parts of a
 * request. Each test starts its own AccountServer, sends raw requests through a TestClient and
 * then searches server.Log. An answer or an awaited log line comes before each search, because
 * missing text proves nothing while the request may still be unhandled. The rate test moves a
 * FakeTimeProvider by hand, so its line counts do not depend on how fast the test runs.
 */
using Duskvale.Server.Tests.Accounts;
using Microsoft.Extensions.Time.Testing;

namespace Duskvale.Server.Tests;

public sealed class RequestLogTests
{
    [Fact]
    public async Task Nonsense_from_one_session_is_logged_up_to_its_allowance_then_summed_up()
    {
        var clock = new FakeTimeProvider();
        // Neither client logs in, and the clock stands still through 200 requests, so the rate
        // before login is set to null here.
        await using var server = AccountServer.Start(o => o with { Time = clock, RateBeforeLogin = null });
        // Connection order gives the numbers searched for below: noisy is session 1 and quiet is
        // session 2.
        using var noisy = await server.ConnectAsync();
        using var quiet = await server.ConnectAsync();

        // Unknown requests, and a handler's own refusals: both are lines this session causes.
        await SendAllAsync(noisy, 200);
        Assert.Equal(20, LinesOf(server, "session 1 "));

        // One second refills one line, which carries the summary of what was left out.
        clock.Advance(TimeSpan.FromSeconds(1));
        await SendAllAsync(noisy, 1);
        Assert.Contains(server.Log.Lines, l => l.Contains("session 1 (127.0.0.1:", StringComparison.Ordinal) && l.EndsWith(": 180 more log lines left out (over 1 a second)", StringComparison.Ordinal));
        // The 20 lines from before, the summary, and the line for the new request make 22.
        Assert.Equal(22, LinesOf(server, "session 1 "));

        // Another session has its own allowance.
        await SendAllAsync(quiet, 3);
        Assert.Equal(3, LinesOf(server, "session 2 "));

        // What is left out at the end is summed up before the connection's last line.
        await SendAllAsync(noisy, 7);
        // The clock has not moved since the refilled line was spent, so all 7 lines were left out
        // and only the disconnect can bring out their summary.
        noisy.Dispose();
        await server.Log.WaitForAsync(" disconnected");
        var lines = server.Log.Lines.ToList();
        var summary = lines.FindIndex(l => l.EndsWith(": 7 more log lines left out (over 1 a second)", StringComparison.Ordinal));
        Assert.True(summary >= 0 && summary < lines.FindIndex(l => l.Contains(" disconnected", StringComparison.Ordinal)), string.Join('\n', lines));
    }

    public static TheoryData<string, string> MalformedLogins => new()
    {
        { "bars for separators", "Auntefications|0.1.0|alice|Secret-pw1" },
        { "no version", "Auntefications|alice`Secret-pw1" },
        { "password alone", "Auntefications|Secret-pw1" },
        { "four fields", "Auntefications|Secret-pw1`alice`x`y" },
        { "spaces for separators", "Auntefications|0.1.0 alice Secret-pw1" },
    };

    /// <summary>
    /// After the bar the server wants version, login and password parted by backticks. The row with
    /// bars has no backtick and counts as one field, the last but one has four.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedLogins))]
    public async Task Login_with_the_wrong_fields_is_told_to_update_and_logs_no_credential(string what, string request)
    {
        _ = what;
        await using var server = AccountServer.Start();
        using var client = await server.ConnectAsync();

        await client.SendAsync(request);

        Assert.Equal("ErrorServer|0|0", await client.ReadTextAsync());
        await server.Log.WaitForAsync("of the 3 fields");
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("Secret", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Auntefications`0.1.0`alice`Secret-pw1")]
    [InlineData("0.1.0`alice`Secret-pw1")]
    [InlineData("alice Secret-pw1")]
    public async Task Request_with_no_name_before_its_first_bar_logs_its_size_alone(string request)
    {
        await using var server = AccountServer.Start();
        using var client = await server.ConnectAsync();

        await client.SendAsync(request);

        // Without a bar nothing marks off a request name, so the log may give only the length:
        // "alice Secret-pw1" is reported as 16 chars.
        var line = await server.Log.WaitForAsync("unknown request");
        Assert.Contains($"{request.Length} chars", line);
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("Secret", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Login_with_an_old_version_logs_that_version_alone()
    {
        await using var server = AccountServer.Start();
        using var client = await server.ConnectAsync();

        Assert.Equal("ErrorServer|0|0", await server.LogInAsync(client, "alice", "Secret-pw1", version: "0.0.7"));

        await server.Log.WaitForAsync("client version \"0.0.7\" is not accepted");
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("Secret", StringComparison.Ordinal) || l.Contains("alice", StringComparison.Ordinal));
    }

    // Each batch ends with a keep-alive whose answer says the server has handled all of it.
    private static async Task SendAllAsync(TestClient client, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Even numbers send an unknown request, which gets no answer; odd ones send a login
            // without its fields, whose refusal must be read here or it would be taken for the
            // keep-alive's answer.
            await client.SendAsync(i % 2 == 0 ? "Nonsense|" + i : "Auntefications|junk" + i);
            if (i % 2 == 1)
            {
                Assert.Equal("ErrorServer|0|0", await client.ReadTextAsync());
            }
        }

        await client.SendAsync("CheckConnect|");
        Assert.Equal("ConnectedActive|0", await client.ReadTextAsync());
    }

    /// <summary>
    /// The space that ends the session text keeps "session 1 " from matching session 10. The
    /// connect line is left out of the count, but " disconnected" does not contain " connected" and
    /// would be counted.
    /// </summary>
    private static int LinesOf(AccountServer server, string session) =>
        server.Log.Lines.Count(l => l.Contains(session, StringComparison.Ordinal) && !l.Contains(" connected", StringComparison.Ordinal));
}
