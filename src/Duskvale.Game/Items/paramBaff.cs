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

    /// <summary>No buff active.</summary>
    public static void Clear()
    {
        AddHealth = AddDamage = AddArmor = AddHealthRegen = AddStaminaRegen = AddSpeedAttack = BonusExp = new SecureInt(0);
    }
}
