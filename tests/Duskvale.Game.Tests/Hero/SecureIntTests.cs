/*
 * Checks that SecureInt behaves like a plain int to its callers while its bytes in memory differ
 * between instances that hold the same value. The tests build instances, read them back through
 * GetValue, and compare sums, differences, order and equality with ordinary integer results.
 */
using System.Runtime.InteropServices;
using Duskvale.Game.Hero;

namespace Duskvale.Game.Tests.Hero;

public sealed class SecureIntTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(12345)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Keeps_its_value_without_holding_it_plainly(int value)
    {
        // Eight instances are made because two masks could coincide by chance; the check below
        // needs only two different ones.
        var masked = Enumerable.Range(0, 8).Select(_ => new SecureInt(value)).ToArray();

        Assert.All(masked, s => Assert.Equal(value, s.GetValue()));
        Assert.All(masked, s => Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), s.ToString()));
        // Two copies of one value are equal although their memory differs.
        Assert.All(masked, s => Assert.Equal(masked[0], s));
        // Reads the first eight bytes of the struct as a long, so SecureInt must stay at least
        // that large and hold no references, or these calls throw.
        var raw = masked.Select(s => MemoryMarshal.Read<long>(MemoryMarshal.AsBytes(new ReadOnlySpan<SecureInt>(in s)))).Distinct().Count();
        Assert.True(raw > 1, "every instance is masked alike");
    }

    [Fact]
    public void Arithmetic_and_order_work_on_the_values()
    {
        var a = new SecureInt(30);
        var b = new SecureInt(12);

        Assert.Equal(42, (a + b).GetValue());
        Assert.Equal(18, (a - b).GetValue());
        Assert.True(a > b && b < a && a >= new SecureInt(30) && a != b);
        // A field that was never assigned must read as zero, and equal a SecureInt built from 0.
        Assert.Equal(0, default(SecureInt).GetValue());
        Assert.Equal(new SecureInt(0), default);
    }

    [Theory]
    [InlineData(30, 12, 42, 18)]
    [InlineData(-7, 20, 13, -27)]
    [InlineData(0, -5, -5, 5)]
    [InlineData(int.MaxValue, 1, int.MinValue, int.MaxValue - 1)]
    public void Sums_and_differences_match_plain_integers(int a, int b, int sum, int difference)
    {
        // Fresh masks each round, so a result that depended on the masks would differ somewhere.
        for (int round = 0; round < 16; round++)
        {
            // Overflow wraps as in unchecked int arithmetic: int.MaxValue + 1 gives int.MinValue
            // and does not throw.
            Assert.Equal(sum, (new SecureInt(a) + new SecureInt(b)).GetValue());
            Assert.Equal(difference, (new SecureInt(a) - new SecureInt(b)).GetValue());
        }
    }
}
