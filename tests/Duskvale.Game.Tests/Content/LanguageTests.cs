/*
 * Checks how the game picks between Russian (0) and English (1) and what texts each choice yields.
 * Most tests go through SetLanguage, which sets the static language number, reloads the tables of
 * Extension and builds a fresh EX_Language to inspect, often by reflection over its fields. The
 * rest cover the start-up chooser and the components that put translated text on labels; these are
 * assembled on an inactive object and then activated, so their inputs are in place when they run.
 * Dispose returns the shared statics to Russian with no override.
 */
using System.Reflection;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Quests;
using Duskvale.Game.Skills;
using Duskvale.Game.Tests.Net;

namespace Duskvale.Game.Tests.Content;

[Collection("statics")]
public sealed class LanguageTests : IDisposable
{
    public LanguageTests() => EngineRuntime.Reset();

    public void Dispose()
    {
        // A leftover override would take the place of the UI culture in later tests.
        S_SelectLanguage.Override = null;
        SetLanguage(0);
        EngineRuntime.Reset();
    }

    /// <summary>
    /// The number must be set first, since both the reload and the new table read it. A table built
    /// earlier keeps its texts after a switch, which lets a test hold the Russian and the English
    /// one side by side.
    /// </summary>
    private static EX_Language SetLanguage(int language)
    {
        Extension.Language = language;
        Extension.LoadLanguage();
        Extension._Language = new EX_Language();
        return Extension._Language;
    }

    /// <summary>
    /// What counts is the language part before "-", "_" or "@", in any letter case, or the English
    /// language name. "rue" shows that merely starting with "ru" is not enough; null and empty text
    /// fall to English.
    /// </summary>
    [Theory]
    [InlineData("ru", 0)]
    [InlineData("ru-RU", 0)]
    [InlineData("RU-ru", 0)]
    [InlineData("uk", 0)]
    [InlineData("uk-UA", 0)]
    [InlineData("uk_UA.UTF-8", 0)]
    [InlineData("ru_RU@euro", 0)]
    [InlineData("Russian", 0)]
    [InlineData("Ukrainian", 0)]
    [InlineData("en-US", 1)]
    [InlineData("de_DE.UTF-8", 1)]
    [InlineData("be-BY", 1)]
    [InlineData("rue", 1)]
    [InlineData("kk-KZ", 1)]
    [InlineData("C", 1)]
    [InlineData("", 1)]
    [InlineData(null, 1)]
    public void Russian_and_Ukrainian_systems_get_Russian_and_every_other_gets_English(string? system, int expected)
    {
        Assert.Equal(expected, S_SelectLanguage.ChooseLanguage(system));
    }

    /// <summary>
    /// Stricter than ChooseLanguage: "uk" is refused here although a Ukrainian system gets Russian.
    /// A refused option leaves -1 in the out value.
    /// </summary>
    [Theory]
    [InlineData("ru", true, 0)]
    [InlineData("en", true, 1)]
    [InlineData("uk", false, -1)]
    [InlineData(null, false, -1)]
    public void Command_line_option_names_a_language(string? option, bool ok, int language)
    {
        Assert.Equal(ok, S_SelectLanguage.TryParseOption(option, out var parsed));
        Assert.Equal(language, parsed);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Chooser_sets_the_language_at_creation_and_shows_its_object_only_for_English(int chosen, bool shown)
    {
        var test = new GameObject("TestLanguage");
        // Starts in the opposite state, so the final check passes only if the chooser switched it.
        test.SetActive(!shown);
        var holder = new GameObject("Language");
        // Inactive while the chooser is added, so that its creation step waits until TestLanguage
        // and Override are assigned.
        holder.SetActive(false);
        var chooser = holder.AddComponent<S_SelectLanguage>();
        chooser.TestLanguage = test;
        S_SelectLanguage.Override = chosen;
        // The other language (1 - 1 = 0, 1 - 0 = 1), so an untouched value would fail the check.
        Extension.Language = 1 - chosen;

        // Activation runs the chooser.
        holder.SetActive(true);

        Assert.Equal(chosen, Extension.Language);
        Assert.Equal(shown, test.ActiveSelf);
    }

    [Fact]
    public void Without_an_override_the_UI_culture_decides()
    {
        var saved = System.Globalization.CultureInfo.CurrentUICulture;
        try
        {
            System.Globalization.CultureInfo.CurrentUICulture = new System.Globalization.CultureInfo("uk-UA");
            // Starts at English so that the 0 below must come from the culture; the second half
            // then has to move it back to 1.
            Extension.Language = 1;
            // This object is active from the start, so the chooser runs as soon as it is added.
            new GameObject("Language").AddComponent<S_SelectLanguage>();
            Assert.Equal(0, Extension.Language);

            System.Globalization.CultureInfo.CurrentUICulture = new System.Globalization.CultureInfo("pl-PL");
            new GameObject("Language").AddComponent<S_SelectLanguage>();
            Assert.Equal(1, Extension.Language);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentUICulture = saved;
        }
    }

    /// <summary>
    /// Expected leading fields of EX_Language in declaration order. Length 0 marks a single string;
    /// any other number is the exact length of a string array. A field inserted among them or
    /// reordered breaks the test, while one added at the end needs no entry here.
    /// </summary>
    private static readonly (string Name, int Length)[] MessageFields =
    [
        ("SDLC", 6), ("SkillMessage", 4), ("Level", 0), ("TranslateBtnTrade", 2), ("Trade", 7), ("UDeath", 0),
        ("ChatError", 3), ("MadeQuest", 0), ("targetQuest", 10), ("Quest", 2), ("DailyReward", 2), ("useHorse", 0),
        ("WaitingForAction", 0), ("TargetRange", 0), ("CookLvl", 2), ("InfoForDungeon", 2), ("Time", 4),
        ("NotPassed", 0), ("EventsCheck", 5), ("Emporium", 4), ("GuildCreate", 3), ("Guild_TheMain", 8),
        ("Guild_Skill", 1), ("Guild_Boss", 1), ("Guild_Call", 6), ("NoRecommendedArmor", 0), ("_TypeArmor", 0),
        ("TypeArmor", 3), ("ReqLevelFromAction", 0), ("ProfReq", 4), ("Postname", 4), ("CS", 0), ("CraftShop", 11),
        ("NameWhose", 1), ("AddQuest", 1), ("InventroyWorl", 2), ("ServerRestart", 0), ("ErrorLoadSave", 0),
        ("Fishing", 2), ("ServerOffline", 0), ("ChangeServer", 0),
    ];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Message_table_has_its_fields_in_order_with_fixed_lengths_and_every_text_filled(int language)
    {
        var table = SetLanguage(language);
        // GetFields promises no order, so the fields are sorted by metadata token, which follows
        // their declaration.
        var fields = typeof(EX_Language).GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();

        // The cited fields come first in their order; texts added later follow them.
        Assert.Equal(MessageFields.Select(f => f.Name), fields.Take(MessageFields.Length).Select(f => f.Name));
        foreach (var (field, i) in fields.Select((f, i) => (f, i)))
        {
            var value = field.GetValue(table);
            if (value is string text)
            {
                // Fields past the end of the list have no expected shape; for them only the check
                // for empty text applies.
                Assert.True(i >= MessageFields.Length || MessageFields[i].Length == 0, $"{field.Name} is one text");
                Assert.False(string.IsNullOrEmpty(text), field.Name);
            }
            else
            {
                var texts = Assert.IsType<string[]>(value);
                Assert.True(i >= MessageFields.Length || MessageFields[i].Length == texts.Length, $"{field.Name} has {texts.Length} entries");
                Assert.All(texts, t => Assert.False(string.IsNullOrEmpty(t), field.Name));
            }
        }
    }

    [Fact]
    public void Every_message_differs_between_the_two_languages()
    {
        var ru = SetLanguage(0);
        var en = SetLanguage(1);

        // Matches are gathered instead of failing at once, so one run names every untranslated
        // text.
        var same = new List<string>();
        foreach (var field in typeof(EX_Language).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.GetValue(ru) is string[] r)
            {
                var e = (string[])field.GetValue(en)!;
                // Entries are paired by index, and Zip stops at the shorter array; a difference in
                // length is left to the table test above.
                same.AddRange(r.Zip(e).Where(p => p.First == p.Second).Select(p => field.Name + ":" + p.First));
            }
            else if (Equals(field.GetValue(ru), field.GetValue(en)))
            {
                same.Add(field.Name);
            }
        }

        Assert.Empty(same);
    }

    /// <summary>
    /// An entry of -1 means the field is a single string; other values index into its array.
    /// </summary>
    [Theory]
    [InlineData(0, "Time", 0, "cек.")]
    [InlineData(1, "Time", 0, "sec.")]
    [InlineData(0, "Time", 3, "д.")]
    [InlineData(0, "ChatError", 0, "Вы используете запрещенные символы (|,$,`,)")]
    [InlineData(1, "ChatError", 0, "you are using forbidden characters (|,$,`,)")]
    [InlineData(1, "ChatError", 1, "maximum message length 60, your message: ")]
    [InlineData(0, "Postname", 0, "выручка\nс кузнец")]
    [InlineData(1, "CookLvl", 0, "1st level cooking")]
    [InlineData(1, "Guild_TheMain", 5, "entrance: ")]
    [InlineData(0, "Guild_Call", 4, "вход: <color=red>с </color>")]
    [InlineData(0, "CraftShop", 10, "ваша кузнеца была обновлена.")]
    [InlineData(1, "TypeArmor", 1, "medium")]
    [InlineData(1, "SkillMessage", 1, "Not enough funds.")]
    [InlineData(0, "ServerOffline", -1, "выбранный сервер находится на тех. работах, выберите другой.")]
    [InlineData(1, "CS", -1, "gear\npoints")]
    public void Texts_stand_as_written(int language, string field, int entry, string expected)
    {
        var value = typeof(EX_Language).GetField(field)!.GetValue(SetLanguage(language));
        Assert.Equal(expected, entry < 0 ? value : ((string[])value!)[entry]);
    }

    [Fact]
    public void Russian_seconds_word_starts_with_a_latin_c()
    {
        // The Cyrillic letter looks the same but is U+0441, so retyping the word on a Russian
        // keyboard would change it unseen and fail here.
        Assert.Equal('\u0063', SetLanguage(0).Time[0][0]);
    }

    [Fact]
    public void Extension_tables_follow_the_language_and_keep_the_drop_words_array()
    {
        // Taken before the switch: loading a language must overwrite this array in place, so that
        // code holding the reference sees the new words.
        var drop = Extension.L_drop;
        SetLanguage(1);

        Assert.Equal(["barbarian", "knight", "thief", "archer"], Extension.Class);
        Assert.Equal(11, Extension.IDLC.Length);
        Assert.Equal("class", Extension.IDLC[10]);
        Assert.Equal(7, Extension.MessageLoadScene.Length);
        Assert.Equal("[<color=black>㋛ stupid advice</color>] if if, if.", Extension.MessageLoadScene[3]);
        Assert.Equal(
            "if you find a bug in the game or have a question, the game has a group on <color=green>VKontakte</color>\n" + Extension.CommunityGroupAddress,
            Extension.MessageLoadScene[0]);
        Assert.Same(drop, Extension.L_drop);
        Assert.Equal(["received", "exp", "silver", "ancient runes"], drop);
        Assert.Equal("you can change the pvp status every 30 seconds.", Extension.PVPStatus);

        SetLanguage(0);
        Assert.Equal("вор", Extension.SeacrhClass(2));
        // Read through the reference taken at the start, which now shows Russian again.
        Assert.Equal("древних рун", drop[3]);
        Assert.Equal("скорость атаки", Extension.IDLC[2]);
        Assert.Equal("вы можете менять пвп статус раз в 30 сек.", Extension.PVPStatus);
    }

    /// <summary>
    /// The class names have indexes 0 to 3, so these are the nearest numbers on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Unknown_class_number_gives_an_empty_name_and_a_log_line(int type)
    {
        using var log = new LogCapture();
        Assert.Equal(string.Empty, Extension.SeacrhClass(type));
        Assert.Contains(log.Lines, l => l.Contains("SeacrhClass", StringComparison.Ordinal));
    }

    private static Skill MakeSkill(bool active, int lvl, int maxLvl, int reload, int reqLvl, int reqSilver)
    {
        var skill = new GameObject("Skill").AddComponent<Skill>();
        skill.IsAvtive = active;
        skill.Lvl = lvl;
        skill.MaxLvl = maxLvl;
        skill.TimeReload = new SecureInt(reload);
        skill.ReqLvl = new SecureInt(reqLvl);
        skill.ReqSilver = new SecureInt(reqSilver);
        return skill;
    }

    /// <summary>
    /// Two independent parts: the recharge line appears for an active skill, the requirements while
    /// Lvl is below MaxLvl. A level of 6 with a maximum of 5 counts as finished, and a finished
    /// passive skill gives empty text. The recharge line keeps its line break even when nothing
    /// follows.
    /// </summary>
    [Theory]
    [InlineData(1, true, 2, 5, "recharge:10\n*improvement requirements*\nhero level:10\ncost of improvement:200")]
    [InlineData(1, true, 5, 5, "recharge:10\n")]
    [InlineData(1, false, 5, 5, "")]
    [InlineData(1, false, 0, 5, "*improvement requirements*\nhero level:10\ncost of improvement:200")]
    [InlineData(0, true, 1, 3, "перезарядка:10\n*требования к улучшению*\nуровень героя:10\nстоимость улучшения:200")]
    [InlineData(0, true, 6, 5, "перезарядка:10\n")]
    public void Skill_requirement_block(int language, bool active, int lvl, int maxLvl, string expected)
    {
        var table = SetLanguage(language);
        Assert.Equal(expected, table.GetReqSkill(MakeSkill(active, lvl, maxLvl, 10, 10, 200)));
    }

    /// <summary>
    /// Where two flags are set, the one named first must win, which fixes the order of the checks
    /// in GetTargetQuest. The Find line leaves out the amount, and the target's name is inserted
    /// untranslated in both languages.
    /// </summary>
    public static TheoryData<int, string, string> QuestTargets() => new()
    {
        { 0, "LastQuest,Kill", "ждите следующих обновлений." },
        { 1, "LastQuest", "wait for next updates." },
        { 0, "Kill", "цель: убить - 12 Волк." },
        { 1, "Kill,Find", "target: kill - 12 Волк." },
        { 0, "Find", "цель: найти'Волк'." },
        { 1, "Find,Check", "target: find'Волк'." },
        { 1, "Check", "target: examine - 12 Волк." },
        { 0, "KillMobByLevel", "цель: убить монстров уровня 7 и выше - 12." },
        { 1, "KillMobByLevel,Collect", "target: kill monsters of level 7 and higher - 12." },
        { 0, "Collect", "цель: собрать любых ресурсов - 12." },
        { 1, "Collect,ProtectTheVillage", "target: collect any resources - 12." },
        { 0, "ProtectTheVillage", "цель: защитить деревень - 12." },
        { 1, "ProtectTheVillage", "target: protect the villages - 12." },
        { 1, "", "" },
    };

    [Theory]
    [MemberData(nameof(QuestTargets))]
    public void Quest_objective_line_uses_the_first_kind_set(int language, string flags, string expected)
    {
        var table = SetLanguage(language);
        var quest = new GameObject("[0_P]Test").AddComponent<Quest>();
        quest.V_String = "Волк";
        quest.ReqValue = new SecureInt(12);
        quest.MobLevelToKill = 7;
        // Empty entries are dropped, so the case with no flags sets nothing and expects an empty
        // line.
        foreach (var flag in flags.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // Flags are set by field name, so renaming one of these bool fields on Quest breaks
            // the test data without a compile error.
            typeof(Quest).GetField(flag)!.SetValue(quest, true);
        }

        Assert.Equal(expected, table.GetTargetQuest(quest));
    }

    [Fact]
    public void Screen_labels_get_their_language_and_a_short_table_leaves_the_rest_alone()
    {
        SetLanguage(1);
        var labels = new Text[3];
        for (var i = 0; i < labels.Length; i++)
        {
            labels[i] = new GameObject("Label" + i).AddComponent<Text>();
            labels[i].Value = "authored " + i;
        }

        var holder = new GameObject("Screen");
        // Held inactive until both arrays are assigned, because the component uses them once it
        // starts.
        holder.SetActive(false);
        var translate = holder.AddComponent<ControllLanguage>();
        // Slot i takes its Russian text from Translate[2 * i] and its English from Translate[2 * i
        // + 1]. The null slot still uses up its pair, so labels[1] in slot 2 reads entries 4 and
        // 5.
        translate.ObjectText = [labels[0], null, labels[1], labels[2]];
        // Seven entries are one short of four pairs: slot 3 has Russian at index 6 but no English
        // at 7, so in English that label keeps its authored text.
        translate.Translate = ["вход", "login", "нет", "none", "пароль", "password", "один"];
        holder.SetActive(true);
        // The labels are checked only after a tick, which gives the component its first frame.
        EngineRuntime.Tick();

        Assert.Equal("login", labels[0].Value);
        Assert.Equal("password", labels[1].Value);
        Assert.Equal("authored 2", labels[2].Value);

        SetLanguage(0);
        // Changing the language does not by itself reach labels already shown; the component has
        // to be told to load again.
        translate.LoadLanguage();
        Assert.Equal(["вход", "пароль", "один"], labels.Select(l => l.Value));
    }

    /// <summary>
    /// The language number indexes the text array. If that entry is missing, as index 1 is in a
    /// one-item array, the authored text stays and a log line names the object.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "Кузнец", "Blacksmith" }, "Кузнец", false)]
    [InlineData(1, new[] { "Кузнец", "Blacksmith" }, "Blacksmith", false)]
    [InlineData(1, new[] { "Кузнец" }, "authored", true)]
    [InlineData(1, new string[0], "authored", true)]
    public void World_labels_take_the_text_of_the_language_when_created(int language, string[] texts, string shown, bool logged)
    {
        using var log = new LogCapture();
        SetLanguage(language);
        var holder = new GameObject("Label");
        holder.SetActive(false);
        var label = holder.AddComponent<WorldLabel>();
        label.Text = "authored";
        holder.AddComponent<LanguageWorldLabel>().LanguageText = texts;

        // No tick follows, so the text must already be in place when activation returns.
        holder.SetActive(true);

        Assert.Equal(shown, label.Text);
        Assert.Equal(logged, log.Lines.Any(l => l.Contains("Label: the world label", StringComparison.Ordinal)));
    }
}
