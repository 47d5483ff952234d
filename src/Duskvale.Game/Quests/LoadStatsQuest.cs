using Duskvale.Game.Hero;

namespace Duskvale.Game.Quests;

/// <summary>The authored numbers of one quest.</summary>
[Serializable]
public sealed class LoadStatsQuest
{
    public int ReqValue;

    public int ReqLevel;

    public int Gold;

    public int Silver;

    public int EXP;

    public int AncientRunes;

    /// <summary>Gives the quest its required count, level and currency rewards.</summary>
    public void LoadStats(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        quest.ReqValue = new SecureInt(ReqValue);
        quest.ReqLevel = new SecureInt(ReqLevel);
        var rewards = new List<SecureInt>(3) { new(EXP), new(Silver) };
        if (AncientRunes >= 1)
        {
            rewards.Add(new SecureInt(AncientRunes));
        }

        quest.ValueApplications = rewards;
    }
}
