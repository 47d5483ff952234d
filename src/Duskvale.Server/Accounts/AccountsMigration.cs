using System.Data.Common;
using Duskvale.Server.Data;

namespace Duskvale.Server.Accounts;

/// <summary>
/// The accounts table. "login" keeps the login as typed; "login_key" (see <see cref="Credentials.Key"/>)
/// is what makes logins unique, so two accounts never differ by letter case alone. Times are
/// ISO 8601 UTC text. Ids are never reused, since characters and records point at them.
/// </summary>
internal sealed class AccountsMigration : Migration
{
    public override int Version => 1;

    public override string Name => "accounts";

    public override void Apply(DbConnection connection, DbTransaction transaction) =>
        Execute(connection, transaction, """
            CREATE TABLE accounts (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                login TEXT NOT NULL,
                login_key TEXT NOT NULL UNIQUE,
                password_hash TEXT NOT NULL,
                is_admin INTEGER NOT NULL DEFAULT 0,
                created_at TEXT NOT NULL,
                last_login_at TEXT,
                last_address TEXT
            )
            """);
}
