using Duskvale.Server.Data;
using Microsoft.Data.Sqlite;

namespace Duskvale.Server.Quests;

/// <summary>
/// The hero's kill count when a quest was taken: kills since then are what a kill quest's hand-in is
/// checked against. Quests held before this step count from zero.
/// </summary>
internal sealed class QuestsMigration : Migration
{
    public override int Version => 50;

    public override string Name => "quest kills at take";

    public override void Apply(SqliteConnection connection, SqliteTransaction transaction) => Execute(connection, transaction, """
        ALTER TABLE character_quests ADD COLUMN kills_at_take INTEGER NOT NULL DEFAULT 0;
        """);
}
