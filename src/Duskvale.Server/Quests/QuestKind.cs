namespace Duskvale.Server.Quests;

/// <summary>What the server needs of one authored quest: who may take it, how its end is checked and what it pays.</summary>
/// <param name="Target">The objective's target as the client compares it: a monster kind's Russian name, an examined object's id.</param>
/// <param name="Collect">The item kinds that count for a collect objective.</param>
/// <param name="MobLevel">The lowest monster level a kill-by-level objective counts.</param>
/// <param name="DidLoc">Where the objective is done; empty when anywhere.</param>
/// <param name="LocHandOver">Where the quest is handed in; empty when anywhere.</param>
/// <param name="SelfDelivered">Handed in by the client where the objective is reached (auto delivery, chained quests).</param>
/// <param name="TypeEvent">"ProtectTheVillage" marks a quest whose hand-in counts for village defence.</param>
public sealed record QuestKind(
    string Key,
    QuestObjective Objective,
    int ReqValue,
    int ReqLevel,
    int Exp,
    int Silver,
    int AncientRunes,
    bool Plot,
    bool NoOne,
    string? NextQuest,
    IReadOnlyList<(string Key, int Count)> Items,
    IReadOnlyList<IReadOnlyList<string>> ClassItems)
{
    public const string VillageEvent = "ProtectTheVillage";

    public string Target { get; init; } = string.Empty;

    public IReadOnlyList<string> Collect { get; init; } = [];

    public int MobLevel { get; init; }

    public string DidLoc { get; init; } = string.Empty;

    public string LocHandOver { get; init; } = string.Empty;

    public bool SelfDelivered { get; init; }

    public string TypeEvent { get; init; } = string.Empty;

    /// <summary>Its hand-in counts towards the village defence objectives the hero holds.</summary>
    public bool DefendsVillage => TypeEvent == VillageEvent;

    /// <summary>The item rewards of a hero of <paramref name="heroClass"/>: the shared ones, then the class's own (one each).</summary>
    public IReadOnlyList<(string Key, int Count)> RewardsFor(int heroClass)
    {
        if ((uint)heroClass >= (uint)ClassItems.Count || ClassItems[heroClass].Count == 0)
        {
            return Items;
        }

        return [.. Items, .. ClassItems[heroClass].Select(k => (k, 1))];
    }
}
