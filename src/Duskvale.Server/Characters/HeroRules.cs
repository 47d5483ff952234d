namespace Duskvale.Server.Characters;

/// <summary>The client's own formulas for a hero's maxima, so a new character starts full.</summary>
internal static class HeroRules
{
    public const int MaxLevel = 70;

    /// <summary>Maximum health of a hero of this level and class before skills, buffs and items.</summary>
    public static int MaxHealth(int level, int heroClass)
    {
        float bonusStrength = heroClass switch
        {
            0 => 0.5f,
            1 => 0.3f,
            2 => 0.1f,
            3 => 0.25f,
            _ => 0f,
        };
        var strength = (int)(bonusStrength * level) + 1;
        return (strength * 3) + (level * 13) + 150;
    }

    public static int MaxEnergy(int level) => (level * 3) + 50;
}
