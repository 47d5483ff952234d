using System.Globalization;
using System.Runtime.CompilerServices;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;
using Duskvale.Server.Net;
using Duskvale.Server.Quests;
using Duskvale.Server.World;

namespace Duskvale.Server.Events;

/// <summary>
/// The village siege of one server, run on its clock: while it lasts its location reports "Event_Siege", every
/// hero in the game is given the siege quests its level allows ("UpdateEvent|0|Event_Siege|suffix`Start`..."),
/// and when it ends the siege's own tasks are withdrawn ("End", which also restarts the village for a hero there). A hero arriving meanwhile gets them as "AddQuest".
/// Raid tasks (quests that count for village defence) are taken once per siege and may be taken again in the next;
/// the longer defence quests are given once and kept.
/// </summary>
public sealed class VillageSiege
{
    public const string EventName = "Event_Siege";
    public const string UpdateEvent = "UpdateEvent";
    public const string QuestPrefix = "[" + EventName + "]";

    private static readonly ConditionalWeakTable<GameContext, VillageSiege> ByServer = [];

    private IDisposable? _timer;

    /// <summary>The running siege's number (its start in Unix seconds); null when none runs.</summary>
    public long? Running { get; private set; }

    public DateTimeOffset EndsAt { get; private set; }

    public static VillageSiege For(GameContext game) => ByServer.GetValue(game, _ => new VillageSiege());

    /// <summary>The location's event state for "EventInLoc".</summary>
    public string EventIn(GameContext game, string location) =>
        Running is not null && location == game.Options.Events.SiegeLocation ? EventName : WorldModule.NoEvent;

    /// <summary>Whether a monster of that kind may be fought there now: the raiders of the besieged village only during a siege.</summary>
    public bool IsOut(GameContext game, string location, string kind) =>
        Running is not null || location != game.Options.Events.SiegeLocation || !Hunted(game).Contains(kind);

    /// <summary>At server start: the first siege now or after the pause, as configured.</summary>
    public void Begin(GameContext game)
    {
        var events = game.Options.Events;
        if (!HasVillage(game))
        {
            game.Log.Info($"Siege: the content has no location \"{events.SiegeLocation}\" or no siege quests; no siege runs");
            return;
        }

        if (events.SiegeAtStart)
        {
            Start(game);
        }
        else if (events.SiegeEvery is { } every)
        {
            _timer = game.Schedule(every, g => Start(g));
        }
    }

    /// <summary>Starts a siege now; false when one runs already or the content has none.</summary>
    public bool Start(GameContext game)
    {
        if (Running is not null || !HasVillage(game))
        {
            return false;
        }

        _timer?.Dispose();
        var now = game.Time.GetUtcNow();
        Running = now.ToUnixTimeSeconds();
        EndsAt = now + game.Options.Events.SiegeLength;
        _timer = game.Schedule(game.Options.Events.SiegeLength, g => End(g));
        game.Log.Info($"Siege: \"{game.Options.Events.SiegeLocation}\" is besieged until {EndsAt:u}");
        foreach (var session in Heroes(game))
        {
            Give(game, session, "Start");
        }

        return true;
    }

    /// <summary>Ends the running siege now; false when none runs.</summary>
    public bool End(GameContext game)
    {
        if (Running is null)
        {
            return false;
        }

        _timer?.Dispose();
        Running = null;
        game.Log.Info($"Siege: \"{game.Options.Events.SiegeLocation}\" is free again");

        // The raiders (the kinds the raid tasks hunt) are whole again for the next siege, which shows them.
        var location = game.Options.Events.SiegeLocation;
        var hunted = Hunted(game);
        var monsters = Monsters.MonsterCatalog.For(game.Options.ContentRoot, game.Log).In(location);
        for (var id = 0; id < monsters.Count; id++)
        {
            if (monsters[id] is { } kind && hunted.Contains(kind.Name))
            {
                game.Db.Execute("DELETE FROM monster_deaths WHERE location = $l AND mob_id = $id", ("$l", location), ("$id", id));
            }
        }
        // Every hero hears the end of each raid its level allows, held or not: one standing in the village
        // restarts it without the raiders.
        foreach (var session in Heroes(game))
        {
            var characterId = session.CharacterId!.Value;
            var level = CharacterStore.Load(game.Db, characterId)?.Level ?? 0;
            var pairs = new List<string>();
            foreach (var quest in Raids(game).Where(q => q.ReqLevel <= level))
            {
                QuestStore.Remove(game.Db, characterId, quest.Key);
                pairs.Add(Suffix(quest.Key));
                pairs.Add("End");
            }

            if (pairs.Count > 0)
            {
                game.Send(session, UpdateEvent, 0, EventName, string.Join('`', pairs));
            }
        }

        // Quests held by heroes who are away go too.
        foreach (var quest in Raids(game))
        {
            game.Db.Execute("DELETE FROM character_quests WHERE quest_key = $k", ("$k", quest.Key));
        }

        if (game.Options.Events.SiegeEvery is { } every)
        {
            _timer = game.Schedule(every, g => Start(g));
        }

        return true;
    }

    /// <summary>A hero entered a location while a siege runs: the siege quests it lacks, without a restart.</summary>
    public void Entered(GameContext game, Session session, string location)
    {
        if (Running is null)
        {
            return;
        }

        var given = Give(game, session, "AddQuest");
        if (!given && location == game.Options.Events.SiegeLocation && DoneThisSiege(game, session.CharacterId!.Value) >= game.Options.Events.SiegeQuestsPerHero
            && Raids(game).FirstOrDefault() is { } raid)
        {
            game.Send(session, UpdateEvent, 0, EventName, Suffix(raid.Key) + "`MaxDidQuest");
        }
    }

    /// <summary>A quest was handed in: a raid task counts for this siege.</summary>
    public void HandedIn(GameContext game, long characterId, QuestKind quest)
    {
        if (Running is { } siege && quest.DefendsVillage && quest.Key.StartsWith(QuestPrefix, StringComparison.Ordinal))
        {
            game.Db.Execute(
                "INSERT INTO siege_quests_done (character_id, siege, count) VALUES ($c, $s, 1) ON CONFLICT (character_id, siege) DO UPDATE SET count = siege_quests_done.count + 1",
                ("$c", characterId), ("$s", siege));
        }
    }

    private bool Give(GameContext game, Session session, string state)
    {
        var characterId = session.CharacterId!.Value;
        var hero = CharacterStore.Load(game.Db, characterId);
        if (hero is null)
        {
            return false;
        }

        var done = DoneThisSiege(game, characterId);
        var pairs = new List<string>();
        foreach (var quest in SiegeQuests(game).Where(q => q.ReqLevel <= hero.Level))
        {
            if (QuestStore.Held(game.Db, characterId, quest.Key) is not null)
            {
                continue;
            }

            if (quest.DefendsVillage)
            {
                // A raid task of an earlier siege may be taken again; of this one, up to the limit.
                if (done >= game.Options.Events.SiegeQuestsPerHero || TakenThisSiege(game, characterId, quest.Key))
                {
                    continue;
                }

                game.Db.Execute("DELETE FROM character_quests_done WHERE character_id = $c AND quest_key = $k", ("$c", characterId), ("$k", quest.Key));
            }
            else if (QuestStore.IsDone(game.Db, characterId, quest.Key))
            {
                continue;
            }

            QuestStore.Take(game.Db, characterId, quest.Key);
            pairs.Add(Suffix(quest.Key));
            pairs.Add(state);
        }

        if (pairs.Count > 0)
        {
            game.Send(session, UpdateEvent, 0, EventName, string.Join('`', pairs));
        }

        return pairs.Count > 0;
    }

    // A raid task handed in during this siege is not given again in it.
    private bool TakenThisSiege(GameContext game, long characterId, string key) =>
        QuestStore.IsDone(game.Db, characterId, key) && DoneThisSiege(game, characterId) > 0;

    private int DoneThisSiege(GameContext game, long characterId) => Convert.ToInt32(
        game.Db.Scalar("SELECT count FROM siege_quests_done WHERE character_id = $c AND siege = $s", ("$c", characterId), ("$s", Running ?? 0)) ?? 0,
        CultureInfo.InvariantCulture);

    private static IEnumerable<Session> Heroes(GameContext game) =>
        game.Sessions.Where(s => s is { InGame: true, IsClosed: false, CharacterId: not null }).ToArray();

    private static IEnumerable<QuestKind> SiegeQuests(GameContext game) =>
        QuestCatalog.For(game.Options.ContentRoot, game.Log).All
            .Where(q => q.Key.StartsWith(QuestPrefix, StringComparison.Ordinal))
            .OrderBy(q => q.Key, StringComparer.Ordinal);

    private static IEnumerable<QuestKind> Raids(GameContext game) => SiegeQuests(game).Where(q => q.DefendsVillage);

    // The kinds the raid tasks hunt: the siege's own raiders.
    private static HashSet<string> Hunted(GameContext game) =>
        Raids(game).Where(q => q.Objective == QuestObjective.Kill).Select(q => q.Target).ToHashSet(StringComparer.Ordinal);

    private static bool HasVillage(GameContext game) =>
        LocationCatalog.For(game.Options.ContentRoot, game.Log).Find(game.Options.Events.SiegeLocation) is not null && SiegeQuests(game).Any();

    private static string Suffix(string key) => key[QuestPrefix.Length..];
}
