namespace Duskvale.Game.Skills;

/// <summary>Aggression: seconds a monster is forced to chase the hero.</summary>
public sealed class S_Aggression : ActiveTable
{
    private static readonly int[] Strength = [0, 5, 5, 6, 6, 7, 8, 9, 10];
    private static readonly int[] Reload = [0, 15, 15, 15, 15, 15, 16, 16, 15];

    protected override int[] Values => Strength;

    protected override int[] Reloads => Reload;
}
