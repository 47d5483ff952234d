/*
 * Builds a temporary content folder of YAML items, starts a headless engine on an empty scene and
 * points Resources at that folder, so that derived tests can restore real items from records. The
 * constructor then puts the static game state, such as language, inventory, worn items and hero
 * values, into a known condition, and Dispose takes the setup down again. Since that state is
 * shared by the process, derived classes join the "statics" collection, whose classes xUnit does
 * not run in parallel with one another.
 */
using System.Text;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;

namespace Duskvale.Game.Tests.Items;

/// <summary>A running engine over a throw-away content folder with one item of each kind the item rules tell apart.</summary>
public abstract class ItemContent : IDisposable
{
    /// <summary>
    /// These strings serve as file name, record key and expected GameObjectName at once. They must
    /// not contain '-' or '#', which separate the fields and records.
    /// </summary>
    public const string Sword = "[М]ITEM Меч";
    public const string Plate = "[Т_Бр]ITEM Латы";
    public const string Robe = "[Л_Бр]ITEM Ряса";
    public const string Ore = "[Ore]Железная руда";
    public const string Fish = "[FOOD]Жареная рыба";
    public const string Horse = "[Пе]ITEM Конь";
    public const string Spirit = "[Пе]ITEM Дух";
    public const string Silver = "[IT]Silver";

    /// <summary>
    /// A fresh GUID gives each instance its own folder, so tests cannot meet one another's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "duskvale-items-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    protected ItemContent()
    {
        // The stats text is inserted at a depth of eight spaces, so its second line carries the
        // same eight spaces to stay a sibling of the first in YAML.
        Equipment("_item/All Item/Мечи/" + Sword, "оружие", "isWeapon: true\n        s: {ReqLevel: 5, Damage: 10, Type: 0, Value: [0, 100]}", "Меч", "Sword");
        Equipment("_item/All Item/2_Тяжёлая/2_Броня/" + Plate, "броня", "s: {ReqLevel: 2, Damage: 1, Armor: 8, AddHealth: 40, ArmorWeight: \"Т\", Strength: 2}", "Латы", "Plate");
        // The weight "?" matches no known armour weight and ReqLevel is left out, which gives the
        // tests an empty type line and a level of 0.
        Equipment("_item/All Item/0_Лёгкая/2_Броня/" + Robe, "броня", "s: {Armor: 2, ArmorWeight: \"?\"}", "Ряса", "Robe");
        Equipment("_item/All Item/Петы/" + Horse, "ездовое", "s: {Agility: 1}", "Конь", "Horse", "horse: {LoadSpeed: 150}");
        Equipment("_item/All Item/Петы/" + Spirit, "помощь", "s: {Intelligence: 2}", "Дух", "Spirit");
        Write("_item/Ресурсы/Руда/" + Ore + ".yaml",
            "components:\n  - Item:\n      LanguageName: [\"Железная руда\", \"Iron ore\"]\n      LanguageStory: [\"Руда.\", \"Ore.\"]\n" +
            "      TypeItem: ресурс\n      IsStacked: true\n      BaseStatsItem: {Value: [0, 5]}\n");
        Write("_item/Еда/" + Fish + ".yaml",
            "components:\n  - Item:\n      LanguageName: [\"Жареная рыба\", \"Fried fish\"]\n      LanguageStory: [\"Рыба.\", \"Fish.\"]\n" +
            "      TypeItem: еда\n      IsStacked: true\n      Use: true\n      BaseStatsItem: {Value: [0, 10]}\n      baff: .\n" +
            "  - Baff:\n      duration: [0, 0, 30, 0]\n      type: [AddDamage]\n      value: [2]\n      typeName: \"рыба\"\n      meItem: .\n");
        Write("_item/" + Silver + ".yaml",
            "components:\n  - Item:\n      LanguageName: [\"Серебро\", \"Silver\"]\n      TypeItem: валюта\n      IsStacked: true\n" +
            "      InstantApplication: true\n      BaseStatsItem: {Value: [0, 1]}\n");

        Runner = new HeadlessRunner();
        SceneManager.Configure(new CodeSceneSource().Add("Game", _ => { }), ["Game"]);
        SceneManager.LoadScene("Game");
        Runner.Step();
        Resources.Use(new ContentStore(_root));
        Log.AddSink(_log);
        // Language 1 picks the second entry of the name and story lists, so the expected texts are
        // English unless a test switches to 0.
        Language(1);
        Inventory.Clear();
        EquipItems.Reset();
        // Class 0 equals the sword's Type and the recommended armour equals the plate's weight, so
        // both start as suitable and a test changes one value to see the opposite.
        StatsHero.Class = new SecureInt(0);
        StatsHero.Lvl = new SecureInt(10);
        ParamSkilPasive.RecommendedArmor = "Т";
    }

    protected HeadlessRunner Runner { get; }

    protected IReadOnlyList<string> LogLines => _log.Lines;

    /// <summary>Live item objects under the catalog's item root, templates included.</summary>
    protected static int LiveItems() =>
        Extension.PSI is { } root ? root.GameObject.GetComponentsInChildren<Item>(includeInactive: true).Count(i => !i.IsDestroyed) : 0;

    /// <summary>
    /// The folder is deleted last, after Resources has let go of it and the engine has been reset.
    /// </summary>
    public void Dispose()
    {
        Inventory.Clear();
        EquipItems.Reset();
        ParamSkilPasive.RecommendedArmor = string.Empty;
        Log.RemoveSink(_log);
        Resources.Use(null);
        Language(0);
        EngineRuntime.Reset();
        Directory.Delete(_root, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// LoadLanguage takes no argument, so the number has to be set before the call.
    /// </summary>
    protected static void Language(int language)
    {
        Extension.Language = language;
        Extension.LoadLanguage();
        Extension._Language = new EX_Language();
    }

    /// <summary>
    /// Cuts the closing '#' and splits at '-': "name-5-0-1#" gives name, 5, 0, 1, and "name---5#"
    /// gives name, two empty fields and 5. The item is not put into the inventory; a test passes
    /// the units to AddItem itself.
    /// </summary>
    protected static Item Restore(string record) => Inventory.ConvertStringToItem(record.TrimEnd('#').Split('-'));

    /// <summary>
    /// The extra text becomes one more field of the Item component, indented by six spaces, and is
    /// left out when empty so that no blank line enters the YAML.
    /// </summary>
    private void Equipment(string path, string type, string stats, string ru, string en, string extra = "")
    {
        Write(path + ".yaml",
            "components:\n  - Item:\n" +
            $"      LanguageName: [\"{ru}\", \"{en}\"]\n      LanguageStory: [\"{ru}: история.\", \"{en}: a story.\"]\n" +
            $"      TypeItem: {type}\n      Equip: true\n" +
            (extra.Length > 0 ? "      " + extra + "\n" : "") +
            "      StatsItem:\n        " + stats + "\n");
    }

    /// <summary>
    /// Creates the folders in the relative path first, because WriteAllText does not, and writes
    /// UTF-8 without a byte order mark.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, new UTF8Encoding(false));
    }
}
