namespace Duskvale.Game.Skills;

/// <summary>Devastating blow on everything in reach: percent of the hero's damage.</summary>
public sealed class S_DevastatingBlow : ActiveTable
{
    private static readonly int[] Strength = [0, 200, 225, 250, 275, 300, 330, 360, 250];
    private static readonly int[] Reload = [0, 10, 10, 9, 9, 8, 7, 8, 10];

    protected override int[] Values => Strength;

    protected override int[] Reloads => Reload;
}
