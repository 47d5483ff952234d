/*
 * Supplies ActiveTable with damage percent and reload seconds at matching indexes; level 5 pairs
 * 400 percent with 8 seconds, level 0 is zero in both.
 */
namespace Duskvale.Game.Skills;

/// <summary>Destruction: percent of the hero's damage.</summary>
public sealed class S_Destruction : ActiveTable
{
    private static readonly int[] Strength = [0, 200, 250, 300, 350, 400, 420, 450, 250];
    private static readonly int[] Reload = [0, 10, 10, 9, 9, 8, 7, 7, 10];

    protected override int[] Values => Strength;

    protected override int[] Reloads => Reload;
}
