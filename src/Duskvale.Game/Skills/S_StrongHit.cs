/*
 * Supplies ActiveTable with damage percent by level and a 7 second reload from level 1 on; level 5
 * gives 300 percent.
 */
namespace Duskvale.Game.Skills;

/// <summary>Strong hit: percent of the hero's damage.</summary>
public sealed class S_StrongHit : ActiveTable
{
    private static readonly int[] Strength = [0, 150, 175, 200, 225, 300, 330, 360, 200];
    private static readonly int[] Reload = [0, 7, 7, 7, 7, 7, 7, 7, 7];

    protected override int[] Values => Strength;

    protected override int[] Reloads => Reload;
}
