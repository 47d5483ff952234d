/*
 * Supplies ActiveTable with constant rows, so the level changes nothing: the reload is 600
 * seconds, ten minutes, even at level 0.
 */
namespace Duskvale.Game.Skills;

/// <summary>Return home; the value is not read.</summary>
public sealed class S_Return : ActiveTable
{
    private static readonly int[] Strength = [75, 75, 75, 75, 75, 75, 75, 75, 75];
    private static readonly int[] Reload = [600, 600, 600, 600, 600, 600, 600, 600, 600];

    protected override int[] Values => Strength;

    protected override int[] Reloads => Reload;
}
