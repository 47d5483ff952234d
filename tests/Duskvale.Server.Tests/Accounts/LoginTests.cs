/*
 * Drives registration and login over live connections and compares the text replies, then looks in
 * the accounts table and the log for what was kept. Each test starts an AccountServer of its own,
 * so no account carries over between tests, connects one or more clients and sends either helper
 * calls or raw request text. Raw text is used where the shape of the request is what is being
 * tested. Several refusals share one reply, so the set-up has to leave a single possible reason
 * for the refusal.
 */
using System.Text;
using Duskvale.Server.Accounts;

namespace Duskvale.Server.Tests.Accounts;

public sealed class LoginTests
{
    /// <summary>
    /// The spelling is part of the wire text and matches the Auntefications request, so correcting
    /// it here would break the comparison.
    /// </summary>
    private const string Done = "AunteficationsDone|0";
    private const string Registered = "CreateAccountDone|0";
    /// <summary>
    /// Answers a failed login and also a registration that breaks the rules, so the reply alone
    /// does not tell which check refused.
    /// </summary>
    private const string WrongLogin = "ErrorServer|0|1";

    [Fact]
    public async Task Register_then_log_in_with_any_letter_case_and_the_login_is_then_taken()
    {
        await using var server = AccountServer.Start();
        using var client = await server.ConnectAsync();

        Assert.Equal(Registered, await AccountServer.RegisterAsync(client, "Alice", "s3cret-Pw"));
        Assert.Equal("ErrorServer|0|2", await AccountServer.RegisterAsync(client, "Alice", "other"));
        Assert.Equal("ErrorServer|0|2", await AccountServer.RegisterAsync(client, "aLICE", "other"));
        // These are full-width letters, not ASCII. Being refused as taken shows that logins are
        // compared after folding character width as well as case.
        Assert.Equal("ErrorServer|0|2", await AccountServer.RegisterAsync(client, "Ａｌｉｃｅ", "other"));

        Assert.Equal(Done, await server.LogInAsync(client, "ALICE", "s3cret-Pw"));
        // The login was typed in capitals, yet the log quotes the spelling given at registration.
        await server.Log.WaitForAsync("\"Alice\"");
        Assert.Equal("Alice", server.SqlScalar("SELECT login FROM accounts"));
        // One row has to carry both the time and the address of the login. The count comes back as
        // a 64-bit number, hence the long literal.
        Assert.Equal(1L, server.SqlScalar("SELECT count(*) FROM accounts WHERE last_login_at IS NOT NULL AND last_address = '127.0.0.1'"));

        // Signed in: the session now uses the signed-in limits and still answers.
        await client.SendAsync("CheckConnect|");
        Assert.Equal("ConnectedActive|0", await client.ReadTextAsync());
    }

    [Fact]
    public async Task Wrong_password_and_unknown_login_get_the_same_answer_and_change_nothing()
    {
        await using var server = AccountServer.Start();
        using var client = await server.ConnectAsync();
        await AccountServer.RegisterAsync(client, "alice", "right-pw");

        Assert.Equal(WrongLogin, await server.LogInAsync(client, "alice", "wrong-pw"));
        // The reply matches the one for a wrong password, so it does not reveal whether a login
        // exists.
        Assert.Equal(WrongLogin, await server.LogInAsync(client, "nobody", "wrong-pw"));
        // Case is ignored in logins but not in passwords.
        Assert.Equal(WrongLogin, await server.LogInAsync(client, "alice", "RIGHT-PW"));
        Assert.Equal(Done, await server.LogInAsync(client, "alice", "right-pw"));

        // Once signed in, a second login on the same connection is refused, not a silent account switch.
        Assert.Equal("ErrorServer|0|-1", await server.LogInAsync(client, "alice", "right-pw"));
        // A null scalar means no row, so the failed attempt did not create the account.
        Assert.Null(server.SqlScalar("SELECT 1 FROM accounts WHERE login = 'nobody'"));
    }

    [Fact]
    public async Task Client_version_outside_the_accepted_list_is_told_to_update()
    {
        // This list replaces the configured one. The last login below uses 0.0.9, which shows that
        // membership of the list decides, not equality with the server's own version.
        await using var server = AccountServer.Start(o => o with
        {
            Accounts = AccountServer.Fast() with { AcceptedClientVersions = [AccountOptions.OwnVersion, "0.0.9"] },
        });
        using var client = await server.ConnectAsync();
        await AccountServer.RegisterAsync(client, "alice", "right-pw");

        // Pins the constant to a literal, so changing the version means changing this line too.
        Assert.Equal("0.1.0", AccountOptions.OwnVersion);
        // Login and password are right in these attempts, so only the version can cause the
        // refusal.
        Assert.Equal("ErrorServer|0|0", await server.LogInAsync(client, "alice", "right-pw", version: "9.9.9"));
        Assert.Equal("ErrorServer|0|0", await server.LogInAsync(client, "alice", "right-pw", version: string.Empty));
        // A request without any fields counts as a missing version and gets the update answer, not
        // the wrong-login one.
        await client.SendAsync("Auntefications|");
        Assert.Equal("ErrorServer|0|0", await client.ReadTextAsync());
        Assert.Equal(Done, await server.LogInAsync(client, "alice", "right-pw", version: "0.0.9"));
    }

    /// <summary>
    /// Each row is a label and a raw request. Where one field breaks a rule, the other keeps a
    /// value from the pair "alice" and "password", which the test registers successfully at its
    /// end, so the refusal points at the broken field.
    /// </summary>
    public static TheoryData<string, string> BadRegistrations => new()
    {
        { "bar in login", "CreateAccount|al|ice`password" },
        { "bar in password", "CreateAccount|alice`pass|word" },
        { "grave accent in login", "CreateAccount|al`ice`password" },
        { "no password", "CreateAccount|alice" },
        { "empty", "CreateAccount|" },
        { "no data at all", "CreateAccount" },
        { "space in login", "CreateAccount|al ice`password" },
        { "space in password", "CreateAccount|alice`pass word" },
        { "short login", "CreateAccount|al`password" },
        { "short password", "CreateAccount|alice`pw" },
        { "login of 33", "CreateAccount|" + new string('a', 33) + "`password" },
        { "password of 65", "CreateAccount|alice`" + new string('p', 65) },
    };

    [Theory]
    [MemberData(nameof(BadRegistrations))]
    public async Task Registration_breaking_the_rules_is_refused_and_creates_nothing(string what, string request)
    {
        // The label only names the case in the test output; the discard marks it as used for
        // analyzers.
        _ = what;
        await using var server = AccountServer.Start();
        using var client = await server.ConnectAsync();

        await client.SendAsync(request);

        Assert.Equal(WrongLogin, await client.ReadTextAsync());
        Assert.Equal(0L, server.SqlScalar("SELECT count(*) FROM accounts"));
        // The same connection then registers normally, so a refusal neither closes the session nor
        // reserves the login.
        Assert.Equal(Registered, await AccountServer.RegisterAsync(client, "alice", "password"));
    }

    [Theory]
    [InlineData("al|ice`password")]
    [InlineData("alice`pass|word")]
    [InlineData("alice`pass`word")]
    [InlineData("alice")]
    [InlineData("al ice`password")]
    public async Task Login_that_cannot_be_an_account_is_refused(string loginAndPassword)
    {
        await using var server = AccountServer.Start();
        using var client = await server.ConnectAsync();
        // With a real "alice" in the table, a refusal cannot be put down to an empty database.
        await AccountServer.RegisterAsync(client, "alice", "password");

        // Sent raw so that separators in the data can shift the fields. With the version in front,
        // "alice`pass`word" makes four fields where three belong, and "alice" makes only two.
        await client.SendAsync($"Auntefications|{server.Version}`{loginAndPassword}");

        Assert.Equal(WrongLogin, await client.ReadTextAsync());
    }

    [Fact]
    public async Task No_password_in_the_clear_in_the_database_file_or_the_log()
    {
        // Distinctive enough not to turn up by chance in the database bytes or the log.
        const string password = "Tr0ub4dor&3-zebra";

        // The scan reads the SQLite file; on PostgreSQL the same columns hold the same hash.
        await using var server = AccountServer.Start(o => o with { Postgres = string.Empty });
        using (var client = await server.ConnectAsync())
        {
            await AccountServer.RegisterAsync(client, "alice", password);
            Assert.Equal(Done, await server.LogInAsync(client, "alice", password));
            // The first connection is signed in and would be refused a second login whatever the
            // password, so the wrong attempt needs its own.
            using var second = await server.ConnectAsync();
            Assert.Equal(WrongLogin, await server.LogInAsync(second, "alice", password + "x"));
        }

        var hash = (string)server.SqlScalar("SELECT password_hash FROM accounts")!;
        // Shows that a working hash was stored, so the scan below does not pass merely because
        // nothing was saved.
        Assert.True(PasswordHash.Verify(password, hash));
        // The server is stopped before the scan so that it has finished with its files when they
        // are read.
        await server.Server.StopAsync();

        // Takes every file in the directory, so any side files SQLite leaves next to the database
        // are scanned too.
        var bytes = Directory.GetFiles(server.Directory).SelectMany(File.ReadAllBytes).ToArray();
        // Guards the two checks that follow: a scan of the wrong directory would find no password
        // either.
        Assert.True(bytes.AsSpan().IndexOf("alice"u8) >= 0, "the scan should see the stored login");
        Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(password)));
        // The same text in UTF-16 has different bytes, which the UTF-8 search would miss.
        Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.Unicode.GetBytes(password)));
        // Looks for the start of the password only, so a shortened copy or the mistyped one with
        // "x" added would be caught as well.
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("Tr0ub4dor", StringComparison.Ordinal));
        Assert.Contains(server.Log.Lines, l => l.Contains("\"alice\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows spoil the stored value in different ways, among them a missing field, a part that
    /// is not Base64 and another scheme's prefix. The row holding the plain password matters most:
    /// stored text equal to what was typed must not count as a match.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("right-pw")]
    [InlineData("pbkdf2-sha256$1000$broken")]
    [InlineData("pbkdf2-sha256$1000$c2FsdHNhbHQ=$!!!!")]
    [InlineData("bcrypt$2b$12$abcdefghijklmnopqrstuv")]
    public async Task Damaged_stored_hash_fails_the_login_and_nothing_throws(string stored)
    {
        await using var server = AccountServer.Start();
        using var client = await server.ConnectAsync();
        await AccountServer.RegisterAsync(client, "alice", "right-pw");
        // Needs no WHERE because alice is the only account. The value is bound as a parameter, so
        // its dollar signs are not read as SQL.
        server.Sql("UPDATE accounts SET password_hash = $h", ("$h", stored));

        // The password is the right one, so the damaged hash is the only reason left to refuse.
        Assert.Equal(WrongLogin, await server.LogInAsync(client, "alice", "right-pw"));

        await server.Log.WaitForAsync("unreadable password hash");
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("failed:", StringComparison.Ordinal));
        // The session has to outlive the bad record and go on answering.
        await client.SendAsync("CheckConnect|");
        Assert.Equal("ConnectedActive|0", await client.ReadTextAsync());
    }

    [Fact]
    public async Task Weaker_stored_hash_is_upgraded_at_the_next_login()
    {
        await using var server = AccountServer.Start();
        using (var client = await server.ConnectAsync())
        {
            await AccountServer.RegisterAsync(client, "alice", "right-pw");
        }

        // The stored text carries its own iteration count, so an old hash can still be checked
        // after the option changes.
        Assert.StartsWith("pbkdf2-sha256$1000$", (string)server.SqlScalar("SELECT password_hash FROM accounts")!);
        // The account outlives the restart; only the iteration count for new hashes rises, from
        // 1000 to 2000. Login is the moment to rehash, because the plain password is at hand only
        // then.
        await server.RestartAsync(o => o with { Accounts = o.Accounts with { PasswordIterations = 2000 } });
        using (var client = await server.ConnectAsync())
        {
            Assert.Equal(Done, await server.LogInAsync(client, "alice", "right-pw"));
        }

        await server.Log.WaitForAsync("signed in as account");
        var upgraded = (string)server.SqlScalar("SELECT password_hash FROM accounts")!;
        Assert.StartsWith("pbkdf2-sha256$2000$", upgraded);
        // The prefix alone would also fit a hash of the wrong text, so the new one is checked
        // against the password.
        Assert.True(PasswordHash.Verify("right-pw", upgraded));
    }

    [Fact]
    public async Task Administrator_is_told_to_load_the_console_after_the_login()
    {
        await using var server = AccountServer.Start();
        using var client = await server.ConnectAsync();
        await AccountServer.RegisterAsync(client, "boss", "right-pw");
        await AccountServer.RegisterAsync(client, "plain", "right-pw");
        // The flag is set directly in the table and before the login, so the login is what has to
        // pick it up.
        server.Sql("UPDATE accounts SET is_admin = 1 WHERE login = 'boss'");

        using var other = await server.ConnectAsync();
        Assert.Equal(Done, await server.LogInAsync(other, "plain", "right-pw"));
        // An ordinary account must get nothing after the login reply; without this check a console
        // message sent to everybody would go unnoticed.
        Assert.True(await other.IsSilentAsync(200));

        Assert.Equal(Done, await server.LogInAsync(client, "boss", "right-pw"));
        Assert.Equal("LoadAdminPanel|0", await client.ReadTextAsync());
    }
}
