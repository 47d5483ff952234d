using Duskvale.Engine;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>
/// The level table of one skill kind: given the level it fills the skill's values (and reload), writes the
/// hero's passive modifiers where the kind has one, and sets what the next level asks for.
/// Rows hold levels 0 to 7 and, last, the row for any other level.
/// </summary>
public abstract class SkillLevelTable : Component
{
    /// <summary>Levels 0 to 7 have their own rows; the ninth entry serves every other level.</summary>
    public const int RowLength = 9;

    /// <summary>The skill on the same object.</summary>
    public Skill? skill;

    /// <summary>Hundredths of a world unit the skill reaches; 0 = no limit.</summary>
    protected virtual int Range => 0;

    protected Skill Owner => skill is { IsDestroyed: false } s ? s : skill = GetComponent<Skill>()
        ?? throw new InvalidOperationException($"{GetType().Name} on \"{GameObject.Name}\" has no skill beside it");

    /// <summary>Hero level and silver for the next level, and the reach.</summary>
    public void LoadReq(int Lvl)
    {
        var s = Owner;
        Extension.LoadReq(Lvl, s);
        if (Range != 0)
        {
            s.RangeSkill = new SecureInt(Range);
        }
    }

    public abstract void LoadStats(int Lvl);

    /// <summary>The entry of <paramref name="row"/> for <paramref name="lvl"/>.</summary>
    public static int Row(int[] row, int lvl) => (uint)lvl < RowLength - 1 ? row[lvl] : row[RowLength - 1];

    protected SecureInt[] SetValues(params ReadOnlySpan<int> values)
    {
        var array = new SecureInt[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            array[i] = new SecureInt(values[i]);
        }

        Owner.value = array;
        return array;
    }
}
