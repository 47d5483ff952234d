using Microsoft.Data.Sqlite;

namespace Duskvale.Server.Operations;

/// <summary>
/// Copies a database that a running server may be writing. SQLite's backup interface reads one consistent
/// snapshot (in WAL mode the writer carries on meanwhile), so the copy holds every transaction committed
/// before it began and none half-done.
/// </summary>
public static class OnlineBackup
{
    /// <summary>
    /// Writes the copy to <paramref name="outPath"/>, which must not exist yet, and checks it.
    /// Nothing is left at <paramref name="outPath"/> when the copy fails.
    /// </summary>
    public static void Copy(string databasePath, string outPath)
    {
        if (!File.Exists(databasePath))
        {
            throw new FileNotFoundException($"There is no database at {databasePath}.", databasePath);
        }

        var target = Path.GetFullPath(outPath);
        if (File.Exists(target) || Directory.Exists(target))
        {
            throw new IOException($"{outPath} exists already; give a new file name.");
        }

        if (string.Equals(Path.GetFullPath(databasePath), target, StringComparison.Ordinal))
        {
            throw new IOException("The copy cannot be the database itself.");
        }

        if (!Directory.Exists(Path.GetDirectoryName(target)))
        {
            throw new DirectoryNotFoundException($"The folder for {outPath} does not exist.");
        }

        // Written under a temporary name so a failed or interrupted copy never looks like a good one.
        var partial = target + ".partial";
        File.Delete(partial);
        try
        {
            using (var source = Open(databasePath, SqliteOpenMode.ReadWrite))
            using (var copy = Open(partial, SqliteOpenMode.ReadWriteCreate))
            {
                source.BackupDatabase(copy);

                // One self-contained file: the copy does not need a -wal beside it.
                Scalar(copy, "PRAGMA journal_mode=DELETE");
                var check = Scalar(copy, "PRAGMA integrity_check");
                if (!string.Equals(check, "ok", StringComparison.Ordinal))
                {
                    throw new InvalidOperationException($"The copy failed its integrity check: {check}");
                }
            }

            File.Move(partial, target);
        }
        catch
        {
            TryDelete(partial);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The copy's own failure is what the operator needs to hear about.
        }
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString());
        connection.Open();
        using var busy = connection.CreateCommand();
        busy.CommandText = "PRAGMA busy_timeout=10000";
        busy.ExecuteNonQuery();
        return connection;
    }

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
