using System.Globalization;

namespace Duskvale.Server.World;

/// <summary>
/// The number and text rules for what one player's client reports and the server passes on to others:
/// fractions with ',' or '.' and nothing else, finite only; names short and free of separators.
/// </summary>
public static class RelayText
{
    /// <summary>Walking and riding speeds above this are no hero's.</summary>
    public const float MaxSpeed = 20f;

    public const float MaxAnimationSpeed = 10f;

    /// <summary>Far beyond any location; a coordinate past it is rubbish.</summary>
    public const float MaxCoordinate = 100_000f;

    public const int MaxNameLength = 64;

    // Enough digits for any float the client writes.
    private const int MaxNumberLength = 32;

    /// <summary>
    /// An optional sign, ASCII digits with at most one ',' or '.', no exponent or grouping; empty is 0.
    /// False for anything else or a result that is not finite.
    /// </summary>
    public static bool TryFraction(ReadOnlySpan<char> text, out float value)
    {
        value = 0;
        if (text.IsEmpty)
        {
            return true;
        }

        if (text.Length > MaxNumberLength)
        {
            return false;
        }

        Span<char> normal = stackalloc char[text.Length];
        var digits = 0;
        var point = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c is >= '0' and <= '9')
            {
                digits++;
                normal[i] = c;
            }
            else if (c is '.' or ',' && !point)
            {
                point = true;
                normal[i] = '.';
            }
            else if (c is '-' or '+' && i == 0)
            {
                normal[i] = c;
            }
            else
            {
                return false;
            }
        }

        return digits > 0
            && float.TryParse(normal, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value);
    }

    /// <summary>A coordinate: a fraction inside the sane range.</summary>
    public static bool TryCoordinate(ReadOnlySpan<char> text, out float value) =>
        TryFraction(text, out value) && Math.Abs(value) <= MaxCoordinate;

    /// <summary>
    /// A fraction written with '.' and without an exponent, as every reader accepts it, and with every digit
    /// needed to read back the same float: others must walk to the very point the sender reported.
    /// </summary>
    public static string Fraction(float value)
    {
        if (value == 0)
        {
            return "0";
        }

        // A custom pattern alone keeps only seven significant digits; the shortest exact form has no exponent in the usual range.
        var exact = value.ToString("R", CultureInfo.InvariantCulture);
        return exact.Contains('E', StringComparison.Ordinal) ? value.ToString("0.#########", CultureInfo.InvariantCulture) : exact;
    }

    /// <summary>An animation name or item key to pass on: short, no separators of the events, no control characters.</summary>
    public static bool IsName(string text) =>
        text.Length is > 0 and <= MaxNameLength
        && text.AsSpan().IndexOfAny("|`*#$") < 0
        && !text.Any(char.IsControl);
}
