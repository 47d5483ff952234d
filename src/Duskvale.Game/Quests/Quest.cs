using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;

namespace Duskvale.Game.Quests;

/// <summary>One quest: its objective of a fixed kind and the count that reaches it. One shared object per key.</summary>
public sealed class Quest : Component
{
    /// <summary>Display name in the current language.</summary>
    public new string Name = string.Empty;

    /// <summary>The objective's target (a monster, a place, an object) in the current language.</summary>
    public string V_String = string.Empty;

    /// <summary>Count at which the objective is reached.</summary>
    public SecureInt ReqValue;

    /// <summary>The quest key.</summary>
    public string GameObjectName = string.Empty;

    /// <summary>The authored numbers of the quest.</summary>
    public LoadStatsQuest stats = new();

    /// <summary>Minimum hero level at which the quest is offered.</summary>
    public SecureInt ReqLevel;

    /// <summary>Display category in the current language.</summary>
    public string Type = string.Empty;

    public bool Kill;

    public bool Find;

    public bool Check;

    public bool ProtectTheVillage;

    public bool Collect;

    public bool KillMobByLevel;

    /// <summary>Level threshold of a <see cref="KillMobByLevel"/> objective.</summary>
    public int MobLevelToKill;

    /// <summary>Last quest of its chain: there is nothing further to do yet.</summary>
    public bool LastQuest;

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
        (stats ??= new LoadStatsQuest()).LoadStats(this);
        Load = true;
    }

    private static string Entry(string[]? texts, int language, string fallback) =>
        texts is not null && texts.Length > language && texts[language] is { } text ? text : fallback;
}
