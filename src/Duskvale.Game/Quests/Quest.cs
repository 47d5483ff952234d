using Duskvale.Engine;
using Duskvale.Game.Hero;

namespace Duskvale.Game.Quests;

/// <summary>One quest: its objective of a fixed kind and the count that reaches it.</summary>
public sealed class Quest : Component
{
    /// <summary>The objective's target (a monster, a place, an object) in the current language.</summary>
    public string V_String = string.Empty;

    /// <summary>Count at which the objective is reached.</summary>
    public SecureInt ReqValue;

    public bool Kill;

    public bool Find;

    public bool Check;

    public bool ProtectTheVillage;

    public bool Collect;

    public bool KillMobByLevel;

    /// <summary>Level threshold of a <see cref="KillMobByLevel"/> objective.</summary>
    public int MobLevelToKill;

    /// <summary>Last quest of its chain: there is nothing further to do yet.</summary>
    public bool LastQuest;
}
