using System.Text;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Quests;

namespace Duskvale.Game.Tests.Content;

/// <summary>The content catalog over the real content folder, and over a small throw-away one where a test changes files.</summary>
[Collection("statics")]
public sealed class CatalogTests : IDisposable
{
    /// <summary>
    /// The name inside is Russian, language 0; the English names in the tests come from language 1
    /// of the same assets.
    /// </summary>
    private const string Sword = "[М]ITEM Железный меч";
    private const string Fish = "[FOOD]Жареная рыба";

    private static readonly string ContentFolder = ContentRoot.Find();

    private readonly MemoryLogSink _log = new();
    private readonly HeadlessRunner _runner;

    /// <summary>
    /// xUnit builds a new instance per test, so this runs before each one. A scene is active before
    /// anything is looked up, and "Second" exists for the test that changes scenes. The log sink is
    /// added last, so lines written during setup do not count in the tests' log checks.
    /// </summary>
    public CatalogTests()
    {
        _runner = new HeadlessRunner();
        SceneManager.Configure(new CodeSceneSource().Add("First", _ => { }).Add("Second", _ => { }), ["First", "Second"]);
        SceneManager.LoadScene("First");
        _runner.Step();
        Resources.Use(new ContentStore(ContentFolder));
        Extension.Language = 0;
        Log.AddSink(_log);
    }

    /// <summary>
    /// Puts back the static state the test may have changed, including a store over a temporary
    /// folder that is already deleted by now. The shared collection keeps these tests from running
    /// beside others that use the same statics.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(_log);
        Resources.Use(null);
        Extension.Language = 0;
        EngineRuntime.Reset();
    }

    /// <summary>
    /// The text in brackets picks the folder, and "ITEM" in the key decides which set of prefixes
    /// applies. "[Л_Шл]ITEM a" splits at the underscore: the first part selects 0_Лёгкая, the
    /// second 1_Шлема. Without "ITEM" an unknown or missing prefix falls back to _Other; with
    /// "ITEM" inside brackets that are no equipment prefix the result is null.
    /// </summary>
    [Theory]
    [InlineData("[М]ITEM Меч", "_item/All Item/Мечи/[М]ITEM Меч")]
    [InlineData("[Т]ITEM Топор", "_item/All Item/Топоры/[Т]ITEM Топор")]
    [InlineData("[К]ITEM Кинжал", "_item/All Item/Кинжалы/[К]ITEM Кинжал")]
    [InlineData("[Л]ITEM Лук", "_item/All Item/Луки/[Л]ITEM Лук")]
    [InlineData("[Ко]ITEM Кольцо", "_item/All Item/Кольца/[Ко]ITEM Кольцо")]
    [InlineData("[Ож]ITEM Ожерелье", "_item/All Item/Ожерелья/[Ож]ITEM Ожерелье")]
    [InlineData("[Пе]ITEM Дух", "_item/All Item/Петы/[Пе]ITEM Дух")]
    [InlineData("[Л_Шл]ITEM a", "_item/All Item/0_Лёгкая/1_Шлема/[Л_Шл]ITEM a")]
    [InlineData("[Л_Бр]ITEM a", "_item/All Item/0_Лёгкая/2_Броня/[Л_Бр]ITEM a")]
    [InlineData("[Л_Пе]ITEM a", "_item/All Item/0_Лёгкая/3_Перчатки/[Л_Пе]ITEM a")]
    [InlineData("[Л_По]ITEM a", "_item/All Item/0_Лёгкая/4_Поножи/[Л_По]ITEM a")]
    [InlineData("[Л_Об]ITEM a", "_item/All Item/0_Лёгкая/5_Обувь/[Л_Об]ITEM a")]
    [InlineData("[С_Шл]ITEM a", "_item/All Item/1_Средняя/1_Шлема/[С_Шл]ITEM a")]
    [InlineData("[С_Бр]ITEM a", "_item/All Item/1_Средняя/2_Броня/[С_Бр]ITEM a")]
    [InlineData("[С_Пе]ITEM a", "_item/All Item/1_Средняя/3_Перчатки/[С_Пе]ITEM a")]
    [InlineData("[С_По]ITEM a", "_item/All Item/1_Средняя/4_Поножи/[С_По]ITEM a")]
    [InlineData("[С_Об]ITEM a", "_item/All Item/1_Средняя/5_Обувь/[С_Об]ITEM a")]
    [InlineData("[Т_Шл]ITEM a", "_item/All Item/2_Тяжёлая/1_Шлема/[Т_Шл]ITEM a")]
    [InlineData("[Т_Бр]ITEM a", "_item/All Item/2_Тяжёлая/2_Броня/[Т_Бр]ITEM a")]
    [InlineData("[Т_Пе]ITEM a", "_item/All Item/2_Тяжёлая/3_Перчатки/[Т_Пе]ITEM a")]
    [InlineData("[Т_По]ITEM a", "_item/All Item/2_Тяжёлая/4_Поножи/[Т_По]ITEM a")]
    [InlineData("[Т_Об]ITEM a", "_item/All Item/2_Тяжёлая/5_Обувь/[Т_Об]ITEM a")]
    [InlineData("[PET]Дух", "PET/[PET]Дух")]
    [InlineData("[BAFF]Сила", "_baff/[BAFF]Сила")]
    [InlineData("[IT]Silver", "_item/[IT]Silver")]
    [InlineData("[Ore]Железная руда", "_item/Ресурсы/Руда/[Ore]Железная руда")]
    [InlineData("[Ingot]Слиток", "_item/Ресурсы/Слитки/[Ingot]Слиток")]
    [InlineData("[Tree]Дерево", "_item/Ресурсы/Дерево/[Tree]Дерево")]
    [InlineData("[UP]Эссенция", "_item/Ресурсы/Повышение/[UP]Эссенция")]
    [InlineData("[G]Камень", "_item/Улучшения/[G]Камень")]
    [InlineData("[З]Зелье", "_item/Зелья/[З]Зелье")]
    [InlineData("[CH]Сундук", "_item/Сундуки/[CH]Сундук")]
    [InlineData("[F]Карась", "_item/Рыба/[F]Карась")]
    [InlineData("[F2]Щука", "_item/Рыба/Level 2/[F2]Щука")]
    [InlineData("[FOOD]Суп", "_item/Еда/[FOOD]Суп")]
    [InlineData("[FOOD2]Суп", "_item/Еда/Level 2/[FOOD2]Суп")]
    [InlineData("[М]Меч без метки", "_item/_Other/[М]Меч без метки")] // equipment prefix, no "ITEM"
    [InlineData("[Руна]Камень", "_item/_Other/[Руна]Камень")] // unknown prefix, no "ITEM"
    [InlineData("[ore]Руда", "_item/_Other/[ore]Руда")] // prefixes are case-sensitive
    [InlineData("Старая монета", "_item/_Other/Старая монета")] // no '['
    [InlineData("ITEM без скобок", "_item/_Other/ITEM без скобок")]
    [InlineData("[IT без конца", "_item/_Other/[IT без конца")] // no ']': empty prefix
    [InlineData("[IT]ITEM Silver", null)] // "ITEM" with a general prefix: not an equipment prefix
    [InlineData("[Руна]ITEM Камень", null)]
    public void Item_keys_map_to_their_asset_paths(string key, string? path)
    {
        Assert.Equal(path, Extension.GetPathItem(key));
        // A null path must leave one refusal in the log, and a key that maps, even to _Other, must
        // leave none.
        var refusals = _log.Lines.Count(l => l.Contains("GetPathItem, нет такого ключа как: ", StringComparison.Ordinal));
        Assert.Equal(path is null ? 1 : 0, refusals);
    }

    /// <summary>
    /// The brackets hold a group and a kind split by an underscore. Kind P goes to the story folder
    /// without its group, other kinds to a folder named after the group: "[3_Q]" gives 3.
    /// "Event_Siege" has a folder of its own, while "Event_Other" is split like any other key into
    /// group Event. Daily keys take their folder from the number after the dash.
    /// </summary>
    [Theory]
    [InlineData("[0_P]Прибытие", "_quest/Сюжет/[0_P]Прибытие")]
    [InlineData("[12_P]Глава", "_quest/Сюжет/[12_P]Глава")]
    [InlineData("[3_Q]Волки", "_quest/Обычные/3/[3_Q]Волки")]
    [InlineData("[3_P2]Волки", "_quest/Обычные/3/[3_P2]Волки")] // kind is compared whole
    [InlineData("[Лес_D]Грибы", "_quest/Обычные/Лес/[Лес_D]Грибы")]
    [InlineData("[Event_Siege]Осада", "_quest/Event/Event_Siege/[Event_Siege]Осада")]
    [InlineData("[Event_Other]Осада", "_quest/Обычные/Event/[Event_Other]Осада")]
    [InlineData("[Daily - 1]Рыба", "_quest/Daily/1/[Daily - 1]Рыба")]
    [InlineData("[Daily - 25]Руда", "_quest/Daily/25/[Daily - 25]Руда")]
    [InlineData("[Daily - 50]Тролли", "_quest/Daily/50/[Daily - 50]Тролли")]
    public void Quest_keys_map_to_their_asset_paths(string key, string path) =>
        Assert.Equal(path, Extension.GetPathQuest(key));

    /// <summary>
    /// The rows lack the underscore, both brackets, the opening one or the closing one, or have the
    /// brackets at the end instead of the start. There is no fallback folder for quests, so these
    /// throw where an item key would not.
    /// </summary>
    [Theory]
    [InlineData("[Daily]Рыба")]
    [InlineData("Прибытие")]
    [InlineData("0_P]Прибытие")]
    [InlineData("[0_PПрибытие")]
    [InlineData("Прибытие_[0_P]")]
    public void A_quest_key_without_a_group_and_kind_fails(string key) =>
        Assert.Throws<MissingContentException>(() => Extension.GetPathQuest(key));

    /// <summary>
    /// The mark [П] adds the passive subfolder wherever it stands in the key, at the front or the
    /// end. A class number outside 0 to 3 gives an empty folder even when the mark is there.
    /// </summary>
    [Theory]
    [InlineData(0, "Ярость", "_Варвар")]
    [InlineData(1, "Щит", "_Рыцарь")]
    [InlineData(2, "[П]Уклонение", "_Вор/_Пасивные")]
    [InlineData(3, "Выстрел [П]", "_Лучник/_Пасивные")]
    [InlineData(4, "Ярость", "")]
    [InlineData(-1, "[П]Ярость", "")]
    public void Skill_class_folders(int classNumber, string key, string folder) =>
        Assert.Equal(folder, Extension.GetClassPath(classNumber, key));

    /// <summary>
    /// Works backwards from the files: each one's name is used as a key, and the mapped path must
    /// be the place where the file lies. A file put in the wrong folder, which the game could not
    /// find by key, fails here.
    /// </summary>
    [Fact]
    public void Every_item_buff_pet_and_quest_file_lies_where_its_key_leads()
    {
        var checkedFiles = 0;
        foreach (var folder in new[] { "_item", "_baff", "PET", "_quest" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentFolder, folder), "*.yaml", SearchOption.AllDirectories))
            {
                // Turns a file path into the form resources use: relative, with forward slashes
                // and without the extension, so "_item/[IT]Silver.yaml" becomes
                // "_item/[IT]Silver". The key is what follows the last slash.
                var relative = Path.GetRelativePath(ContentFolder, file).Replace(Path.DirectorySeparatorChar, '/')[..^".yaml".Length];
                var key = relative[(relative.LastIndexOf('/') + 1)..];
                Assert.Equal(relative, folder == "_quest" ? Extension.GetPathQuest(key) : Extension.GetPathItem(key));
                // Dashes are barred from item, buff and pet keys but not from quests, whose daily
                // keys contain one; for quests an empty string is checked instead.
                Assert.DoesNotContain('-', folder == "_quest" ? string.Empty : key);
                Assert.DoesNotContain('#', key);
                checkedFiles++;
            }
        }

        // Keeps the test from passing on an empty or half-copied content folder, where the loops
        // would have little or nothing to check.
        Assert.True(checkedFiles >= 40, $"only {checkedFiles} content files");
    }

    [Fact]
    public void Every_content_item_loads_with_its_settings_in_both_languages()
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentFolder, "_item"), "*.yaml", SearchOption.AllDirectories))
        {
            var key = Path.GetFileNameWithoutExtension(file);
            var item = Extension.GetItem(key);
            Assert.Equal(key, item.GameObjectName);
            Assert.False(string.IsNullOrWhiteSpace(item.Name), key);
            Assert.NotNull(item.Sprite);
            Assert.True(item.Value.GetValue() > 0, key);
            Assert.Equal(key.Contains("ITEM", StringComparison.Ordinal), item.Equip);
            // Equipment must carry stats, except for the type "помощь", which may come without
            // them.
            if (item.Equip && item.TypeItem != "помощь")
            {
                Assert.NotNull(item.StatsItem);
            }

            // The settings are loaded again in the same language and then in the other one, to
            // show that repeating it does no harm and that the name follows the current language.
            // The language goes back to 0 before the next file's item is fetched.
            item.LoadSettings();
            Extension.Language = 1;
            item.LoadSettings();
            Assert.Equal(item.LanguageName[1], item.Name);
            Extension.Language = 0;
        }
    }

    [Fact]
    public void Every_skin_of_every_class_has_a_rider_set_for_every_mount()
    {
        var mounts = Directory.EnumerateFiles(Path.Combine(ContentFolder, "_item"), "*.yaml", SearchOption.AllDirectories)
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Where(key => Extension.GetItem(key).horse != null)
            .ToList();
        Assert.NotEmpty(mounts);
        int sets = 0;
        foreach (var classFolder in Directory.EnumerateDirectories(Path.Combine(ContentFolder, "Skin")).Where(d => !Path.GetFileName(d).StartsWith('_')))
        {
            int heroClass = int.Parse(Path.GetFileName(classFolder), System.Globalization.CultureInfo.InvariantCulture);
            foreach (var skinFile in Directory.EnumerateFiles(classFolder, "*.yaml"))
            {
                int id = int.Parse(Path.GetFileNameWithoutExtension(skinFile), System.Globalization.CultureInfo.InvariantCulture);
                foreach (var key in mounts)
                {
                    var path = Duskvale.Content.SkinPathRules.MountSetPathOf(heroClass, id, key);
                    var set = Resources.Load<Duskvale.Engine.Animation.AnimationSet>(path);
                    Assert.True(set != null, path);
                    foreach (var state in new[] { "idle", "walkAside", "walkBot", "walkTop" })
                    {
                        var found = set.FindState(state);
                        Assert.True(found is { Frames.Count: > 0 }, $"{path}: {state}");
                        foreach (var frame in found!.Frames)
                        {
                            Assert.True(Resources.Load<Duskvale.Engine.Rendering.Sprite>(frame) != null, $"{path}: {frame}");
                        }
                    }

                    sets++;
                }
            }
        }

        Assert.Equal(8 * mounts.Count, sets);
    }

    [Fact]
    public void GetItem_hands_out_independent_copies_that_share_nothing_alive_with_the_template()
    {
        var first = Extension.GetItem(Sword);
        var second = Extension.GetItem(Sword);
        // The map holds the template, which callers of GetItem do not receive: it differs from
        // both copies.
        var template = Extension.AllItem[Sword];

        Assert.NotSame(first, second);
        Assert.NotSame(template, first);
        Assert.NotSame(first.StatsItem, second.StatsItem);
        Assert.NotSame(first.StatsItem!.s, second.StatsItem!.s);
        Assert.Equal(8, first.StatsItem.Damage.GetValue());
        Assert.Equal(120, first.Value.GetValue());
        Assert.Equal("Железный меч", second.Name);

        // Changes the first copy at three depths: a plain field, a replaced value in its stats,
        // and a field of the object nested in them. The second copy shows that copies do not share
        // these, and a third one, fetched afterwards, that the template kept its 8.
        first.ID = 77;
        first.StatsItem.Damage = new Duskvale.Game.Hero.SecureInt(99);
        first.StatsItem.s.Damage = 50;
        Assert.Equal(0, second.ID);
        Assert.Equal(8, second.StatsItem.Damage.GetValue());
        Assert.Equal(8, Extension.GetItem(Sword).StatsItem!.s.Damage);
        // Several lookups of one key leave one template in the map.
        Assert.Single(Extension.AllItem);
    }

    [Fact]
    public void A_food_copy_carries_its_own_buff_named_after_it()
    {
        var food = Extension.GetItem(Fish);
        Assert.NotNull(food.baff);
        // The buff sits on the food's own game object and points back at that same copy. If it
        // still pointed at the template, a change through the buff would reach later copies.
        Assert.Same(food, food.baff!.meItem);
        Assert.Same(food.GameObject, food.baff.GameObject);
        Assert.Equal("Жареная рыба", food.baff.Name);

        Extension.Language = 1;
        // Asking for the buff makes another copy of the food, so the English name and description
        // land there and the buff of the food in hand keeps its Russian name.
        var buff = Extension.GetBaff(food);
        Assert.NotSame(food.baff, buff);
        Assert.NotSame(food, buff.meItem);
        Assert.Equal("Fried fish", buff.Name);
        Assert.Equal("health regen +2 for 30 minutes", buff.desc);
        Assert.Equal("Жареная рыба", food.baff.Name);
    }

    [Fact]
    public void A_buff_from_an_item_without_one_fails_and_leaves_no_copy()
    {
        var sword = Extension.GetItem(Sword);
        // Counted after the sword was fetched, so the sword itself is included. The step before
        // the second count lets a frame pass, in case removal of the failed copy takes effect at
        // the end of it.
        var before = Extension.PSI!.ChildCount;
        Assert.Throws<MissingContentException>(() => Extension.GetBaff(sword));
        _runner.Step();
        Assert.Equal(before, Extension.PSI.ChildCount);
    }

    [Fact]
    public void Buffs_and_quests_are_one_shared_object_per_key()
    {
        var buff = Extension.GetBaff("[BAFF]Благословение");
        Assert.Same(buff, Extension.GetBaff("[BAFF]Благословение"));
        Assert.Equal("Благословение", buff.Name);
        Assert.Equal([5, 10], buff.value);

        var quest = Extension.GetQuest("[0_P]Прибытие");
        Assert.Same(quest, Extension.GetQuest("[0_P]Прибытие"));
        Assert.Equal("Прибытие", quest.Name);
        Assert.Equal("сюжет", quest.Type);
        Assert.True(quest.Load);
        Assert.Equal([20, 50], quest.ValueApplications.Select(v => v.GetValue()));
        Assert.Single(Extension.AllQuest);
        // Asking twice by key is the normal way to share a quest and is not logged as a double
        // load; passing in the stored quest object itself is, as the next test shows.
        Assert.DoesNotContain(_log.Lines, l => l.Contains("Double load Quest", StringComparison.Ordinal));
    }

    [Fact]
    public void GetQuest_of_a_stored_quest_returns_it_and_leaves_the_map_unchanged()
    {
        var stored = Extension.GetQuest("[3_Q]Волчья угроза");
        // A snapshot of the map's entries, since comparing the live map with itself would show
        // nothing.
        var entries = Extension.AllQuest.ToArray();

        Assert.Same(stored, Extension.GetQuest(stored));
        Assert.Equal(entries, Extension.AllQuest.ToArray());
        Assert.Contains(_log.Lines, l => l.Contains("Double load Quest", StringComparison.Ordinal));
    }

    [Fact]
    public void GetQuest_of_an_unstored_quest_stores_a_loaded_copy_under_its_key()
    {
        // A follow-up quest named by reference: the asset itself, never loaded.
        var asset = Resources.Load<Quest>("_quest/Daily/1/[Daily - 1]Свежая рыба")!;
        Extension.Language = 1;

        var shared = Extension.GetQuest(asset);

        // The asset must stay untouched: settings are loaded into the copy, which is why the copy
        // has an English name and its Load flag set while the asset's is still false.
        Assert.NotSame(asset, shared);
        Assert.False(asset.Load);
        Assert.True(shared.Load);
        Assert.Equal("Fresh fish", shared.Name);
        // The copy is found under the asset's key, so later lookups by text get the same object
        // and not a second one.
        Assert.Same(shared, Extension.GetQuest("[Daily - 1]Свежая рыба"));
        Assert.Equal("[Daily - 1]Свежая рыба", shared.GameObjectName);
        Assert.Same(Extension.PSQ, shared.Transform.Parent);
    }

    [Fact]
    public void English_messages_replace_the_russian_ones_only_when_there_are_any()
    {
        Extension.Language = 1;
        var quest = Extension.GetQuest("[3_Q]Волчья угроза");
        Assert.Equal("The wolf threat", quest.Name);
        Assert.Equal(["The wolves have grown bold.", "Kill eight grey wolves."], quest.Message);
        Assert.Equal(8, quest.ReqValue.GetValue());
        Assert.Equal("side quests", quest.Type);
        Assert.Equal([90, 120], quest.ValueApplications.Select(v => v.GetValue()));
        Assert.Equal([400, 300, 2], Extension.GetQuest("[Event_Siege]Защита деревни").ValueApplications.Select(v => v.GetValue()));
    }

    [Theory]
    [InlineData("[IT]Нет такого")]
    [InlineData("[Руна]ITEM Камень")]
    [InlineData("[3_Q]Нет такого")]
    [InlineData("[BAFF]Нет такого")]
    public void A_missing_asset_fails_the_lookup_and_stores_nothing(string key)
    {
        // The prefix decides which lookup a row exercises. "[Руна]ITEM" fails because it maps to
        // no path, the others because their path has no file. In both cases the maps must stay
        // empty, so a failure is not remembered as an entry.
        Assert.Throws<MissingContentException>(() =>
        {
            if (key.StartsWith("[3_", StringComparison.Ordinal))
            {
                Extension.GetQuest(key);
            }
            else if (key.StartsWith("[BAFF]", StringComparison.Ordinal))
            {
                Extension.GetBaff(key);
            }
            else
            {
                Extension.GetItem(key);
            }
        });

        Assert.Empty(Extension.AllItem);
        Assert.Empty(Extension.AllQuest);
        Assert.Empty(Extension.AllBaff);
    }

    [Fact]
    public void An_asset_of_the_wrong_kind_fails_and_leaves_nothing_behind()
    {
        // Both keys exist and load, but the buff asset holds no item and the silver no buff. The
        // failure thus comes after the asset was found, and any object created on the way must be
        // gone after a step.
        Assert.Throws<MissingContentException>(() => Extension.GetItem("[BAFF]Благословение"));
        Assert.Throws<MissingContentException>(() => Extension.GetBaff("[IT]Silver"));
        _runner.Step();
        Assert.Empty(Extension.AllItem);
        Assert.Empty(Extension.AllBaff);
        Assert.Equal(0, Extension.PSI!.ChildCount);
    }

    [Theory]
    [InlineData("[IT]../../scenes/Demo")]
    [InlineData("[IT]a/b")]
    [InlineData("[IT]a\\b")]
    [InlineData("..")]
    [InlineData("")]
    public void Keys_that_could_leave_their_folder_are_refused_and_logged(string key)
    {
        Assert.Throws<MissingContentException>(() => Extension.GetItem(key));
        Assert.Throws<MissingContentException>(() => Extension.GetBaff(key));
        Assert.Throws<MissingContentException>(() => Extension.GetQuest(key));
        // The companion prefix is put in front because a pet lookup turns other keys away for
        // lacking it, which would hide whether the rest of the key is refused.
        Assert.Throws<MissingContentException>(() => Extension.UnitSpawnPet("[PET]" + key));
        Assert.Contains(_log.Lines, l => l.Contains("Content key refused", StringComparison.Ordinal));
        Assert.Empty(Extension.AllItem);
    }

    [Fact]
    public void Catalog_objects_outlive_scene_changes_but_a_spawned_pet_does_not()
    {
        var item = Extension.GetItem(Sword);
        var quest = Extension.GetQuest("[0_P]Прибытие");
        var buff = Extension.GetBaff("[BAFF]Благословение");
        var pet = Extension.UnitSpawnPet("[PET]Лесной дух");
        // The pet is a root object of the active scene, so it goes with that scene. Items, quests
        // and buffs hang under catalog roots in the scene that is kept.
        Assert.Null(pet.Transform.Parent);
        Assert.Same(SceneManager.GetActiveScene(), pet.Scene);

        SceneManager.LoadScene("Second");
        _runner.Step(2);

        Assert.False(item.IsDestroyed);
        Assert.False(quest.IsDestroyed);
        Assert.False(buff.IsDestroyed);
        Assert.False(Extension.AllItem[Sword].IsDestroyed);
        Assert.True(pet.IsDestroyed);
        Assert.Same(SceneManager.DontDestroyScene, item.GameObject.Scene);
        Assert.Same(Extension.PSI, item.Transform.Parent);
        Assert.Same(Extension.PSQ, quest.Transform.Parent);
        // Items fetched after the change still go under the same root, so the catalog goes on
        // working without being set up again.
        Assert.Same(Extension.PSI, Extension.GetItem(Sword).Transform.Parent);
    }

    [Fact]
    public void A_scene_root_named_AllItems_becomes_the_kept_item_root()
    {
        var sceneRoot = new GameObject(Extension.ItemRootName);
        // Must come after the root was created and before the first item lookup, so that the
        // catalog adopts the scene's object. Adoption also moves it into the kept scene.
        Extension.LoadTransformSpawn();

        var item = Extension.GetItem(Sword);

        Assert.Same(sceneRoot.Transform, item.Transform.Parent);
        Assert.Same(SceneManager.DontDestroyScene, sceneRoot.Scene);
    }

    [Fact]
    public void UnitSpawnPet_accepts_only_companion_keys()
    {
        // The silver exists, so it is its prefix that turns it away; the second key has the right
        // prefix but no file.
        Assert.Throws<MissingContentException>(() => Extension.UnitSpawnPet("[IT]Silver"));
        Assert.Throws<MissingContentException>(() => Extension.UnitSpawnPet("[PET]Нет такого"));
        Assert.Empty(Extension.AllItem);
    }

    [Fact]
    public void A_template_is_read_from_its_file_once()
    {
        using var content = new TempContent();
        const string key = "[Ore]Медная руда";
        var file = content.Write($"_item/Ресурсы/Руда/{key}.yaml", """
            components:
              - Item:
                  LanguageName: ["Медная руда", "Copper ore"]
                  IsStacked: true
                  BaseStatsItem: {Value: [0, 7]}
            """);
        var store = new ContentStore(content.Root);
        Resources.Use(store);

        // The first lookup reads the file and stores the template. The item's value is written as
        // a pair in the file, and [0, 7] reads back as 7.
        var first = Extension.GetItem(key);

        // The store forgets the file and the file goes: a second read would fail.
        File.Delete(file);
        store.ClearCache();
        // With the file and the store's cache gone, this copy can come from nowhere but the
        // template in the map.
        var second = Extension.GetItem(key);

        Assert.NotSame(first, second);
        Assert.Equal(7, second.Value.GetValue());
        Assert.Equal("Медная руда", second.Name);
        Assert.Throws<MissingContentException>(() => Extension.GetBaff(key));
    }

    [Fact]
    public void A_broken_asset_fails_with_its_file_named()
    {
        using var content = new TempContent();
        // The word "maybe" cannot be read as the boolean IsStacked needs, so the file is found but
        // does not load. The message must name the file so that a content author can find it.
        content.Write("_item/[IT]Сломанный.yaml", "components:\n  - Item: {IsStacked: maybe}\n");
        Resources.Use(new ContentStore(content.Root));

        var error = Assert.Throws<MissingContentException>(() => Extension.GetItem("[IT]Сломанный"));

        Assert.Contains("[IT]Сломанный.yaml", error.Message);
        Assert.Empty(Extension.AllItem);
    }

    [Fact]
    public void GetSkin_loads_the_skin_at_its_path()
    {
        using var content = new TempContent();
        content.Write("Skin/2/1.yaml", "name: Skin\ncomponents:\n  - Item: {TypeItem: skin}\n");
        Resources.Use(new ContentStore(content.Root));

        // Both numbers are folder levels: 2 and 1 lead to Skin/2/1. A missing file throws, whereas
        // GetSkinPath just builds the text, as 3 and 12 have no file here.
        Assert.Equal("skin", Extension.GetSkin(2, 1).GetComponent<Item>()!.TypeItem);
        Assert.Throws<MissingContentException>(() => Extension.GetSkin(2, 2));
        Assert.Equal("Skin/3/12", Extension.GetSkinPath(3, 12));
    }

    /// <summary>
    /// A content folder for one test. Callers hold it with a using declaration, so it is deleted
    /// when the test method ends, before the class's own Dispose runs.
    /// </summary>
    private sealed class TempContent : IDisposable
    {
        public TempContent()
        {
            // The new GUID gives each instance its own folder, so test runs side by side do not
            // meet in it.
            Root = Path.Combine(Path.GetTempPath(), "duskvale-catalog-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Root);
        }

        public string Root { get; }

        /// <summary>
        /// Takes a path with forward slashes, creates the folders on the way and writes UTF-8
        /// without a byte order mark. It returns the full path, which a test needs to delete the
        /// file again.
        /// </summary>
        public string Write(string relative, string text)
        {
            var path = Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text, new UTF8Encoding(false));
            return path;
        }

        public void Dispose()
        {
            try
            {
                Directory.Delete(Root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
