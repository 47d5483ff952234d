using System.Data.Common;
using Duskvale.Server.Data;

namespace Duskvale.Server.Professions;

/// <summary>
/// Gathered nodes until they grow back, so a restart neither brings them back early nor forgets them.
/// One row per node: the key itself refuses a second gathering of a gathered node.
/// </summary>
internal sealed class ProfessionsMigration : Migration
{
    public override int Version => 190;

    public override string Name => "gathered resources";

    public override void Apply(DbConnection connection, DbTransaction transaction) => Execute(connection, transaction, """
        CREATE TABLE resource_depletions (
            location TEXT NOT NULL,
            node_id INTEGER NOT NULL,
            respawn_at INTEGER NOT NULL,
            gathered_by INTEGER NOT NULL,
            PRIMARY KEY (location, node_id)
        );
        CREATE INDEX resource_depletions_due ON resource_depletions (respawn_at);
        """);
}
