namespace Duskvale.Game.Skills;

/// <summary>Health regained per regeneration tick; the regeneration itself reads the value.</summary>
public sealed class S_Regeneration : SkillLevelTable
{
    private static readonly int[] Table = [0, 3, 10, 15, 20, 25, 30, 35, 15];

    public override void LoadStats(int Lvl) => SetValues(Row(Table, Lvl));
}
