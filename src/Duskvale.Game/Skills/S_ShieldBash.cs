/*
 * Supplies ActiveTable with damage percent and reload seconds at matching indexes; level 3 pairs
 * 200 percent with 9 seconds, level 0 is zero in both.
 */
namespace Duskvale.Game.Skills;

/// <summary>Shield bash: percent of the hero's damage.</summary>
public sealed class S_ShieldBash : ActiveTable
{
    private static readonly int[] Strength = [0, 150, 175, 200, 225, 250, 275, 300, 150];
    private static readonly int[] Reload = [0, 10, 10, 9, 9, 9, 9, 9, 10];

    protected override int[] Values => Strength;

    protected override int[] Reloads => Reload;
}
