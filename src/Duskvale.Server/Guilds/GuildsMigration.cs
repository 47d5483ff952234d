/*
 * Creates the three tables that GuildStore queries. Keys carry part of the rules: one
 * guild_members row per character means one guild at a time, and one request per guild and
 * character means that asking twice adds nothing. Deleting a guild or a character cascades to its
 * memberships and requests.
 */
using System.Data.Common;
using Duskvale.Server.Data;

namespace Duskvale.Server.Guilds;

/// <summary>
/// Guilds, their members with ranks, and the join requests of closed guilds. A character's
/// <c>guild_id</c> stays the number the hero record carries; <c>guild_members</c> holds the rank.
/// </summary>
internal sealed class GuildsMigration : Migration
{
    public override int Version => 210;

    public override string Name => "guilds";

    /// <summary>
    /// Plain CREATE TABLE fails if a table exists, so this step can run once per database. The
    /// single head per guild is kept by GuildsModule, not by a constraint; the CHECK only bounds
    /// the rank.
    /// </summary>
    public override void Apply(DbConnection connection, DbTransaction transaction) => Execute(connection, transaction, """
        CREATE TABLE guilds (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            name TEXT NOT NULL,
            name_key TEXT NOT NULL UNIQUE,
            level INTEGER NOT NULL DEFAULT 1 CHECK (level >= 1),
            closed INTEGER NOT NULL DEFAULT 0,
            join_level INTEGER NOT NULL DEFAULT 0 CHECK (join_level >= 0),
            boss_available_at INTEGER NOT NULL DEFAULT 0,
            created_at TEXT NOT NULL
        );

        -- rank 1 is the head (exactly one per guild), 2 deputy, 3 assistant, 0 member.
        CREATE TABLE guild_members (
            character_id INTEGER PRIMARY KEY REFERENCES characters (id) ON DELETE CASCADE,
            guild_id INTEGER NOT NULL REFERENCES guilds (id) ON DELETE CASCADE,
            rank INTEGER NOT NULL CHECK (rank BETWEEN 0 AND 3),
            joined_at TEXT NOT NULL
        );
        CREATE INDEX guild_members_by_guild ON guild_members (guild_id, joined_at);

        CREATE TABLE guild_requests (
            guild_id INTEGER NOT NULL REFERENCES guilds (id) ON DELETE CASCADE,
            character_id INTEGER NOT NULL REFERENCES characters (id) ON DELETE CASCADE,
            asked_at TEXT NOT NULL,
            PRIMARY KEY (guild_id, character_id)
        );
        """);
}
