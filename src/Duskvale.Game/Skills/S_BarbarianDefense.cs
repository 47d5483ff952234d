/*
 * Gives DefenceTable the armour bonus and piercing by level; level 3 pairs 130 with 13.
 */
namespace Duskvale.Game.Skills;

/// <summary>The barbarian's defence: medium armour counts more.</summary>
public sealed class S_BarbarianDefense : DefenceTable
{
    private static readonly int[] Bonus = [100, 110, 120, 130, 140, 150, 160, 170, 100];
    private static readonly int[] Piercing = [6, 8, 11, 13, 15, 17, 19, 23, 6];

    protected override int[] ArmorBonus => Bonus;

    protected override int[] ClearDamage => Piercing;

    /// <summary>
    /// Cyrillic letter, not the Latin C it looks like; a retyped Latin one is a different string.
    /// </summary>
    protected override string Weight => "С";
}
