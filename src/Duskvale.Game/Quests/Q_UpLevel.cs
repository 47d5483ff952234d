using Duskvale.Game.Hero;

namespace Duskvale.Game.Quests;

/// <summary>Its quest's progress is the hero's level.</summary>
public sealed class Q_UpLevel(Quest quest)
{
    public readonly Quest quest = quest;

    public void q_upLevel(int lvl)
    {
        quest.Value = new SecureInt(lvl);
        quest.AfterProgress();
    }
}
