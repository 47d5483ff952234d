using System.Data.Common;
using Duskvale.Server.Data;

namespace Duskvale.Server.Quests;

/// <summary>
/// The hero's kill count when a quest was taken, which kill quests were once checked against. Kills now
/// count per quest as they are reported (by kind or level), so the column is no longer read.
/// </summary>
internal sealed class QuestsMigration : Migration
{
    public override int Version => 50;

    public override string Name => "quest kills at take";

    public override void Apply(DbConnection connection, DbTransaction transaction) => Execute(connection, transaction, """
        ALTER TABLE character_quests ADD COLUMN kills_at_take INTEGER NOT NULL DEFAULT 0;
        """);
}
