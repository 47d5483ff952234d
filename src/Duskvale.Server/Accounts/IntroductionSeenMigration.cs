using System.Data.Common;
using Duskvale.Server.Data;

namespace Duskvale.Server.Accounts;

/// <summary>
/// Whether the account has watched the introduction once (with any of its characters), so its next characters
/// may skip it. Accounts whose characters already saw it start with it seen.
/// </summary>
internal sealed class IntroductionSeenMigration : Migration
{
    public override int Version => 262;

    public override string Name => "account introduction seen";

    public override void Apply(DbConnection connection, DbTransaction transaction) => Execute(connection, transaction, """
        ALTER TABLE accounts ADD COLUMN introduction_seen INTEGER NOT NULL DEFAULT 0;
        UPDATE accounts SET introduction_seen = 1 WHERE id IN (SELECT account_id FROM characters WHERE introduction_seen = 1);
        """);
}
