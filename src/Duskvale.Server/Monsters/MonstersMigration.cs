using System.Data.Common;
using Duskvale.Server.Data;

namespace Duskvale.Server.Monsters;

/// <summary>
/// Killed monsters until they return, so a restart neither revives them early nor forgets them.
/// One row per monster: the key itself refuses a second kill of a dead one.
/// </summary>
internal sealed class MonstersMigration : Migration
{
    public override int Version => 110;

    public override string Name => "monster deaths";

    public override void Apply(DbConnection connection, DbTransaction transaction) => Execute(connection, transaction, """
        CREATE TABLE monster_deaths (
            location TEXT NOT NULL,
            mob_id INTEGER NOT NULL,
            respawn_at INTEGER NOT NULL,
            killed_by INTEGER NOT NULL,
            PRIMARY KEY (location, mob_id)
        );
        CREATE INDEX monster_deaths_due ON monster_deaths (respawn_at);
        """);
}
