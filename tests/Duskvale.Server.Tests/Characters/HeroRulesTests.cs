/*
 * Checks the maximum-health arithmetic of HeroRules with plain numbers, needing neither a server
 * nor a database.
 */
using Duskvale.Server.Characters;

namespace Duskvale.Server.Tests.Characters;

public sealed class HeroRulesTests
{
    // Strength is trunc(class factor × level) + 1; health 3 per strength, 13 per level, strength × vitality, 150,
    // each worn piece's health × vitality / 10 (truncated), and the buffs' health.
    [Theory]
    [InlineData(10, 1, 10, new int[0], 0, 332)]
    [InlineData(1, 1, 0, new int[0], 0, 166)]
    [InlineData(70, 0, 0, new int[0], 0, 36 * 3 + 70 * 13 + 150)]
    [InlineData(10, 3, 13, new[] { 10, 25 }, 0, 3 * 3 + 130 + 3 * 13 + 150 + 13 + 32)]
    [InlineData(5, 2, 20, new[] { 30 }, 50, 1 * 3 + 65 + 20 + 150 + 60 + 50)]
    public void Maximum_health_follows_the_client_formula(int level, int heroClass, int vitality, int[] worn, int buffs, int expected) =>
        Assert.Equal(expected, HeroRules.MaxHealth(level, heroClass, vitality, worn, buffs));

    /// <summary>
    /// Level is held to 1 to 70 and vitality is taken as 70. Class 1 at level 1 has strength 1, so
    /// 3 + 13 + 1 × 70 + 150 = 236; level 0 gives the same, and level 500 counts as 70.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 236)]
    [InlineData(0, 1, 236)]
    [InlineData(500, 0, 36 * 3 + 70 * 13 + 36 * 70 + 150)]
    public void The_ceiling_takes_the_best_vitality_at_a_level_held_to_the_game_range(int level, int heroClass, int expected) =>
        Assert.Equal(expected, HeroRules.MaxHealthCeiling(level, heroClass, [], 0));
}
