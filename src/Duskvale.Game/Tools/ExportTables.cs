/*
 * Turns loaded items, quests and locations into line-based text, one string per table, with '\n'
 * line ends and culture-independent numbers. The table methods keep no state between calls and
 * write no files; the caller gets the text back. KeyOf supplies the item key in the item, recipe,
 * quest and drop tables, so an item is named alike in all four. Null entries in the item and quest
 * lists are skipped, while a missing stat, recipe, ingredient or drop entry throws
 * InvalidDataException. MonstersOf walks a location for Mobs, and DropTablesOf yields the tables
 * that Drop can format one at a time.
 */
using System.Globalization;
using System.Text;
using Duskvale.Game.Items;
using Duskvale.Game.Monsters;
using Duskvale.Game.Professions;
using Duskvale.Game.Quests;
using Duskvale.Game.World;

namespace Duskvale.Game.Tools;

/// <summary>
/// The text tables the server's data is built from, made from the authored content: items, recipes,
/// quests and, per location, its gathering nodes, monsters and drop tables. Each method builds the
/// whole text before anything is written, so a missing part stops it with nothing half-written.
/// </summary>
public static class ExportTables
{
    /// <summary>Separates the fields of an item, recipe ingredient or drop line.</summary>
    public const char Grave = '`';

    public const string ItemsFile = "DataAllItem.txt";
    public const string CraftFile = "DataAllCraft.txt";
    public const string QuestsFile = "DataAllQuest.txt";
    public const string ResourcesFile = "DataResources.txt";
    public const string MobsFile = "DataMobs.txt";
    public const string DropFolder = "DropMobs";
    /// <summary>
    /// The column order must match the order in which Resources appends its values: the row number
    /// first, then six node values.
    /// </summary>
    public const string ResourcesHeader = "ID,ITEM,NUM,TIME_RESPAWN,LEVEL,REQ_ENERGY,ADD_EXP";

    /// <summary>
    /// The position of a name here is the number SectionOf returns, and Items also chooses the line
    /// layout by it. Reordering or inserting a name means changing all three together.
    /// </summary>
    private static readonly string[] Sections = ["EQUIPS", "EQUIPS_PETS", "GRINDSTONE", "FOOD", "CONSUMABLE", "POTIONS", "DROPS"];

    /// <summary>The content key of an item: its authored key, else its object's name.</summary>
    public static string KeyOf(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return item.GameObjectName is { Length: > 0 } key ? key : item.GameObject.Name;
    }

    /// <summary>Every item in its one section, the sections in their fixed order, items in list order.</summary>
    public static string Items(IEnumerable<Item?> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        // One list per section lets a single pass group the items while each section keeps the
        // input order.
        var lines = Sections.Select(_ => new List<string>()).ToArray();
        foreach (var item in items)
        {
            if (item is null)
            {
                continue;
            }

            var key = KeyOf(item);
            var section = SectionOf(item);
            // The layout depends on the section. Equipment takes its number from its own stats,
            // everything else from the base stats. A food item "bread" with base values [0, 12],
            // stacked and not in the Emporium, becomes bread`12`True`False. Section 2 is returned
            // only when Grindstone is set, which is why it can be read there without a check.
            lines[section].Add(section switch
            {
                0 or 1 => Join(key, Num(EntryOne(item.StatsItem?.s?.Value, key, "equipment stats")), Bool(item.crafting != null), Bool(item.Emporium)),
                2 => Join(key, Num(EntryOne(item.BaseStatsItem?.Value, key, "base stats")), Num(item.Grindstone!.Value), Bool(item.Grindstone.IsGrindstone), Bool(item.IsStacked), Bool(item.Emporium)),
                _ => Join(key, Num(EntryOne(item.BaseStatsItem?.Value, key, "base stats")), Bool(item.IsStacked), Bool(item.Emporium)),
            });
        }

        var sb = new StringBuilder();
        for (var i = 0; i < Sections.Length; i++)
        {
            // The heading is written even when the section has no items, so all the headings are
            // present in every table.
            sb.Append('[').Append(Sections[i]).Append(']').Append('\n');
            foreach (var line in lines[i])
            {
                sb.Append(line).Append('\n');
            }
        }

        return sb.ToString();
    }

    /// <summary>The section index of an item: the first rule that matches.</summary>
    public static int SectionOf(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // Equip is tested before Grindstone, so an equippable item that also has a Grindstone
        // lands in section 0 or 1.
        if (item.Equip)
        {
            return item.TypeItem is "ездовое" or "помощь" ? 1 : 0;
        }

        if (item.Grindstone != null)
        {
            return 2;
        }

        // Any other type, null included, falls into the last section, DROPS.
        return item.TypeItem switch
        {
            "еда" => 3,
            "расходник" => 4,
            "зелье" => 5,
            _ => 6,
        };
    }

    /// <summary>One line per craftable item: key|ingredients|experience|energy|minimum value|1 food, 2 anything else.</summary>
    public static string Craft(IEnumerable<Item?> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var sb = new StringBuilder();
        foreach (var item in items)
        {
            if (item is null)
            {
                continue;
            }

            var key = KeyOf(item);
            // A null item is skipped, but an item without a recipe stops the whole table, so
            // callers must pass craftable items only.
            var recipe = item.crafting ?? throw new InvalidDataException($"\"{key}\" has no recipe");
            sb.Append(key).Append('|');
            for (var i = 0; i < recipe.ReqItems.Count; i++)
            {
                var ingredient = recipe.ReqItems[i] ?? throw new InvalidDataException($"the recipe of \"{key}\" names a missing ingredient");
                // Counts runs parallel to ReqItems. A shorter list throws here; surplus counts at
                // its end are ignored.
                if (i >= recipe.Counts.Count)
                {
                    throw new InvalidDataException($"the recipe of \"{key}\" has no count for \"{KeyOf(ingredient)}\"");
                }

                // The '*' closes each ingredient, the last one too: two wood and one iron give
                // wood`2*iron`1*.
                sb.Append(KeyOf(ingredient)).Append(Grave).Append(Num(recipe.Counts[i])).Append('*');
            }

            sb.Append('|').Append(Num(recipe.AddExp))
                .Append('|').Append(Num(recipe.ReqEnergy))
                .Append('|').Append(Num(recipe.MinValue))
                .Append('|').Append(item.TypeItem == "еда" ? '1' : '2')
                .Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>One line per quest: its numbers, its target and its rewards as counted item records.</summary>
    public static string Quests(IEnumerable<Quest?> quests)
    {
        ArgumentNullException.ThrowIfNull(quests);
        var sb = new StringBuilder();
        foreach (var quest in quests)
        {
            if (quest is null)
            {
                continue;
            }

            // A quest without stats is still written, with the values a new LoadStatsQuest starts
            // with.
            var stats = quest.stats ?? new LoadStatsQuest();
            // A quest with no successor leaves its field empty but keeps the separator, so the
            // later fields stay in place.
            sb.Append(quest.Key)
                .Append('|').Append(Bool(quest.IsMade))
                .Append('|').Append(Num(stats.ReqValue))
                .Append('|').Append(Num(stats.EXP))
                .Append('|').Append(Num(stats.Silver))
                .Append('|').Append(Num(stats.AncientRunes))
                .Append('|').Append(quest.NextQuest?.Key ?? string.Empty)
                .Append('|').Append(Bool(quest.NoOne))
                .Append('|').Append(quest.TypeSend)
                .Append('|');
            // The target closes its own field with '|', so no separator is added between it and
            // the rewards.
            AppendTarget(sb, quest);
            AppendRewards(sb, quest, stats);
            sb.Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>The gathering nodes of a location, numbered from 1 in child order, each with its own values.</summary>
    public static string Resources(CreateLocations location)
    {
        ArgumentNullException.ThrowIfNull(location);
        var sb = new StringBuilder(ResourcesHeader).Append('\n');
        var holder = location.ObjectResources;
        // Without a holder the count is zero and the table is just its header line.
        var count = holder?.Transform.ChildCount ?? 0;
        for (var i = 0; i < count; i++)
        {
            var node = holder!.Transform.GetChild(i).GameObject.GetComponentInChildren<Mining>(includeInactive: true);
            // The number is written before the node is checked, so a child without a Mining
            // component or item still takes up its row. If the second child is empty, its line is
            // just "2" and the third child keeps number 3.
            sb.Append(Num(i + 1));
            if (node is { Item.Length: > 0 })
            {
                sb.Append(',').Append(node.Item)
                    .Append(',').Append(Num(node.Num))
                    .Append(',').Append(Num(node.TimeRespawn))
                    .Append(',').Append(Num(node.ReqLevel))
                    .Append(',').Append(Num(node.ReqEnergy))
                    .Append(',').Append(Num(node.AddExp));
            }

            sb.Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>Each distinct monster name of a location in the order first seen: name|level|how many|25.</summary>
    public static string Mobs(CreateLocations location)
    {
        ArgumentNullException.ThrowIfNull(location);
        // The list holds the first-seen order, which a dictionary does not promise, and the
        // dictionary holds the running counts.
        var order = new List<(string Name, int Level)>();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var mob in MonstersOf(location))
        {
            var name = RussianName(mob);
            if (counts.TryGetValue(name, out var n))
            {
                counts[name] = n + 1;
            }
            else
            {
                counts[name] = 1;
                // The level comes from the first monster of a name; later ones only raise the
                // count. Wolf at level 3, bear at 5 and wolf at 4 give wolf|3|2|25 and then
                // bear|5|1|25.
                order.Add((name, mob.Lvl));
            }
        }

        var sb = new StringBuilder();
        foreach (var (name, level) in order)
        {
            sb.Append(name).Append('|').Append(Num(level)).Append('|').Append(Num(counts[name])).Append("|25\n");
        }

        return sb.ToString();
    }

    /// <summary>A drop table: its currencies and chances, then its guaranteed and its ordinary drops.</summary>
    public static string Drop(MobDrop table)
    {
        ArgumentNullException.ThrowIfNull(table);
        // The first five values carry no labels and are told apart only by their line position, so
        // their order is part of the format.
        var sb = new StringBuilder()
            .Append(Num(table.EXP)).Append('\n')
            .Append(Num(table.Silver)).Append('\n')
            .Append(Num(table.AncientRunes)).Append('\n')
            .Append(Num(table.ChanceDrop)).Append('\n')
            .Append(table.AddBonus.ToString(CultureInfo.InvariantCulture)).Append('\n')
            .Append("TRUE_DROP\n");
        // The table name passed along serves only the error messages.
        AppendDrops(sb, table.Name, table.TrueDrop, table.Num_TrueDrop, table.Chance_TrueDrop);
        sb.Append("NORMAL_DROP\n");
        AppendDrops(sb, table.Name, table.ItemDrop, table.Num_ItemDrop, table.Chance_ItemDrop);
        return sb.ToString();
    }

    /// <summary>The monsters a location places, in the order of its monster holder's children.</summary>
    public static IEnumerable<Mob> MonstersOf(CreateLocations location)
    {
        // As this is an iterator, nothing in it runs, this check included, until the result is
        // enumerated.
        ArgumentNullException.ThrowIfNull(location);
        var holder = location.mobLoad;
        var count = holder?.Transform.ChildCount ?? 0;
        for (var i = 0; i < count; i++)
        {
            // Each child yields at most one monster, inactive ones included; a child without any
            // is passed over.
            if (holder!.Transform.GetChild(i).GameObject.GetComponentInChildren<Mob>(includeInactive: true) is { } mob)
            {
                yield return mob;
            }
        }
    }

    /// <summary>The drop tables a location holds, first of each name.</summary>
    public static IEnumerable<MobDrop> DropTablesOf(CreateLocations location)
    {
        ArgumentNullException.ThrowIfNull(location);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var holder in location.AllDrops)
        {
            // Add returns false for a name already seen, so a later table of that name is dropped
            // even if its contents differ. Names are compared case-sensitively.
            if (holder?.GetComponentInChildren<MobDrop>(includeInactive: true) is { } table && seen.Add(table.Name))
            {
                yield return table;
            }
        }
    }

    /// <summary>A drop table's file name inside the drop folder; null when the name could leave it.</summary>
    public static string? DropFileName(string tableName) => SafeName(tableName) is { } name ? name + ".txt" : null;

    /// <summary>A name usable as one path segment, or null (empty, a separator, "." or "..", a control character).</summary>
    public static string? SafeName(string? name)
    {
        // The separators and the colon are tested by hand because GetInvalidFileNameChars depends
        // on the platform; on Linux, for instance, it does not list the backslash. A bad name
        // gives null instead of being altered, so two names cannot be turned into the same one.
        if (string.IsNullOrWhiteSpace(name) || name is "." or ".." || name.Any(c => c is '/' or '\\' or ':' || char.IsControl(c))
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            return null;
        }

        return name;
    }

    /// <summary>
    /// Takes the first language entry if it is not empty, else the object's name. Mobs groups by
    /// this text, so monsters that share it are counted together.
    /// </summary>
    private static string RussianName(Mob mob) => mob.LanguageName is [{ Length: > 0 } russian, ..] ? russian : mob.GameObject.Name;

    /// <summary>
    /// Writes the kind, its target and a closing '|'. The flags are tested in a fixed order and the
    /// first one set wins, so a quest with both Kill and Collect is written as Kill.
    /// </summary>
    private static void AppendTarget(StringBuilder sb, Quest quest)
    {
        // The server compares targets in the content's first language.
        var target = quest.LanguageV_String is [{ Length: > 0 } first, ..] ? first : quest.V_String;
        if (quest.Kill)
        {
            sb.Append("Kill").Append(Grave).Append(target);
        }
        else if (quest.Find)
        {
            sb.Append("Find").Append(Grave).Append(target);
        }
        else if (quest.Check)
        {
            sb.Append("Check").Append(Grave).Append(target);
        }
        else if (quest.Other)
        {
            sb.Append("Other").Append(Grave).Append(target);
        }
        else if (quest.ProtectTheVillage)
        {
            sb.Append("ProtectTheVillage").Append(Grave).Append(target);
        }
        else if (quest.Collect)
        {
            // Collect lists item keys in place of the target text, each closed by the separator:
            // wood and iron give Collect`wood`iron`|. Null entries are left out.
            sb.Append("Collect").Append(Grave);
            foreach (var item in quest.WhatCollect)
            {
                if (item is not null)
                {
                    sb.Append(KeyOf(item)).Append(Grave);
                }
            }
        }
        else if (quest.UpLevel)
        {
            sb.Append("UpLevel").Append(Grave).Append(target);
        }
        else if (quest.KillMobByLevel)
        {
            // This kind alone has a second value, the monster level, after the target.
            sb.Append("KillMobByLevel").Append(Grave).Append(target).Append(Grave).Append(Num(quest.MobLevelToKill));
        }
        else
        {
            // With no kind set nothing is added, not even the closing '|'.
            return;
        }

        sb.Append('|');
    }

    private static void AppendRewards(StringBuilder sb, Quest quest, LoadStatsQuest stats)
    {
        // These amounts pair by position with the first three entries of ApplicationsItem. A null
        // entry is skipped but still uses up its position, so the amounts after it do not shift;
        // entries from the fourth on get 0.
        int[] instant = [stats.EXP, stats.Silver, stats.AncientRunes];
        for (var i = 0; i < quest.ApplicationsItem.Count; i++)
        {
            if (quest.ApplicationsItem[i] is { } item)
            {
                AppendCounted(sb, item, i < instant.Length ? instant[i] : 0);
            }
        }

        for (var i = 0; i < quest.ItemsReward.Count; i++)
        {
            if (quest.ItemsReward[i] is { } item)
            {
                // A reward with no matching count is given once; unlike a recipe or drop table, a
                // short list here is no error.
                AppendCounted(sb, item, i < quest.Count.Count ? quest.Count[i] : 1);
            }
        }
    }

    // The counted item record, keyed by the template's content key (a template has no key of its own until loaded).
    private static void AppendCounted(StringBuilder sb, Item item, int count)
    {
        // The record is key-id-improvement-count#, and its dashes are written even when a field is
        // empty. A stacked item "wood" without stats and a count of 5 gives wood---5#; an
        // unstacked "sword" with ID 12, improvement 3 and count 1 gives sword-12-3-1#.
        sb.Append(KeyOf(item)).Append('-');
        // Only an item that does not stack carries its ID; for a stacked one the field stays
        // empty.
        if (!item.IsStacked)
        {
            sb.Append(Num(item.ID));
        }

        sb.Append('-');
        if (item.StatsItem != null)
        {
            sb.Append(Num(item.StatsItem.Improvement.GetValue()));
        }

        sb.Append('-').Append(Num(count)).Append('#');
    }

    private static void AppendDrops(StringBuilder sb, string table, List<Item?> items, List<int> counts, List<int> chances)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i] ?? throw new InvalidDataException($"the drop table \"{table}\" names a missing item");
            // All three lists are read by the same index, so counts and chances must be at least
            // as long as items.
            if (i >= counts.Count || i >= chances.Count)
            {
                throw new InvalidDataException($"the drop table \"{table}\" has no count or chance for \"{KeyOf(item)}\"");
            }

            // One line per drop, as key, count and chance: pelt`2`50.
            sb.Append(KeyOf(item)).Append(Grave).Append(Num(counts[i])).Append(Grave).Append(Num(chances[i])).Append('\n');
        }
    }

    /// <summary>
    /// Returns the second value, so [4, 9] gives 9. A null array or one with fewer than two values
    /// throws, naming the item's key and the part that is missing.
    /// </summary>
    private static int EntryOne(int[]? values, string key, string part) =>
        values is { Length: >= 2 } ? values[1] : throw new InvalidDataException($"\"{key}\" has no {part}");

    private static string Join(params string[] fields) => string.Join(Grave, fields);

    /// <summary>
    /// The invariant culture keeps the minus sign the same whatever the regional settings of the
    /// machine running the export.
    /// </summary>
    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Bool(bool value) => value ? "True" : "False";
}
