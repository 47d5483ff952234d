using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>A passive table of one value that goes into one of the hero's modifiers.</summary>
public abstract class ModifierTable : SkillLevelTable
{
    protected abstract int[] Values { get; }

    public override void LoadStats(int Lvl)
    {
        var values = SetValues(Row(Values, Lvl));
        Write(values[0]);
    }

    /// <summary>Puts the level's value where the hero's rules read it.</summary>
    protected abstract void Write(SecureInt v);
}
