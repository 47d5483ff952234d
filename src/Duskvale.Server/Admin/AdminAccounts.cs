using Duskvale.Server.Accounts;
using Duskvale.Server.Data;
using Duskvale.Server.Logging;

namespace Duskvale.Server.Admin;

/// <summary>The operator's way to give or take administrator rights: run against the database while the server is stopped.</summary>
public static class AdminAccounts
{
    /// <summary>Marks the account of that login; false when there is none.</summary>
    public static bool Mark(string databasePath, string login, bool isAdmin, IServerLog log) => Mark(databasePath, null, login, isAdmin, log);

    /// <summary>As above, on PostgreSQL when <paramref name="postgres"/> names a database.</summary>
    public static bool Mark(string databasePath, string? postgres, string login, bool isAdmin, IServerLog log)
    {
        using var db = Database.Open(databasePath, postgres, Migrations.All, log, claim: true);
        if (AccountStore.FindByLogin(db, login) is not { } account)
        {
            return false;
        }

        AccountStore.SetAdmin(db, account.Id, isAdmin);
        db.Commit();
        log.Info($"Account {account.Id} \"{LogText.Safe(account.Login)}\" is {(isAdmin ? "now" : "no longer")} an administrator");
        return true;
    }
}
