/*
 * Gives DefenceTable the armour bonus and piercing by level; level 5 pairs 175 with 23.
 */
namespace Duskvale.Game.Skills;

/// <summary>The knight's defence: heavy armour counts more.</summary>
public sealed class S_DefendersDefense : DefenceTable
{
    private static readonly int[] Bonus = [100, 115, 130, 145, 160, 175, 190, 205, 100];
    private static readonly int[] Piercing = [6, 9, 12, 15, 18, 23, 25, 27, 0];

    protected override int[] ArmorBonus => Bonus;

    protected override int[] ClearDamage => Piercing;

    /// <summary>
    /// Cyrillic letter, not the Latin T it looks like; a retyped Latin one is a different string.
    /// </summary>
    protected override string Weight => "Т";
}
