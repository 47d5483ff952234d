using Duskvale.Engine;
using Duskvale.Game.Login;

namespace Duskvale.Game.Professions;

/// <summary>
/// The hero's professions in their fixed order (0 fishing, 1 cooking, 2 craft, 3 mining), filled from
/// the save when the game starts and kept as a local mirror of what the server decides.
/// </summary>
public sealed class AddProfessions : Component
{
    public const int Fishing = 0;
    public const int Cooking = 1;
    public const int Craft = 2;
    public const int Mining = 3;

    private static readonly string[][] Names =
    [
        ["Рыбалка", "Fishing"],
        ["Кулинария", "Cooking"],
        ["Ремесло", "Craft"],
        ["Добыча", "Mining"],
    ];

    private static readonly string[][] Descriptions =
    [
        ["Ловля рыбы в водоёмах.", "Catching fish in open water."],
        ["Приготовление блюд, дающих силы.", "Cooking dishes that strengthen the hero."],
        ["Выплавка слитков и ковка оружия и доспехов.", "Smelting ingots and forging weapons and armour."],
        ["Добыча руды и древесины.", "Gathering ore and wood."],
    ];

    private static readonly string[][] Helps =
    [
        ["Встаньте у воды, нажмите «рыбалка» и коснитесь воды. Нужна наживка.", "Stand by the water, press \"fishing\" and tap the water. Bait is needed."],
        ["Готовьте у очага: каждое блюдо требует своих продуктов.", "Cook at a hearth: every dish needs its own ingredients."],
        ["Плавьте слитки у горна, куйте у наковальни или заказывайте в кузницах игроков.", "Smelt ingots at a forge, forge at an anvil, or order from the players' smithies."],
        ["Подойдите к жиле или дереву и нажмите «добыча». Тратит энергию.", "Walk up to a vein or a tree and press \"mining\". Costs energy."],
    ];

    public static AddProfessions? inc;

    /// <summary>The four professions; always four, in order.</summary>
    public static List<DataProfession> dataProfessions = New();

    public override void Awake() => inc = this;

    public override void Start() => LoadStart();

    public override void OnDestroy()
    {
        if (inc == this)
        {
            inc = null;
        }
    }

    /// <summary>Takes the levels and experience of the save and the texts of the current language.</summary>
    public static void LoadStart()
    {
        dataProfessions = New();
        var saved = LoadedSave.Professions;
        for (var i = 0; i < dataProfessions.Count && i < saved.Length; i++)
        {
            dataProfessions[i].Level = saved[i].Level;
            dataProfessions[i].EXP = saved[i].Exp;
        }

        foreach (var profession in dataProfessions)
        {
            profession.LoadSettings();
        }
    }

    /// <summary>Back to the process-start state.</summary>
    internal static void Reset()
    {
        inc = null;
        dataProfessions = New();
    }

    private static List<DataProfession> New()
    {
        var list = new List<DataProfession>(Names.Length);
        for (var i = 0; i < Names.Length; i++)
        {
            list.Add(new DataProfession { LanguageName = Names[i], LanguageDescription = Descriptions[i], LanguageHelp = Helps[i] });
        }

        return list;
    }
}
