using Duskvale.Engine.Logging;
using Duskvale.Game.Net;

namespace Duskvale.Game.Login;

/// <summary>One character of the account as the selection screen lists it.</summary>
public sealed class SmallData
{
    private const char FieldSeparator = '*';
    private const char RecordSeparator = '`';
    private const int FieldCount = 7;

    public string Nickname = string.Empty;

    public int Lvl;

    /// <summary>0 barbarian, 1 knight, 2 thief, 3 archer.</summary>
    public int Class;

    public int KillMob;

    public int TotalHoursInGame;

    /// <summary>Creation date, shown as sent.</summary>
    public string DateReg = string.Empty;

    /// <summary>The character's identifier in requests.</summary>
    public int ID;

    /// <summary>
    /// Name*level*class*kills*hours*date*identifier. Throws <see cref="FormatException"/> when a field is
    /// missing or a number does not parse.
    /// </summary>
    public static SmallData Parse(string record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var f = record.Split(FieldSeparator);
        if (f.Length < FieldCount)
        {
            throw new FormatException($"character record has {f.Length} fields, {FieldCount} expected");
        }

        return new SmallData
        {
            Nickname = f[0],
            Lvl = Int(f[1], "level"),
            Class = Int(f[2], "class"),
            KillMob = Int(f[3], "kills"),
            TotalHoursInGame = Int(f[4], "hours"),
            DateReg = f[5],
            ID = Int(f[6], "identifier"),
        };
    }

    /// <summary>
    /// The records of "DataAllHero" field 2, separated by the grave accent. Empty records are skipped; a
    /// record that does not parse is logged and skipped, so one bad record hides no other character.
    /// </summary>
    public static List<SmallData> ParseList(string field)
    {
        var list = new List<SmallData>();
        foreach (var record in (field ?? string.Empty).Split(RecordSeparator))
        {
            if (record.Length == 0)
            {
                continue;
            }

            try
            {
                list.Add(Parse(record));
            }
            catch (FormatException e)
            {
                Log.Error($"DataAllHero: character record skipped: {e.Message}");
            }
        }

        return list;
    }

    private static int Int(string text, string what) =>
        WireText.TryParseInt(text, out int value) ? value : throw new FormatException($"{what} '{text}' is not a whole number");
}
