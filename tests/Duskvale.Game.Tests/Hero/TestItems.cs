/*
 * Builds a small content tree on disk and makes it the active source of Resources, so tests can
 * load items without the game's own content. The constructor writes the YAML files through Item
 * and Write and only then installs the store; Dispose uninstalls it and deletes the folder.
 * Resources holds one store at a time, so two instances must not be in use together.
 */
using System.Text;
using Duskvale.Engine.Assets;

namespace Duskvale.Game.Tests.Hero;

/// <summary>A throw-away content folder with a few item templates at their catalog paths.</summary>
internal sealed class TestItems : IDisposable
{
    public const string Sword = "[М]ITEM Тестовый меч";
    public const string Dagger = "[К]ITEM Тестовый кинжал";
    public const string Mail = "[С_Бр]ITEM Тестовая кольчуга";
    public const string Ring = "[Ко]ITEM Тестовое кольцо";
    public const string Horse = "[Пе]ITEM Тестовый конь";
    public const string Spirit = "[Пе]ITEM Тестовый дух";
    public const string Ore = "[Ore]Тестовая руда";

    /// <summary>
    /// The fresh GUID keeps runs and instances from writing into, or deleting, one another's
    /// folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "duskvale-hero-" + Guid.NewGuid().ToString("N"));

    public TestItems()
    {
        Item("_item/All Item/Мечи/" + Sword, "оружие", 8,
            "isWeapon: true\n        s: {Damage: 10, DistanceAttack: 450, Type: 1, Strength: 2}");
        // The stats text continues under StatsItem, whose children are indented by eight spaces,
        // so a second line has to carry those eight spaces itself.
        Item("_item/All Item/Кинжалы/" + Dagger, "оружие", 5,
            "isWeapon: true\n        s: {Damage: 6, Type: 2, Agility: 3}");
        Item("_item/All Item/1_Средняя/2_Броня/" + Mail, "броня", 16,
            "s: {Armor: 7, ArmorWeight: \"С\", Intelligence: 1, AddHealth: 20}");
        Item("_item/All Item/Кольца/" + Ring, "кольцо", 4,
            "isRing: true\n        s: {Damage: 10, AddHealth: 15}");
        Item("_item/All Item/Петы/" + Horse, "ездовое", 3, "s: {Agility: 1}");
        Item("_item/All Item/Петы/" + Spirit, "помощь", 10, "s: {Intelligence: 2}", "Pet: \"PET/[PET]Тестовый дух\"");
        Write("PET/[PET]Тестовый дух.yaml", "components:\n  - SpriteRenderer: {SortingOrder: 5}\n");
        // Written out by hand because Item would add Equip and StatsItem, while the ore is a
        // stacked resource with a BaseStatsItem.
        Write("_item/Ресурсы/Руда/" + Ore + ".yaml",
            "components:\n  - Item:\n      LanguageName: [\"Руда\", \"Ore\"]\n      TypeItem: ресурс\n      IsStacked: true\n      BaseStatsItem: {Value: [0, 5]}\n");
        Resources.Use(new ContentStore(_root));
    }

    public void Dispose()
    {
        // The store is detached before its folder goes, so Resources is not left pointing at
        // deleted files.
        Resources.Use(null);
        Directory.Delete(_root, recursive: true);
    }

    private void Item(string path, string type, int combat, string stats, string extra = "")
    {
        // The last path segment serves as the name in both languages, so a name has to be free of
        // double quotes to keep the YAML valid.
        var name = Path.GetFileName(path);
        Write(path + ".yaml",
            "components:\n  - Item:\n" +
            $"      LanguageName: [\"{name}\", \"{name}\"]\n" +
            $"      TypeItem: {type}\n      CombatStrength: {combat}\n      Equip: true\n" +
            (extra.Length > 0 ? "      " + extra + "\n" : "") +
            "      StatsItem:\n        " + stats + "\n");
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // UTF8Encoding(false) writes no byte order mark in front of the YAML.
        File.WriteAllText(path, text, new UTF8Encoding(false));
    }
}
