using Duskvale.Engine.Logging;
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

    /// <summary>
    /// Fills share <paramref name="num"/> of a modifier made of two skills' shares and recomputes the sum;
    /// a share that does not exist is logged and changes nothing.
    /// </summary>
    protected void WriteShare(SecureInt[] shares, int num, SecureInt v, Action sum)
    {
        if ((uint)num >= (uint)shares.Length)
        {
            Log.Error($"{GetType().Name} on \"{GameObject.Name}\": share {num} does not exist; the modifier stays");
            return;
        }

        shares[num] = v;
        sum();
    }
}
