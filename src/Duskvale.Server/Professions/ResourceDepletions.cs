using Duskvale.Server.Data;

namespace Duskvale.Server.Professions;

/// <summary>Gathered nodes and when they grow back, in the running unit's transaction. Times are Unix milliseconds.</summary>
internal static class ResourceDepletions
{
    /// <summary>Marks a node gathered until <paramref name="respawnAt"/>; false when it is gathered already.</summary>
    public static bool Gather(Database db, string location, int id, DateTimeOffset respawnAt, long gatherer) =>
        db.Execute(
            "INSERT INTO resource_depletions (location, node_id, respawn_at, gathered_by) VALUES ($l, $m, $t, $k) ON CONFLICT DO NOTHING",
            ("$l", location), ("$m", id), ("$t", respawnAt.ToUnixTimeMilliseconds()), ("$k", gatherer)) == 1;

    /// <summary>The numbers of a location's gathered nodes.</summary>
    public static HashSet<int> GatheredIn(Database db, string location)
    {
        using var command = db.Command("SELECT node_id FROM resource_depletions WHERE location = $l");
        command.Parameters.AddWithValue("$l", location);
        using var rows = command.ExecuteReader();
        var gathered = new HashSet<int>();
        while (rows.Read())
        {
            gathered.Add(rows.GetInt32(0));
        }

        return gathered;
    }

    public static bool IsGathered(Database db, string location, int id) =>
        db.Scalar("SELECT 1 FROM resource_depletions WHERE location = $l AND node_id = $m", ("$l", location), ("$m", id)) is not null;

    /// <summary>Removes and returns the nodes whose time has come, earliest first.</summary>
    public static List<(string Location, int Id)> TakeDue(Database db, DateTimeOffset now)
    {
        var due = new List<(string, int)>();
        var at = now.ToUnixTimeMilliseconds();
        using (var command = db.Command("SELECT location, node_id FROM resource_depletions WHERE respawn_at <= $t ORDER BY respawn_at, location, node_id"))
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
            db.Execute("DELETE FROM resource_depletions WHERE respawn_at <= $t", ("$t", at));
        }

        return due;
    }

    /// <summary>When the next gathered node grows back, or null when none is gathered.</summary>
    public static DateTimeOffset? NextRespawn(Database db) =>
        db.Scalar("SELECT min(respawn_at) FROM resource_depletions") is long at
            ? DateTimeOffset.FromUnixTimeMilliseconds(at)
            : null;
}
