namespace Duskvale.Content;

/// <summary>
/// Where an item, buff or pet key lives in the content: one table for the client's catalog and the
/// server's item table, so the server never knows an item the client cannot load.
/// </summary>
public static class ItemPathRules
{
    // Equipment keys (with "ITEM"): prefix -> folder under "_item/All Item/".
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

    // All other item, buff and pet keys: prefix -> folder the whole key is appended to.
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

    public static IReadOnlyCollection<string> EquipmentPrefixes => EquipmentFolders.Keys;

    public static IReadOnlyCollection<string> GeneralPrefixes => GeneralFolders.Keys;

    /// <summary>"[М]" of "[М]ITEM Меч"; empty when the key has no ']'.</summary>
    public static string PrefixOf(string key)
    {
        var end = key.IndexOf(']');
        return end < 0 ? string.Empty : key[..(end + 1)];
    }

    /// <summary>The equipment folder under "_item/All Item/" that holds keys with this prefix, or null.</summary>
    public static string? EquipmentFolder(string prefix) => EquipmentFolders.GetValueOrDefault(prefix);

    /// <summary>
    /// The asset path of a key (no file ending); null for an equipment key ("ITEM" in it) whose prefix is in
    /// neither table, with that prefix in <paramref name="unknownPrefix"/>.
    /// </summary>
    public static string? PathOf(string key, out string? unknownPrefix)
    {
        ArgumentNullException.ThrowIfNull(key);
        unknownPrefix = null;
        if (!key.Contains('['))
        {
            return "_item/_Other/" + key;
        }

        var prefix = PrefixOf(key);
        if (key.Contains("ITEM", StringComparison.Ordinal))
        {
            if (EquipmentFolders.TryGetValue(prefix, out var folder))
            {
                return "_item/All Item/" + folder + "/" + key;
            }

            unknownPrefix = prefix;
            return null;
        }

        return GeneralFolders.TryGetValue(prefix, out var general) ? general + key : "_item/_Other/" + key;
    }
}
