/*
 * Writes YAML item files in the folder layout that ItemCatalog reads, giving tests known starter
 * items beside others that must lose to them. Write lays down the standard set and returns the
 * content root; Weapon, Stacked and File can then add more to it before the catalog is loaded.
 */
using System.Text;

namespace Duskvale.Server.Tests.Characters;

/// <summary>A small content folder with the item files the character rules choose from.</summary>
public static class ItemFixture
{
    /// <summary>
    /// A key is also the file's name without ".yaml". Its bracketed prefix has to suit the folder,
    /// or the catalog reports the file as misplaced.
    /// </summary>
    public const string Sword = "[М]ITEM Учебный меч";
    public const string Axe = "[Т]ITEM Учебный топор";
    public const string Dagger = "[К]ITEM Учебный кинжал";
    public const string Bow = "[Л]ITEM Учебный лук";
    public const string Potion = "[З]Малое зелье";
    public const string Food = "[FOOD]Хлеб";

    /// <summary>The starter weapon of classes 0 to 3 in this folder.</summary>
    public static readonly string[] Weapons = [Axe, Sword, Dagger, Bow];

    /// <summary>
    /// Makes nine items, a number StarterKitTests asserts, so adding one here means changing it
    /// there.
    /// </summary>
    public static string Write(string directory)
    {
        var root = Path.Combine(directory, "content");
        Weapon(root, "Топоры", Axe, type: 0, level: 1, value: 12);
        Weapon(root, "Мечи", Sword, type: 1, level: 1, value: 12);
        Weapon(root, "Кинжалы", Dagger, type: 2, level: 1, value: 12);
        Weapon(root, "Луки", Bow, type: 3, level: 1, value: 12);

        // Not first picks: a better sword of a higher level and a dearer first-level one.
        Weapon(root, "Мечи", "[М]ITEM Рыцарский меч", type: 1, level: 10, value: 5);
        Weapon(root, "Мечи", "[М]ITEM Позолоченный меч", type: 1, level: 1, value: 400);
        Stacked(root, "_item/Зелья", Potion, value: 5);
        Stacked(root, "_item/Зелья", "[З]Большое зелье", value: 50);
        Stacked(root, "_item/Еда", Food, value: 2);
        return root;
    }

    /// <summary>
    /// The doubled braces take the arguments while single ones stay as YAML. The price is the
    /// second number of Value.
    /// </summary>
    public static void Weapon(string root, string folder, string key, int type, int level, int value) => File(
        root,
        $"_item/All Item/{folder}/{key}",
        $$"""
        components:
          - Item:
              TypeItem: оружие
              Equip: true
              LanguageName: [Оружие, Weapon]
              StatsItem:
                isWeapon: true
                s: {ReqLevel: {{level}}, Damage: 4, SpeedAtack: 10, Accuracy: 1, DistanceAttack: 350, Type: {{type}}, Value: [0, {{value}}]}
        """);

    /// <summary>
    /// Potions and food get the same TypeItem, so folder and key are what tell them apart.
    /// </summary>
    public static void Stacked(string root, string folder, string key, int value) => File(
        root,
        $"{folder}/{key}",
        $$"""
        components:
          - Item:
              TypeItem: зелье
              IsStacked: true
              LanguageName: [Предмет, Item]
              BaseStatsItem: {Value: [0, {{value}}]}
        """);

    public static void File(string root, string assetPath, string text)
    {
        var path = Path.Combine(root, assetPath + ".yaml");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The full name is needed because this method, also called File, hides the type. The
        // encoding writes no byte order mark.
        System.IO.File.WriteAllText(path, text + "\n", new UTF8Encoding(false));
    }
}
