using Duskvale.Content.Wire;

namespace Duskvale.Game.Net;

/// <summary>Reading the fields of an event text: '|' separates fields, integers are int32, truth values are words.</summary>
public static class WireText
{
    public const char Separator = FrameCodec.Separator;

    /// <summary>Every '|' splits and empty fields are kept.</summary>
    public static string[] Split(string text) => text.Split(Separator);

    /// <summary>Optional '-', then one or more ASCII digits; nothing else, and the value must fit in int32.</summary>
    public static bool TryParseInt(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        bool negative = text.Length > 0 && text[0] == '-';
        int i = negative ? 1 : 0;
        if (i == text.Length)
        {
            return false;
        }

        // Accumulate as a negative number so int.MinValue fits.
        long acc = 0;
        for (; i < text.Length; i++)
        {
            int digit = text[i] - '0';
            if ((uint)digit > 9)
            {
                return false;
            }

            acc = (acc * 10) - digit;
            if (acc < int.MinValue)
            {
                return false;
            }
        }

        if (!negative)
        {
            if (acc < -int.MaxValue)
            {
                return false;
            }

            acc = -acc;
        }

        value = (int)acc;
        return true;
    }

    public static int ParseInt(string text) =>
        TryParseInt(text, out int value) ? value : throw new FormatException($"'{text}' is not a whole number");

    /// <summary>"True" or "False" in any letter case.</summary>
    public static bool ParseBool(string text)
    {
        if (string.Equals(text, "True", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (string.Equals(text, "False", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        throw new FormatException($"'{text}' is not True or False");
    }
}
