using Duskvale.Game.Content;
using Duskvale.Game.Net;

namespace Duskvale.Game.World;

/// <summary>Another player as the server announces it: twelve fields separated by '*'.</summary>
public sealed class LoadOtherUnit
{
    public const int FieldCount = 12;

    public string Nickname = string.Empty;
    public int ID;
    public int MaxHealth;
    public int Health;
    public bool PVP;
    public float PosX;
    public float PosY;

    /// <summary>Effect keys separated by '$'; may be empty.</summary>
    public string Effects = string.Empty;

    public string Guildname = string.Empty;

    /// <summary>Key of the companion creature; empty for none.</summary>
    public string Pets = string.Empty;

    public int Class;
    public int Skin;

    /// <summary>Reads a record; too few fields, a bad number or a non-finite position throw <see cref="FormatException"/>.</summary>
    public static LoadOtherUnit Parse(string record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var f = record.Split('*');
        if (f.Length < FieldCount)
        {
            throw new FormatException($"unit record has {f.Length} fields, {FieldCount} expected");
        }

        var unit = new LoadOtherUnit
        {
            Nickname = f[0],
            ID = Int(f[1], "identifier"),
            MaxHealth = Int(f[2], "maximum health"),
            Health = Int(f[3], "health"),
            PVP = WireText.ParseBool(f[4]),
            PosX = Finite(f[5], "x"),
            PosY = Finite(f[6], "y"),
            Effects = f[7],
            Guildname = f[8],
            Pets = f[9],
            Class = Int(f[10], "class"),
            Skin = Int(f[11], "skin"),
        };
        if (unit.Class is < 0 or > 3)
        {
            throw new FormatException($"unit record class {unit.Class} is not 0..3");
        }

        return unit;
    }

    private static int Int(string text, string what) =>
        WireText.TryParseInt(text, out int value) ? value : throw new FormatException($"unit record {what} '{text}' is not a whole number");

    private static float Finite(string text, string what)
    {
        if (!Extension.TryParseFloat(text, out float value) || !float.IsFinite(value))
        {
            throw new FormatException($"unit record {what} '{text}' is not a finite number");
        }

        return value;
    }
}
