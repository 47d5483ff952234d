using Duskvale.Content;
using Duskvale.Engine.Logging;
using Duskvale.Game.Net;

namespace Duskvale.Game.Login;

/// <summary>
/// The parts of the save that the character load hands to models which take them up once they are built:
/// each holds what its step delivered, already checked as far as the wire format goes. Records that do not
/// parse are logged and left out; the rest of the list stays.
/// </summary>
public static class LoadedSave
{
    /// <summary>Step 5: learned skills, key and level.</summary>
    public static List<(string Key, int Level)> Skills = [];

    /// <summary>Step 6: the quick-use bar by slot: a skill's first name or empty.</summary>
    public static string[] SkillBar = [];

    /// <summary>Step 7: taken quests, key and progress.</summary>
    public static List<(string Key, int Progress)> TakeQuest = [];

    /// <summary>Step 8: completed quest keys.</summary>
    public static List<string> MadeQuest = [];

    /// <summary>Step 10: active buffs, each record split at '*'.</summary>
    public static List<string[]> Buffs = [];

    /// <summary>Step 12: the two event parameters.</summary>
    public static string[] EventParams = [];

    /// <summary>Step 13: the guild's level; null when the hero has no guild.</summary>
    public static int? GuildLevel;

    /// <summary>Step 15: level and experience of fishing, cooking, crafting, mining.</summary>
    public static (int Level, int Exp)[] Professions = [];

    /// <summary>Step 16: letters, each split at the grave accent.</summary>
    public static List<string[]> Letters = [];

    /// <summary>Forgets everything, before a new load and for tests.</summary>
    public static void Reset()
    {
        Skills = [];
        SkillBar = [];
        TakeQuest = [];
        MadeQuest = [];
        Buffs = [];
        EventParams = [];
        GuildLevel = null;
        Professions = [];
        Letters = [];
    }

    /// <summary>
    /// An item list: records separated by '#', each key-number-improvement-count with the number empty for
    /// stacked items and the improvement empty for items without statistics.
    /// </summary>
    public static List<string[]> ItemList(string text, string what)
    {
        var list = new List<string[]>();
        foreach (var record in text.Split('#'))
        {
            if (record.Length == 0)
            {
                continue;
            }

            var parts = record.Split('-');
            var problem = ItemProblem(parts);
            if (problem != null)
            {
                Log.Error($"{what}: item record '{record}' skipped: {problem}");
                continue;
            }

            list.Add(parts);
        }

        return list;
    }

    /// <summary>Identifiers separated by the grave accent; empty entries are skipped.</summary>
    public static List<int> IntList(string text, string what)
    {
        var list = new List<int>();
        foreach (var entry in text.Split('`'))
        {
            if (entry.Length == 0)
            {
                continue;
            }

            if (WireText.TryParseInt(entry, out int value))
            {
                list.Add(value);
            }
            else
            {
                Log.Error($"{what}: '{entry}' is not a whole number; skipped");
            }
        }

        return list;
    }

    /// <summary>True for a content key that can name an asset: no path separators, no climbing out.</summary>
    public static bool IsPlainKey(string key) => key.Length > 0 && !ContentKeys.HasPathParts(key);

    private static string? ItemProblem(string[] parts)
    {
        if (parts.Length != 4)
        {
            return $"{parts.Length} fields, 4 expected";
        }

        if (!IsPlainKey(parts[0]))
        {
            return "the key is empty or not a plain name";
        }

        if (parts[1].Length > 0 && !WireText.TryParseInt(parts[1], out _))
        {
            return "the number is not a whole number";
        }

        if (parts[2].Length > 0 && !WireText.TryParseInt(parts[2], out _))
        {
            return "the improvement is not a whole number";
        }

        return WireText.TryParseInt(parts[3], out int count) && count > 0 ? null : "the count is not a positive whole number";
    }
}
