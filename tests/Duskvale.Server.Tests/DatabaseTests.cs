/*
 * Opens a real SQLite file in a fresh directory with differing lists of migration steps and checks
 * what is applied, refused or rolled back. Steps gives the two-step baseline, and each test
 * reopens the same file with that list or a changed one to act as a server restart. Step counts
 * its own runs, which shows whether a migration was applied again.
 */
using Duskvale.Server.Data;
using Microsoft.Data.Sqlite;

namespace Duskvale.Server.Tests;

public sealed class DatabaseTests : IDisposable
{
    private readonly string _directory = TestServer.NewDirectory();
    private readonly MemoryServerLog _log = new();

    private string DbPath => Path.Combine(_directory, "game.db");

    /// <summary>
    /// Public because the public Refused data exposes it in its type.
    /// </summary>
    public sealed class Step(int version, string name, string sql) : Migration
    {
        public int Runs { get; private set; }

        public override int Version => version;

        public override string Name => name;

        public override void Apply(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction transaction)
        {
            Runs++;
            Execute(connection, transaction, sql);
        }
    }

    /// <summary>
    /// New instances on each call, so the run counters start at zero for every opening.
    /// </summary>
    private static Step[] Steps() =>
    [
        new(1, "accounts", "CREATE TABLE accounts (id INTEGER PRIMARY KEY, login TEXT NOT NULL UNIQUE)"),
        new(2, "seed", "INSERT INTO accounts (login) VALUES ('first')"),
    ];

    [Fact]
    public void Migrations_apply_once_in_wal_mode_and_only_new_ones_on_restart()
    {
        var first = Steps();
        using (var db = Database.Open(DbPath, first, _log))
        {
            Assert.Equal("wal", db.Scalar("PRAGMA journal_mode"));
            db.Commit();
        }

        var again = Steps();
        // The spread puts the same two Step objects into the longer list, so their counters can be
        // read through again as well as through grown.
        Step[] grown = [.. again, new(3, "more", "INSERT INTO accounts (login) VALUES ('second')")];
        using (var db = Database.Open(DbPath, grown, _log))
        {
            Assert.Equal(2L, db.Scalar("SELECT count(*) FROM accounts"));
            Assert.Equal(3L, db.Scalar("SELECT max(version) FROM schema_version"));
            db.Commit();
        }

        Assert.All(first, s => Assert.Equal(1, s.Runs));
        Assert.All(again, s => Assert.Equal(0, s.Runs));
        Assert.Equal(1, grown[2].Runs);
    }

    [Fact]
    public void Failing_step_leaves_no_trace_and_is_retried_next_start()
    {
        // The first statement succeeds before the second fails on a missing table, so table t has
        // to be rolled back with the step.
        Step[] broken = [.. Steps(), new(3, "broken", "CREATE TABLE t (x); INSERT INTO nowhere VALUES (1)")];
        Assert.ThrowsAny<SqliteException>(() => Database.Open(DbPath, broken, _log));

        // Same version and name, now with SQL that works. CREATE TABLE would fail here if t had
        // been left behind by the broken attempt.
        Step[] fixedSteps = [.. Steps(), new(3, "broken", "CREATE TABLE t (x)")];
        using var db = Database.Open(DbPath, fixedSteps, _log);
        Assert.Equal(3L, db.Scalar("SELECT count(*) FROM schema_version"));
        db.Commit();
    }

    /// <summary>
    /// Each list disagrees with a database that has already applied 1 "accounts" and 2 "seed", or
    /// is invalid in itself.
    /// </summary>
    public static TheoryData<string, Step[]> Refused => new()
    {
        { "unknown step in the database", [new(1, "accounts", "SELECT 1")] },
        { "renamed step", [new(1, "accounts", "SELECT 1"), new(2, "renamed", "SELECT 1")] },
        { "duplicate version", [new(1, "accounts", "SELECT 1"), new(2, "seed", "SELECT 1"), new(2, "other", "SELECT 1")] },
        { "version zero", [new(0, "zero", "SELECT 1"), new(1, "accounts", "SELECT 1"), new(2, "seed", "SELECT 1")] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Database_of_other_steps_is_refused_untouched(string what, Step[] steps)
    {
        // The text only labels the case in the test results.
        _ = what;
        using (Database.Open(DbPath, Steps(), _log))
        {
        }

        Assert.Throws<InvalidOperationException>(() => Database.Open(DbPath, steps, _log));

        using var db = Database.Open(DbPath, Steps(), _log);
        // The single seeded account is still there, and opening with the matching list works again
        // after the refusal.
        Assert.Equal(1L, db.Scalar("SELECT count(*) FROM accounts"));
        db.Commit();
    }

    [Fact]
    public void Uncommitted_unit_is_rolled_back_when_the_database_closes()
    {
        using (var db = Database.Open(DbPath, Steps(), _log))
        {
            db.Execute("INSERT INTO accounts (login) VALUES ($l)", ("$l", "lost"));
            // Execute leaves a transaction open, and leaving the block without Commit is what
            // discards the row.
            Assert.True(db.InTransaction);
        }

        using var reopened = Database.Open(DbPath, Steps(), _log);
        Assert.Null(reopened.Scalar("SELECT id FROM accounts WHERE login = 'lost'"));
        reopened.Commit();
    }

    public void Dispose()
    {
        // A directory that cannot be deleted, for instance because a file in it is still open,
        // must not fail a test that passed.
        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
