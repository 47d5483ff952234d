using Duskvale.Content;
using Duskvale.Game.Content;
using Duskvale.Game.Net;

namespace Duskvale.Game.Login;

/// <summary>The hero record of the save: thirteen fields joined by the grave accent.</summary>
public sealed class DataLoadUnit
{
    public const int FieldCount = 13;

    public int Lvl;

    public int EXP;

    public int Health;

    public int Energy;

    /// <summary>0 to 3.</summary>
    public int Class;

    public float PosX;

    public float PosY;

    /// <summary>The introduction has been completed.</summary>
    public bool IsIntroduction;

    /// <summary>Scene name of the current location.</summary>
    public string Locations = string.Empty;

    /// <summary>Where the hero revives.</summary>
    public string LocRespawn = string.Empty;

    public string Nickname = string.Empty;

    /// <summary>Guild identifier, 0 for none.</summary>
    public int MyGuild;

    /// <summary>The hero's unit identifier in location events.</summary>
    public int MyID;

    /// <summary>Throws <see cref="FormatException"/> naming the first field that does not parse.</summary>
    public static DataLoadUnit Parse(string record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var f = record.Split('`');
        if (f.Length < FieldCount)
        {
            throw new FormatException($"hero record has {f.Length} fields, {FieldCount} expected");
        }

        var unit = new DataLoadUnit
        {
            Lvl = Int(f[0], "level"),
            EXP = Int(f[1], "experience"),
            Health = Int(f[2], "health"),
            Energy = Int(f[3], "energy"),
            Class = Int(f[4], "class"),
            PosX = Extension.GetFloat(f[5]),
            PosY = Extension.GetFloat(f[6]),
            IsIntroduction = WireText.ParseBool(f[7]),
            Locations = SceneName(f[8], "location"),
            LocRespawn = SceneName(f[9], "respawn location"),
            Nickname = f[10],
            MyGuild = Int(f[11], "guild"),
            MyID = Int(f[12], "unit identifier"),
        };
        if ((uint)unit.Class > 3u)
        {
            throw new FormatException($"class {unit.Class} is not 0..3");
        }

        return unit;
    }

    // Location names become scene names.
    internal static string SceneName(string name, string what) =>
        ContentKeys.HasPathParts(name)
            ? throw new FormatException($"{what} '{name}' is not a plain name")
            : name;

    private static int Int(string text, string what) =>
        WireText.TryParseInt(text, out int value) ? value : throw new FormatException($"{what} '{text}' is not a whole number");
}
