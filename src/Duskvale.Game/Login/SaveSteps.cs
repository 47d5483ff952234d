/*
 * Applies a character's save to the game in numbered steps, one call of LoadSave per step. Each
 * case reads its payload through Field, which throws when a field is absent, or Optional, which
 * gives an empty string instead. The list parsers log a bad record and drop it, while a bad single
 * value mostly throws a FormatException out of LoadSave. Results go to the player, to static state
 * such as Inventory, or to LoadedSave. Step 13 reads the player's guild id and step 14 the hero's
 * class, so both must be set before those steps run.
 */
using Duskvale.Content;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Game.Professions;
using Duskvale.Game.Quests;
using Duskvale.Game.Skills;

namespace Duskvale.Game.Login;

/// <summary>
/// Applies one step of the character's save. Steps whose models exist go straight into them; the others are
/// checked and handed over through <see cref="LoadedSave"/>.
/// A step that cannot be applied throws, which stops the load.
/// </summary>
public static class SaveSteps
{
    /// <summary>
    /// LoadSave spells out its case numbers and reads neither First nor Last, so adding a step
    /// means changing the switch and Last together.
    /// </summary>
    public const int First = 1;

    public const int Last = 16;

    /// <summary>
    /// Splits the parts within one field; the fields themselves were already split on '|' before
    /// LoadSave gets them.
    /// </summary>
    private const char Grave = '`';

    /// <summary>
    /// Step <paramref name="num"/> with the event split on '|' in <paramref name="aData"/> (payload from field 2)
    /// and its whole text in <paramref name="fullData"/>. False for a step number outside 1 to 16.
    /// </summary>
    public static bool LoadSave(string[] aData, int num, string fullData, PlayerData player)
    {
        // The full text is not checked because only the log line for an unknown step uses it.
        ArgumentNullException.ThrowIfNull(aData);
        ArgumentNullException.ThrowIfNull(player);
        switch (num)
        {
            case 1:
                Inventory.LoadSaveItems(Optional(aData, 2));
                break;
            case 2:
                // Checked whole first: a record that fails leaves the hero as it was.
                DataLoadUnit.Parse(Field(aData, 2));
                player.LoadStatsHero(Field(aData, 2));
                break;
            case 3:
                // Both numbers are parsed before the call is made, so a bad one throws while
                // silver and runes are still untouched.
                Inventory.LoadSaveCurrency(Int(Field(aData, 2), "silver"), Int(Field(aData, 3), "ancient runes"));

                // A hero without crystals has no third field.
                Inventory.MeCrystall = aData.Length > 4 ? Int(aData[4], "crystals") : 0;
                break;
            case 4:
                player.LoadEquipItem(Optional(aData, 2));
                break;
            case 5:
                LoadedSave.Skills = Pairs(aData, "Skill");
                PlayerSkills.LoadSkills(LoadedSave.Skills);
                break;
            case 6:
                LoadedSave.SkillBar = SkillBar(Optional(aData, 2));
                PlayerSkills.LoadSkillsCall(LoadedSave.SkillBar);
                break;
            case 7:
                LoadedSave.TakeQuest = Pairs(aData, "Taken quest");
                MeQuest.LoadTakeQuest(player, LoadedSave.TakeQuest);
                break;
            case 8:
                LoadedSave.MadeQuest = MadeQuests(aData);
                MeQuest.LoadMadeQuest(player, LoadedSave.MadeQuest);
                break;
            case 9:
                Inventory.IdOpenChest = LoadedSave.IntList(Optional(aData, 2), "Opened chest");
                break;
            case 10:
                LoadedSave.Buffs = Buffs(Optional(aData, 2));
                // The records stay in LoadedSave.Buffs either way; without a panel only the
                // restoring is left out and the step still counts as applied.
                if (PanelBaff.inc is { } buffs)
                {
                    buffs.RestoreSaved(LoadedSave.Buffs);
                }
                else
                {
                    Log.Error($"LoadSave: no buff panel; {LoadedSave.Buffs.Count} saved buffs not shown");
                }

                break;
            case 11:
                player.IdsCutScene = LoadedSave.IntList(Optional(aData, 2), "Seen cut scene");
                break;
            case 12:
                // The array has two entries even when the event carries neither field; a missing
                // one is an empty string.
                LoadedSave.EventParams = [Optional(aData, 2), Optional(aData, 3)];
                break;
            case 13:
                LoadedSave.GuildLevel = GuildLevel(aData, player);
                LoadGuildSkills(player, LoadedSave.GuildLevel);
                break;
            case 14:
                LoadSkins(aData, player);
                break;
            case 15:
                LoadedSave.Professions = Professions(aData);
                // LoadStart is passed nothing, so the parsed professions are stored before it
                // runs.
                AddProfessions.LoadStart();
                break;
            case 16:
                LoadedSave.Letters = Letters(aData);
                break;
            default:
                Log.Info($"LoadSave: step {num} does not exist; ignored: {fullData}");
                return false;
        }

        return true;
    }

    /// <summary>
    /// Proves that the worn skin can be loaded before the player is touched. The owned list only
    /// has to be present; its content is not checked here.
    /// </summary>
    private static void LoadSkins(string[] aData, PlayerData player)
    {
        var owned = Field(aData, 2);
        var worn = Field(aData, 3);
        int skin = Int(worn, "worn skin");
        var path = PlayerData.SkinPath(StatsHero.Class.GetValue(), skin);
        GameObject? asset;
        try
        {
            asset = Resources.Load(path);
        }
        catch (AssetLoadException e)
        {
            // Rethrown as a FormatException so that a broken asset looks to the caller like any
            // other unusable field.
            throw new FormatException($"the skin \"{path}\" is broken: {e.Message}");
        }

        // True both when there is no asset at the path and when the asset lacks a Skin component.
        if (asset?.GetComponent<Skin>() == null)
        {
            throw new FormatException($"the worn skin \"{path}\" does not exist");
        }

        player.LoadSkins(owned, worn);
    }

    // Only a hero in a guild has guild skills to set; otherwise the step changes nothing.
    private static int? GuildLevel(string[] aData, PlayerData player)
    {
        // For these ids the level field is not even read, so a hero without a guild causes no log
        // entry about it.
        if (player.ID_MyGuild is 0 or -1)
        {
            return null;
        }

        var text = Optional(aData, 2);
        if (WireText.TryParseInt(text, out int level))
        {
            return level;
        }

        Log.Error($"Guild level '{text}' is not a whole number; the guild skills stay as they are");
        return null;
    }

    /// <summary>
    /// Reads every field from index 2 as key, grave accent, number. Fields 2 to 4 holding fire and
    /// 3, nothing, and a lone ice give one pair, (fire, 3): the empty field is skipped silently,
    /// ice is logged. Order and duplicates are kept, parts after the second ignored.
    /// </summary>
    private static List<(string, int)> Pairs(string[] aData, string what)
    {
        var list = new List<(string, int)>();
        for (var i = 2; i < aData.Length; i++)
        {
            if (aData[i].Length == 0)
            {
                continue;
            }

            var parts = aData[i].Split(Grave);
            // The length test must come first, as it keeps parts[1] in range.
            if (parts.Length < 2 || !LoadedSave.IsPlainKey(parts[0]) || !WireText.TryParseInt(parts[1], out int value))
            {
                Log.Error($"{what} record '{aData[i]}' skipped: key and whole number expected");
                continue;
            }

            list.Add((parts[0], value));
        }

        return list;
    }

    private static List<string> MadeQuests(string[] aData)
    {
        var list = new List<string>();
        for (var i = 2; i < aData.Length; i++)
        {
            if (aData[i].Length == 0)
            {
                continue;
            }

            // Split returns at least one part, so index 0 exists; anything after the first grave
            // accent is dropped.
            var key = aData[i].Split(Grave)[0];
            if (LoadedSave.IsPlainKey(key))
            {
                list.Add(key);
            }
            else
            {
                Log.Error($"Completed quest '{key}' skipped: not a plain key");
            }
        }

        return list;
    }

    private static string[] SkillBar(string text)
    {
        // Empty text still gives one empty entry. Fewer entries than slots pass through as a
        // shorter array, without padding.
        var entries = text.Split(Grave);
        return entries.Length > PanelUseSkill.SlotCount
            ? throw new FormatException($"the skill bar lists {entries.Length} slots, at most {PanelUseSkill.SlotCount} exist")
            : entries;
    }

    // A guild whose skills cannot be made leaves the hero without them; the game goes on.
    private static void LoadGuildSkills(PlayerData player, int? level)
    {
        if (level is not { } lvl)
        {
            return;
        }

        try
        {
            // Only missing content is tolerated here; any other exception leaves LoadSave and
            // fails the step.
            PlayerSkills.Load_Guild_Skill(player, lvl);
        }
        catch (MissingContentException e)
        {
            Log.Error($"Guild skills not loaded: {e.Message}");
        }
    }

    private static List<string[]> Buffs(string text)
    {
        var list = new List<string[]>();
        foreach (var record in text.Split(Grave))
        {
            if (record.Length == 0)
            {
                continue;
            }

            var parts = record.Split('*');
            // The seconds are tested but stay text in the stored record, and further parts are
            // kept unchecked: shield*30*x is stored as three strings.
            if (parts.Length < 2 || !LoadedSave.IsPlainKey(parts[0]) || !WireText.TryParseInt(parts[1], out _))
            {
                Log.Error($"Buff record '{record}' skipped: key*seconds expected");
                continue;
            }

            list.Add(parts);
        }

        return list;
    }

    private static (int, int)[] Professions(string[] aData)
    {
        // The result has four entries whatever arrives, and an entry that is not filled stays (0,
        // 0).
        var result = new (int, int)[4];
        for (var i = 0; i < result.Length; i++)
        {
            // Level and experience alternate from field 2: profession 0 uses fields 2 and 3,
            // profession 3 uses 8 and 9.
            var level = Optional(aData, 2 + (2 * i));
            var exp = Optional(aData, 3 + (2 * i));
            if (WireText.TryParseInt(level, out int l) && WireText.TryParseInt(exp, out int e))
            {
                result[i] = (l, e);
            }
            else
            {
                Log.Error($"Profession {i}: level '{level}' and experience '{exp}' are not whole numbers; it starts from nothing");
            }
        }

        return result;
    }

    /// <summary>
    /// Letters get no check of their part count or content, so whoever reads the arrays must test
    /// their length.
    /// </summary>
    private static List<string[]> Letters(string[] aData)
    {
        var list = new List<string[]>();
        for (var i = 2; i < aData.Length; i++)
        {
            if (aData[i].Length > 0)
            {
                list.Add(aData[i].Split(Grave));
            }
        }

        return list;
    }

    /// <summary>
    /// Only absence throws; a field that is present but empty is returned as it is.
    /// </summary>
    private static string Field(string[] aData, int index) =>
        index < aData.Length ? aData[index] : throw new FormatException($"field {index} is missing");

    // Steps read by later models tolerate a missing field as an empty one.
    private static string Optional(string[] aData, int index) => index < aData.Length ? aData[index] : string.Empty;

    /// <summary>
    /// For values whose failure must stop the step; the list parsers call TryParseInt themselves so
    /// they can skip a record instead.
    /// </summary>
    private static int Int(string text, string what) =>
        WireText.TryParseInt(text, out int value) ? value : throw new FormatException($"{what} '{text}' is not a whole number");
}
