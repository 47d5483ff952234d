namespace Duskvale.Content;

/// <summary>
/// Where a quest key lives: the client loads a quest from this path only, so the server takes a quest
/// file into its catalog only when it lies there.
/// </summary>
public static class QuestPathRules
{
    public const string Folder = "_quest";

    private static readonly Dictionary<string, string> FixedFolders = new(StringComparer.Ordinal)
    {
        ["[Event_Siege]"] = Folder + "/Event/Event_Siege/",
        ["[Daily - 1]"] = Folder + "/Daily/1/",
        ["[Daily - 25]"] = Folder + "/Daily/25/",
        ["[Daily - 50]"] = Folder + "/Daily/50/",
    };

    /// <summary>
    /// The asset path of a quest key (no file ending): a fixed prefix's folder, the story folder for
    /// "[group_P...]", else the group's folder of ordinary quests; null when the key has neither form.
    /// </summary>
    public static string? PathOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var close = key.IndexOf(']');
        if (close >= 0 && FixedFolders.TryGetValue(key[..(close + 1)], out var folder))
        {
            return folder + key;
        }

        var underscore = close > 1 && key[0] == '[' ? key.IndexOf('_', 1, close - 1) : -1;
        if (underscore < 0)
        {
            return null;
        }

        var group = key[1..underscore];
        var rest = key[(underscore + 1)..close];
        var secondUnderscore = rest.IndexOf('_');
        var kind = secondUnderscore < 0 ? rest : rest[..secondUnderscore];
        return kind == "P" ? Folder + "/Сюжет/" + key : Folder + "/Обычные/" + group + "/" + key;
    }
}
