/*
 * Brings a database's schema up to date by comparing the steps recorded in its schema_version
 * table with the list of steps it is given. Discover builds that list by reflection, and All
 * caches it for the server's own assembly. Apply checks the list first, then the recorded history,
 * and only then runs the missing steps, each in a transaction that also writes its record. A
 * refusal therefore comes before any step has run.
 */
using System.Data.Common;
using System.Globalization;
using System.Reflection;
using Duskvale.Server.Logging;
using Npgsql;

namespace Duskvale.Server.Data;

/// <summary>Finds and applies the numbered schema steps.</summary>
public static class Migrations
{
    /// <summary>
    /// Reflection runs on first use of All, not when the class is first touched.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Migration>> Discovered = new(() => Discover(typeof(Migrations).Assembly));

    /// <summary>Every migration class of the server, by version.</summary>
    public static IReadOnlyList<Migration> All => Discovered.Value;

    /// <summary>
    /// Abstract classes and those without a parameterless constructor are skipped silently; a
    /// non-public constructor is enough. The sort matters because Apply runs steps in list order
    /// and does not sort them itself.
    /// </summary>
    public static IReadOnlyList<Migration> Discover(Assembly assembly) =>
        assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(Migration).IsAssignableFrom(t)
                && t.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes) is not null)
            .Select(t => (Migration)Activator.CreateInstance(t, nonPublic: true)!)
            .OrderBy(m => m.Version)
            .ToArray();

    /// <summary>
    /// Applies the steps the database lacks, in order. Refuses a database that was migrated by
    /// different steps or by a newer server, since running on it could damage it.
    /// </summary>
    /// <returns>How many steps were applied.</returns>
    public static int Apply(DbConnection connection, IReadOnlyList<Migration> migrations, IServerLog log)
    {
        // Must come first: the dictionary built below would throw a less helpful error on a
        // duplicate version.
        CheckList(migrations);
        using (var create = connection.CreateCommand())
        {
            // Runs outside any transaction and changes nothing when the table exists, so a new
            // database simply reads back as having no steps.
            create.CommandText =
                "CREATE TABLE IF NOT EXISTS schema_version (" +
                "version INTEGER PRIMARY KEY NOT NULL, name TEXT NOT NULL, applied_at TEXT NOT NULL)";
            if (connection is NpgsqlConnection)
            {
                create.CommandText = PostgresSql.Translate(create.CommandText);
            }
            create.ExecuteNonQuery();
        }

        var applied = new Dictionary<int, string>();
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT version, name FROM schema_version";
            using var rows = read.ExecuteReader();
            while (rows.Read())
            {
                applied[rows.GetInt32(0)] = rows.GetString(1);
            }
        }

        var known = migrations.ToDictionary(m => m.Version);
        foreach (var (version, name) in applied)
        {
            if (!known.TryGetValue(version, out var migration))
            {
                throw new InvalidOperationException(
                    $"The database has schema step {version} \"{name}\", which this server does not know; it was made by another version.");
            }

            // The comparison is exact, so renaming a step, even only in letter case, makes
            // databases that already have it refuse to open.
            if (migration.Name != name)
            {
                throw new InvalidOperationException(
                    $"Schema step {version} is \"{name}\" in the database but \"{migration.Name}\" in this server.");
            }
        }

        var count = 0;
        foreach (var migration in migrations)
        {
            // Membership decides, not the highest version: with 1 and 3 recorded and 1 to 3
            // listed, step 2 still runs, after 3.
            if (applied.ContainsKey(migration.Version))
            {
                continue;
            }

            // The step and its record commit together. If the step throws, disposal rolls both
            // back, steps committed earlier stay, and the next call resumes at the failed one.
            using var transaction = connection.BeginTransaction();
            migration.Apply(connection, transaction);
            using (var record = connection.CreateCommand())
            {
                record.Transaction = transaction;
                var postgres = connection is NpgsqlConnection;
                record.CommandText = postgres
                    ? PostgresSql.Translate("INSERT INTO schema_version (version, name, applied_at) VALUES ($v, $n, $t)")
                    : "INSERT INTO schema_version (version, name, applied_at) VALUES ($v, $n, $t)";
                Add(record, postgres, "$v", migration.Version);
                Add(record, postgres, "$n", migration.Name);
                // Stored as round-trip text in UTC, independent of the machine's culture.
                Add(record, postgres, "$t", DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                record.ExecuteNonQuery();
            }

            transaction.Commit();
            log.Info($"Applied schema step {migration.Version} \"{migration.Name}\"");
            count++;
        }

        return count;
    }

    /// <summary>
    /// Binds under the name the statement uses on that store: PostgreSQL text has been translated,
    /// so its parameter names must go through the same rules.
    /// </summary>
    private static void Add(DbCommand command, bool postgres, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = postgres ? PostgresSql.ParameterName(name) : name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    /// <summary>
    /// Versions must be unique and at least 1, and names not blank; gaps and order are not checked.
    /// </summary>
    private static void CheckList(IReadOnlyList<Migration> migrations)
    {
        var seen = new HashSet<int>();
        foreach (var migration in migrations)
        {
            if (migration.Version < 1)
            {
                throw new InvalidOperationException($"Schema step \"{migration.Name}\" has version {migration.Version}; versions start at 1.");
            }

            if (!seen.Add(migration.Version))
            {
                throw new InvalidOperationException($"Two schema steps have version {migration.Version}; give one the next free number.");
            }

            if (string.IsNullOrWhiteSpace(migration.Name))
            {
                throw new InvalidOperationException($"Schema step {migration.Version} has no name.");
            }
        }
    }
}
