/*
 * Builds a content folder for a test server from the game's real one. Write goes through the
 * top-level entries, linking most of them, while the quest folder is copied and the town's scene
 * is rewritten with Tester's text at its end. Quest then adds one file per key to the copied
 * folder, and Tester lists the same keys, so the giver and the files agree through
 * QuestPathRules.PathOf. The silver amounts written by Write are repeated in SilverOf, and the two
 * must be changed together.
 */
using Duskvale.Content;

namespace Duskvale.EndToEnd.Tests.QuestKinds;

/// <summary>
/// The game's content as the server reads it, plus a tester in the town who gives and takes back one quest of
/// every objective kind: everything else (items, monsters, locations, the game's own quests and givers) is the
/// game's own, linked in place; the quest folder and the town's scene are copies with the tester's additions.
/// </summary>
internal static class QuestKindsContent
{
    /// <summary>
    /// Also the town's scene file name without its extension: if it matched no file, Write would
    /// link every scene and the tester would appear nowhere, with no error here.
    /// </summary>
    public const string Town = "Город Вальтемир";
    public const string Outskirts = "Окрестности Вальтемира";
    public const string Cave = "Пещера Теней";

    public const string Kill = "[2_Q]Испытание волков";
    public const string KillByLevel = "[2_Q]Испытание матёрым зверем";
    public const string Check = "[2_Q]Испытание следами";
    public const string Collect = "[2_Q]Испытание слитками";
    public const string Find = "[2_Q]Испытание окрестностями";
    public const string Other = "[2_Q]Испытание поручением";
    public const string UpLevel = "[2_Q]Испытание ростом";
    public const string Defence = "[2_Q]Испытание обороной";

    /// <summary>A village defence handed in as a siege would hand it out: it counts for <see cref="Defence"/>.</summary>
    public const string Raid = "[Event_Siege]Испытание натиском";

    /// <summary>What the kill quest pays and the collect quest asks for; a new hero carries none.</summary>
    public const string Ingot = "[Ingot]Медный слиток";
    public const string Track = "следы_испытания";

    /// <summary>The kill quest's experience lifts a new hero from level 1 to 2.</summary>
    public const int KillExp = 300;

    /// <summary>
    /// The order matters: the test takes the quests in this order and expects the server's held
    /// list in the same one. Raid is left out because it is taken later, on its own.
    /// </summary>
    public static readonly string[] Eight = [Kill, KillByLevel, Check, Collect, Find, Other, UpLevel, Defence];

    /// <summary>
    /// Returns the new content root. The directory should be fresh, because links and copies fail
    /// on a target that already exists.
    /// </summary>
    public static string Write(string directory)
    {
        var real = ContentFolder.Find();
        var root = Path.Combine(directory, "content");
        Directory.CreateDirectory(root);
        foreach (var entry in Directory.EnumerateFileSystemEntries(real))
        {
            var name = Path.GetFileName(entry);
            var target = Path.Combine(root, name);
            if (name == QuestPathRules.Folder)
            {
                // A real copy, because the quests written below would otherwise go through a link
                // into the game's own folder.
                Copy(entry, target);
            }
            else if (name == ScenePathRules.Folder)
            {
                // The scene folder is real but its files are links, so the one replaced scene can
                // be written without touching the original.
                Directory.CreateDirectory(target);
                foreach (var scene in Directory.EnumerateFileSystemEntries(entry))
                {
                    var own = Path.Combine(target, Path.GetFileName(scene));
                    if (Path.GetFileName(scene) == Town + ".yaml")
                    {
                        // TrimEnd drops trailing blank lines, and the added entry, indented by two
                        // spaces, then joins the list the scene file ends with.
                        File.WriteAllText(own, File.ReadAllText(scene).TrimEnd() + "\n" + Tester());
                    }
                    else
                    {
                        File.CreateSymbolicLink(own, scene);
                    }
                }
            }
            else if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(target, entry);
            }
            else
            {
                File.CreateSymbolicLink(target, entry);
            }
        }

        // Pays three ingots, the number the collect quest below requires, so a new hero can hand
        // that one in only after this one.
        Quest(root, Kill, $"Kill: true\nLanguageV_String: [Волк, Wolf]\nDidLoc: {Outskirts}\nstats: {{ReqValue: 2, ReqLevel: 1, Silver: 11, EXP: {KillExp}}}\nItemsReward: [\"_item/Ресурсы/Слитки/{Ingot}\"]\nCount: [3]");
        // A level 8 skeleton must leave this quest at 0, and one of level 10 brings it to 1.
        Quest(root, KillByLevel, $"KillMobByLevel: true\nMobLevelToKill: 10\nDidLoc: {Cave}\nstats: {{ReqValue: 1, ReqLevel: 1, Silver: 12}}");
        Quest(root, Check, $"Check: true\nLanguageV_String: [{Track}, {Track}]\nDidLoc: {Outskirts}\nstats: {{ReqValue: 2, ReqLevel: 1, Silver: 13}}");
        Quest(root, Collect, $"Collect: true\nWhatCollect: [\"_item/Ресурсы/Слитки/{Ingot}\"]\nstats: {{ReqValue: 3, ReqLevel: 1, Silver: 14}}");
        Quest(root, Find, $"Find: true\nDidLoc: {Outskirts}\nstats: {{ReqValue: 1, ReqLevel: 1, Silver: 15}}");
        Quest(root, Other, "Other: true\nstats: {ReqValue: 1, ReqLevel: 1, Silver: 16}");
        Quest(root, UpLevel, "UpLevel: true\nstats: {ReqValue: 2, ReqLevel: 1, Silver: 17}");
        Quest(root, Defence, "ProtectTheVillage: true\nstats: {ReqValue: 1, ReqLevel: 1, Silver: 18}");
        Quest(root, Raid, "Other: true\nNoOne: true\nTypeEvent: ProtectTheVillage\nstats: {ReqValue: 1, ReqLevel: 1, Silver: 1}");
        return root;
    }

    /// <summary>
    /// The eight amounts differ, so a reward paid for the wrong quest shows up in the test. Raid
    /// falls to the default of 1, as does an unknown key.
    /// </summary>
    public static int SilverOf(string key) => key switch
    {
        Kill => 11,
        KillByLevel => 12,
        Check => 13,
        Collect => 14,
        Find => 15,
        Other => 16,
        UpLevel => 17,
        Defence => 18,
        _ => 1,
    };

    private static string Tester()
    {
        var quests = string.Join(", ", Eight.Append(Raid).Select(k => "\"" + QuestPathRules.PathOf(k) + "\""));
        // With two dollar signs, doubled braces insert a value and single ones stay literal YAML,
        // as in {ID: 90, ...}.
        return $$"""

              - name: Quest Tester
                position: [2, 0]
                components:
                  - NPC: {ID: 90, LanguageName: [Испытатель, Tester]}
                  - NPC_Quest:
                      PlotQuest: [{{quests}}]
                      CanHandOverQuest: [{{quests}}]

            """;
    }

    private static void Quest(string root, string key, string fields)
    {
        var file = Path.Combine(root, QuestPathRules.PathOf(key)! + ".yaml");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Six spaces put each field beside LocHandOver under Quest: "Find: true" becomes "
        // Find: true". With less, it would fall outside the quest's mapping.
        var body = string.Join('\n', fields.Split('\n').Select(l => "      " + l));
        File.WriteAllText(file, $"components:\n  - Quest:\n      LocHandOver: {Town}\n{body}\n");
    }

    /// <summary>
    /// Copies the whole tree, creating each folder before its files and then descending into the
    /// subfolders.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.EnumerateDirectories(from))
        {
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
