using System.Globalization;
using System.Text;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Game.Hero;
using Duskvale.Game.Skills;

namespace Duskvale.Game.Content;

// Small shared helpers: numbers in event text, duration text, skill requirements, base text size.
public partial class Extension : Component
{
    private const int DefaultSize = 20;

    // Hero level and silver that each skill level asks for; beyond the table a level cannot be reached.
    private static readonly int[] ReqLvlByLevel = [1, 5, 10, 15, 25, 35, 50];
    private static readonly int[] ReqSilverByLevel = [0, 100, 200, 500, 1000, 2000, 3500];
    private const int UnreachableLevel = 999999;
    private const int UnreachableSilver = 99999999;

    /// <summary>
    /// Base text size of the interface in points: screens cap their automatically sized texts at a multiple
    /// of it. Derived from the version label at start (<see cref="SetSizeFromHeight"/>).
    /// </summary>
    public static int Size { get; set; } = DefaultSize;

    /// <summary>Sets <see cref="Size"/> to a fifth of a label's preferred height; a height too small to give a size is ignored.</summary>
    public static void SetSizeFromHeight(float preferredHeight)
    {
        var size = preferredHeight / 5f;
        if (!float.IsFinite(size) || size < 1f || size > int.MaxValue)
        {
            Log.Error($"Base text size not taken from a label height of {preferredHeight}; keeping {Size}");
            return;
        }

        Size = (int)size;
    }

    /// <summary>
    /// Reads a number written with ',' or '.' as its decimal point; empty or missing text is 0. Anything else
    /// (signs alone, more than one separator, exponents, blanks, "NaN", infinities, out of range) throws a
    /// <see cref="FormatException"/>.
    /// </summary>
    public static float GetFloat(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0f;
        }

        if (!TryParseFloat(text, out var value))
        {
            throw new FormatException($"Not a number: \"{(text.Length > 40 ? text[..40] + "..." : text)}\"");
        }

        return value;
    }

    /// <summary>Parses by the rules of <see cref="GetFloat"/>, except that empty text is refused.</summary>
    public static bool TryParseFloat(ReadOnlySpan<char> text, out float value)
    {
        value = 0f;
        var i = 0;
        if (i < text.Length && (text[i] == '+' || text[i] == '-'))
        {
            i++;
        }

        var intStart = i;
        while (i < text.Length && char.IsAsciiDigit(text[i]))
        {
            i++;
        }

        var intDigits = i - intStart;
        var separator = '\0';
        var fracDigits = 0;
        if (i < text.Length && (text[i] == ',' || text[i] == '.'))
        {
            separator = text[i];
            i++;
            var fracStart = i;
            while (i < text.Length && char.IsAsciiDigit(text[i]))
            {
                i++;
            }

            fracDigits = i - fracStart;
        }

        if (i != text.Length || intDigits + fracDigits == 0)
        {
            return false;
        }

        // A single ',' is always the decimal point ("1,234" is 1.234): numbers in event text never carry grouping.
        const NumberStyles styles = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;
        bool parsed;
        if (separator == ',')
        {
            Span<char> copy = text.Length <= 128 ? stackalloc char[text.Length] : new char[text.Length];
            text.CopyTo(copy);
            copy[intStart + intDigits] = '.';
            parsed = float.TryParse(copy, styles, CultureInfo.InvariantCulture, out value);
        }
        else
        {
            parsed = float.TryParse(text, styles, CultureInfo.InvariantCulture, out value);
        }

        if (!parsed || !float.IsFinite(value))
        {
            value = 0f;
            return false;
        }

        return true;
    }

    /// <summary>
    /// Writes a number so that <see cref="GetFloat"/> reads back the same value: '.' before the fraction,
    /// plain digits, never an exponent.
    /// </summary>
    public static string GetFloatText(float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Only finite numbers can be written");
        }

        var shortest = value.ToString("R", CultureInfo.InvariantCulture);
        var e = shortest.IndexOf('E');
        return e < 0 ? shortest : WithoutExponent(shortest, e);
    }

    /// <summary>
    /// Duration text of days, hours, minutes and seconds (in this order): each non-zero part as its number,
    /// a blank and its unit word, with nothing between the parts. All zero gives the empty text.
    /// </summary>
    public static string GetDuration(int[] t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (t.Length < 4)
        {
            throw new ArgumentException("A duration needs days, hours, minutes and seconds", nameof(t));
        }

        var words = _Language.Time;
        var text = new StringBuilder();
        AppendPart(text, t[0], words[3]);
        AppendPart(text, t[1], words[2]);
        AppendPart(text, t[2], words[1]);
        AppendPart(text, t[3], words[0]);
        return text.ToString();
    }

    /// <summary>Sets what the next level of a passive skill asks for when the skill is at <paramref name="level"/>.</summary>
    public static void LoadReq(int level, Skill skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        var known = (uint)level < (uint)ReqLvlByLevel.Length;
        skill.RangeSkill = new SecureInt(0);
        skill.ReqLvl = new SecureInt(known ? ReqLvlByLevel[level] : UnreachableLevel);
        skill.ReqSilver = new SecureInt(known ? ReqSilverByLevel[level] : UnreachableSilver);
    }

    /// <summary>Colour name of a territory owner on the region map: the empire's own, or neutral.</summary>
    public static string GetCollorWhose(int whose) => whose == 0 ? "purple" : "white";

    private static void AppendPart(StringBuilder text, int value, string unit)
    {
        if (value != 0)
        {
            text.Append(value.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(unit);
        }
    }

    private static string WithoutExponent(string shortest, int e)
    {
        var exponent = int.Parse(shortest.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var mantissa = shortest.AsSpan(0, e);
        var negative = mantissa.Length > 0 && mantissa[0] == '-';
        if (negative)
        {
            mantissa = mantissa[1..];
        }

        var point = mantissa.IndexOf('.');
        var digits = point < 0 ? mantissa.ToString() : string.Concat(mantissa[..point], mantissa[(point + 1)..]);
        var newPoint = (point < 0 ? mantissa.Length : point) + exponent;
        var text = new StringBuilder(digits.Length + Math.Abs(exponent) + 3);
        if (negative)
        {
            text.Append('-');
        }

        if (newPoint <= 0)
        {
            text.Append("0.").Append('0', -newPoint).Append(digits);
        }
        else if (newPoint >= digits.Length)
        {
            text.Append(digits).Append('0', newPoint - digits.Length);
        }
        else
        {
            text.Append(digits, 0, newPoint).Append('.').Append(digits, newPoint, digits.Length - newPoint);
        }

        return text.ToString();
    }
}
