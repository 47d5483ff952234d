using Duskvale.Server.Accounts;

namespace Duskvale.Server.Tests.Accounts;

public sealed class SessionTests
{
    private const string Done = "AunteficationsDone|0";
    private const string WrongLogin = "ErrorServer|0|1";

    [Fact]
    public async Task Failed_attempts_are_limited_per_login_and_per_address_and_every_try_is_answered()
    {
        var clock = new FakeTimeProvider();
        await using var server = AccountServer.Start(o => o with
        {
            Time = clock,
            Accounts = AccountServer.Fast() with { FailuresPerLogin = 3, FailuresPerAddress = 5 },
        });
        using var first = await server.ConnectAsync();
        await AccountServer.RegisterAsync(first, "alice", "alice-pw");
        await AccountServer.RegisterAsync(first, "bob", "bob-pw");

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(WrongLogin, await server.LogInAsync(first, "alice", "guess" + i));
        }

        // Locked: even the right password gets the plain refusal.
        Assert.Equal(WrongLogin, await server.LogInAsync(first, "alice", "alice-pw"));
        await server.Log.WaitForAsync("too many failed attempts for this login");

        // Another account from the same address is still served, and so is the locked connection's keep-alive.
        using (var second = await server.ConnectAsync())
        {
            Assert.Equal(Done, await server.LogInAsync(second, "bob", "bob-pw"));
        }

        await first.SendAsync("CheckConnect|");
        Assert.Equal("ConnectedActive|0", await first.ReadTextAsync());

        // Two more failures fill the address's five; then nobody from it gets in.
        using var third = await server.ConnectAsync();
        Assert.Equal(WrongLogin, await server.LogInAsync(third, "carol", "nope-1"));
        Assert.Equal(WrongLogin, await server.LogInAsync(third, "carol", "nope-2"));
        Assert.Equal(WrongLogin, await server.LogInAsync(third, "bob", "bob-pw"));
        await server.Log.WaitForAsync("too many failed attempts from this address");

        clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(Done, await server.LogInAsync(third, "alice", "alice-pw"));
    }

    [Fact]
    public async Task Concurrent_guesses_cannot_outrun_the_limit()
    {
        await using var server = AccountServer.Start(o => o with
        {
            Accounts = AccountServer.Fast() with { FailuresPerLogin = 3, PasswordIterations = 200_000 },
        });
        using (var setup = await server.ConnectAsync())
        {
            await AccountServer.RegisterAsync(setup, "alice", "alice-pw");
        }

        var clients = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.ConnectAsync()));
        try
        {
            await Task.WhenAll(clients.Select((c, i) => c.SendAsync($"Auntefications|{server.Version}`alice`guess{i}")));
            var answers = await Task.WhenAll(clients.Select(c => c.ReadTextAsync()));

            Assert.All(answers, a => Assert.Equal(WrongLogin, a));
            Assert.Equal(3, server.Log.Lines.Count(l => l.Contains("failed, wrong login or password", StringComparison.Ordinal)));
            Assert.Equal(5, server.Log.Lines.Count(l => l.Contains("too many failed attempts for this login", StringComparison.Ordinal)));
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
            await Task.Delay(20);
        }

        Assert.True(await hashing.IsSilentAsync(1), "the login was answered before the keep-alives: no hashing done, or done on the loop");
        Assert.Equal(WrongLogin, await hashing.ReadTextAsync());
    }

    [Fact]
    public async Task Second_login_closes_the_older_connection_and_completes_after_its_disconnect_hooks()
    {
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
        var lines = server.Log.Lines.ToList();
        var saved = lines.FindIndex(l => l.Contains("saved account 1", StringComparison.Ordinal));
        var secondSignIn = lines.FindLastIndex(l => l.Contains("signed in as account 1", StringComparison.Ordinal));
        Assert.True(saved >= 0 && secondSignIn > saved, string.Join('\n', lines));
        Assert.NotEqual(firstSignIn, lines[secondSignIn]);

        // The newer one holds the account now: its own disconnect is the one that saves.
        await newer.SendAsync("CheckConnect|");
        Assert.Equal("ConnectedActive|0", await newer.ReadTextAsync());
    }

    [Fact]
    public async Task Full_hash_queue_refuses_at_once_instead_of_waiting()
    {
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

        Assert.Equal("ErrorServer|0|-1", await refused.ReadTextAsync());
        Assert.Equal(WrongLogin, await busy.ReadTextAsync());
        Assert.Equal("CreateAccountDone|0", await AccountServer.RegisterAsync(refused, "alice", "alice-pw"));
    }
}
