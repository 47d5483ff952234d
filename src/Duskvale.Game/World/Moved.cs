using Duskvale.Game.Content;

namespace Duskvale.Game.World;

/// <summary>Where a unit is heading and how fast: x, y and speed joined by the grave accent.</summary>
public sealed class Moved
{
    /// <summary>Relayed speeds above this are clamped.</summary>
    public const float MaxSpeed = 20f;

    public float PosX;
    public float PosY;

    /// <summary>Units per second.</summary>
    public float speed;

    public Moved()
    {
    }

    public Moved(float x, float y, float speed)
    {
        PosX = x;
        PosY = y;
        this.speed = speed;
    }

    /// <summary>Reads a relayed record; a missing or non-finite value throws, the speed is clamped to 0..20.</summary>
    public static Moved Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var f = text.Split('`');
        if (f.Length < 3)
        {
            throw new FormatException($"Moved record '{text}' has {f.Length} fields, 3 expected");
        }

        return new Moved(Finite(f[0]), Finite(f[1]), Math.Clamp(Finite(f[2]), 0f, MaxSpeed));
    }

    public override string ToString() =>
        Extension.GetFloatText(PosX) + "`" + Extension.GetFloatText(PosY) + "`" + Extension.GetFloatText(speed);

    internal static float Finite(string text)
    {
        if (!Extension.TryParseFloat(text, out float value) || !float.IsFinite(value))
        {
            throw new FormatException($"'{text}' is not a finite number");
        }

        return value;
    }
}
