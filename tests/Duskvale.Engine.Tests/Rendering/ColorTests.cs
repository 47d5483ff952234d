/*
 * Pins down how Color reads names and hex text, writes itself back as hex, and multiplies and
 * blends. Channels are floats, so the parsing test compares them as bytes through ToByte.
 */
using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.Tests.Rendering;

public class ColorTests
{
    /// <summary>
    /// Case and outer spaces are ignored, and a missing alpha reads as 255. Short forms double each
    /// digit, so the final 8 of #F008 becomes 0x88. Plain green is 128, not 255.
    /// </summary>
    [Theory]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("RED", 255, 0, 0, 255)]
    [InlineData("green", 0, 128, 0, 255)]
    [InlineData("yellow", 255, 255, 0, 255)]
    [InlineData("black", 0, 0, 0, 255)]
    [InlineData("purple", 128, 0, 128, 255)]
    [InlineData("white", 255, 255, 255, 255)]
    [InlineData(" white ", 255, 255, 255, 255)]
    [InlineData("#1E90FF", 0x1E, 0x90, 0xFF, 255)]
    [InlineData("#1e90ff80", 0x1E, 0x90, 0xFF, 0x80)]
    [InlineData("#F00", 255, 0, 0, 255)]
    [InlineData("#F008", 255, 0, 0, 0x88)]
    public void Parses_names_and_hex(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParse(text, out var c));
        Assert.Equal((byte)r, Color.ToByte(c.R));
        Assert.Equal((byte)g, Color.ToByte(c.G));
        Assert.Equal((byte)b, Color.ToByte(c.B));
        Assert.Equal((byte)a, Color.ToByte(c.A));
    }

    /// <summary>
    /// Hex needs the leading # and 3, 4, 6 or 8 digits, so 5, 7 and 9 digits fail.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#GG0000")]
    [InlineData("#123456789")]
    [InlineData("reddish")]
    [InlineData("1E90FF")]
    public void Refuses_anything_else(string text)
    {
        Assert.False(Color.TryParse(text, out _));
        Assert.Throws<FormatException>(() => Color.Parse(text));
    }

    [Fact]
    public void Text_form_reads_back_to_the_same_bytes()
    {
        var c = Color.FromBytes(12, 200, 77, 128);
        Assert.Equal("#0CC84D80", c.ToString());
        Assert.Equal(c, Color.Parse(c.ToString()));
    }

    [Fact]
    public void Multiplying_tints_and_lerp_clamps()
    {
        // Channels multiply one by one, alpha included: 0.5 * 1 keeps the alpha at 0.5.
        var tinted = Color.White.WithAlpha(0.5f) * new Color(1f, 0.5f, 0f);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), tinted);
        // An amount of 3 is held to 1, which gives the end colour.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
    }
}
