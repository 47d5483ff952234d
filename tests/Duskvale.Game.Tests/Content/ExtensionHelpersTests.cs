/*
 * Pins down the static helpers of Extension: reading and writing numbers, duration text, skill
 * requirements, owner colours and the base text size. The helpers share static state (Size,
 * Language, _Language) and the engine runtime, so the constructor resets the engine and Dispose
 * puts the statics back after each case. The collection name keeps xUnit from running these tests
 * in parallel with others of the same collection, which would change the same statics.
 */
using System.Globalization;
using CsCheck;
using Duskvale.Engine;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Skills;
using Duskvale.Game.Tests.Net;

namespace Duskvale.Game.Tests.Content;

[Collection("statics")]
public sealed class ExtensionHelpersTests : IDisposable
{
    /// <summary>
    /// Read by the field initialiser, before the test body can change it; xUnit builds a new
    /// instance for each case, so each one restores the size it found.
    /// </summary>
    private readonly int _size = Extension.Size;

    public ExtensionHelpersTests() => EngineRuntime.Reset();

    public void Dispose()
    {
        Extension.Size = _size;
        Extension.Language = 0;
        // Built after Language is set to 0, because the table picks its texts from Language when
        // it is constructed.
        Extension._Language = new EX_Language();
        EngineRuntime.Reset();
    }

    /// <summary>
    /// A lone comma or point is a decimal separator and not a grouping mark, so "1,234" reads as
    /// 1.234 and not 1234. Null and empty text read as 0.
    /// </summary>
    [Theory]
    [InlineData("1,5", 1.5f)]
    [InlineData("1.5", 1.5f)]
    [InlineData("", 0f)]
    [InlineData(null, 0f)]
    [InlineData("-2.25", -2.25f)]
    [InlineData("-2,25", -2.25f)]
    [InlineData("+3", 3f)]
    [InlineData("42", 42f)]
    [InlineData("0,125", 0.125f)]
    [InlineData("1.234", 1.234f)]
    [InlineData("1234,5", 1234.5f)]
    [InlineData("1,2345", 1.2345f)]
    [InlineData("1,234", 1.234f)]
    [InlineData("250,125", 250.125f)]
    [InlineData("-12,500", -12.5f)]
    [InlineData(".5", 0.5f)]
    [InlineData("5.", 5f)]
    [InlineData("-0", 0f)]
    public void Numbers_read_with_either_decimal_point_whatever_the_device_settings(string? text, float expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Russian and German write a decimal comma, US English a point; the result must be the
            // same under all three.
            foreach (var culture in new[] { "ru-RU", "en-US", "de-DE" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                Assert.Equal(expected, Extension.GetFloat(text));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Refused are mixed or repeated separators, spaces, exponents, hex, names and symbols for
    /// non-finite values, and digits outside ASCII. The last case is well formed but larger than
    /// float.MaxValue, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("1.234,5")]
    [InlineData("1,234.5")]
    [InlineData("NaN")]
    [InlineData("∞")]
    [InlineData("-∞")]
    [InlineData("Infinity")]
    [InlineData("1 234")]
    [InlineData("1\u00a0234")]
    [InlineData("+")]
    [InlineData("-")]
    [InlineData(".")]
    [InlineData(",")]
    [InlineData("1..2")]
    [InlineData("1,2,3")]
    [InlineData("--1")]
    [InlineData("1e5")]
    [InlineData("0x10")]
    [InlineData(" 1.5")]
    [InlineData("1.5 ")]
    [InlineData("١٫٥")]
    [InlineData("1000000000000000000000000000000000000000")]
    public void Malformed_or_unrepresentable_numbers_are_refused(string text)
    {
        Assert.Throws<FormatException>(() => Extension.GetFloat(text));
        // The Try form must refuse the same texts by returning false instead of throwing.
        Assert.False(Extension.TryParseFloat(text, out _));
    }

    /// <summary>
    /// The float nearest to 123456789 is 123456792; the expected text keeps the shortest digits
    /// that read back to it, 12345679, and pads with a zero.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "1.5")]
    [InlineData(-0.25f, "-0.25")]
    [InlineData(1e-5f, "0.00001")]
    [InlineData(1.5e20f, "150000000000000000000")]
    [InlineData(123456789f, "123456790")]
    [InlineData(-3.25e-7f, "-0.000000325")]
    public void Fractions_are_written_with_a_point_and_no_exponent(float value, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A culture with a decimal comma, so a point in the output shows that the culture is
            // not used.
            CultureInfo.CurrentCulture = new CultureInfo("ru-RU");
            Assert.Equal(expected, Extension.GetFloatText(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Every_finite_number_written_reads_back_the_same()
    {
        // Comparing bits demands an exact round trip; the second condition lets negative zero come
        // back without its sign.
        Gen.Float.Where(float.IsFinite).Sample(value =>
            BitConverter.SingleToInt32Bits(Extension.GetFloat(Extension.GetFloatText(value))) == BitConverter.SingleToInt32Bits(value)
            || value == 0f);
        // Random sampling may miss both ends of the range, so the smallest and largest positive
        // values are tried by name.
        Assert.Equal(float.Epsilon, Extension.GetFloat(Extension.GetFloatText(float.Epsilon)));
        Assert.Equal(float.MaxValue, Extension.GetFloat(Extension.GetFloatText(float.MaxValue)));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Non_finite_numbers_are_never_written(float value)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Extension.GetFloatText(value));
    }

    /// <summary>
    /// Parts go in as days, hours, minutes, seconds; zero parts drop out and nothing separates the
    /// rest, so 0, 2, 0, 5 gives "2 h.5 sec." and four zeros give empty text.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 30, 0, "1 д.30 мин.")]
    [InlineData(0, 0, 2, 0, 5, "2 ч.5 cек.")]
    [InlineData(1, 0, 2, 0, 5, "2 h.5 sec.")]
    [InlineData(1, 3, 4, 5, 6, "3 d.4 h.5 min.6 sec.")]
    [InlineData(0, 0, 0, 0, 59, "59 cек.")]
    [InlineData(1, 0, 0, 0, 0, "")]
    public void Duration_text_joins_the_non_zero_parts(int language, int d, int h, int m, int s, string expected)
    {
        Extension.Language = language;
        Extension._Language = new EX_Language();
        Assert.Equal(expected, Extension.GetDuration([d, h, m, s]));
    }

    [Fact]
    public void Duration_needs_all_four_parts()
    {
        // Assert.Throws accepts only the exact type, so a short array and a null array must fail
        // with different exceptions.
        Assert.Throws<ArgumentException>(() => Extension.GetDuration([1, 2, 3]));
        Assert.Throws<ArgumentNullException>(() => Extension.GetDuration(null!));
    }

    /// <summary>
    /// Levels 0 to 6 have their own rows; any tried level outside them, negative ones included,
    /// gets the same very high pair.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 5, 100)]
    [InlineData(2, 10, 200)]
    [InlineData(3, 15, 500)]
    [InlineData(4, 25, 1000)]
    [InlineData(5, 35, 2000)]
    [InlineData(6, 50, 3500)]
    [InlineData(7, 999999, 99999999)]
    [InlineData(-1, 999999, 99999999)]
    [InlineData(int.MaxValue, 999999, 99999999)]
    public void Skill_requirements_by_level(int level, int reqLvl, int reqSilver)
    {
        var skill = new GameObject("Skill").AddComponent<Skill>();
        // Starts away from zero so that the zero checked below proves LoadReq wrote it.
        skill.RangeSkill = new SecureInt(300);

        Extension.LoadReq(level, skill);

        Assert.Equal(0, skill.RangeSkill.GetValue());
        Assert.Equal(reqLvl, skill.ReqLvl.GetValue());
        Assert.Equal(reqSilver, skill.ReqSilver.GetValue());
    }

    [Theory]
    [InlineData(0, "purple")]
    [InlineData(1, "white")]
    [InlineData(-1, "white")]
    public void Territory_owner_colour(int whose, string colour)
    {
        Assert.Equal(colour, Extension.GetCollorWhose(whose));
    }

    /// <summary>
    /// The fraction is cut off, not rounded: 103 / 5 = 20.6 gives 20 and 149.9 / 5 = 29.98 gives
    /// 29.
    /// </summary>
    [Theory]
    [InlineData(103f, 20)]
    [InlineData(5f, 1)]
    [InlineData(149.9f, 29)]
    public void Base_text_size_is_a_fifth_of_the_label_height_truncated(float height, int size)
    {
        Extension.SetSizeFromHeight(height);
        Assert.Equal(size, Extension.Size);
    }

    /// <summary>
    /// 4.9 / 5 = 0.98 truncates to 0, which is no usable size; such heights, like negative and
    /// non-finite ones, leave Size alone and log exactly one line.
    /// </summary>
    [Theory]
    [InlineData(4.9f)]
    [InlineData(0f)]
    [InlineData(-50f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_label_height_that_gives_no_size_keeps_the_current_one(float height)
    {
        using var log = new LogCapture();
        Extension.Size = 17;
        Extension.SetSizeFromHeight(height);
        Assert.Equal(17, Extension.Size);
        Assert.Single(log.Lines);
    }
}
