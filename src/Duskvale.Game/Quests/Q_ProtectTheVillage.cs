namespace Duskvale.Game.Quests;

/// <summary>Counts the village-defence quests handed in while its quest is held.</summary>
public sealed class Q_ProtectTheVillage(Quest quest)
{
    public readonly Quest quest = quest;

    public void q_protectTheVillage() => quest.AddProgress(1);
}
