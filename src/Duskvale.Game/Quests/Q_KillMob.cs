namespace Duskvale.Game.Quests;

/// <summary>Counts a monster of the quest's kind, by its name in the current language for its quest.</summary>
public sealed class Q_KillMob(Quest quest)
{
    public readonly Quest quest = quest;

    public void q_killMob(string name)
    {
        if (name == quest.V_String && !quest.IsMade)
        {
            quest.AddProgress(1);
        }
    }
}
