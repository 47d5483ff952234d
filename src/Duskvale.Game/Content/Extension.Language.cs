using Duskvale.Engine;
using Duskvale.Engine.Logging;

namespace Duskvale.Game.Content;

// The interface language and the small text tables every screen shares.
public partial class Extension : Component
{
    private static readonly string[] ClassTexts =
    [
        "варвар", "barbarian",
        "рыцарь", "knight",
        "вор", "thief",
        "лучник", "archer",
    ];

    private static readonly string[] MessageLoadSceneTexts =
    [
        "если вы нашли ошибку в игре или у вас есть вопросы у игры есть группа в <color=green>ВКонтакте</color>\n",
        "if you find a bug in the game or have a question, the game has a group on <color=green>VKontakte</color>\n",
        "возможно вы не знали но игра создаётся одним человеком.",
        "you may not know it, but the game is made by one person.",
        "[<color=black>㋛ глупый совет</color>] если бить монстра то вы будете бить монстра.",
        "[<color=black>㋛ stupid advice</color>] if you beat a monster, then you will beat a monster.",
        "[<color=black>㋛ глупые советы</color>] если если, если.",
        "[<color=black>㋛ stupid advice</color>] if if, if.",
        "[<color=black>㋛ глупые советы</color>] если передвигаться то ваш персонаж будет менять своё местоположение.",
        "[<color=black>㋛ stupid advice</color>] if you move then your character will change its location.",
        "[<color=black>㋛ глупые советы</color>] если одеть новые предметы вы станете сильнее.",
        "[<color=black>㋛ stupid advice</color>] if you put on new items you will become stronger.",
        "[<color=black>㋛ глупые советы</color>] что бы стать сильнее улучшайте свои умений как активные так и пассивные.",
        "[<color=black>㋛ stupid advice</color>] to become stronger, improve your skills, both active and passive.",
    ];

    private static readonly string[] IDLCTexts =
    [
        "уровень", "level",
        "урон", "damage",
        "скорость атаки", "attack speed",
        "меткость", "accuracy",
        "защита", "armor",
        "доп.здоровье", "extra health",
        "доп.мана", "extra mana",
        "сила", "strength",
        "интеллект", "intelligence",
        "ловкость", "agility",
        "класс", "class",
    ];

    private static readonly string[] LDropTexts =
    [
        "получено", "received",
        "опыта", "exp",
        "серебра", "silver",
        "древних рун", "ancient runes",
    ];

    private static readonly string[] PVPStatusTexts =
    [
        "вы можете менять пвп статус раз в 30 сек.",
        "you can change the pvp status every 30 seconds.",
    ];

    /// <summary>0 = Russian, 1 = English. Chosen once at start by <see cref="S_SelectLanguage"/>.</summary>
    [KeepOnReset]
    public static int Language;

    /// <summary>Address of the game's community group, shown after the first loading tip.</summary>
    [KeepOnReset]
    public static string CommunityGroupAddress = "https://vk.com/duskvale";

    /// <summary>Class names by class number.</summary>
    [KeepOnReset]
    public static string[] Class = Pick(ClassTexts, 0);

    /// <summary>Tips shown while a scene loads; one is drawn at random.</summary>
    [KeepOnReset]
    public static string[] MessageLoadScene = LoadSceneTips(0);

    /// <summary>Labels of item and hero statistics.</summary>
    [KeepOnReset]
    public static string[] IDLC = Pick(IDLCTexts, 0);

    /// <summary>Words of the drop and pick-up notices.</summary>
    [KeepOnReset]
    public static string[] L_drop = Pick(LDropTexts, 0);

    [KeepOnReset]
    public static string PVPStatus = PVPStatusTexts[0];

    /// <summary>
    /// The message table. Replaced by the start of the first scene once the language is chosen; until then it
    /// holds the Russian texts, so no reader ever meets an empty table.
    /// </summary>
    [KeepOnReset]
    public static EX_Language _Language = new();

    /// <summary>
    /// Fills the text tables above for the current <see cref="Language"/>. Runs to completion on the calling
    /// thread; the new class, tip and label arrays are published whole, the drop words are rewritten in place.
    /// </summary>
    public static void LoadLanguage()
    {
        var lang = Language == 0 ? 0 : 1;
        Class = Pick(ClassTexts, lang);
        MessageLoadScene = LoadSceneTips(lang);
        IDLC = Pick(IDLCTexts, lang);
        for (var i = 0; i < L_drop.Length; i++)
        {
            L_drop[i] = LDropTexts[(i * 2) + lang];
        }

        PVPStatus = PVPStatusTexts[lang];
    }

    /// <summary>The text of the current language from a Russian-English pair.</summary>
    public static string InLanguage(string[] pair)
    {
        ArgumentNullException.ThrowIfNull(pair);
        return pair[Language == 0 || pair.Length < 2 ? 0 : 1];
    }

    /// <summary>The class name of class number <paramref name="type"/> in the current language.</summary>
    public static string SeacrhClass(int type)
    {
        var names = Class;
        if ((uint)type < (uint)names.Length)
        {
            return names[type];
        }

        Log.Error($"SeacrhClass: no class number {type}");
        return string.Empty;
    }

    private static string[] LoadSceneTips(int lang)
    {
        var tips = Pick(MessageLoadSceneTexts, lang);
        tips[0] += CommunityGroupAddress;
        return tips;
    }

    private static string[] Pick(string[] pairs, int lang)
    {
        var result = new string[pairs.Length / 2];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = pairs[(i * 2) + lang];
        }

        return result;
    }
}
