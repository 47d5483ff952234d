/*
 * Checks how experience turns into levels and how a monster's drop table turns into pay. Rolls use
 * seeded random numbers, so a run can be repeated.
 */
using Duskvale.Server.Items;
using Duskvale.Server.Monsters;

namespace Duskvale.Server.Tests.Monsters;

public sealed class DropRulesTests
{
    /// <summary>
    /// Level 1 needs 284: a gain of 283 stays below it and 284 leaves 0. 100 + 604 = 704 pays for
    /// 284 and 420, two levels at once. At level 70 experience stays 0, and a negative gain changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 283, 1, 283)]
    [InlineData(1, 0, 284, 2, 0)]
    [InlineData(1, 100, 604, 3, 0)]
    [InlineData(10, 1539, 1, 11, 0)]
    [InlineData(69, 0, int.MaxValue, 70, 0)]
    [InlineData(70, 0, 500, 70, 0)]
    [InlineData(5, 10, -50, 5, 10)]
    public void Experience_raises_levels_as_the_client_counts_them(int level, int exp, int gain, int newLevel, int newExp) =>
        Assert.Equal((newLevel, newExp), HeroLevels.Add(level, exp, gain));

    [Fact]
    public void Requirements_follow_the_level()
    {
        Assert.Equal(284, HeroLevels.ReqExp(1));
        Assert.Equal(420, HeroLevels.ReqExp(2));
        Assert.Equal(1540, HeroLevels.ReqExp(10));
    }

    [Fact]
    public void Chances_decide_which_items_drop_and_the_bonus_adds_to_experience_and_silver()
    {
        var drop = new MonsterDrop(
            Exp: 10,
            Silver: 7,
            AncientRunes: 2,
            ChanceDrop: 100,
            AddBonus: 0.5f,
            TrueDrop: [new DropEntry("always", 2, 100), new DropEntry("never", 1, 0)],
            ItemDrop: [new DropEntry("unweighted", 1, 0), new DropEntry("weighted", 4, 3)],
            Respawn: MonsterDrop.DefaultRespawn);
        var random = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            var pay = drop.Roll(random);
            // The bonus of 0.5 makes 10 experience 15 and 7 silver 10, dropping the half; runes
            // get no bonus.
            Assert.Equal((15, 10, 2), (pay.Exp, pay.Silver, pay.Runes));
            // Chances of 100 and 0, and a weight of 0 beside one of 3, leave nothing to luck, so
            // each roll must give the same items.
            Assert.Equal([new ItemAmount("always", 2), new ItemAmount("weighted", 4)], pay.Items);
        }

        Assert.Empty((drop with { ChanceDrop = 0, TrueDrop = [] }).Roll(random).Items);
    }

    [Fact]
    public void The_ordinary_list_gives_one_item_in_proportion_to_its_weights()
    {
        var drop = MonsterDrop.Nothing with { ChanceDrop = 100, ItemDrop = [new DropEntry("a", 1, 1), new DropEntry("b", 1, 3)] };
        var random = new Random(11);
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0 };
        for (var i = 0; i < 4000; i++)
        {
            counts[Assert.Single(drop.Roll(random).Items).Key]++;
        }

        // Weights 1 and 3 give a ratio near 3; the range allows for random spread.
        Assert.InRange(counts["b"] / (double)counts["a"], 2.5, 3.6);
    }
}
