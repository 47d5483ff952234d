/*
 * Feeds DefenceTable two rows indexed by skill level, so both must keep nine entries; level 4
 * pairs bonus 120 with piercing 5.
 */
namespace Duskvale.Game.Skills;

/// <summary>The archer's defence: light armour counts more.</summary>
public sealed class S_ArchersDefense : DefenceTable
{
    private static readonly int[] Bonus = [100, 105, 110, 115, 120, 125, 130, 135, 100];
    private static readonly int[] Piercing = [1, 2, 3, 4, 5, 6, 7, 8, 1];

    protected override int[] ArmorBonus => Bonus;

    protected override int[] ClearDamage => Piercing;

    protected override string Weight => "Л";
}
