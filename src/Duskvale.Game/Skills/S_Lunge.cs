/*
 * Supplies ActiveTable with damage percent and reload seconds at matching indexes; level 2 pairs
 * 300 percent with 3 seconds.
 */
namespace Duskvale.Game.Skills;

/// <summary>Lunge: percent of the hero's damage.</summary>
public sealed class S_Lunge : ActiveTable
{
    private static readonly int[] Strength = [0, 250, 300, 350, 400, 450, 470, 490, 250];
    private static readonly int[] Reload = [0, 15, 3, 4, 4, 4, 4, 4, 15];

    protected override int[] Values => Strength;

    protected override int[] Reloads => Reload;
}
