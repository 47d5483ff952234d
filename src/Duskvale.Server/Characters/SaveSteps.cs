using System.Globalization;
using System.Text;
using Duskvale.Server.Content;
using Duskvale.Server.Data;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;
using Duskvale.Server.Skills;

namespace Duskvale.Server.Characters;

/// <summary>
/// The sixteen parts of a character's save as the client loads them, one per step, each built from
/// what is stored (an empty list where nothing is). Field 1 of the answer is the step number; these
/// are the fields after it.
/// </summary>
internal static class SaveSteps
{
    /// <summary>
    /// CharactersModule checks a request against First and Last before it calls Build, and sends
    /// the chat backlog at Last. A new step therefore needs a new bound as well as a new case in
    /// the switch.
    /// </summary>
    public const int First = 1;
    public const int Last = 16;

    /// <summary>
    /// Separates values inside one field. A stored text holding it would shift the values after it;
    /// character creation refuses such names.
    /// </summary>
    private const char Small = '`';

    /// <summary>
    /// One empty string rather than an empty array, so an answer without rows still has a field
    /// after the step number. The array is shared and must not be changed.
    /// </summary>
    private static readonly string[] NoFields = [string.Empty];

    public static string[] Build(Database db, CharacterRecord hero, int step, TimeProvider time, ItemCatalog catalog, IServerLog log)
    {
        var now = time.GetUtcNow();
        return step switch
        {
            // The class's skills the save lacks (all of them for a new character) start at level 0.
            5 => LearntSkills(db, hero, SkillCatalog.For(catalog.Root, log)),
            1 => [Inventory.ListText(db, catalog, log, hero.Id, CharacterStore.BagPlace)],
            2 => [HeroRecord(hero, World.PositionStore.AccountSawIntroduction(db, hero.Id))],
            // Crystals only when there are any: the client reads them if they come.
            3 => Premium.PremiumModule.Crystals(db, hero.Id) is > 0 and var crystals ? [Int(hero.Silver), Int(hero.AncientRunes), Int(crystals)] : [Int(hero.Silver), Int(hero.AncientRunes)],
            4 => [Inventory.ListText(db, catalog, log, hero.Id, CharacterStore.WornPlace)],
            6 => [SkillBar(db, hero.Id)],
            7 => OrEmpty(CharacterStore.Rows(db, "SELECT quest_key, progress FROM character_quests WHERE character_id = $c ORDER BY position", hero.Id,
                r => r.GetString(0) + Small + Int(r.GetInt32(1)))),
            8 => OrEmpty(CharacterStore.Rows(db, "SELECT quest_key FROM character_quests_done WHERE character_id = $c ORDER BY position", hero.Id,
                r => r.GetString(0))),
            9 => [Joined(CharacterStore.Rows(db, "SELECT chest_id FROM character_chests WHERE character_id = $c ORDER BY chest_id", hero.Id,
                r => Int(r.GetInt64(0))))],
            10 => [Buffs(db, hero.Id, now)],
            11 => [Joined(CharacterStore.Rows(db, "SELECT scene_id FROM character_cut_scenes WHERE character_id = $c ORDER BY scene_id", hero.Id,
                r => Int(r.GetInt64(0))))],
            12 => Events.EventStore.Fields(db, hero, now, time),

            // Only read by the client for a hero in a guild; no guild is level 0.
            13 => [Int(hero.GuildId <= 0 ? 0 : GuildLevel(db, hero.GuildId))],
            14 => [Joined(CharacterStore.Rows(db, "SELECT skin FROM character_skins WHERE character_id = $c ORDER BY skin", hero.Id,
                r => Int(r.GetInt32(0)))), Int(hero.SkinWorn)],
            15 => Professions(db, hero.Id),
            16 => OrEmpty(CharacterStore.Rows(db, "SELECT id, type, is_read, has_reward, data FROM character_letters WHERE character_id = $c ORDER BY id", hero.Id,
                r => Letter(r.GetInt64(0), r.GetInt32(1), r.GetInt64(2) != 0, r.GetInt64(3) != 0, r.GetString(4)))),
            _ => throw new ArgumentOutOfRangeException(nameof(step), step, "Save steps run from 1 to 16."),
        };
    }

    /// <summary>
    /// Lvl`EXP`Health`Energy`Class`PosX`PosY`IsIntroduction`Locations`LocRespawn`Nickname`MyGuild`MyID, then whether the
    /// account has seen the introduction (a client that reads thirteen fields ignores it).
    /// </summary>
    public static string HeroRecord(CharacterRecord hero, bool accountSawIntroduction = false) => string.Join(
        Small,
        Int(hero.Level),
        Int(hero.Exp),
        Int(hero.Health),
        Int(hero.Energy),
        Int(hero.Class),
        Fraction(hero.PosX),
        Fraction(hero.PosY),
        hero.IntroductionSeen ? "True" : "False",
        hero.Location,
        hero.ReviveLocation,
        hero.Name,
        Int(hero.GuildId),
        Int(hero.UnitId),
        accountSawIntroduction ? "True" : "False");

    /// <summary>
    /// GiveMissing must run before the query, so that skills it adds are already in this answer.
    /// </summary>
    private static string[] LearntSkills(Database db, CharacterRecord hero, SkillCatalog skills)
    {
        SkillStore.GiveMissing(db, hero.Id, skills.Book(hero.Class));
        return OrEmpty(CharacterStore.Rows(db, "SELECT skill_key, level FROM character_skills WHERE character_id = $c ORDER BY position", hero.Id,
            r => r.GetString(0) + Small + Int(r.GetInt32(1))));
    }

    private static string SkillBar(Database db, long characterId)
    {
        // All seven slots are sent, so an empty one keeps its place: a single skill in slot 2
        // gives two separators, the name, then four separators.
        var slots = new string[7];
        Array.Fill(slots, string.Empty);
        foreach (var (slot, name) in CharacterStore.Rows(db, "SELECT slot, skill_name FROM character_skill_bar WHERE character_id = $c", characterId,
            r => (r.GetInt32(0), r.GetString(1))))
        {
            // The stored slot must be 0 to 6; any other number throws here and fails the step.
            slots[slot] = name;
        }

        return string.Join(Small, slots);
    }

    private static string Buffs(Database db, long characterId, DateTimeOffset now)
    {
        var nowSeconds = now.ToUnixTimeSeconds();
        BuffStore.Forget(db, characterId, nowSeconds);
        var records = CharacterStore.Rows(db, "SELECT buff_key, ends_at FROM character_buffs WHERE character_id = $c ORDER BY position", characterId,
                r => (Key: r.GetString(0), EndsAt: r.GetInt64(1)))
            .Where(b => b.EndsAt > nowSeconds)
            .Select(b => b.Key + "*" + Int(Math.Min(b.EndsAt - nowSeconds, int.MaxValue)));
        return Joined(records);
    }

    // A guild disbanded since the hero's record was written counts as none.
    private static int GuildLevel(Database db, int guildId) =>
        Guilds.GuildStore.Find(db, guildId)?.Level ?? 0;

    private static string[] Professions(Database db, long characterId)
    {
        // Level and experience alternate for four professions, so profession p fills fields 2p and
        // 2p + 1.
        var fields = new string[8];
        for (var i = 0; i < 4; i++)
        {
            // Level 1 with no experience stands for a profession that has no row.
            fields[2 * i] = "1";
            fields[(2 * i) + 1] = "0";
        }

        foreach (var (profession, level, exp) in CharacterStore.Rows(db, "SELECT profession, level, exp FROM character_professions WHERE character_id = $c", characterId,
            r => (r.GetInt32(0), r.GetInt32(1), r.GetInt32(2))))
        {
            // Profession 2 at level 5 with 40 experience puts "5" in field 4 and "40" in field 5.
            // Numbers outside 0 to 3 would miss the array.
            fields[2 * profession] = Int(level);
            fields[(2 * profession) + 1] = Int(exp);
        }

        return fields;
    }

    /// <summary>number`type`read`reward`data...` — the client drops a letter's last field, so one empty field closes it.</summary>
    internal static string Letter(long number, int type, bool read, bool reward, string data)
    {
        var text = new StringBuilder()
            .Append(Int(number)).Append(Small).Append(Int(type)).Append(Small)
            .Append(read ? "True" : "False").Append(Small).Append(reward ? "True" : "False").Append(Small);
        if (data.Length > 0)
        {
            text.Append(data).Append(Small);
        }

        return text.ToString();
    }

    /// <summary>
    /// For steps where each row is its own field; no rows gives the single empty field.
    /// </summary>
    private static string[] OrEmpty(List<string> fields) => fields.Count == 0 ? NoFields : fields.ToArray();

    /// <summary>
    /// For steps that send all rows in one field; no rows gives an empty string.
    /// </summary>
    private static string Joined(IEnumerable<string> values) => string.Join(Small, values);

    /// <summary>
    /// Invariant culture keeps the server's regional settings out of the text the client parses.
    /// </summary>
    private static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);

    // No exponent: the client reads only plain decimals.
    private static string Fraction(double value) => World.RelayText.Fraction((float)value);
}
