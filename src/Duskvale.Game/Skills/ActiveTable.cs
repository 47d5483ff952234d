using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>An active skill's table: the strength its effect reads and the reload in seconds.</summary>
public abstract class ActiveTable : SkillLevelTable
{
    protected abstract int[] Values { get; }

    protected abstract int[] Reloads { get; }

    public override void LoadStats(int Lvl)
    {
        SetValues(Row(Values, Lvl));
        Owner.TimeReload = new SecureInt(Row(Reloads, Lvl));
    }
}
