/*
 * Checks what guards a login besides the password: failure limits, growing waits, the hashing
 * queue, and the handover when an account signs in twice. Tests set small limits or heavy hashing
 * through the options and connect from one or two addresses. A wrong password and a reached limit
 * give the same reply, so the log lines tell them apart. Where time matters, the server runs on a
 * FakeTimeProvider that stands still until the test advances it. LogInPastWaitsAsync does this by
 * reading each announced wait from the log and moving the clock by that amount.
 */
using System.Net;
using Duskvale.Server.Accounts;
using Microsoft.Extensions.Time.Testing;

namespace Duskvale.Server.Tests.Accounts;

public sealed class SessionTests
{
    private const string Done = "AunteficationsDone|0";
    private const string WrongLogin = "ErrorServer|0|1";

    /// <summary>
    /// Both addresses lie in the loopback range, so one machine can play two clients that the
    /// server counts separately. Some systems, macOS among them, need the second one set up first.
    /// </summary>
    private static readonly IPAddress Owner = IPAddress.Parse("127.0.0.1");
    private static readonly IPAddress Attacker = IPAddress.Parse("127.0.0.2");

    [Fact]
    public async Task Failed_attempts_are_limited_per_login_and_address_and_per_address_and_every_try_is_answered()
    {
        var clock = new FakeTimeProvider();
        // The one-hour LoginTimeout outlasts the 61-second jump at the end, which the third
        // connection has to survive without being signed in. A slow-down only after 100 failures
        // keeps waits out of this test, where nothing would move the clock past them.
        await using var server = AccountServer.Start(o => o with
        {
            Time = clock,
            LoginTimeout = TimeSpan.FromHours(1),
            Accounts = AccountServer.Fast() with { FailuresPerLoginAndAddress = 3, FailuresPerAddress = 5, SlowdownAfterFailures = 100 },
        });
        using var first = await server.ConnectAsync(Attacker);
        await AccountServer.RegisterAsync(first, "alice", "alice-pw");
        await AccountServer.RegisterAsync(first, "bob", "bob-pw");

        // Three failures use up alice's limit for this address and stand at three of the five
        // allowed to the address as a whole.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(WrongLogin, await server.LogInAsync(first, "alice", "guess" + i));
        }

        // This address has used its tries at alice: even the right password gets the plain refusal here.
        Assert.Equal(WrongLogin, await server.LogInAsync(first, "alice", "alice-pw"));
        await server.Log.WaitForAsync("too many failed attempts at this login from this address");

        // Another account from the same address is still served, and so is the refused connection's keep-alive.
        using (var second = await server.ConnectAsync(Attacker))
        {
            Assert.Equal(Done, await server.LogInAsync(second, "bob", "bob-pw"));
        }

        await first.SendAsync("CheckConnect|");
        Assert.Equal("ConnectedActive|0", await first.ReadTextAsync());

        // Two more failures fill the address's five; then nobody from it gets in.
        using var third = await server.ConnectAsync(Attacker);
        // Carol was never registered, so failures at unknown logins count towards the address as
        // well.
        Assert.Equal(WrongLogin, await server.LogInAsync(third, "carol", "nope-1"));
        Assert.Equal(WrongLogin, await server.LogInAsync(third, "carol", "nope-2"));
        // Bob has no failures of his own, so only the address total can refuse him: 3 at alice
        // plus 2 at carol make 5. His successful login in between did not clear that total.
        Assert.Equal(WrongLogin, await server.LogInAsync(third, "bob", "bob-pw"));
        await server.Log.WaitForAsync("too many failed attempts from this address");

        // The owner, elsewhere, was never held back by those failures.
        using (var owner = await server.ConnectAsync(Owner))
        {
            Assert.Equal(Done, await server.LogInAsync(owner, "alice", "alice-pw"));
        }

        // After 61 seconds the refused address gets in on the very login it had used up, so both
        // limits have let go by then.
        clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(Done, await server.LogInAsync(third, "alice", "alice-pw"));
    }

    [Fact]
    public async Task Wrong_passwords_from_elsewhere_slow_the_owner_down_but_never_refuse_the_right_one()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero));
        await using var server = AccountServer.Start(o => o with
        {
            Time = clock,
            Accounts = AccountServer.Fast() with
            {
                SlowdownAfterFailures = 2,
                SlowdownStep = TimeSpan.FromSeconds(1),
                SlowdownMax = TimeSpan.FromSeconds(4),
            },
        });
        using (var setup = await server.ConnectAsync(Owner))
        {
            await AccountServer.RegisterAsync(setup, "alice", "alice-pw");
        }

        // Five wrong passwords from another address: the default number of tries at one login from there.
        using var attacker = await server.ConnectAsync(Attacker);
        var waits = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(WrongLogin, await LogInPastWaitsAsync(server, clock, attacker, "alice", "guess" + i, waits));
        }

        // The first two tries run with fewer than two failures on record and do not wait. The
        // third, fourth and fifth see 2, 3 and 4 failures, which gives 1, 2 and 4 seconds.
        Assert.Equal(["1 s", "2 s", "4 s"], waits);
        // Called without moving the clock, so the refusal must come at once: a used-up limit is
        // answered before any slow-down is waited out.
        Assert.Equal(WrongLogin, await server.LogInAsync(attacker, "alice", "alice-pw"));
        await server.Log.WaitForAsync("too many failed attempts at this login from this address");

        // The owner waits the longest step, then gets in; the success lifts the slow-down.
        using var owner = await server.ConnectAsync(Owner);
        // Five failures would double the wait to 8 seconds, but SlowdownMax holds it at 4.
        waits.Clear();
        Assert.Equal(Done, await LogInPastWaitsAsync(server, clock, owner, "alice", "alice-pw", waits));
        Assert.Equal(["4 s"], waits);
        using var later = await server.ConnectAsync(Owner);
        // A wrong password straight after the owner's success meets no wait. The list is not
        // cleared in between, so the unchanged single entry proves it.
        Assert.Equal(WrongLogin, await LogInPastWaitsAsync(server, clock, later, "alice", "typo-pw", waits));
        Assert.Equal(["4 s"], waits);
    }

    /// <summary>
    /// The wait is the step doubled once for each failure past the threshold of 3. Five failures
    /// give 1 s doubled twice, 4 s; seven would give 16 s and are held at 8. The int.MaxValue row
    /// shows that the doubling cannot run away.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 4)]
    [InlineData(6, 8)]
    [InlineData(7, 8)]
    [InlineData(int.MaxValue, 8)]
    public void Slow_down_doubles_from_its_step_up_to_its_maximum(int failures, int seconds)
    {
        var options = new AccountOptions { SlowdownAfterFailures = 3, SlowdownStep = TimeSpan.FromSeconds(1), SlowdownMax = TimeSpan.FromSeconds(8) };
        // With a step of 3000 days a single doubling already passes the maximum, and a dozen would
        // exceed what a TimeSpan can hold, so the cap has to apply before the arithmetic
        // overflows.
        var huge = options with { SlowdownStep = TimeSpan.FromDays(3000), SlowdownMax = TimeSpan.FromDays(3650) };

        Assert.Equal(TimeSpan.FromSeconds(seconds), options.SlowdownFor(failures));
        // Reuses the expected seconds to pick the case: 0 stays zero, 1 is the first step
        // undoubled, and anything higher has reached the maximum.
        Assert.Equal(seconds == 0 ? TimeSpan.Zero : seconds == 1 ? huge.SlowdownStep : huge.SlowdownMax, huge.SlowdownFor(failures));
    }

    [Fact]
    public async Task Concurrent_guesses_cannot_outrun_the_limit()
    {
        // The high iteration count keeps each check running long enough for the eight attempts to
        // overlap. A limit that counted only finished failures would let more than three of them
        // through.
        await using var server = AccountServer.Start(o => o with
        {
            Accounts = AccountServer.Fast() with { FailuresPerLoginAndAddress = 3, SlowdownAfterFailures = 100, PasswordIterations = 200_000 },
        });
        using (var setup = await server.ConnectAsync())
        {
            await AccountServer.RegisterAsync(setup, "alice", "alice-pw");
        }

        // The connections are opened beforehand, so only the login requests race each other.
        var clients = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.ConnectAsync()));
        try
        {
            await Task.WhenAll(clients.Select((c, i) => c.SendAsync($"Auntefications|{server.Version}`alice`guess{i}")));
            var answers = await Task.WhenAll(clients.Select(c => c.ReadTextAsync()));

            Assert.All(answers, a => Assert.Equal(WrongLogin, a));
            // Three attempts are really checked and the other five refused, which accounts for all
            // eight. The lines are counted right after the replies, so an attempt has to be logged
            // before it is answered.
            Assert.Equal(3, server.Log.Lines.Count(l => l.Contains("failed, wrong login or password", StringComparison.Ordinal)));
            Assert.Equal(5, server.Log.Lines.Count(l => l.Contains("too many failed attempts at this login from this address", StringComparison.Ordinal)));
        }
        finally
        {
            foreach (var client in clients)
            {
                client.Dispose();
            }
        }
    }

    [Fact]
    public async Task Other_sessions_are_served_while_a_password_is_hashed()
    {
        // Production strength and more, so the check outlasts the keep-alives by far.
        await using var server = AccountServer.Start(o => o with
        {
            Accounts = o.Accounts with { PasswordIterations = 3 * AccountOptions.ProductionIterations },
        });
        using var hashing = await server.ConnectAsync();
        using var other = await server.ConnectAsync();

        // An unknown login: the server still does the full work, so its answer takes as long.
        await hashing.SendAsync($"Auntefications|{server.Version}`nobody`some-password");
        for (var i = 0; i < 10; i++)
        {
            await other.SendAsync("CheckConnect|");
            Assert.Equal("ConnectedActive|0", await other.ReadTextAsync());
        }

        // Compares order rather than duration: ten keep-alive answers have arrived while the login
        // sent before them has none.
        Assert.True(await hashing.IsSilentAsync(1), "the login was answered before the keep-alives: no hashing done, or done on the loop");
        Assert.Equal(WrongLogin, await hashing.ReadTextAsync());
    }

    [Fact]
    public async Task Second_login_closes_the_older_connection_and_completes_after_its_disconnect_hooks()
    {
        // The hook's log line marks when the disconnect work ran. It is written only for signed-in
        // sessions, so the session must still know its account while the hook runs.
        var hook = new TestModule(h => h.OnDisconnected((g, s) =>
        {
            if (s.IsAuthenticated)
            {
                g.Log.Info($"saved account {s.AccountId} of {s}");
            }
        }));
        await using var server = AccountServer.Start(extra: hook);
        using var older = await server.ConnectAsync();
        await AccountServer.RegisterAsync(older, "alice", "alice-pw");
        Assert.Equal(Done, await server.LogInAsync(older, "alice", "alice-pw"));
        var firstSignIn = await server.Log.WaitForAsync("signed in as account");

        using var newer = await server.ConnectAsync();
        Assert.Equal(Done, await server.LogInAsync(newer, "alice", "alice-pw"));

        Assert.True(await older.WaitClosedAsync());
        // A copy, so the indexes found below stay valid while the server goes on logging.
        var lines = server.Log.Lines.ToList();
        var saved = lines.FindIndex(l => l.Contains("saved account 1", StringComparison.Ordinal));
        // Searches from the end because the first login wrote a similar line.
        var secondSignIn = lines.FindLastIndex(l => l.Contains("signed in as account 1", StringComparison.Ordinal));
        // The old session's hook has to run before the new sign-in completes; otherwise the new
        // session could start from data the old one had yet to save.
        Assert.True(saved >= 0 && secondSignIn > saved, string.Join('\n', lines));
        Assert.NotEqual(firstSignIn, lines[secondSignIn]);

        // The newer one holds the account now: its own disconnect is the one that saves.
        await newer.SendAsync("CheckConnect|");
        Assert.Equal("ConnectedActive|0", await newer.ReadTextAsync());
    }

    [Fact]
    public async Task Full_hash_queue_refuses_at_once_instead_of_waiting()
    {
        // One hash may run and MaxQueuedHashes is 1. The running hash counts towards that number,
        // since the next request is refused with only one ahead of it.
        await using var server = AccountServer.Start(o => o with
        {
            Accounts = AccountServer.Fast() with { PasswordIterations = 2 * AccountOptions.ProductionIterations, MaxConcurrentHashes = 1, MaxQueuedHashes = 1 },
        });
        using var busy = await server.ConnectAsync();
        using var refused = await server.ConnectAsync();

        // Requests of one connection are handled in order: the keep-alive's answer shows the login holds the only place.
        await busy.SendAsync($"Auntefications|{server.Version}`nobody`some-password");
        await busy.SendAsync("CheckConnect|");
        Assert.Equal("ConnectedActive|0", await busy.ReadTextAsync());
        await refused.SendAsync("CreateAccount|alice`alice-pw");

        // The code differs from the wrong-login one, so a busy server is not mistaken for bad
        // data.
        Assert.Equal("ErrorServer|0|-1", await refused.ReadTextAsync());
        Assert.Equal(WrongLogin, await busy.ReadTextAsync());
        // The busy login's answer has been read by now, so its place is free and the same request
        // succeeds on the refused connection.
        Assert.Equal("CreateAccountDone|0", await AccountServer.RegisterAsync(refused, "alice", "alice-pw"));
    }

    /// <summary>Logs in; each time the server says the check waits, notes the wait and moves the clock past it.</summary>
    private static async Task<string> LogInPastWaitsAsync(AccountServer server, FakeTimeProvider clock, TestClient client, string login, string password, List<string> waits)
    {
        // Lines from earlier calls are counted before sending, so an old wait is not taken for a
        // new one.
        var seen = WaitLines(server.Log).Length;
        await client.SendAsync($"Auntefications|{server.Version}`{login}`{password}");
        // One read is started and kept across the loop; starting another on each pass would
        // compete for the same reply.
        var answer = client.ReadTextAsync();
        while (true)
        {
            var next = NextWaitAsync(server.Log, seen);
            // Either the reply arrives, which ends the login, or the log announces another wait.
            // If both are ready, WhenAny returns the first in the list, the answer.
            if (await Task.WhenAny(answer, next) == answer)
            {
                return await answer;
            }

            var line = await next;
            seen++;

            // "... waits 4 s, 3 failed attempts ..."
            var wait = line[(line.IndexOf(" waits ", StringComparison.Ordinal) + 7)..line.IndexOf(',', StringComparison.Ordinal)];
            waits.Add(wait);
            // Checked before the clock moves: an early reply would mean the wait was announced but
            // not kept.
            Assert.False(answer.IsCompleted, "answered before the wait was over");
            // Dropping the last two characters turns "4 s" into 4. Advancing the fake clock also
            // fires the timers that fall due, which lets the server continue.
            clock.Advance(TimeSpan.FromSeconds(double.Parse(wait[..^2], System.Globalization.CultureInfo.InvariantCulture)));
        }
    }

    private static string[] WaitLines(MemoryServerLog log) =>
        [.. log.Lines.Where(l => l.Contains(" waits ", StringComparison.Ordinal))];

    /// <summary>
    /// The count covers the whole log, so seen + 1 asks for one line beyond those already handled.
    /// </summary>
    private static Task<string> NextWaitAsync(MemoryServerLog log, int seen) => log.WaitForCountAsync(" waits ", seen + 1);
}
