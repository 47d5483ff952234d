/*
 * Supplies ActiveTable with damage percent and reload seconds by level; level 3 pairs 300 with 9.
 */
namespace Duskvale.Game.Skills;

/// <summary>Strong shot: percent of the hero's damage.</summary>
public sealed class S_StrongShot : ActiveTable
{
    private static readonly int[] Strength = [0, 200, 250, 300, 350, 400, 430, 460, 200];
    private static readonly int[] Reload = [0, 10, 10, 9, 9, 8, 8, 8, 10];

    protected override int[] Values => Strength;

    protected override int[] Reloads => Reload;

    /// <summary>
    /// Hundredths, so 2 world units; being nonzero, it is written to RangeSkill by LoadReq.
    /// </summary>
    protected override int Range => 200;
}
