namespace Duskvale.Server.Characters;

/// <summary>The client's own formulas for a hero's maxima, so a new character starts full and no report goes beyond them.</summary>
internal static class HeroRules
{
    public const int MaxLevel = 70;

    /// <summary>The vitality the best skills give: both shares at their top level.</summary>
    public const int TopVitality = 2 * 35;

    /// <summary>Strength from level and class alone, before items.</summary>
    public static int Strength(int level, int heroClass)
    {
        float bonusStrength = heroClass switch
        {
            0 => 0.5f,
            1 => 0.3f,
            2 => 0.1f,
            3 => 0.25f,
            _ => 0f,
        };
        return (int)(bonusStrength * level) + 1;
    }

    /// <summary>Maximum health of a hero of this level and class before skills, buffs and items.</summary>
    public static int MaxHealth(int level, int heroClass) => MaxHealth(level, heroClass, 0, [], 0);

    /// <summary>
    /// Maximum health as the client computes it: level and class, vitality from skills, the health of each
    /// worn piece scaled by vitality, and the health the running buffs add.
    /// </summary>
    public static int MaxHealth(int level, int heroClass, int vitality, IEnumerable<int> wornHealth, int buffHealth)
    {
        var strength = Strength(level, heroClass);
        long total = (strength * 3L) + (level * 13L) + ((long)strength * vitality) + 150 + buffHealth;
        foreach (var health in wornHealth)
        {
            total += (long)(vitality / 10f * health);
        }

        return (int)Math.Clamp(total, 1, int.MaxValue);
    }

    /// <summary>The highest maximum health a hero can reach with this level, class, gear and these buffs, whatever its skills.</summary>
    public static int MaxHealthCeiling(int level, int heroClass, IEnumerable<int> wornHealth, int buffHealth) =>
        MaxHealth(Math.Clamp(level, 1, MaxLevel), heroClass, TopVitality, wornHealth, buffHealth);

    public static int MaxEnergy(int level) => (level * 3) + 50;
}
