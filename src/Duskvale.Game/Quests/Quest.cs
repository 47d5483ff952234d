using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Social;
using Duskvale.Game.World;

namespace Duskvale.Game.Quests;

/// <summary>One quest: its objective of a fixed kind and the count that reaches it. One shared object per key.</summary>
public sealed class Quest : Component
{
    /// <summary>Display name in the current language.</summary>
    public new string Name = string.Empty;

    /// <summary>The objective is reached; the quest may still wait to be handed in.</summary>
    public bool IsMade;

    /// <summary>When set, the tracker names this item as the target.</summary>
    public Item? ReqItem;

    /// <summary>The objective's target (a monster, a place, an object) in the current language.</summary>
    public string V_String = string.Empty;

    /// <summary>Progress count.</summary>
    public SecureInt Value;

    /// <summary>Count at which the objective is reached.</summary>
    public SecureInt ReqValue;

    /// <summary>The quest key.</summary>
    public string GameObjectName = string.Empty;

    /// <summary>The authored numbers of the quest.</summary>
    public LoadStatsQuest stats = new();

    /// <summary>Minimum hero level at which the quest is offered.</summary>
    public SecureInt ReqLevel;

    /// <summary>Story quest: taken as soon as its giver is met.</summary>
    public bool Plot;

    /// <summary>Display category in the current language.</summary>
    public string Type = string.Empty;

    /// <summary>Text shown in the log under the progress.</summary>
    public string Description = string.Empty;

    /// <summary>Repeatable: a hand-in resets it instead of recording it as done.</summary>
    public bool NoOne;

    public bool Kill;

    public bool Find;

    public bool Check;

    public bool Other;

    public bool ProtectTheVillage;

    public bool Collect;

    public bool UpLevel;

    /// <summary>Items that count for a <see cref="Collect"/> objective, compared by key.</summary>
    public List<Item?> WhatCollect = [];

    public bool KillMobByLevel;

    /// <summary>Level threshold of a <see cref="KillMobByLevel"/> objective.</summary>
    public int MobLevelToKill;

    /// <summary>Scene object told to "Play" when the quest is accepted.</summary>
    public string Take_CutScene = string.Empty;

    /// <summary>Scene object told to "Play" when the objective is reached.</summary>
    public string EndReqValueScene = string.Empty;

    /// <summary>Scene object told to "Play" when the quest is handed in.</summary>
    public string Made_CutScene = string.Empty;

    /// <summary>Last quest of its chain: there is nothing further to do yet.</summary>
    public bool LastQuest;

    /// <summary>Location where the quest is handed in.</summary>
    public string LocHandOver = string.Empty;

    /// <summary>The NPC of <see cref="LocHandOver"/> who takes it.</summary>
    public int ID_NPC;

    /// <summary>Location where the objective is done.</summary>
    public string DidLoc = string.Empty;

    /// <summary>Handed in as soon as the objective is reached.</summary>
    public bool AutoDelivery;

    /// <summary>Reaching the objective hands it in and takes <see cref="NextQuest"/>.</summary>
    public bool MadeNextQuest;

    /// <summary>The next quest of the chain.</summary>
    public Quest? NextQuest;

    /// <summary>Category written into the server's quest table.</summary>
    public string TypeSend = string.Empty;

    /// <summary>"ProtectTheVillage" makes its hand-in count for village-defence objectives.</summary>
    public string TypeEvent = string.Empty;

    public string[] LanguageName = new string[2];

    /// <summary>Entry 0 is the Russian category the quest log groups by.</summary>
    public string[] LanguageType = new string[2];

    public string[] LanguageDescription = new string[2];

    /// <summary>Entry 0 is also the language-independent target id of examine objectives.</summary>
    public string[] LanguageV_String = new string[2];

    /// <summary>The giver's lines before the offer.</summary>
    public List<string> Message = [];

    /// <summary>The English lines; used instead of <see cref="Message"/> in English when there are any.</summary>
    public List<string> EngMessage = [];

    /// <summary>Pictograms of the currency rewards, one per entry of <see cref="ValueApplications"/>.</summary>
    public List<Item?> ApplicationsItem = [];

    /// <summary>Currency rewards: experience, silver, and ancient runes when there are any.</summary>
    public List<SecureInt> ValueApplications = [];

    public List<Item?> ItemsReward = [];

    public List<int> Count = [];

    public List<Item?> RewardWarrior = [];

    public List<Item?> RewardKnight = [];

    public List<Item?> RewardThief = [];

    public List<Item?> RewardArcher = [];

    /// <summary><see cref="LoadSettings"/> has run.</summary>
    public bool Load;

    private Q_KillMob? _killMob;
    private Q_KillMobByLevel? _killMobByLevel;
    private Q_Check? _check;
    private Q_Collect? _collect;
    private Q_ProtectTheVillage? _protect;
    private Q_UpLevel? _upLevel;

    /// <summary>The key, also for an authored reference that was never loaded through the catalog.</summary>
    public string Key => string.IsNullOrEmpty(GameObjectName) ? GameObject.Name : GameObjectName;

    /// <summary>The Russian category, the one the log groups by.</summary>
    public string Category => LanguageType is { Length: > 0 } t && t[0] is { } c ? c : string.Empty;

    /// <summary>Applies the current language and the authored numbers, once per quest object.</summary>
    public void LoadSettings()
    {
        if (Load)
        {
            Log.Info("Double load Quest");
            return;
        }

        var language = Extension.Language == 0 ? 0 : 1;
        if (language == 1 && EngMessage is { Count: > 0 })
        {
            Message = EngMessage;
        }

        Name = Entry(LanguageName, language, Name);
        Type = Entry(LanguageType, language, Type);
        V_String = Entry(LanguageV_String, language, V_String);

        // Content written in both languages leaves the single description empty.
        if (string.IsNullOrEmpty(Description))
        {
            Description = Entry(LanguageDescription, language, string.Empty);
        }

        (stats ??= new LoadStatsQuest()).LoadStats(this);
        var own = StatsHero.Class.GetValue() switch
        {
            0 => RewardWarrior,
            1 => RewardKnight,
            2 => RewardThief,
            3 => RewardArcher,
            _ => null,
        };
        if (own is { Count: > 0 })
        {
            ItemsReward = [.. ItemsReward ?? [], .. own];
        }

        Load = true;
    }

    /// <summary>Restores progress from the save: entry 0 is the count.</summary>
    public void LoadStats(int num, int param)
    {
        if (num == 0)
        {
            Value = new SecureInt(param);
        }

        if (Value >= ReqValue)
        {
            IsMade = true;
        }
    }

    /// <summary>Back to no progress, for a repeatable quest that was handed in.</summary>
    public void Reset()
    {
        Value = new SecureInt(0);
        IsMade = false;
    }

    /// <summary>Counts kills of the monster named <see cref="V_String"/>.</summary>
    public Q_KillMob q_KillMob => _killMob ??= new Q_KillMob(this);

    /// <summary>Counts kills of monsters of <see cref="MobLevelToKill"/> or above.</summary>
    public Q_KillMobByLevel q_KillMobByLevel => _killMobByLevel ??= new Q_KillMobByLevel(this);

    /// <summary>Counts the examined objects.</summary>
    public Q_Check q_Check => _check ??= new Q_Check(this);

    /// <summary>Counts the items of <see cref="WhatCollect"/> received.</summary>
    public Q_Collect q_Collect => _collect ??= new Q_Collect(this);

    /// <summary>Counts village-defence hand-ins.</summary>
    public Q_ProtectTheVillage q_ProtectTheVillage => _protect ??= new Q_ProtectTheVillage(this);

    /// <summary>Follows the hero's level.</summary>
    public Q_UpLevel q_UpLevel => _upLevel ??= new Q_UpLevel(this);

    /// <summary>One more towards the objective; reaching it marks the quest made; the tracker shows the count.</summary>
    public void AddProgress(int amount)
    {
        Value = new SecureInt((int)Math.Min((long)Value.GetValue() + amount, int.MaxValue));
        AfterProgress();
    }

    /// <summary>After a change of <see cref="Value"/>: made when the count is reached, and the tracker refreshed.</summary>
    public void AfterProgress()
    {
        if (Value >= ReqValue)
        {
            Made();
        }

        TargetQuest.instance?.UpdateStats();
    }

    /// <summary>The objective is reached: the player is told once, then the quest is delivered, chained or pointed at its taker.</summary>
    public void Made()
    {
        if (IsMade)
        {
            return;
        }

        var text = Extension._Language.MadeQuest + Name;
        if (MessageNotification.instance is { IsDestroyed: false } area)
        {
            area.AddNewMessage(text, MessageNotification.TypeMessage.quest, 0, "yellow");
        }
        else
        {
            Log.Info("Notice (no notice area): " + text);
        }

        IsMade = true;
        if (AutoDelivery)
        {
            PanelQuestMade.HandIn(this);
            return;
        }

        if (MadeNextQuest)
        {
            PanelQuestMade.HandIn(this);
            if (NextQuest != null && MeQuest.ResolveQuest(NextQuest.Key, "Next quest") is { } next)
            {
                MeQuest.AddQuest(next, true);
                MeQuest.RemoveQuest(this, false);
                TargetQuest.instance?.SetTarget(next);
            }

            return;
        }

        if (LocHandOver == StatsHero.Locations && LocationsData.AllNPC.TryGetValue(ID_NPC, out var npc))
        {
            npc.RefreshQuestMarks();
        }

        if (!string.IsNullOrEmpty(EndReqValueScene))
        {
            MeQuest.PlayScene(EndReqValueScene);
            return;
        }

        if (TargetQuest.instance is { } tracker && tracker.Target == this)
        {
            tracker.SetTarget(this);
        }
    }

    private static string Entry(string[]? texts, int language, string fallback) =>
        texts is not null && texts.Length > language && texts[language] is { } text ? text : fallback;
}
