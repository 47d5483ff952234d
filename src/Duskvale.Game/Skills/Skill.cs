using Duskvale.Engine;
using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>One skill of the hero: its level and what the next level asks for.</summary>
public sealed class Skill : Component
{
    /// <summary>Current level; 0 = not learnt.</summary>
    public int Lvl;

    public int MaxLvl;

    /// <summary>Usable from the skill bar; false for a passive skill.</summary>
    public bool IsAvtive;

    /// <summary>Reload time in seconds.</summary>
    public SecureInt TimeReload;

    /// <summary>Reach in hundredths of a world unit; 0 = no limit.</summary>
    public SecureInt RangeSkill;

    /// <summary>Hero level needed for the next skill level.</summary>
    public SecureInt ReqLvl;

    /// <summary>Silver needed for the next skill level.</summary>
    public SecureInt ReqSilver;
}
