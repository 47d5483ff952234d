namespace Duskvale.Server.Quests;

/// <summary>The kind of a quest's objective, in the order the kinds are tested.</summary>
public enum QuestObjective
{
    Kill,
    Find,
    Check,
    Other,
    ProtectTheVillage,
    Collect,
    UpLevel,
    KillMobByLevel,
}
