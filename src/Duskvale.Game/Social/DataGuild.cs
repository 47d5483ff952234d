/*
 * Turns one backtick-separated row into a record, or into null when the field count or a field
 * does not fit, so a malformed row raises no exception.
 */
using System.Globalization;

namespace Duskvale.Game.Social;

/// <summary>One row of the guild list: name`number`level`members`closed`join level.</summary>
public sealed record DataGuild(string Name, int ID, int Lvl, int Players, bool Private, int LvlJoin)
{
    public static DataGuild? Parse(string row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var f = row.Split('`');
        // "Wolves`7`3`12`False`5" gives guild 7, level 3, 12 members, open, join level 5; a
        // lower-case "false" gives null.
        return f.Length == 6 && Int(f[1], out var id) && Int(f[2], out var lvl) && Int(f[3], out var players) && f[4] is "True" or "False" && Int(f[5], out var join)
            ? new DataGuild(f[0], id, lvl, players, f[4] == "True", join)
            : null;
    }

    private static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);
}
