using Duskvale.Server.Data;

namespace Duskvale.Server.Monsters;

/// <summary>Dead monsters and when they return, in the running unit's transaction. Times are Unix milliseconds.</summary>
internal static class MonsterDeaths
{
    /// <summary>Marks a monster dead until <paramref name="respawnAt"/>; false when it is dead already.</summary>
    public static bool Kill(Database db, string location, int id, DateTimeOffset respawnAt, long killer) =>
        db.Execute(
            "INSERT INTO monster_deaths (location, mob_id, respawn_at, killed_by) VALUES ($l, $m, $t, $k) ON CONFLICT DO NOTHING",
            ("$l", location), ("$m", id), ("$t", respawnAt.ToUnixTimeMilliseconds()), ("$k", killer)) == 1;

    /// <summary>The identifiers of a location's dead monsters.</summary>
    public static HashSet<int> DeadIn(Database db, string location)
    {
        using var command = db.Command("SELECT mob_id FROM monster_deaths WHERE location = $l");
        command.Parameters.AddWithValue("$l", location);
        using var rows = command.ExecuteReader();
        var dead = new HashSet<int>();
        while (rows.Read())
        {
            dead.Add(rows.GetInt32(0));
        }

        return dead;
    }

    public static bool IsDead(Database db, string location, int id) =>
        db.Scalar("SELECT 1 FROM monster_deaths WHERE location = $l AND mob_id = $m", ("$l", location), ("$m", id)) is not null;

    /// <summary>Removes and returns the monsters whose time has come, earliest first.</summary>
    public static List<(string Location, int Id)> TakeDue(Database db, DateTimeOffset now)
    {
        var due = new List<(string, int)>();
        var at = now.ToUnixTimeMilliseconds();
        using (var command = db.Command("SELECT location, mob_id FROM monster_deaths WHERE respawn_at <= $t ORDER BY respawn_at, location, mob_id"))
        {
            command.Parameters.AddWithValue("$t", at);
            using var rows = command.ExecuteReader();
            while (rows.Read())
            {
                due.Add((rows.GetString(0), rows.GetInt32(1)));
            }
        }

        if (due.Count > 0)
        {
            db.Execute("DELETE FROM monster_deaths WHERE respawn_at <= $t", ("$t", at));
        }

        return due;
    }

    /// <summary>When the next dead monster returns, or null when none is dead.</summary>
    public static DateTimeOffset? NextRespawn(Database db) =>
        db.Scalar("SELECT min(respawn_at) FROM monster_deaths") is long at
            ? DateTimeOffset.FromUnixTimeMilliseconds(at)
            : null;
}
