/*
 * Switches the process to language 1 and searches for Cyrillic letters by reflection: in the game
 * assembly's static tables, in the shared message tables, in the components of started scenes, and
 * in prefabs whose settings have been loaded. CheckComponent decides field by field whether to
 * skip it, look only at its English half or read it whole, and leaves the reading to CheckPairs
 * and Collect. Findings gather in a list, so one failure names them all with their place. The
 * language is global state, set by the constructor and returned to 0 by Dispose.
 */
using System.Collections;
using System.Reflection;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Monsters;
using Duskvale.Game.Quests;
using Duskvale.Game.Skills;

namespace Duskvale.Game.Tests.Content;

/// <summary>
/// With English chosen, no text a player reads is Russian: every text table of the code and every text of the
/// content (labels, NPC names, signposts, items, quests, monsters, skills, buffs) after it has loaded its
/// language. Keys, asset paths and object names are the game's own identifiers and stay as they are.
/// </summary>
[Collection("statics")]
public sealed class EnglishTextsTests : IDisposable
{
    private static readonly string Root = ContentRoot.Find();

    private static readonly Assembly Game = typeof(Extension).Assembly;

    // Static texts of the code that are keys the content and the server share, never shown.
    private static readonly HashSet<string> CodeKeys =
    [
        "Extension.ClassFolders",
        "ControllerPlayer.ActionAttack", "ControllerPlayer.ActionDialog", "ControllerPlayer.ActionFishing",
        "ControllerPlayer.ActionTravel", "ControllerPlayer.ActionCheck", "ControllerPlayer.ActionLoot",
        "ControllerPlayer.ActionTrade", "ControllerPlayer.ActionKrygos", "ControllerPlayer.ActionCook", "ControllerPlayer.ActionCraft", "Recipes.FoodType",
        "EquipItems.MountType", "EquipItems.CompanionType",
        "MeQuest.FirstPlotQuest", "Introduction.FirstTown", "KrygosMap.Capital", "KrygosMap.Lands",
    ];

    // Component fields (by name, or type and name) that hold keys, paths, categories or references by name
    // rather than texts.
    private static readonly HashSet<string> ContentKeys =
    [
        "MobDrop.Name", "ClassSkills.Barbarian", "ClassSkills.Knight", "ClassSkills.Thief", "ClassSkills.Archer",
        "ControllerPlayer.BTN_Type",
        "GameObjectName", "TypeItem", "TypeSend", "typeName", "ArmorWeight", "WhatCollect",
        "NameLocations", "Region", "Territory", "Locations", "LoadLocations", "Quests", "NextQuest", "DidLoc",
        "LocHandOver", "ApplicationsItem", "ItemsReward", "TypeQuest", "ActualyCategory", "TypeLoad",
        "Take_CutScene", "EndReqValueScene", "LocationsСompound", "Mining.Item",
        "EmporiumCellSettings.Objects", "EmporiumCellSettings.NameItem", "Emporium.ItSendToCheck",
        "ListItemInShop.items", "Chest.items", "ChestLoot.items", "DonateShopTab.items", "ShowNameLoc.nameThisLoc", "DataLocKrygos.Scene",
    ];

    private readonly string _home = Path.Combine(Path.GetTempPath(), "duskvale-english-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Paths and stores are redirected before the language is loaded. Resources is not set here:
    /// the tests that read content install their own store.
    /// </summary>
    public EnglishTextsTests()
    {
        Assembly.Load("Duskvale.Game");
        AppPaths.Use(AppPaths.ForRoot(_home));
        PlayerPrefs.Use(null);
        CredentialStore.Use(null);
        SetLanguage(1);
    }

    public void Dispose()
    {
        // Other test classes in the process share these statics, so the language goes back to 0
        // before the rest is released.
        SetLanguage(0);
        EngineRuntime.Reset();
        Resources.Use(null);
        Log.ResetSinks();
        AppPaths.Use(null);
        try
        {
            Directory.Delete(_home, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The index is set first because the following steps depend on it. The EX_Language object is
    /// then replaced, so that none built under the earlier index stays in use.
    /// </summary>
    private static void SetLanguage(int language)
    {
        Extension.Language = language;
        Extension.LoadLanguage();
        Extension._Language = new EX_Language();
    }

    /// <summary>
    /// One character of the Cyrillic block is enough: "Меч +1" counts as Russian, "Sword +1" does
    /// not, and neither does null or an empty text.
    /// </summary>
    private static bool IsRussian(string? text) => text is not null && text.Any(c => c is >= '\u0400' and <= '\u04FF');

    [Fact]
    public void Code_text_tables_hold_an_English_text_beside_every_Russian_one()
    {
        var found = new List<string>();
        foreach (var type in Game.GetTypes())
        {
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The class name carries no namespace, so entries in CodeKeys must have exactly
                // this "Type.Field" form.
                var name = type.Name + "." + field.Name;
                // Tables are constants and read-only fields; other statics are state the run fills (names, places).
                if (CodeKeys.Contains(name) || !(field.IsLiteral || field.IsInitOnly)
                    || field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                {
                    continue;
                }

                // A constant exists only in metadata and is read from there; reading a read-only
                // field runs its type's static initializer first, so the table is filled.
                var value = field.IsLiteral ? field.GetRawConstantValue() : field.GetValue(null);
                switch (value)
                {
                    // A single Russian string has no neighbour to hold its translation, so it is
                    // reported at once.
                    case string text when IsRussian(text):
                        found.Add($"{name}: \"{text}\" has no English");
                        break;
                    case string[] texts:
                        CheckPairs(name, texts, found);
                        break;
                    // Each row is a pair table of its own, and its index goes into the reported
                    // name.
                    case string[][] tables:
                        for (var i = 0; i < tables.Length; i++)
                        {
                            CheckPairs($"{name}[{i}]", tables[i], found);
                        }

                        break;
                    // Only the values are judged; keys may be Russian, since they serve for
                    // lookup.
                    case IDictionary<string, string> map:
                        found.AddRange(map.Where(p => IsRussian(p.Value)).Select(p => $"{name}[{p.Key}]: \"{p.Value}\""));
                        break;
                }
            }
        }

        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void Message_and_shared_tables_are_English()
    {
        var found = new List<string>();
        // Reads the live instance that the constructor built under language 1, so each field
        // should already hold the English choice rather than a pair.
        foreach (var field in typeof(EX_Language).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            Collect("EX_Language." + field.Name, field.GetValue(Extension._Language), found);
        }

        Collect("Class", Extension.Class, found);
        Collect("MessageLoadScene", Extension.MessageLoadScene, found);
        Collect("IDLC", Extension.IDLC, found);
        Collect("L_drop", Extension.L_drop, found);
        Collect("PVPStatus", Extension.PVPStatus, found);
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>
    /// Gives one test case per scene, so a failure names its scene. The ordinal sort keeps the
    /// order of cases the same on every machine.
    /// </summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, YamlSceneSource.Folder), "*" + ContentStore.YamlEnding).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // The build list is no scene; the engine's showcase and the developer export are never reached in play.
            if (name != YamlSceneSource.BuildListName && name != "Demo" && name != "DeveloperExport")
            {
                data.Add(name);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_text_of_a_scene_is_English_once_it_has_started(string scene)
    {
        var store = new ContentStore(Root);
        var runner = new HeadlessRunner();
        var source = new YamlSceneSource(store);
        SceneManager.Configure(source, source.ReadBuildList());
        // The store must be installed before loading begins, because components may ask Resources
        // for content as they start.
        Resources.Use(store);
        var op = SceneManager.LoadSceneAsync(scene);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Loading advances only as the runner steps, and the short sleep leaves time for
        // background work. An error ends the loop as well and is reported just after it; the
        // deadline turns a stuck load into a failure instead of a hang.
        while (!op.IsDone && op.Error is null)
        {
            Assert.True(DateTime.UtcNow < deadline, $"scene \"{scene}\" never finished loading");
            runner.Step();
            Thread.Sleep(1);
        }

        Assert.True(op.Error is null, op.Error);
        // A few more frames let components put their texts in place before they are read.
        runner.Step(5);

        var found = new List<string>();
        // Inactive objects are included, so windows that are still closed are checked too.
        foreach (var component in GameObject.FindObjectsOfType<Component>(includeInactive: true))
        {
            CheckComponent(Where(component.GameObject), component, found);
        }

        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>
    /// Gives one case per content file outside the scene folder, as a path relative to the root
    /// with forward slashes and without the ending, which is the form Load takes. The slash added
    /// to the folder name keeps a sibling folder with the same beginning from being left out.
    /// </summary>
    public static TheoryData<string> Assets()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Root, "*" + ContentStore.YamlEnding, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(Root, file).Replace(Path.DirectorySeparatorChar, '/');
            if (!relative.StartsWith(YamlSceneSource.Folder + "/", StringComparison.Ordinal)
                && !relative.EndsWith(ContentStore.AnimationSetEnding, StringComparison.Ordinal)
                && !relative.EndsWith(SpriteSheet.Ending, StringComparison.Ordinal))
            {
                data.Add(relative[..^ContentStore.YamlEnding.Length]);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Assets))]
    public void Every_text_of_a_content_object_is_English_once_its_settings_have_loaded(string asset)
    {
        // A new store for each case keeps texts written into one loaded template from reaching the
        // next.
        var store = new ContentStore(Root);
        Resources.Use(store);
        var template = store.Load<GameObject>(asset);
        Assert.NotNull(template);

        var found = new List<string>();
        foreach (var component in template.GetComponentsInChildren<Component>(includeInactive: true))
        {
            // The loader has to run before the check, because the shown fields get their text in
            // the current language from it. It works on the loaded template itself; no copy is
            // placed in a scene.
            LoadTexts(component);
            CheckComponent(Where(component.GameObject), component, found);
        }

        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    // The loaders that put the language's texts into the shown fields of content objects.
    private static void LoadTexts(Component component)
    {
        // Type patterns also match derived classes. Any other component is checked just as it was
        // loaded.
        switch (component)
        {
            case Item item:
                item.LoadSettings();
                break;
            case Quest quest:
                quest.LoadSettings();
                break;
            case Baff baff:
                baff.LoadSettings();
                break;
            case Skill skill:
                skill.LoadSettings(0);
                break;
            case Mob mob:
                mob.LoadScene();
                break;
        }
    }

    private static void CheckComponent(string where, Component component, List<string> found)
    {
        var type = component.GetType();
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            // A bare field name exempts that field on every component, a qualified one only on the
            // named type. The runtime type's name is used, so "MobDrop.Name" would not cover a
            // class derived from MobDrop.
            if (ContentKeys.Contains(field.Name) || ContentKeys.Contains(type.Name + "." + field.Name))
            {
                continue;
            }

            var name = $"{where} {type.Name}.{field.Name}";
            var value = field.GetValue(component);
            // Both spellings occur in field names, so both are matched. In such an array only
            // index 1 is judged: ["Меч", "Sword"] passes although its first half is Russian. A
            // field with such a name that is not a string array goes on to the checks below.
            if ((field.Name.Contains("Language", StringComparison.Ordinal) || field.Name.Contains("Laguage", StringComparison.Ordinal)
                || field.Name.StartsWith("L_", StringComparison.Ordinal)) && value is string[] pair)
            {
                // A language pair: the English half is the one shown.
                if (pair.Length >= 2 && IsRussian(pair[1]))
                {
                    found.Add($"{name}[1]: \"{pair[1]}\"");
                }

                continue;
            }

            // Translate holds many pairs in a row rather than a single one, so every second entry
            // has to be checked.
            if (component is ControllLanguage && field.Name == nameof(ControllLanguage.Translate) && value is string[] translate)
            {
                CheckPairs(name, translate, found);
                continue;
            }

            // The suffix marks a field as the Russian version, so Russian is expected in it.
            if (field.Name.EndsWith("_RU", StringComparison.Ordinal))
            {
                continue;
            }

            Collect(name, value, found);
        }

        // Labels may expose their text as a property, which the field loop does not see. A name
        // that is also a public field is left out here, so that it is not reported twice.
        foreach (var property in new[] { "Value", "Text" })
        {
            if (component is Text or WorldLabel && type.GetField(property) is null && type.GetProperty(property) is { } p && p.GetValue(component) is string shown && IsRussian(shown))
            {
                found.Add($"{where} {type.Name}.{property}: \"{shown}\"");
            }
        }
    }

    /// <summary>
    /// Expects Russian at even and English at odd positions: in ["Да", "Yes", "Нет", "No"] only
    /// entries 1 and 3 are judged. A table without any Russian passes whatever its length; one with
    /// Russian and an odd length cannot be paired and gets a single report.
    /// </summary>
    private static void CheckPairs(string name, string[] texts, List<string> found)
    {
        if (!texts.Any(IsRussian))
        {
            return;
        }

        if (texts.Length % 2 != 0)
        {
            found.Add($"{name}: {texts.Length} texts are no Russian-English pairs");
            return;
        }

        for (var i = 1; i < texts.Length; i += 2)
        {
            if (IsRussian(texts[i]))
            {
                found.Add($"{name}[{i}]: \"{texts[i]}\"");
            }
        }
    }

    /// <summary>
    /// Judges every string as shown text, with no allowance for pairs. A string is a sequence of
    /// characters, not of strings, so it never reaches the second case; null and values of other
    /// types match neither and add nothing.
    /// </summary>
    private static void Collect(string name, object? value, List<string> found)
    {
        switch (value)
        {
            case string text when IsRussian(text):
                found.Add($"{name}: \"{text}\"");
                break;
            case IEnumerable<string> texts:
                // Counts entries that pass as well, so the reported index is the real position in
                // the sequence.
                var i = 0;
                foreach (var text in texts)
                {
                    if (IsRussian(text))
                    {
                        found.Add($"{name}[{i}]: \"{text}\"");
                    }

                    i++;
                }

                break;
        }
    }

    /// <summary>
    /// Climbs the parents and puts each name in front, so a Label in a Panel under a Canvas reads
    /// "Canvas/Panel/Label" and can be found in the content.
    /// </summary>
    private static string Where(GameObject o)
    {
        var path = o.Name;
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
        {
            path = t.GameObject.Name + "/" + path;
        }

        return path;
    }
}
