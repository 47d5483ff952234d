using Duskvale.Game.Social;

namespace Duskvale.Game.Quests;

/// <summary>Counts the objects of its quest the hero examined; the server hears of each one.</summary>
public sealed class Q_Check(Quest quest)
{
    private static readonly string[] CheckedNotice = ["точка была исследована", "the spot has been examined"];

    public readonly Quest quest = quest;

    /// <summary>An object of this id was examined; the id is the quest's Russian target, whatever the language.</summary>
    public void q_check(string name)
    {
        if (quest.IsMade || quest.LanguageV_String is not { Length: > 0 } ids || name != ids[0])
        {
            return;
        }

        quest.Value = new Hero.SecureInt(quest.Value.GetValue() + 1);
        if (quest.Value >= quest.ReqValue)
        {
            quest.Made();
        }

        MeQuest.SendRequest(quest.Key + "|Check", "UpdateStatsQuest");
        MessageNotification.Post(Content.Extension.InLanguage(CheckedNotice), "#FFFFFF");
        TargetQuest.instance?.UpdateStats();
    }
}
