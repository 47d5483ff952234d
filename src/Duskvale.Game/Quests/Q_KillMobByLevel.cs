namespace Duskvale.Game.Quests;

/// <summary>Counts a monster of the quest's level or above for its quest.</summary>
public sealed class Q_KillMobByLevel(Quest quest)
{
    public readonly Quest quest = quest;

    public void q_killMobByLevel(int lvl)
    {
        if (lvl >= quest.MobLevelToKill)
        {
            quest.AddProgress(1);
        }
    }
}
