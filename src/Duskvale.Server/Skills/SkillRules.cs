namespace Duskvale.Server.Skills;

/// <summary>What the next level of a skill asks for, by its current level; beyond the table no level can be reached.</summary>
public static class SkillRules
{
    private static readonly int[] HeroLevel = [1, 5, 10, 15, 25, 35, 50];
    private static readonly int[] Silver = [0, 100, 200, 500, 1000, 2000, 3500];

    public const int BarSlots = 7;

    /// <summary>Hero level and silver for raising a skill from <paramref name="level"/> to the next.</summary>
    public static (int HeroLevel, int Silver) NextLevel(int level) =>
        (uint)level < (uint)HeroLevel.Length ? (HeroLevel[level], Silver[level]) : (999999, 99999999);
}
