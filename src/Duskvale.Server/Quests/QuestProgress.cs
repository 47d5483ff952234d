using Duskvale.Server.Data;
using Duskvale.Server.Game;
using Duskvale.Server.Logging;

namespace Duskvale.Server.Quests;

/// <summary>
/// Objective progress the server sees for itself, written in the transaction of what it saw: a kill
/// report, a location entered, a village defence handed in. Only quests held at that moment count, so
/// every count runs from the taking of its quest; a count stops at the objective.
/// </summary>
public static class QuestProgress
{
    /// <summary>A kill the server paid: kill quests of that kind and kill-by-level quests at or below its level count it.</summary>
    public static void Killed(GameContext game, long characterId, string kind, int level) =>
        Count(game, characterId, q => q.Objective switch
        {
            QuestObjective.Kill => q.Target == kind,
            QuestObjective.KillMobByLevel => level >= q.MobLevel,
            _ => false,
        });

    /// <summary>The hero stands in <paramref name="location"/>: find quests to be done there are done.</summary>
    public static void Entered(GameContext game, long characterId, string location)
    {
        foreach (var quest in Held(game, characterId))
        {
            if (quest.Objective == QuestObjective.Find && quest.DidLoc == location)
            {
                QuestStore.Raise(game.Db, characterId, quest.Key, quest.ReqValue);
            }
        }
    }

    /// <summary>The hero is at <paramref name="level"/>: level quests held show it, up to their objective.</summary>
    public static void Levelled(GameContext game, long characterId, int level)
    {
        foreach (var quest in Held(game, characterId))
        {
            if (quest.Objective == QuestObjective.UpLevel)
            {
                QuestStore.Raise(game.Db, characterId, quest.Key, Math.Min(level, quest.ReqValue));
            }
        }
    }

    /// <summary>A village defence quest was handed in: every village defence objective held counts it.</summary>
    internal static void DefendedVillage(GameContext game, long characterId) =>
        Count(game, characterId, q => q.Objective == QuestObjective.ProtectTheVillage);

    private static void Count(GameContext game, long characterId, Func<QuestKind, bool> counts)
    {
        foreach (var quest in Held(game, characterId))
        {
            if (counts(quest))
            {
                QuestStore.AddProgress(game.Db, characterId, quest.Key, quest.ReqValue);
            }
        }
    }

    private static IEnumerable<QuestKind> Held(GameContext game, long characterId)
    {
        var catalog = QuestCatalog.For(game.Options.ContentRoot, game.Log);
        return QuestStore.HeldKeys(game.Db, characterId).Select(catalog.Find).OfType<QuestKind>();
    }
}
