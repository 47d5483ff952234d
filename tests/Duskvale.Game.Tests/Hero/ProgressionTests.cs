/*
 * Checks how StatsHero.AddExp turns experience into levels, from a gain that only fills the bar up
 * to the cap at level 70. A test puts a character in place with Hero(class, level), may preset
 * EXP, calls AddExp, and then compares the static StatsHero values, the drawn bar and labels, and
 * the messages returned by Sent(). The constructor hooks LevelGained, so the count of reported
 * levels can be checked apart from the count of recomputations.
 */
using Duskvale.Game.Hero;

namespace Duskvale.Game.Tests.Hero;

/// <summary>
/// StatsHero is static, so this class joins the "statics" collection, whose tests xUnit does not
/// run in parallel with one another.
/// </summary>
[Collection("statics")]
public sealed class ProgressionTests : HeroFixture
{
    private int _levelsReported;

    public ProgressionTests() => StatsHero.LevelGained += () => _levelsReported++;

    private static (int Level, int Exp, int Req) State() =>
        (StatsHero.Lvl.GetValue(), StatsHero.EXP.GetValue(), StatsHero.ReqEXP.GetValue());

    [Fact]
    public void Experience_below_the_requirement_only_fills_the_bar()
    {
        Hero(1, 1);
        StatsHero.AddExp(71);

        Assert.Equal((1, 71, 284), State());
        Assert.Empty(Sent());
        Assert.Equal(71f / 284f, SliderEXP.FillAmount);
        Assert.Equal("EXP\n71", T_exp.Value);
        Assert.Equal(0, _levelsReported);
    }

    [Fact]
    public void Several_levels_in_one_gain_recompute_once_and_report_each_level()
    {
        Hero(1, 1);
        StatsHero.EXP = new SecureInt(4);

        // With the 4 already there the total is 804: level 1 costs 284 and level 2 costs 420,
        // which leaves 100 towards the 555 of level 3.
        StatsHero.AddExp(280 + 420 + 100);

        Assert.Equal((3, 100, 555), State());
        // One recomputation, after the last level: the maximum of a level-3 knight.
        Assert.Equal(["MaxHealth|202"], Sent());
        Assert.Equal(2, _levelsReported);
        Assert.Equal("3", Level.Value);
        Assert.Equal(100f / 555f, SliderEXP.FillAmount);
    }

    [Fact]
    public void Exactly_the_requirement_gains_a_level_with_nothing_left()
    {
        Hero(0, 1);
        StatsHero.AddExp(284);

        Assert.Equal((2, 0, 420), State());
        Assert.Single(Sent());
        Assert.Equal(1, _levelsReported);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(500)]
    [InlineData(int.MaxValue)]
    public void Reaching_the_cap_recomputes_and_discards_the_surplus(int surplus)
    {
        Hero(2, 69);
        // 11742 is the full requirement of level 69. int.MaxValue is passed as it stands because
        // adding 11742 to it would overflow.
        int gain = surplus == int.MaxValue ? int.MaxValue : 11742 + surplus;

        StatsHero.AddExp(gain);

        Assert.Equal(70, StatsHero.Lvl.GetValue());
        Assert.Equal(0, StatsHero.EXP.GetValue());
        Assert.Equal(["MaxHealth|" + StatsHero.MaxHealth], Sent());
        Assert.Equal(70 * 3 + 50, StatsHero.MaxEnergy.GetValue());
        Assert.Equal(1, _levelsReported);
        Assert.Equal("70", Level.Value);
    }

    [Fact]
    public void At_the_cap_experience_stays_zero_and_nothing_is_recomputed()
    {
        Hero(3, 70);
        // Points held at the cap are cleared by the next gain instead of being kept.
        StatsHero.EXP = new SecureInt(40);

        StatsHero.AddExp(1000);
        Assert.Equal(0, StatsHero.EXP.GetValue());
        StatsHero.AddExp(5);

        Assert.Equal((70, 0), (StatsHero.Lvl.GetValue(), StatsHero.EXP.GetValue()));
        Assert.Empty(Sent());
        Assert.Equal(0, _levelsReported);
        Assert.Equal("EXP\n0", T_exp.Value);
    }

    [Fact]
    public void A_huge_gain_from_level_one_stops_at_the_cap_without_overflow()
    {
        Hero(1, 1);
        // One point short of the 284 needed, so 283 + int.MaxValue does not fit in an int; the
        // gain must still climb 69 levels and stop.
        StatsHero.EXP = new SecureInt(283);

        StatsHero.AddExp(int.MaxValue);

        Assert.Equal((70, 0), (StatsHero.Lvl.GetValue(), StatsHero.EXP.GetValue()));
        Assert.Single(Sent());
        Assert.Equal(69, _levelsReported);
    }

    [Fact]
    public void Negative_experience_is_logged_and_takes_nothing_away()
    {
        Hero(1, 5);
        StatsHero.EXP = new SecureInt(30);

        StatsHero.AddExp(-500);

        Assert.Equal(30, StatsHero.EXP.GetValue());
        Assert.Contains(LogLines, l => l.Contains("Negative experience -500", StringComparison.Ordinal));
    }
}
