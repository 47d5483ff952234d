/*
 * Tests that OnlineBackup.Copy turns a live SQLite database into a standalone file. One test runs
 * the copy beside a task that keeps committing, one against a started game server, and one feeds
 * it paths it has to refuse. They share no state: each works in a directory or server of its own
 * and looks at the result through the small SQL helpers at the end. The first test depends on
 * order, as the commit counter is read on both sides of the copy and the writer is stopped before
 * the copy is examined.
 */
using Duskvale.Server.Operations;
using Microsoft.Data.Sqlite;

namespace Duskvale.Server.Tests.Operations;

public sealed class OnlineBackupTests
{
    [Fact]
    public async Task A_copy_taken_while_transactions_stream_in_is_whole_consistent_and_holds_everything_committed_before_it()
    {
        var directory = TestServer.NewDirectory();
        var db = Path.Combine(directory, "live.db");
        var copyPath = Path.Combine(directory, "copy.db");
        using (var setup = Open(db))
        {
            // The journal mode is stored in the database file, so the writer's own connection gets
            // WAL too. In that mode a reader and a writer don't block each other.
            Execute(setup, "PRAGMA journal_mode=WAL");
            Execute(setup, "CREATE TABLE ledger (id INTEGER PRIMARY KEY, amount INTEGER NOT NULL, note BLOB NOT NULL)");
            Execute(setup, "CREATE TABLE totals (id INTEGER PRIMARY KEY CHECK (id = 1), sum INTEGER NOT NULL, rows INTEGER NOT NULL)");
            Execute(setup, "INSERT INTO totals VALUES (1, 0, 0)");
        }

        // Each transaction adds a row and moves the totals with it, so a torn copy shows as a mismatch.
        using var stop = new CancellationTokenSource();
        var committed = 0L;
        // Continuations run elsewhere so that the test body can't resume inside TrySetResult on
        // the writer's thread, which would halt the commits the copy is meant to overlap.
        var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var writer = Task.Run(() =>
        {
            using var connection = Open(db);
            Execute(connection, "PRAGMA busy_timeout=10000");
            // At 2048 bytes a row the ledger holds about 6 MB after 3000 rows, so the copy has
            // many pages to read while commits go on.
            var note = new byte[2048];
            var n = 0L;
            while (!stop.IsCancellationRequested)
            {
                n++;
                using (var transaction = connection.BeginTransaction())
                {
                    // Created after BeginTransaction because CreateCommand picks up the
                    // connection's current transaction.
                    using var insert = connection.CreateCommand();
                    insert.CommandText = "INSERT INTO ledger (id, amount, note) VALUES ($id, $amount, $note); "
                        + "UPDATE totals SET sum = sum + $amount, rows = rows + 1 WHERE id = 1";
                    insert.Parameters.AddWithValue("$id", n);
                    insert.Parameters.AddWithValue("$amount", n % 97);
                    insert.Parameters.AddWithValue("$note", note);
                    insert.ExecuteNonQuery();
                    transaction.Commit();
                }

                // Published after the commit has returned, so whoever reads the counter can rely
                // on that many rows being in the database.
                Volatile.Write(ref committed, n);
                if (n == 3000)
                {
                    enough.TrySetResult();
                }
            }
        });

        await enough.Task.WaitAsync(TimeSpan.FromSeconds(60));
        var before = Volatile.Read(ref committed);
        OnlineBackup.Copy(db, copyPath);
        var during = Volatile.Read(ref committed);
        await stop.CancelAsync();
        // Awaiting the writer also rethrows whatever failed inside it.
        await writer;

        // Checked before the copy is opened, since opening a database can itself create a -wal
        // file.
        Assert.False(File.Exists(copyPath + "-wal"));
        using var copy = Open(copyPath);
        Assert.Equal("ok", Scalar<string>(copy, "PRAGMA integrity_check"));
        var rows = Scalar<long>(copy, "SELECT COUNT(*) FROM ledger");
        Assert.InRange(rows, before, during);
        // Ids run from 1 without gaps, so a row missing from the middle makes the highest id
        // exceed the count. After three transactions the totals are 3 rows and a sum of 1 + 2 + 3
        // = 6.
        Assert.Equal(rows, Scalar<long>(copy, "SELECT MAX(id) FROM ledger"));
        Assert.Equal(rows, Scalar<long>(copy, "SELECT rows FROM totals"));
        Assert.Equal(Scalar<long>(copy, "SELECT SUM(amount) FROM ledger"), Scalar<long>(copy, "SELECT sum FROM totals"));
    }

    [Fact]
    public async Task A_running_game_server_is_copied_with_its_schema()
    {
        // The copy is SQLite's own; a PostgreSQL store is saved with its own tools.
        await using var server = TestServer.Start(o => o with { Migrations = Duskvale.Server.Data.Migrations.All, Postgres = string.Empty });
        var copyPath = Path.Combine(server.Directory, "running-copy.db");
        OnlineBackup.Copy(server.Server.Options.DatabasePath, copyPath);
        using var copy = Open(copyPath);
        Assert.Equal("ok", Scalar<string>(copy, "PRAGMA integrity_check"));
        Assert.Equal(1L, Scalar<long>(copy, "SELECT COUNT(*) FROM sqlite_master WHERE name = 'accounts'"));
    }

    [Fact]
    public void A_copy_never_overwrites_a_file_nor_leaves_a_half_one()
    {
        var directory = TestServer.NewDirectory();
        var db = Path.Combine(directory, "live.db");
        using (var setup = Open(db))
        {
            Execute(setup, "CREATE TABLE t (x)");
        }

        var existing = Path.Combine(directory, "old-backup.db");
        File.WriteAllText(existing, "yesterday's copy");
        var cases = new (string Db, string Out, Type Error)[]
        {
            (db, existing, typeof(IOException)),
            (db, db, typeof(IOException)),
            (Path.Combine(directory, "absent.db"), Path.Combine(directory, "a.db"), typeof(FileNotFoundException)),
            (db, Path.Combine(directory, "no-such-folder", "b.db"), typeof(DirectoryNotFoundException)),
        };
        foreach (var (source, target, error) in cases)
        {
            // With exactMatch off, a case that names IOException also accepts a type derived from
            // it.
            Assert.IsType(error, Record.Exception(() => OnlineBackup.Copy(source, target)), exactMatch: false);
        }

        Assert.Equal("yesterday's copy", File.ReadAllText(existing));
        // GetFiles promises no order, hence the sort. The list also shows that the refused copies
        // created neither absent.db nor a.db.
        Assert.Equal(["live.db", "old-backup.db"], Directory.GetFiles(directory).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file; a pooled one would
    /// keep its handle. A missing file is created on opening, and the caller owns the connection.
    /// </summary>
    private static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The cast unboxes, so T must be the exact type SQLite hands back: long for integers, not int.
    /// A NULL result, such as SUM over no rows, makes the cast throw.
    /// </summary>
    private static T Scalar<T>(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (T)command.ExecuteScalar()!;
    }
}
