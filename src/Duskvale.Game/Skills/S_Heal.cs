/*
 * Supplies ActiveTable with health restored and reload seconds; only the health grows, from 75 at
 * level 1 to 430 at level 7.
 */
namespace Duskvale.Game.Skills;

/// <summary>Heal: health restored.</summary>
public sealed class S_Heal : ActiveTable
{
    private static readonly int[] Strength = [0, 75, 100, 125, 170, 250, 325, 430, 75];
    private static readonly int[] Reload = [15, 15, 15, 15, 15, 15, 15, 15, 15];

    protected override int[] Values => Strength;

    protected override int[] Reloads => Reload;
}
