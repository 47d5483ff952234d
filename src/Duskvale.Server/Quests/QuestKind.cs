namespace Duskvale.Server.Quests;

/// <summary>What the server needs of one authored quest: who may take it, how its end is checked and what it pays.</summary>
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
