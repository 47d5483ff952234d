/*
 * Reads the split CheckGuild message into a guild with its bosses and members. Parse is strict
 * about the head: too few fields or a bad number there throws FormatException and no guild comes
 * back. It is lenient about the lists: an unreadable boss is dropped silently, an unreadable
 * member goes to the skipped callback.
 */
using System.Globalization;

namespace Duskvale.Game.Social;

/// <summary>A guild as the server describes it in "CheckGuild".</summary>
public sealed class Guild
{
    public string Name = string.Empty;
    public int ID;
    public int Level;
    public string Owner = string.Empty;
    public bool Private;
    public int LvlJoin;
    public string Message = string.Empty;
    public List<int> Bosses = [];
    public List<DataPlayer> dataPlayers = [];
    public DataPlayer? MyData;

    /// <summary>
    /// Level 3 gives 30 places.
    /// </summary>
    public int Capacity => Level * 10;

    /// <summary>
    /// Fields from 3 of "Guild|0|CheckGuild|…": name, number, level, owner, closed`join level, bosses, online
    /// nicknames, then one member each (nickname`rank`number). A malformed member is skipped.
    /// </summary>
    public static Guild Parse(string[] f, string myNickname, Action<string> skipped)
    {
        ArgumentNullException.ThrowIfNull(f);
        ArgumentNullException.ThrowIfNull(skipped);
        // Ten fields are enough for a guild with no members listed: index 9, the online nicknames,
        // is the last one read unconditionally.
        if (f.Length < 10)
        {
            throw new FormatException($"CheckGuild with {f.Length} fields, at least 10 expected");
        }

        // "True`15" is closed with join level 15; "False" alone is open with join level 0, while
        // "False`" throws because its empty level is not a number.
        var rule = f[7].Split('`');
        var guild = new Guild
        {
            Name = f[3],
            ID = Int(f[4]),
            Level = Int(f[5]),
            Owner = f[6],
            Private = rule[0] == "True",
            LvlJoin = rule.Length > 1 ? Int(rule[1]) : 0,
        };
        foreach (var boss in f[8].Split('`', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(boss, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var b))
            {
                guild.Bosses.Add(b);
            }
        }

        // Built before the member loop, which looks each nickname up here; the match is
        // case-sensitive.
        var online = new HashSet<string>(f[9].Split('`', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
        for (var i = 10; i < f.Length; i++)
        {
            var m = f[i].Split('`');
            if (m.Length != 3 || !int.TryParse(m[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var order)
                || !int.TryParse(m[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
            {
                skipped(f[i]);
                continue;
            }

            var member = new DataPlayer { Nickname = m[0], Order = order, ID = id, Online = online.Contains(m[0]) };
            guild.dataPlayers.Add(member);
            // MyData is the same object as the list entry, and stays null when no member bears the
            // nickname.
            if (member.Nickname == myNickname)
            {
                guild.MyData = member;
            }
        }

        return guild;
    }

    private static int Int(string s) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"'{s}' is not a number");

    /// <summary>One member.</summary>
    public sealed class DataPlayer
    {
        public string Nickname = string.Empty;

        /// <summary>The rank: 0 member, 1 head, 2 deputy, 3 assistant.</summary>
        public int Order;
        public bool Online;
        public int ID;
    }
}
