/*
 * Feeds DefenceTable two rows indexed by skill level, so both must keep nine entries; level 6
 * pairs bonus 141 with piercing 14.
 */
namespace Duskvale.Game.Skills;

/// <summary>The thief's defence: light armour counts more.</summary>
public sealed class S_ThiefsDefense : DefenceTable
{
    private static readonly int[] Bonus = [100, 107, 114, 121, 128, 135, 141, 148, 100];
    private static readonly int[] Piercing = [2, 4, 6, 8, 10, 12, 14, 16, 2];

    protected override int[] ArmorBonus => Bonus;

    protected override int[] ClearDamage => Piercing;

    protected override string Weight => "Л";
}
