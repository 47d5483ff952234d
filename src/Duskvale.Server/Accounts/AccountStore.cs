using System.Globalization;
using Duskvale.Server.Data;

namespace Duskvale.Server.Accounts;

/// <summary>Reads and writes accounts inside the current unit of work. Game loop only.</summary>
public static class AccountStore
{
    /// <summary>The account whose login matches under <see cref="Credentials.Key"/>, or null.</summary>
    public static Account? FindByLogin(Database db, string login) =>
        Find(db, "SELECT id, login, password_hash, is_admin FROM accounts WHERE login_key = $key", ("$key", Credentials.Key(login)));

    public static Account? FindById(Database db, long id) =>
        Find(db, "SELECT id, login, password_hash, is_admin FROM accounts WHERE id = $id", ("$id", id));

    public static bool LoginTaken(Database db, string login) =>
        db.Scalar("SELECT 1 FROM accounts WHERE login_key = $key", ("$key", Credentials.Key(login))) is not null;

    /// <summary>Adds an account and returns its id. The caller has checked that the login is free.</summary>
    public static long Create(Database db, string login, string passwordHash, DateTimeOffset now) =>
        (long)db.Scalar(
            "INSERT INTO accounts (login, login_key, password_hash, created_at) VALUES ($login, $key, $hash, $now) RETURNING id",
            ("$login", login),
            ("$key", Credentials.Key(login)),
            ("$hash", passwordHash),
            ("$now", Time(now)))!;

    /// <summary>Notes a successful login; false when the account no longer exists.</summary>
    public static bool RecordLogin(Database db, long id, DateTimeOffset now, string? address) =>
        db.Execute(
            "UPDATE accounts SET last_login_at = $now, last_address = $address WHERE id = $id",
            ("$now", Time(now)),
            ("$address", address),
            ("$id", id)) == 1;

    public static void SetPasswordHash(Database db, long id, string passwordHash) =>
        db.Execute("UPDATE accounts SET password_hash = $hash WHERE id = $id", ("$hash", passwordHash), ("$id", id));

    public static void SetAdmin(Database db, long id, bool isAdmin) =>
        db.Execute("UPDATE accounts SET is_admin = $admin WHERE id = $id", ("$admin", isAdmin ? 1 : 0), ("$id", id));

    private static Account? Find(Database db, string sql, (string Name, object? Value) parameter)
    {
        using var command = db.Command(sql);
        command.Parameters.AddWithValue(parameter.Name, parameter.Value);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        // A NULL or non-text hash reads as empty, which fails every login instead of throwing.
        var hash = reader.IsDBNull(2) ? string.Empty : reader.GetValue(2) as string ?? string.Empty;
        return new Account(reader.GetInt64(0), reader.GetString(1), hash, !reader.IsDBNull(3) && reader.GetInt64(3) != 0);
    }

    private static string Time(DateTimeOffset time) => time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
}
