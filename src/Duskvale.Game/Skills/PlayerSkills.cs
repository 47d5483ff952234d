using Duskvale.Content;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Login;

namespace Duskvale.Game.Skills;

/// <summary>
/// The hero's skills from the save: the learnt skills with their levels, the skill bar by name and the
/// guild's two skills. Skill objects live under "MeSkills" (guild skills under "GuildSkills") for the run.
/// </summary>
public static class PlayerSkills
{
    public const string SkillsParentName = "MeSkills";
    public const string GuildParentName = "GuildSkills";
    public const string Folder = SkillPathRules.Folder + "/";
    public const string GuildFolder = SkillPathRules.GuildFolder + "/";

    private const char Grave = '`';

    /// <summary>
    /// The learnt skills, one "key`level" per entry. The passive modifiers start from their defaults and each
    /// skill's table writes its share. A key without an asset fails the whole list; nothing of it stays.
    /// </summary>
    public static void LoadSkills(IReadOnlyList<(string Key, int Level)> aData)
    {
        ArgumentNullException.ThrowIfNull(aData);
        ClearSkills();
        ParamSkilPasive.LoadDefaults();
        ParamSkilPasive.SkillsLoaded = true;
        var loaded = new List<Skill>(aData.Count);
        try
        {
            foreach (var (key, level) in aData)
            {
                if (level < 0)
                {
                    throw new FormatException($"skill \"{key}\" has level {level}");
                }

                loaded.Add(SpawnSkill(key, level));
            }
        }
        catch
        {
            foreach (var skill in loaded)
            {
                GameObject.Destroy(skill.GameObject);
            }

            throw;
        }

        MeSkills.skills.AddRange(loaded);
        MeSkills.instance?.Refresh();
    }

    /// <summary>The skill of <paramref name="nameSkill"/> at <paramref name="Lvl"/>, created under "MeSkills".</summary>
    /// <exception cref="MissingContentException">Neither the shared nor the class folder holds the skill.</exception>
    public static Skill SpawnSkill(string nameSkill, int Lvl)
    {
        ArgumentNullException.ThrowIfNull(nameSkill);
        if (!LoadedSave.IsPlainKey(nameSkill))
        {
            throw new MissingContentException($"Skill key refused: \"{nameSkill}\"");
        }

        var asset = Load(SkillPathRules.SharedPathOf(nameSkill))
            ?? Load(SkillPathRules.ClassPathOf(StatsHero.Class.GetValue(), nameSkill))
            ?? throw new MissingContentException($"No skill asset for \"{nameSkill}\" in the shared or the class folder");
        return Create(asset, Parent(SkillsParentName), nameSkill, Lvl);
    }

    /// <summary>
    /// The bar by slot, each entry a skill's Russian name or empty. A name the hero has no skill of, or
    /// whose skill is not learnt, leaves its slot empty.
    /// </summary>
    public static void LoadSkillsCall(IReadOnlyList<string> Data)
    {
        ArgumentNullException.ThrowIfNull(Data);
        if (Data.Count > PanelUseSkill.SlotCount)
        {
            throw new FormatException($"the skill bar has {Data.Count} entries, at most {PanelUseSkill.SlotCount} expected");
        }

        var bar = PanelUseSkill.instance;
        if (bar == null)
        {
            Log.Error("Skill bar entries arrived without a skill bar; they are not shown");
            return;
        }

        for (var i = 0; i < PanelUseSkill.SlotCount; i++)
        {
            var entry = i < Data.Count ? Data[i] : string.Empty;
            Skill? skill = null;
            if (entry.Length > 0)
            {
                skill = ReturnMeSkill(entry);
                if (skill == null)
                {
                    Log.Error($"Skill bar slot {i}: the hero has no skill \"{entry}\"; the slot stays empty");
                }
                else if (skill.Lvl <= 0 || !skill.IsAvtive)
                {
                    Log.Error($"Skill bar slot {i}: \"{entry}\" cannot be used from the bar; the slot stays empty");
                    skill = null;
                }
            }

            bar.Skills[i] = skill;
        }

        bar.LoadPanel();
    }

    /// <summary>The first of the hero's skills whose Russian name is <paramref name="key"/>.</summary>
    public static Skill? ReturnMeSkill(string key)
    {
        foreach (var skill in MeSkills.skills)
        {
            if (!skill.IsDestroyed && skill.BarName == key)
            {
                return skill;
            }
        }

        return null;
    }

    /// <summary>The guild's two skills at the guild's level, created on first use.</summary>
    public static void Load_Guild_Skill(PlayerData player, int Lvl)
    {
        ArgumentNullException.ThrowIfNull(player);
        player.Guild_Skill.RemoveAll(static s => s.IsDestroyed);
        if (player.Guild_Skill.Count == 0)
        {
            var parent = Parent(GuildParentName);
            var created = new List<Skill>(2);
            try
            {
                for (var i = 0; i < 2; i++)
                {
                    var path = GuildFolder + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    var asset = Load(path) ?? throw new MissingContentException($"No guild skill at \"{path}\"");
                    created.Add(Create(asset, parent, path, Lvl));
                }
            }
            catch
            {
                foreach (var skill in created)
                {
                    GameObject.Destroy(skill.GameObject);
                }

                throw;
            }

            player.Guild_Skill.AddRange(created);
            return;
        }

        foreach (var skill in player.Guild_Skill)
        {
            skill.LoadSettings(Lvl);
        }
    }

    /// <summary>Destroys the skills of an earlier load, for a new one and for tests.</summary>
    public static void ClearSkills()
    {
        foreach (var skill in MeSkills.skills)
        {
            if (!skill.IsDestroyed)
            {
                GameObject.Destroy(skill.GameObject);
            }
        }

        MeSkills.skills.Clear();
        if (PanelUseSkill.instance is { } bar)
        {
            Array.Clear(bar.Skills);
        }
    }

    private static Skill Create(GameObject asset, Transform parent, string key, int lvl)
    {
        var copy = GameObject.Instantiate(asset, parent);
        var skill = copy.GetComponent<Skill>();
        if (skill == null)
        {
            GameObject.Destroy(copy);
            throw new MissingContentException($"\"{key}\" is not a skill");
        }

        if (skill.GameObjectName.Length == 0)
        {
            skill.GameObjectName = key;
        }

        copy.Name = key;
        skill.LoadSettings(lvl);
        return skill;
    }

    private static GameObject? Load(string path)
    {
        try
        {
            return Resources.Load(path);
        }
        catch (AssetLoadException e)
        {
            throw new MissingContentException($"The skill asset \"{path}\" is broken: {e.Message}", e);
        }
    }

    // The holder outlives the scenes, like the skills under it.
    private static Transform Parent(string name)
    {
        var holder = GameObject.Find(name);
        if (holder == null)
        {
            holder = new GameObject(name);
            GameObject.DontDestroyOnLoad(holder);
        }

        return holder.Transform;
    }
}
