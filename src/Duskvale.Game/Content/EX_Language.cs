/*
 * Holds the interface's messages in Russian and English, and composes skill requirement blocks and
 * quest objectives from them. The constructor sizes the arrays and then calls LoadLanguage, which
 * reads the language setting and stores one text of each pair, through Pick for single strings and
 * Fill for arrays. Entries are found by position, so the order inside an array is a contract with
 * the code that reads it, including GetReqSkill and GetTargetQuest here. After Extension.Language
 * changes, LoadLanguage must run again; text composed or copied earlier keeps the old language.
 */
using System.Globalization;
using System.Text;
using Duskvale.Game.Quests;
using Duskvale.Game.Skills;

namespace Duskvale.Game.Content;

/// <summary>
/// The message table: every text other screens cite by field and entry, in the language of
/// <see cref="Extension.Language"/>. The constructor fills it completely on the calling thread, so whoever
/// holds the object sees finished tables; <see cref="LoadLanguage"/> refills the same arrays in place.
/// </summary>
public sealed class EX_Language
{
    /// <summary>
    /// GetReqSkill reads entries 1 to 4 by index: the requirements heading, hero level, upgrade
    /// cost and reload labels. Moving a pair in LoadLanguage would put the wrong label before a
    /// number without raising an error.
    /// </summary>
    public string[] SDLC;
    public string[] SkillMessage;
    public string Level = string.Empty;
    public string[] TranslateBtnTrade;
    public string[] Trade;
    public string UDeath = string.Empty;
    /// <summary>
    /// The character list and the limit of 60 are only wording here; nothing in this class enforces
    /// them, so a changed chat rule needs both translations edited as well. Entry 1 ends in a colon
    /// and a blank, leaving room for the actual length.
    /// </summary>
    public string[] ChatError;
    public string MadeQuest = string.Empty;
    /// <summary>
    /// GetTargetQuest builds its sentences from this array: entry 0 is the prefix, 2 to 8 are the
    /// wording of the quest kinds, and 9 replaces the whole sentence for the last quest.
    /// </summary>
    public string[] targetQuest;
    public string[] Quest;
    public string[] DailyReward;
    public string useHorse = string.Empty;
    public string WaitingForAction = string.Empty;
    public string TargetRange = string.Empty;
    public string[] CookLvl;
    public string[] InfoForDungeon;
    /// <summary>
    /// Runs from the smallest unit to the largest: seconds, minutes, hours, days.
    /// Extension.GetDuration takes its numbers in the opposite order and pairs days with entry 3
    /// and seconds with entry 0, so {1, 0, 5, 0} gives "1 d.5 min." in English.
    /// </summary>
    public string[] Time;
    public string NotPassed = string.Empty;
    public string[] EventsCheck;
    public string[] Emporium;
    public string[] GuildCreate;
    public string[] Guild_TheMain;
    public string[] Guild_Skill;
    public string[] Guild_Boss;
    /// <summary>
    /// Entries 1 to 3 are complete entrance lines, while 4 and 5 are the two sides of one phrase
    /// with a level number between them. Each side closes its own color tag, so a number placed
    /// between them is outside the red: "entrance: from level 10 and higher" has a plain 10.
    /// </summary>
    public string[] Guild_Call;
    public string NoRecommendedArmor = string.Empty;
    public string _TypeArmor = string.Empty;
    public string[] TypeArmor;
    public string ReqLevelFromAction = string.Empty;
    public string[] ProfReq;
    public string[] Postname;
    public string CS = string.Empty;
    public string[] CraftShop;
    public string[] NameWhose;
    public string[] AddQuest;
    public string[] InventroyWorl;
    public string ServerRestart = string.Empty;
    public string ErrorLoadSave = string.Empty;
    public string[] Fishing;
    public string ServerOffline = string.Empty;
    public string ChangeServer = string.Empty;
    public string ServerMaintenance = string.Empty;
    public string NameTooLong = string.Empty;
    public string NameCharacters = string.Empty;
    public string NameSpaces = string.Empty;
    public string CharacterInPlay = string.Empty;
    public string RequestRefused = string.Empty;
    public string[] Disconnect;

    public EX_Language()
    {
        // These lengths must equal the number of pairs LoadLanguage passes for the same array.
        // Adding a message means changing both places; with only one changed, Fill throws and the
        // constructor fails with it.
        SDLC = new string[6];
        SkillMessage = new string[4];
        TranslateBtnTrade = new string[2];
        Trade = new string[7];
        ChatError = new string[3];
        targetQuest = new string[10];
        Quest = new string[2];
        DailyReward = new string[2];
        CookLvl = new string[2];
        InfoForDungeon = new string[2];
        Time = new string[4];
        EventsCheck = new string[5];
        Emporium = new string[4];
        GuildCreate = new string[3];
        Guild_TheMain = new string[8];
        Guild_Skill = new string[1];
        Guild_Boss = new string[1];
        Guild_Call = new string[6];
        TypeArmor = new string[3];
        ProfReq = new string[4];
        Postname = new string[4];
        CraftShop = new string[11];
        NameWhose = new string[1];
        AddQuest = new string[1];
        InventroyWorl = new string[2];
        Fishing = new string[2];
        Disconnect = new string[6];
        // Has to come last, because Fill writes into existing arrays and takes its expected count
        // from their length.
        LoadLanguage();
    }

    /// <summary>Stores the texts of the current language into every field.</summary>
    public void LoadLanguage()
    {
        // Read once so that one run stores a single language throughout. Zero selects Russian and
        // any other value English, which keeps the result at 0 or 1, the only offsets that stay
        // inside a pair in Fill.
        var lang = Extension.Language == 0 ? 0 : 1;

        // Each entry is written Russian first, English second.
        Fill(SDLC, lang,
            "потребление маны:", "mana consumption:",
            "*требования к улучшению*", "*improvement requirements*",
            "уровень героя:", "hero level:",
            "стоимость улучшения:", "cost of improvement:",
            "перезарядка:", "recharge:",
            "сек.", "sec.");
        Fill(SkillMessage, lang,
            "Слишком маленький уровень персонажа.", "Character level is too low.",
            "Недостаточно средств.", "Not enough funds.",
            "Умение", "Skill",
            "было добавлено.", "has been added.");
        Level = Pick(lang, "уровень", "level");
        Fill(TranslateBtnTrade, lang,
            "купить", "buy",
            "продать", "sell");
        // The sale limit of 10 in the last entry is literal text in both languages, so it does not
        // follow a change of the limit itself.
        Fill(Trade, lang,
            "вы успешно продали: ", "you have successfully sold: ",
            "вы успешно купили: ", "you have successfully bought: ",
            "к продаже: ", "for sale: ",
            "у вас нет такого количества.", "you do not have that amount.",
            "вы продали все выбранные предметы.", "You have sold all selected items.",
            "не удалось продать выбранные предметы.", "could not sell the selected items.",
            "достигнут лимит продажи вещей (10)", "item sell limit reached (10)");
        UDeath = Pick(lang, "вас убил(а):", "killed you:");
        Fill(ChatError, lang,
            "Вы используете запрещенные символы (|,$,`,)", "you are using forbidden characters (|,$,`,)",
            "максимальная длина сообщение 60, у вашего сообщения: ", "maximum message length 60, your message: ",
            "Слишком много сообщений подряд, подождите несколько секунд.", "Too many messages in a row, wait a few seconds.");
        MadeQuest = Pick(lang, "вы выполнили квест: ", "you have completed the quest: ");
        Fill(targetQuest, lang,
            "цель: ", "target: ",
            "задача: ", "task: ",
            "убить", "kill",
            "найти", "find",
            "проверить", "examine",
            "убить монстров уровня ", "kill monsters of level ",
            " и выше", " and higher",
            "собрать любых ресурсов", "collect any resources",
            "защитить деревень", "protect the villages",
            "ждите следующих обновлений.", "wait for next updates.");
        // The second entry carries its own color tag, so it needs a label that interprets such
        // markup; the first is plain.
        Fill(Quest, lang,
            "прогресс:", "progress:",
            "<color=yellow>выполнено.</color>", "<color=yellow>done.</color>");
        Fill(DailyReward, lang,
            "вы забрали ежедневную награду.", "you have taken the daily reward.",
            "вы уже получали награду.", "you have already received the reward.");
        useHorse = Pick(lang, "ездовое животное не экипировано.", "the mount is not equipped.");
        WaitingForAction = Pick(lang, "Ваш персонаж уже чем-то занят.", "Your character is already busy with something.");
        TargetRange = Pick(lang, "цель находится далеко.", "the target is far away.");
        Fill(CookLvl, lang,
            "1-й уровень приготовления", "1st level cooking",
            "2-й уровень приготовления", "2nd level cooking");
        Fill(InfoForDungeon, lang,
            "Убейте всех монстров в подземелье.", "Kill all the monsters in the dungeon.",
            "Путь на следующий этаж стал доступен.", "The path to the next floor has become accessible.");
        // The Russian seconds word starts with a Latin "c" (U+0063); players know it that way.
        Fill(Time, lang,
            "\u0063ек.", "sec.",
            "мин.", "min.",
            "ч.", "h.",
            "д.", "d.");
        NotPassed = Pick(lang, "не пройден", "not passed");
        Fill(EventsCheck, lang,
            "имя: ", "name: ",
            "тип: ", "type: ",
            "здоровье: ", "health: ",
            "способности: ", "skills: ",
            "возрождение", "revival");
        Fill(Emporium, lang,
            "количество на рынке: ", "amount on the market: ",
            "стоимость: ", "cost: ",
            "укажите цену: ", "set the price: ",
            "укажите цену за 1 единицу: ", "set the price for 1 unit: ");
        Fill(GuildCreate, lang,
            "недостаточно средств", "insufficient funds",
            "название занято", "name is taken",
            "у вас уже есть гильдия", "you already have a guild");
        Fill(Guild_TheMain, lang,
            "название: ", "name: ",
            "номер гильдии: ", "guild number: ",
            "уровень: ", "level: ",
            "владелец: ", "owner: ",
            "количество игроков: ", "number of players: ",
            "вход: ", "entrance: ",
            "доступные боссы: ", "available bosses: ",
            "сообщение: ", "message: ");
        Fill(Guild_Skill, lang,
            "повышение здоровья", "health improvement");
        Fill(Guild_Boss, lang,
            "минотавр", "Minotaur");
        Fill(Guild_Call, lang,
            "количество игроков: ", "number of players: ",
            "вход: <color=green>открытый</color>", "entrance: <color=green>open</color>",
            "вход: <color=red>закрытый</color>", "entrance: <color=red>closed</color>",
            "вход: <color=red>по уровню</color>", "entrance: <color=red>by level</color>",
            "вход: <color=red>с </color>", "entrance: <color=red>from level </color>",
            "<color=red> уровня, и выше</color>", "<color=red> and higher</color>");
        NoRecommendedArmor = Pick(lang, "Не рекомендовано.", "Not recommended.");
        _TypeArmor = Pick(lang, "тип брони: ", "armor type: ");
        Fill(TypeArmor, lang,
            "лёгкая", "light",
            "средняя", "medium",
            "тяжёлая", "heavy");
        ReqLevelFromAction = Pick(lang, "для этого действия требуется уровень - ", "this action requires level ");
        Fill(ProfReq, lang,
            "рыбалка", "fishing",
            "кулинария", "cooking",
            "ремесло", "crafting",
            "добыча", "mining");
        // The line breaks are part of the texts and split each title over two lines; a translation
        // without one would make a wider, single-line title.
        Fill(Postname, lang,
            "выручка\nс кузнец", "proceeds from\nthe blacksmith",
            "сообщение\nсервера", "server\nmessage",
            "продажа предмета\nна рынке", "item sale\non the market",
            "действия в\nгильдии", "guild\nactions");
        CS = Pick(lang, "очки\nснаряжения", "gear\npoints");
        Fill(CraftShop, lang,
            "кузнеца", "blacksmith",
            "цена", "price",
            "не достаточно ресурсов.", "not enough resources.",
            "не достаточно серебра.", "not enough silver.",
            "у кузнеца не достаточно энергии.", "the blacksmith does not have enough energy.",
            "сначала обновите лавку.", "upgrade the shop first.",
            "данный предмет уже находится в списке кузницы.", "this item is already in the forge list.",
            "минимальная цена для этого предмета", "minimum price for this item",
            "достигнут лимит предметов.", "item limit reached.",
            "вы успешно создали", "you have successfully created",
            "ваша кузнеца была обновлена.", "your forge has been upgraded.");
        Fill(NameWhose, lang,
            "империя", "empire");
        Fill(AddQuest, lang,
            "выдан квест локации", "location quest issued");
        Fill(InventroyWorl, lang,
            "получен предмет", "item received",
            "потерян предмет", "item lost");
        ServerRestart = Pick(lang, "Сервер будет перезапущен через 3 секунды", "The server will be restarted in 3 seconds");
        ErrorLoadSave = Pick(lang, "Ошибка при загрузке сохранений: EXFS", "Error loading saves: EXFS");
        Fill(Fishing, lang,
            "Слишком большое расстояние.", "Too far away.",
            "Нет наживки.", "No bait.");
        ServerOffline = Pick(lang, "выбранный сервер находится на тех. работах, выберите другой.", "the selected server is under maintenance, choose another.");
        ChangeServer = Pick(lang, "Вы изменили сервер на ", "You have changed the server to ");
        ServerMaintenance = Pick(lang, "выбранный сервер находится на тех. работах.", "The selected server is under maintenance.");
        // Ends with a line break, unlike the two name messages after it, so text appended to it
        // starts on a new line. The limit of 16 is wording only.
        NameTooLong = Pick(lang, "в имени должно быть не больше 16 символов\n", "the name must be at most 16 characters\n");
        NameCharacters = Pick(lang, "в имени допустимы только буквы,\nцифры, _ и пробелы", "the name may hold only letters,\ndigits, _ and spaces");
        NameSpaces = Pick(lang, "имя не может начинаться или кончаться\nпробелом, два пробела подряд нельзя", "the name may not begin or end with a space\nnor hold two spaces in a row");
        CharacterInPlay = Pick(lang, "этот персонаж уже в игре\nс другого подключения", "this character is already in the game\nfrom another connection");
        Fill(Disconnect, lang,
            "Соединение потеряно", "Connection lost",
            "Связь с сервером прервалась.\nМожно подключиться снова или вернуться к входу.", "The connection to the server was lost.\nYou can reconnect or go back to the login screen.",
            "Подключаемся снова…", "Reconnecting…",
            "Подключиться снова", "Reconnect",
            "К экрану входа", "Back to login",
            "Загрузка остановлена", "Loading stopped");
        RequestRefused = Pick(lang, "сервер отклонил запрос, повторите попытку.", "the server refused the request, try again.");
    }

    /// <summary>The requirement block of a skill's card: its reload, then what its next level costs.</summary>
    public string GetReqSkill(Skill skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        var text = new StringBuilder();
        // Only an active skill has a reload line. The label ends in a colon and the number follows
        // directly, as in "recharge:12".
        if (skill.IsAvtive)
        {
            text.Append(SDLC[4]).Append(Number(skill.TimeReload.GetValue())).Append('\n');
        }

        // At the top level there is no next level to pay for, so the cost part is left out. An
        // active skill then returns its reload line with the trailing line break, and a passive
        // one returns empty text.
        if (skill.Lvl >= skill.MaxLvl)
        {
            return text.ToString();
        }

        // For a passive skill whose requirements come from Extension.LoadReq at level 1, the
        // English result is "*improvement requirements*", "hero level:5" and "cost of
        // improvement:100" on three lines, with no break after the last.
        text.Append(SDLC[1]).Append('\n')
            .Append(SDLC[2]).Append(Number(skill.ReqLvl.GetValue())).Append('\n')
            .Append(SDLC[3]).Append(Number(skill.ReqSilver.GetValue()));
        return text.ToString();
    }

    /// <summary>The one-line objective of a quest; the first kind set decides.</summary>
    public string GetTargetQuest(Quest quest)
    {
        // The kinds are tested in a fixed order, so a quest with both Kill and Collect set is
        // described as a kill quest. Moving a test changes the text of quests that have several
        // flags.
        ArgumentNullException.ThrowIfNull(quest);
        var t = targetQuest;
        // Computed before any kind is known, so ReqValue is read even for the last quest and for
        // Find, whose texts show no count.
        var n = Number(quest.ReqValue.GetValue());
        // Tested before the kinds so that the notice to wait for updates wins over any other flag.
        // It is returned alone, without the target prefix.
        if (quest.LastQuest)
        {
            return t[9];
        }

        // With a count of 5 and V_String "wolf" the English text is "target: kill - 5 wolf.";
        // V_String is inserted as it stands, not translated here.
        if (quest.Kill)
        {
            return string.Concat(t[0], t[2], " - ", n, " ", quest.V_String, ".");
        }

        // Names what to find in quotes and leaves out the count.
        if (quest.Find)
        {
            return string.Concat(t[0], t[3], "'", quest.V_String, "'.");
        }

        if (quest.Check)
        {
            return string.Concat(t[0], t[4], " - ", n, " ", quest.V_String, ".");
        }

        // Uses two numbers: the lowest monster level, then the count. Level 10 and count 5 give
        // "target: kill monsters of level 10 and higher - 5."; the blanks around the level belong
        // to entries 5 and 6 and must stay in their translations.
        if (quest.KillMobByLevel)
        {
            return string.Concat(t[0], t[5], Number(quest.MobLevelToKill), t[6], " - ", n, ".");
        }

        // No V_String here, since any resource counts: a count of 20 gives "target: collect any
        // resources - 20."
        if (quest.Collect)
        {
            return string.Concat(t[0], t[7], " - ", n, ".");
        }

        if (quest.ProtectTheVillage)
        {
            return string.Concat(t[0], t[8], " - ", n, ".");
        }

        // A quest with none of the flags set gets empty text instead of an exception, so a new
        // quest kind shows nothing until it has a branch above.
        return string.Empty;
    }

    /// <summary>
    /// The invariant culture keeps the player's system locale out of the composed texts.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The single-string counterpart of Fill, with the same order of arguments: Russian, then
    /// English.
    /// </summary>
    private static string Pick(int lang, string russian, string english) => lang == 0 ? russian : english;

    /// <summary>
    /// Copies one language out of alternating Russian and English texts into an existing array. The
    /// array object is kept, so code that holds a reference to it sees the new texts after a
    /// reload.
    /// </summary>
    private static void Fill(string[] target, int lang, params ReadOnlySpan<string> pairs)
    {
        // Catches a forgotten or surplus text before anything is written to this array: the 6
        // entries of SDLC need exactly 12 texts. Two swapped texts keep the count right and pass
        // unnoticed.
        if (pairs.Length != target.Length * 2)
        {
            throw new InvalidOperationException($"Text table of {target.Length} entries given {pairs.Length} texts");
        }

        for (var i = 0; i < target.Length; i++)
        {
            // Entry i has its pair at 2i and 2i + 1, and lang picks the side: for SDLC entry 4 in
            // English the index is 9, "recharge:". ControllLanguage lays out its table the same
            // way.
            target[i] = pairs[(i * 2) + lang];
        }
    }
}
