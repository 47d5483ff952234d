/*
 * Checks that AddExp, called once LoadReq has set the requirement, raises one level at most: 1000
 * gained at level 0 pays 150 and leaves 850, although the next level asks only 360.
 */
using Duskvale.Game.Professions;

namespace Duskvale.Game.Tests.Professions;

public sealed class DataProfessionTests
{
    [Theory]
    [InlineData(0, 0, 149, 0, 149, 150)]
    [InlineData(0, 0, 150, 1, 0, 360)]
    [InlineData(0, 0, 1000, 1, 850, 360)]
    [InlineData(1, 300, 60, 2, 0, 570)]
    [InlineData(2, 10, 10, 2, 20, 570)]
    public void Experience_raises_at_most_one_level_per_gain(int level, int exp, int gain, int newLevel, int newExp, int newReq)
    {
        var profession = new DataProfession { Level = level, EXP = exp };
        profession.LoadReq();

        profession.AddExp(gain);

        Assert.Equal((newLevel, newExp, newReq), (profession.Level, profession.EXP, profession.ReqEXP));
    }
}
