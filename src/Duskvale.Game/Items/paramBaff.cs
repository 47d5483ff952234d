using Duskvale.Game.Hero;

namespace Duskvale.Game.Items;

/// <summary>
/// Running totals of the bonuses of the hero's active buffs. The hero statistics add the health, damage,
/// armour and attack-speed totals on every recomputation.
/// </summary>
public static class paramBaff
{
    public static SecureInt AddHealth;

    public static SecureInt AddDamage;

    public static SecureInt AddArmor;

    public static SecureInt AddHealthRegen;

    public static SecureInt AddStaminaRegen;

    /// <summary>Attack speed in percent.</summary>
    public static SecureInt AddSpeedAttack;

    public static SecureInt BonusExp;

    /// <summary>Adds every bonus of a buff that starts.</summary>
    public static void AddStats(Baff baff)
    {
        ArgumentNullException.ThrowIfNull(baff);
        for (int i = 0; i < baff.type.Length && i < baff.value.Length; i++)
        {
            LoadStats(baff.type[i], baff.value[i]);
        }
    }

    /// <summary>Takes away every bonus of a buff that ends.</summary>
    public static void RemoveStats(Baff baff)
    {
        ArgumentNullException.ThrowIfNull(baff);
        for (int i = 0; i < baff.type.Length && i < baff.value.Length; i++)
        {
            LoadStats(baff.type[i], -baff.value[i]);
        }
    }

    /// <summary>Changes one total; health, damage, armour and attack speed recompute the hero. Unknown kinds change nothing.</summary>
    public static void LoadStats(string type, int value)
    {
        switch (type)
        {
            case "AddHealth":
                AddHealth += new SecureInt(value);
                Recompute();
                break;
            case "AddDamage":
                AddDamage += new SecureInt(value);
                Recompute();
                break;
            case "AddArmor":
                AddArmor += new SecureInt(value);
                Recompute();
                break;
            case "AddSpeedAttack":
                AddSpeedAttack += new SecureInt(value);
                Recompute();
                break;
            case "AddHealthRegen":
                AddHealthRegen += new SecureInt(value);
                break;
            case "AddStaminaRegen":
                AddStaminaRegen += new SecureInt(value);
                break;
            case "BonusExp":
                BonusExp += new SecureInt(value);
                break;
        }
    }

    // A lower maximum also lowers the health above it.
    private static void Recompute()
    {
        StatsHero.UpdateStats();
        if (StatsHero.Health > StatsHero.MaxHealth)
        {
            StatsHero.UpdateHelath(0, string.Empty, false);
        }
    }

    /// <summary>No buff active.</summary>
    public static void Clear()
    {
        AddHealth = AddDamage = AddArmor = AddHealthRegen = AddStaminaRegen = AddSpeedAttack = BonusExp = new SecureInt(0);
    }
}
