/*
 * Runs the SQL behind guilds, their members and the requests to join them, turning rows into
 * GuildRecord and GuildMember values. GuildsModule decides who may do what and calls in here only
 * to read or write; apart from the number range in Create, no rule is checked at this level.
 * Membership is stored twice, as a guild_members row with the rank and as guild_id on the
 * character, so it must change through AddMember and RemoveMember, which write both. Absent rows
 * come back as null, false or an empty list.
 */
using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Data;

namespace Duskvale.Server.Guilds;

/// <summary>Reads and writes guilds inside the current request's transaction.</summary>
internal static class GuildStore
{
    /// <summary>
    /// GuildRecord.Capacity multiplies this by the level: a level 1 guild holds 10 players, a level
    /// 3 guild 30.
    /// </summary>
    public const int PlacesPerLevel = 10;

    /// <summary>
    /// Null when no guild has the number, which callers answer with a refusal.
    /// </summary>
    public static GuildRecord? Find(Database db, long id) =>
        CharacterStore.Rows(db, "SELECT id, name, level, closed, join_level, boss_available_at FROM guilds WHERE id = $c", id, Read).FirstOrDefault();

    /// <summary>
    /// Compares the normalised key, not the name as shown, so it must be given the same
    /// CharacterNames.KeyOf result that Create stores. The UNIQUE name_key column backs this check.
    /// </summary>
    public static bool NameTaken(Database db, string nameKey) =>
        db.Scalar("SELECT 1 FROM guilds WHERE name_key = $k", ("$k", nameKey)) is not null;

    /// <summary>
    /// Highest level first, then oldest number. The condition $c = $c is true for any value: it
    /// only uses up the one parameter that Rows binds, here 0. The member count is column 6, just
    /// after the six that Read takes.
    /// </summary>
    public static List<(GuildRecord Guild, int Members)> All(Database db) =>
        CharacterStore.Rows(db, """
            SELECT g.id, g.name, g.level, g.closed, g.join_level, g.boss_available_at,
                (SELECT count(*) FROM guild_members m WHERE m.guild_id = g.id)
            FROM guilds g WHERE $c = $c ORDER BY g.level DESC, g.id
            """, 0, r => (Read(r), r.GetInt32(6)));

    /// <summary>Members, head first, then by rank and by how long they have been in.</summary>
    public static List<GuildMember> Members(Database db, long guildId) =>
        CharacterStore.Rows(db, """
            SELECT c.id, c.name, m.rank, c.unit_id, c.level FROM guild_members m JOIN characters c ON c.id = m.character_id
            WHERE m.guild_id = $c
            ORDER BY CASE m.rank WHEN 1 THEN 0 WHEN 2 THEN 1 WHEN 3 THEN 2 ELSE 3 END, m.joined_at, c.id
            """, guildId, r => new GuildMember(r.GetInt64(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4)));

    /// <summary>
    /// Counted afresh on each call, so a comparison with Capacity sees members added earlier in the
    /// same request.
    /// </summary>
    public static int MemberCount(Database db, long guildId) =>
        Convert.ToInt32(db.Scalar("SELECT count(*) FROM guild_members WHERE guild_id = $g", ("$g", guildId)), CultureInfo.InvariantCulture);

    /// <summary>The guild and rank of a character, or null outside any guild.</summary>
    public static (int GuildId, int Rank)? MembershipOf(Database db, long characterId) =>
        CharacterStore.Rows(db, "SELECT guild_id, rank FROM guild_members WHERE character_id = $c", characterId, r => (r.GetInt32(0), r.GetInt32(1)))
            .Select(m => ((int, int)?)m).FirstOrDefault();

    /// <summary>
    /// Adds the guild row only; the founder still has to be added with AddMember. Level, entry rule
    /// and boss time come from the column defaults.
    /// </summary>
    public static long Create(Database db, string name, string nameKey, DateTimeOffset now)
    {
        var id = Convert.ToInt64(db.Scalar(
            "INSERT INTO guilds (name, name_key, created_at) VALUES ($n, $k, $t) RETURNING id",
            ("$n", name), ("$k", nameKey), ("$t", CharacterStore.Stamp(now))), CultureInfo.InvariantCulture);
        // The table counts in 64 bits, but GuildRecord and the client messages carry the number as
        // an int.
        if (id > int.MaxValue)
        {
            throw new InvalidOperationException("Guild numbers have run past their range.");
        }

        return id;
    }

    /// <summary>
    /// The character must be in no guild: character_id is the primary key of guild_members, so a
    /// second membership fails on the insert.
    /// </summary>
    public static void AddMember(Database db, long guildId, long characterId, int rank, DateTimeOffset now)
    {
        db.Execute("INSERT INTO guild_members (character_id, guild_id, rank, joined_at) VALUES ($c, $g, $r, $t)",
            ("$c", characterId), ("$g", guildId), ("$r", rank), ("$t", CharacterStore.Stamp(now)));
        db.Execute("UPDATE characters SET guild_id = $g WHERE id = $c", ("$g", guildId), ("$c", characterId));
        // Drops the character's requests to every guild, not just this one, so no other guild can
        // later admit someone who already belongs here.
        db.Execute("DELETE FROM guild_requests WHERE character_id = $c", ("$c", characterId));
    }

    /// <summary>
    /// Writes -1, the mark of no guild, to the character. It neither picks a new head nor disbands
    /// an empty guild; Leave does both.
    /// </summary>
    public static void RemoveMember(Database db, long characterId)
    {
        db.Execute("DELETE FROM guild_members WHERE character_id = $c", ("$c", characterId));
        db.Execute("UPDATE characters SET guild_id = -1 WHERE id = $c", ("$c", characterId));
    }

    public static void SetRank(Database db, long characterId, int rank) =>
        db.Execute("UPDATE guild_members SET rank = $r WHERE character_id = $c", ("$r", rank), ("$c", characterId));

    /// <summary>
    /// The schema's ON DELETE CASCADE takes the guild's requests along. guild_id on characters is
    /// not reset here, so the members must have been removed first.
    /// </summary>
    public static void Disband(Database db, long guildId) =>
        db.Execute("DELETE FROM guilds WHERE id = $g", ("$g", guildId));

    public static void SetRules(Database db, long guildId, bool closed, int joinLevel) =>
        db.Execute("UPDATE guilds SET closed = $c, join_level = $l WHERE id = $g", ("$c", closed ? 1 : 0), ("$l", joinLevel), ("$g", guildId));

    /// <summary>
    /// Takes a moment in Unix seconds, not a duration; the column's default of 0 lies in the past,
    /// so a new guild's boss is ready at once.
    /// </summary>
    public static void SetBossAvailableAt(Database db, long guildId, long unixSeconds) =>
        db.Execute("UPDATE guilds SET boss_available_at = $t WHERE id = $g", ("$t", unixSeconds), ("$g", guildId));

    /// <summary>
    /// True only for a new request. A repeated one hits the primary key, is ignored and keeps its
    /// first asked_at, and so its place in the queue.
    /// </summary>
    public static bool AddRequest(Database db, long guildId, long characterId, DateTimeOffset now) =>
        db.Execute("INSERT OR IGNORE INTO guild_requests (guild_id, character_id, asked_at) VALUES ($g, $c, $t)",
            ("$g", guildId), ("$c", characterId), ("$t", CharacterStore.Stamp(now))) == 1;

    public static bool HasRequest(Database db, long guildId, long characterId) =>
        db.Scalar("SELECT 1 FROM guild_requests WHERE guild_id = $g AND character_id = $c", ("$g", guildId), ("$c", characterId)) is not null;

    public static void RemoveRequest(Database db, long guildId, long characterId) =>
        db.Execute("DELETE FROM guild_requests WHERE guild_id = $g AND character_id = $c", ("$g", guildId), ("$c", characterId));

    /// <summary>Players waiting to be let in, oldest first.</summary>
    public static List<GuildMember> Requests(Database db, long guildId) =>
        CharacterStore.Rows(db, """
            SELECT c.id, c.name, 0, c.unit_id, c.level FROM guild_requests q JOIN characters c ON c.id = q.character_id
            WHERE q.guild_id = $c ORDER BY q.asked_at, c.id
            """, guildId, r => new GuildMember(r.GetInt64(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4)));

    /// <summary>
    /// Reads by position, so a query passed here must select id, name, level, closed, join_level
    /// and boss_available_at in that order.
    /// </summary>
    private static GuildRecord Read(System.Data.Common.DbDataReader r) =>
        new(r.GetInt32(0), r.GetString(1), r.GetInt32(2), r.GetInt64(3) != 0, r.GetInt32(4), r.GetInt64(5));
}
