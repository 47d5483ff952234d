namespace Duskvale.Game.Skills;

/// <summary>Death blow, a jump strike: percent of the hero's damage.</summary>
public sealed class S_DeathBlow : ActiveTable
{
    private static readonly int[] Strength = [0, 200, 225, 250, 275, 300, 330, 370, 250];
    private static readonly int[] Reload = [0, 10, 10, 9, 9, 8, 8, 7, 10];

    protected override int[] Values => Strength;

    protected override int[] Reloads => Reload;

    protected override int Range => 180;
}
