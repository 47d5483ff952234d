/*
 * Pins down how RelayText reads and writes the fractions that clients exchange. Reading accepts a
 * point or a comma, writing gives only a point.
 */
using Duskvale.Server.World;

namespace Duskvale.Server.Tests.World;

public sealed class RelayTextTests
{
    /// <summary>
    /// Digits may be missing on one side of the separator, and empty text counts as 0 rather than
    /// as an error.
    /// </summary>
    [Theory]
    [InlineData("12.5", 12.5f)]
    [InlineData("12,5", 12.5f)]
    [InlineData("-3", -3f)]
    [InlineData("+0.25", 0.25f)]
    [InlineData("", 0f)]
    [InlineData("7.", 7f)]
    [InlineData(",5", 0.5f)]
    public void Fractions_are_read_with_either_decimal_point(string text, float expected)
    {
        Assert.True(RelayText.TryFraction(text, out var value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// The 34-digit number is refused although a float could hold its size, and so are digits of
    /// other scripts.
    /// </summary>
    [Theory]
    [InlineData("1e5")]
    [InlineData("1.2.3")]
    [InlineData("1,2.3")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1 000")]
    [InlineData("--1")]
    [InlineData("1-")]
    [InlineData(".")]
    [InlineData("-")]
    [InlineData("0x10")]
    [InlineData("١٢")]
    [InlineData("9999999999999999999999999999999999999999")]
    [InlineData("1234567890123456789012345678901234")]
    public void Anything_else_is_no_fraction(string text) => Assert.False(RelayText.TryFraction(text, out _));

    /// <summary>
    /// Plain float formatting would give "1E-05", "1E+10" and "-0" for the first three rows, and
    /// the reader above refuses exponents.
    /// </summary>
    [Theory]
    [InlineData(0.00001f, "0.00001")]
    [InlineData(1e10f, "10000000000")]
    [InlineData(-0f, "0")]
    [InlineData(-3.25f, "-3.25")]
    [InlineData(12345.678f, "12345.678")]
    [InlineData(-1.7157553f, "-1.7157553")]
    public void Fractions_are_written_with_a_point_and_no_exponent(float value, string expected) =>
        Assert.Equal(expected, RelayText.Fraction(value));
}
