/*
 * Pins down how strictly WireText reads field values: whole numbers, truth words and bar-separated
 * fields. TryParseInt reports bad input by returning false, while ParseInt and ParseBool throw
 * FormatException.
 */
using Duskvale.Game.Net;

namespace Duskvale.Game.Tests.Net;

public class WireTextTests
{
    /// <summary>
    /// A minus sign, leading zeros and both ends of the int range are accepted.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("17", 17)]
    [InlineData("-25", -25)]
    [InlineData("007", 7)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    public void Whole_numbers_parse(string text, int expected)
    {
        Assert.True(WireText.TryParseInt(text, out int value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Refused are a plus sign, surrounding spaces, fractions, values one past either end of int,
    /// and digits outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("-")]
    [InlineData("+5")]
    [InlineData(" 5")]
    [InlineData("5 ")]
    [InlineData("1.5")]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("99999999999999999999")]
    [InlineData("١٢")]
    public void Anything_else_is_not_a_whole_number(string text)
    {
        Assert.False(WireText.TryParseInt(text, out _));
        Assert.Throws<FormatException>(() => WireText.ParseInt(text));
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("false", false)]
    [InlineData("TRUE", true)]
    public void Truth_words_ignore_case(string text, bool expected) => Assert.Equal(expected, WireText.ParseBool(text));

    [Theory]
    [InlineData("")]
    [InlineData("1")]
    [InlineData("yes")]
    public void Other_truth_words_fail(string text) => Assert.Throws<FormatException>(() => WireText.ParseBool(text));

    /// <summary>
    /// Empty fields must stay, because handlers find values by position: three bars always mean
    /// four fields.
    /// </summary>
    [Fact]
    public void Split_keeps_empty_fields() => Assert.Equal(["CheckConnect", "", "", "x"], WireText.Split("CheckConnect|||x"));
}
