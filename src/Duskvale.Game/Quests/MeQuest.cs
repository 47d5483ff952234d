using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Monsters;
using Duskvale.Game.Net;
using Duskvale.Game.Social;
using Duskvale.Game.World;

namespace Duskvale.Game.Quests;

/// <summary>
/// The quest log: the quests taken and handed in for the whole run, the requests that tell the server,
/// and the log panel of the game scene.
/// </summary>
public sealed partial class MeQuest : Component
{
    /// <summary>The first story quest of a new character.</summary>
    public const string FirstPlotQuest = "[0_P]Прибытие";

    /// <summary>Taken quests not yet handed in, in the order taken.</summary>
    public static readonly List<Quest> TakeQuest = [];

    /// <summary>Handed-in quests, in the order handed in.</summary>
    public static readonly List<Quest> MadeQuest = [];

    /// <summary>The Russian category of every quest taken during the run, each once.</summary>
    public static readonly List<string> TypeQuestContains = [];

    private static Client? _registered;

    /// <summary>Sends through the client of the run; tests and tools may replace it.</summary>
    internal static Action<string, string> SendRequest { get; set; } = DefaultSend;

    /// <summary>Handles "AddQuest" and "RewardQuest" from now on and answers the location's quest questions.</summary>
    public static void RegisterHandlers(Client client)
    {
        ArgumentNullException.ThrowIfNull(client);
        InstallLinks();
        if (_registered == client)
        {
            return;
        }

        _registered = client;
        client.Register("AddQuest", static (string[] f) => IncomingAddQuest(f));
        client.Register("RewardQuest", static (string[] f) => PanelQuestMade.IncomingData(f));
    }

    /// <summary>Lets the location code ask the log what the hero holds.</summary>
    public static void InstallLinks()
    {
        WorldLinks.IsTaken = static q => ContainsID(q, TakeQuest);
        WorldLinks.IsFulfilled = static q => GetTheSameQuest(q) is { IsMade: true };
        WorldLinks.IsMade = static q => ContainsID(q, MadeQuest);

        // What moves the objectives on; taken off first so a second call does not count twice.
        Mob.Killed -= OnMobKilled;
        Mob.Killed += OnMobKilled;
        StatsHero.LevelGained -= CheckStateQuest_UpLevel;
        StatsHero.LevelGained += CheckStateQuest_UpLevel;
        ControllerPlayer.ObjectChecked -= CheckStateQuest_Check;
        ControllerPlayer.ObjectChecked += CheckStateQuest_Check;
        Inventory.Received -= OnItemReceived;
        Inventory.Received += OnItemReceived;
    }

    /// <summary>A monster the hero killed: kill quests of its name, else level quests of its level.</summary>
    public static void CheckStateQuest_Kill(Mob m)
    {
        ArgumentNullException.ThrowIfNull(m);
        foreach (var quest in Snapshot())
        {
            if (quest.Kill)
            {
                quest.q_KillMob.q_killMob(m.Name);
            }
            else if (quest.KillMobByLevel)
            {
                quest.q_KillMobByLevel.q_killMobByLevel(m.Lvl);
            }
        }
    }

    /// <summary>The hero finished examining the object of this name.</summary>
    public static void CheckStateQuest_Check(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var quest in Snapshot())
        {
            if (quest.Check)
            {
                quest.q_Check.q_check(name);
            }
        }
    }

    /// <summary>The hero gained a level.</summary>
    public static void CheckStateQuest_UpLevel()
    {
        var level = StatsHero.Lvl.GetValue();
        foreach (var quest in Snapshot())
        {
            if (quest.UpLevel)
            {
                quest.q_UpLevel.q_upLevel(level);
            }
        }
    }

    /// <summary>A village-defence quest was handed in.</summary>
    public static void CheckStateQuest_ProtectTheVillage()
    {
        foreach (var quest in Snapshot())
        {
            if (quest.ProtectTheVillage)
            {
                quest.q_ProtectTheVillage.q_protectTheVillage();
            }
        }
    }

    /// <summary>One unit of an item reached the bag.</summary>
    public static void CheckStateQuest_Collect(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        foreach (var quest in Snapshot())
        {
            if (quest.Collect)
            {
                quest.q_Collect.q_collect(it);
            }
        }
    }

    // A copy, so a hand-in or a chained quest taken during the walk neither skips nor adds an entry.
    private static Quest[] Snapshot() => TakeQuest.Count == 0 ? [] : [.. TakeQuest];

    private static void OnMobKilled(Mob m) => CheckStateQuest_Kill(m);

    private static void OnItemReceived(Item item, int count)
    {
        if (!TakeQuest.Exists(static q => q.Collect))
        {
            return;
        }

        for (var i = 0; i < Math.Max(count, 1); i++)
        {
            CheckStateQuest_Collect(item);
        }
    }

    public static bool ContainsID(Quest quest, List<Quest> quests)
    {
        ArgumentNullException.ThrowIfNull(quest);
        ArgumentNullException.ThrowIfNull(quests);
        var key = quest.Key;
        foreach (var q in quests)
        {
            if (q.Key == key)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The taken quest with the key of <paramref name="quest"/>, if any.</summary>
    public static Quest? GetTheSameQuest(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        var key = quest.Key;
        foreach (var q in TakeQuest)
        {
            if (q.Key == key)
            {
                return q;
            }
        }

        return null;
    }

    /// <summary>Takes a quest; one already held is not taken again.</summary>
    public static void AddQuest(Quest quest, bool send)
    {
        if (!AddQuest_Start(quest))
        {
            return;
        }

        if (send)
        {
            SendRequest(quest.Key, "AddQuest");
        }

        TargetQuest.instance?.UpdateTarget(quest, false);
        UILoadLocations.instance?.LoadEnableOrDisableObjects();
    }

    /// <summary>Puts a quest given by the server or the save into the log; false when it is held already.</summary>
    public static bool AddQuest_Start(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);

        // A second copy would be counted and handed in twice.
        if (ContainsID(quest, TakeQuest))
        {
            Log.Info($"Quest \"{quest.Key}\" is taken already; not taken again");
            return false;
        }

        TakeQuest.Add(quest);
        var category = quest.Category;
        if (!TypeQuestContains.Contains(category))
        {
            TypeQuestContains.Add(category);
        }

        QuestsChanged?.Invoke();
        return true;
    }

    /// <summary>Raised whenever the taken list changes, so an open log can rebuild.</summary>
    public static event Action? QuestsChanged;

    public static void RemoveQuest(Quest quest, bool send)
    {
        ArgumentNullException.ThrowIfNull(quest);
        if (!TakeQuest.Remove(quest))
        {
            var same = GetTheSameQuest(quest);
            if (same != null)
            {
                TakeQuest.Remove(same);
            }
        }

        if (send)
        {
            SendRequest(quest.Key, "RemoveQuest");
        }

        TargetQuest.instance?.EndQuest(quest);
        QuestsChanged?.Invoke();
    }

    public static void AddMadeQuest(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        if (!ContainsID(quest, MadeQuest))
        {
            MadeQuest.Add(quest);
        }
    }

    /// <summary>Hands a quest in; the server answers with its reward.</summary>
    public static void RewardQuest(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        RemoveQuest(quest, false);
        if (quest.NoOne)
        {
            quest.Reset();
        }
        else
        {
            AddMadeQuest(quest);
        }

        SendRequest(quest.Key, "GetRewardQuest");
        if (string.IsNullOrEmpty(quest.Made_CutScene))
        {
            TargetQuest.instance?.EndQuest(quest);
        }
        else
        {
            PlayScene(quest.Made_CutScene);
        }

        if (quest.IsMade && quest.LocHandOver == StatsHero.Locations && !quest.MadeNextQuest
            && LocationsData.AllNPC.TryGetValue(quest.ID_NPC, out var npc))
        {
            npc.RefreshQuestMarks();
        }

        if (quest.TypeEvent == "ProtectTheVillage")
        {
            CheckStateQuest_ProtectTheVillage();
        }
    }

    /// <summary>
    /// "AddQuest": each field from 2 a quest key the server has given; the server recorded them already.
    /// An unknown key is logged and skipped; the others are still taken.
    /// </summary>
    public static void IncomingAddQuest(string[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 3)
        {
            return;
        }

        for (var i = 2; i < data.Length; i++)
        {
            if (data[i].Length == 0)
            {
                continue;
            }

            Quest quest;
            try
            {
                quest = Extension.GetQuest(data[i]);
            }
            catch (MissingContentException e)
            {
                Log.Error($"AddQuest: quest \"{data[i]}\" skipped: {e.Message}");
                continue;
            }

            if (ContainsID(quest, TakeQuest))
            {
                Log.Info($"AddQuest: \"{quest.Key}\" is taken already");
                continue;
            }

            MessageNotification.Post(Extension._Language.AddQuest[0] + ": " + quest.Name, "#FFFFFF");
            AddQuest_Start(quest);
            UILoadLocations.instance?.LoadEnableOrDisableObjects();
        }
    }

    /// <summary>
    /// Save step 7: the taken quests with their progress. A key without a quest is logged and skipped.
    /// The last story quest met is remembered for the player.
    /// </summary>
    public static void LoadTakeQuest(PlayerData player, IReadOnlyList<(string Key, int Progress)> taken)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(taken);
        InstallLinks();

        // Another character's log must not carry over into this one.
        foreach (var old in TakeQuest)
        {
            old.Reset();
        }

        TakeQuest.Clear();
        TypeQuestContains.Clear();
        player.PlotLastTake = null;
        foreach (var (key, progress) in taken)
        {
            if (Resolve(key, "Taken quest") is not { } quest)
            {
                continue;
            }

            quest.LoadStats(0, progress);
            AddQuest_Start(quest);
            if (quest.Plot)
            {
                player.PlotLastTake = quest;
            }
        }

        if (player.PlotLastTake != null)
        {
            TargetQuest.instance?.UpdateTarget(player.PlotLastTake, false);
        }
    }

    /// <summary>
    /// Save step 8: the handed-in quests; then a hero without a story quest in hand gets the next one
    /// (or the first one of all) and the server is told.
    /// </summary>
    public static void LoadMadeQuest(PlayerData player, IReadOnlyList<string> made)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(made);
        MadeQuest.Clear();
        player.PlotLastMade = null;
        foreach (var key in made)
        {
            if (Resolve(key, "Completed quest") is not { } quest)
            {
                continue;
            }

            AddMadeQuest(quest);
            if (quest.Plot)
            {
                player.PlotLastMade = quest;
            }
        }

        if (TakeQuest.Exists(static q => q.Plot))
        {
            return;
        }

        if (player.PlotLastMade is { NextQuest: { } next })
        {
            var quest = Resolve(next.Key, "Next story quest");
            if (quest != null && !ContainsID(quest, MadeQuest))
            {
                AddQuest(quest, true);
            }
        }
        else if (player.PlotLastMade == null && Resolve(FirstPlotQuest, "First story quest") is { } first)
        {
            AddQuest(first, true);
        }
    }

    /// <summary>Forgets the log; for tests and a change of character.</summary>
    public static void Clear()
    {
        TakeQuest.Clear();
        MadeQuest.Clear();
        TypeQuestContains.Clear();
        QuestsChanged?.Invoke();
    }

    internal static void ResetStatics()
    {
        Mob.Killed -= OnMobKilled;
        StatsHero.LevelGained -= CheckStateQuest_UpLevel;
        ControllerPlayer.ObjectChecked -= CheckStateQuest_Check;
        Inventory.Received -= OnItemReceived;
        Clear();
        QuestsChanged = null;
        _registered = null;
        SendRequest = DefaultSend;
        instance = null;
    }

    internal static Quest? ResolveQuest(string key, string what) => Resolve(key, what);

    private static Quest? Resolve(string key, string what)
    {
        try
        {
            return Extension.GetQuest(key);
        }
        catch (Exception e) when (e is MissingContentException or ArgumentException)
        {
            Log.Error($"{what} \"{key}\" skipped: {e.Message}");
            return null;
        }
    }

    internal static void PlayScene(string name)
    {
        if (GameObject.Find(name) is { } scene)
        {
            scene.BroadcastMessage("Play");
        }
        else
        {
            Log.Info($"Quest scene \"{name}\" is not in this location");
        }
    }

    private static void DefaultSend(string data, string name)
    {
        if (Client.instance is { } client)
        {
            client.Send(data, name);
        }
        else
        {
            Log.Error($"{name} \"{data}\" not sent: no connection");
        }
    }
}
