using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>Energy per regeneration tick, and the energy ceiling it writes.</summary>
public sealed class S_RegenerationMana : SkillLevelTable
{
    private static readonly int[] PerTick = [0, 15, 15, 15, 15, 15, 15, 15, 0];
    private static readonly int[] Ceiling = [100, 150, 200, 300, 300, 400, 600, 800, 100];

    public override void LoadStats(int Lvl)
    {
        var values = SetValues(Row(PerTick, Lvl), Row(Ceiling, Lvl));
        ParamSkilPasive.MaxEnergy = values[1];
    }
}
