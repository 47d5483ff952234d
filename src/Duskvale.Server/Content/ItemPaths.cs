namespace Duskvale.Server.Content;

/// <summary>
/// Where the client looks for an item's file, by its key. The server reads an item only from that
/// place, so it never knows an item the client cannot load.
/// </summary>
public static class ItemPaths
{
    private static readonly Dictionary<string, string> EquipmentFolders = new(StringComparer.Ordinal)
    {
        ["[М]"] = "Мечи",
        ["[Т]"] = "Топоры",
        ["[К]"] = "Кинжалы",
        ["[Л]"] = "Луки",
        ["[Ко]"] = "Кольца",
        ["[Ож]"] = "Ожерелья",
        ["[Пе]"] = "Петы",
        ["[Л_Шл]"] = "0_Лёгкая/1_Шлема",
        ["[Л_Бр]"] = "0_Лёгкая/2_Броня",
        ["[Л_Пе]"] = "0_Лёгкая/3_Перчатки",
        ["[Л_По]"] = "0_Лёгкая/4_Поножи",
        ["[Л_Об]"] = "0_Лёгкая/5_Обувь",
        ["[С_Шл]"] = "1_Средняя/1_Шлема",
        ["[С_Бр]"] = "1_Средняя/2_Броня",
        ["[С_Пе]"] = "1_Средняя/3_Перчатки",
        ["[С_По]"] = "1_Средняя/4_Поножи",
        ["[С_Об]"] = "1_Средняя/5_Обувь",
        ["[Т_Шл]"] = "2_Тяжёлая/1_Шлема",
        ["[Т_Бр]"] = "2_Тяжёлая/2_Броня",
        ["[Т_Пе]"] = "2_Тяжёлая/3_Перчатки",
        ["[Т_По]"] = "2_Тяжёлая/4_Поножи",
        ["[Т_Об]"] = "2_Тяжёлая/5_Обувь",
    };

    private static readonly Dictionary<string, string> GeneralFolders = new(StringComparer.Ordinal)
    {
        ["[PET]"] = "PET/",
        ["[BAFF]"] = "_baff/",
        ["[IT]"] = "_item/",
        ["[Ore]"] = "_item/Ресурсы/Руда/",
        ["[Ingot]"] = "_item/Ресурсы/Слитки/",
        ["[Tree]"] = "_item/Ресурсы/Дерево/",
        ["[UP]"] = "_item/Ресурсы/Повышение/",
        ["[G]"] = "_item/Улучшения/",
        ["[З]"] = "_item/Зелья/",
        ["[CH]"] = "_item/Сундуки/",
        ["[F]"] = "_item/Рыба/",
        ["[F2]"] = "_item/Рыба/Level 2/",
        ["[FOOD]"] = "_item/Еда/",
        ["[FOOD2]"] = "_item/Еда/Level 2/",
    };

    /// <summary>The equipment folder under "_item/All Item/" that holds keys with this prefix, or null.</summary>
    public static string? EquipmentFolder(string prefix) => EquipmentFolders.GetValueOrDefault(prefix);

    /// <summary>"[М]" of "[М]ITEM Меч"; empty when the key has no ']'.</summary>
    public static string PrefixOf(string key)
    {
        var end = key.IndexOf(']');
        return end < 0 ? string.Empty : key[..(end + 1)];
    }

    /// <summary>The asset path of an item or buff key (no file ending), or null for an equipment key with an unknown prefix.</summary>
    public static string? PathOf(string key)
    {
        if (!key.Contains('['))
        {
            return "_item/_Other/" + key;
        }

        var prefix = PrefixOf(key);
        if (key.Contains("ITEM", StringComparison.Ordinal))
        {
            return EquipmentFolders.TryGetValue(prefix, out var folder) ? "_item/All Item/" + folder + "/" + key : null;
        }

        return GeneralFolders.TryGetValue(prefix, out var general) ? general + key : "_item/_Other/" + key;
    }

    /// <summary>
    /// A key as it may travel in the item encoding and name a file: no field or record separators,
    /// no path parts, no control characters.
    /// </summary>
    public static bool IsUsableKey(string key) =>
        key.Length is > 0 and <= 128
        && key.AsSpan().IndexOfAny("-#|`*$/\\") < 0
        && !key.Contains("..", StringComparison.Ordinal)
        && !key.Any(char.IsControl);
}
