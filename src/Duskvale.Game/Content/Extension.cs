using Duskvale.Content;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Game.Items;
using Duskvale.Game.Quests;

namespace Duskvale.Game.Content;

/// <summary>
/// The content catalog: turns a content key into an asset path, loads each template once, keeps it for the
/// whole run and hands out objects made from it. Placed in the first scene, where it fills the text tables.
/// </summary>
public partial class Extension : Component
{
    public const string ItemRootName = "AllItems";
    public const string QuestRootName = "AllQuest";

    private static readonly Dictionary<string, Item> Items = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Quest> Quests = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Baff> Buffs = new(StringComparer.Ordinal);

    /// <summary>Loaded item templates, one per key; copies are handed out, the templates never.</summary>
    public static Dictionary<string, Item> AllItem
    {
        get
        {
            ForgetAfterReset();
            return Items;
        }
    }

    /// <summary>The shared quest of each key.</summary>
    public static Dictionary<string, Quest> AllQuest
    {
        get
        {
            ForgetAfterReset();
            return Quests;
        }
    }

    /// <summary>The shared stand-alone buff of each key.</summary>
    public static Dictionary<string, Baff> AllBaff
    {
        get
        {
            ForgetAfterReset();
            return Buffs;
        }
    }

    /// <summary>Parent of every item and buff object the catalog makes.</summary>
    public static Transform? PSI;

    /// <summary>Parent of every quest object.</summary>
    public static Transform? PSQ;

    private static int _resetGeneration = int.MinValue;

    public override void Start()
    {
        // The language was chosen when the first scene woke; the tables are filled for it here.
        _Language = new EX_Language();
        LoadLanguage();
    }

    /// <summary>The asset path of an item, buff or pet key; null for an equipment key whose prefix is unknown.</summary>
    public static string? GetPathItem(string key)
    {
        var path = ItemPathRules.PathOf(key, out var unknownPrefix);
        if (unknownPrefix != null)
        {
            Log.Info("GetPathItem, нет такого ключа как: " + unknownPrefix);
        }

        return path;
    }

    /// <summary>The asset path of a quest key.</summary>
    /// <exception cref="MissingContentException">The key has neither a fixed prefix nor "[group_kind]".</exception>
    public static string GetPathQuest(string key) =>
        QuestPathRules.PathOf(key) ?? throw new MissingContentException($"GetPathQuest: \"{key}\" is not a quest key");

    /// <summary>Class folder of a skill asset; passive skills ("[П]") live in its "_Пасивные" folder.</summary>
    public static string GetClassPath(int num, string key) => SkillPathRules.ClassFolder(num, key);

    /// <summary>The asset path of a skin.</summary>
    public static string GetSkinPath(int classNumber, int id) => SkinPathRules.SkinPathOf(classNumber, id);

    /// <summary>Loads the template of <paramref name="key"/> once: a copy under the item root with its settings loaded.</summary>
    public static Item CreateItem(string key)
    {
        var copy = Instantiate(LoadAsset(key, GetPathItem(key)), ItemRoot());
        try
        {
            var item = copy.GetComponent<Item>() ?? throw new MissingContentException($"\"{key}\" is not an item");
            item.GameObjectName = key;
            item.LoadSettings();
            return item;
        }
        catch
        {
            Destroy(copy);
            throw;
        }
    }

    /// <summary>A new, independent copy of the item of <paramref name="key"/>; the caller owns it and destroys it when dropped.</summary>
    public static Item GetItem(string key)
    {
        ForgetAfterReset();
        if (!AllItem.TryGetValue(ValidKey(key), out var template) || template.IsDestroyed)
        {
            if (template is not null)
            {
                Log.Error($"GetItem: the template of \"{key}\" was destroyed; loading it again");
            }

            template = CreateItem(key);
            AllItem[key] = template;
        }

        return Instantiate(template, ItemRoot());
    }

    /// <summary>The shared stand-alone buff of <paramref name="key"/>.</summary>
    public static Baff GetBaff(string key)
    {
        ForgetAfterReset();
        return AllBaff.TryGetValue(ValidKey(key), out var baff) && !baff.IsDestroyed ? baff : CreateBaff(key);
    }

    /// <summary>Loads the buff of a "[BAFF]" key once and stores it.</summary>
    public static Baff CreateBaff(string key)
    {
        var copy = Instantiate(LoadAsset(key, GetPathItem(key)), ItemRoot());
        try
        {
            var baff = copy.GetComponent<Baff>() ?? copy.GetComponentInChildren<Baff>(includeInactive: true)
                ?? throw new MissingContentException($"\"{key}\" is not a buff");
            baff.LoadSettings();
            AllBaff[key] = baff;
            return baff;
        }
        catch
        {
            Destroy(copy);
            throw;
        }
    }

    /// <summary>The buff part of a new copy of <paramref name="item"/>; the buff's owner destroys that copy.</summary>
    public static Baff GetBaff(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var copy = Instantiate(item, ItemRoot());
        if (copy.baff is null || copy.baff.IsDestroyed)
        {
            Destroy(copy.GameObject);
            throw new MissingContentException($"\"{item.GameObjectName}\" carries no buff");
        }

        // The copy's own settings, so the buff is named after it and belongs to it.
        copy.LoadSettings();
        return copy.baff;
    }

    /// <summary>The shared quest of <paramref name="key"/>, loaded and set up on first use.</summary>
    public static Quest GetQuest(string key)
    {
        ForgetAfterReset();
        if (AllQuest.TryGetValue(ValidKey(key), out var stored) && !stored.IsDestroyed)
        {
            return stored;
        }

        var copy = Instantiate(LoadAsset(key, GetPathQuest(key)), QuestRoot());
        try
        {
            var quest = copy.GetComponent<Quest>() ?? throw new MissingContentException($"\"{key}\" is not a quest");
            quest.GameObjectName = key;
            quest.LoadSettings();
            AllQuest[key] = quest;
            return quest;
        }
        catch
        {
            Destroy(copy);
            throw;
        }
    }

    /// <summary>The shared quest with the key of <paramref name="quest"/> (a follow-up named by another quest).</summary>
    public static Quest GetQuest(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        ForgetAfterReset();
        var key = ValidKey(string.IsNullOrEmpty(quest.GameObjectName) ? quest.GameObject.Name : quest.GameObjectName);
        if (!AllQuest.TryGetValue(key, out var taken) || taken.IsDestroyed)
        {
            taken = Instantiate(quest, QuestRoot());
            taken.GameObjectName = key;
            AllQuest[key] = taken;
        }

        taken.LoadSettings();
        return taken;
    }

    /// <summary>The skin asset of a class and skin number (not cached here).</summary>
    public static GameObject GetSkin(int classNumber, int id)
    {
        var path = GetSkinPath(classNumber, id);
        return Resources.Load(path) ?? throw new MissingContentException($"GetSkin: no skin at \"{path}\"");
    }

    /// <summary>A free-standing creature for a companion key, placed in the current scene; not cached.</summary>
    public static GameObject UnitSpawnPet(string key)
    {
        if (!ValidKey(key).StartsWith("[PET]", StringComparison.Ordinal))
        {
            Log.Error($"UnitSpawnPet: \"{key}\" is not a companion key");
            throw new MissingContentException($"UnitSpawnPet: \"{key}\" is not a companion key");
        }

        return Instantiate(LoadAsset(key, GetPathItem(key)));
    }

    /// <summary>Finds the item and quest roots of the scene, keeping them across scene changes.</summary>
    public static void LoadTransformSpawn()
    {
        PSI = FindRoot(ItemRootName);
        PSQ = FindRoot(QuestRootName);
    }

    private static Transform ItemRoot()
    {
        ForgetAfterReset();
        if (PSI is null || PSI.GameObject.IsDestroyed)
        {
            PSI = FindRoot(ItemRootName);
        }

        return PSI;
    }

    private static Transform QuestRoot()
    {
        ForgetAfterReset();
        if (PSQ is null || PSQ.GameObject.IsDestroyed)
        {
            PSQ = FindRoot(QuestRootName);
        }

        return PSQ;
    }

    // A kept root object of that name: the scene's own when it is a root object, else a new one.
    private static Transform FindRoot(string name)
    {
        var found = GameObject.Find(name);
        if (found is not null && found.Transform.Parent is null)
        {
            DontDestroyOnLoad(found);
            return found.Transform;
        }

        if (found is not null)
        {
            Log.Error($"\"{name}\" is not a root object and would not outlive its scene; using a kept one");
        }

        var root = new GameObject(name);

        // Catalog objects are data: they never wake, draw or answer lookups by tag.
        root.SetActive(false);
        DontDestroyOnLoad(root);
        return root.Transform;
    }

    // A runtime reset (tests) destroys every object; the maps must not hand out dead ones afterwards.
    private static void ForgetAfterReset()
    {
        if (_resetGeneration == EngineRuntime.Generation)
        {
            return;
        }

        _resetGeneration = EngineRuntime.Generation;
        Items.Clear();
        Quests.Clear();
        Buffs.Clear();
        PSI = null;
        PSQ = null;
    }

    private static GameObject LoadAsset(string key, string? path)
    {
        ValidKey(key);
        if (path is null)
        {
            throw new MissingContentException($"No asset path for \"{key}\"");
        }

        GameObject? asset;
        try
        {
            asset = Resources.Load(path);
        }
        catch (AssetLoadException e)
        {
            throw new MissingContentException($"The asset \"{path}\" of \"{key}\" is broken: {e.Message}", e);
        }

        return asset ?? throw new MissingContentException($"No asset \"{path}\" for \"{key}\"");
    }

    // Keys come from the server and saves: one that could leave its folder never reaches the content store.
    private static string ValidKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!ContentKeys.IsPlain(key))
        {
            Log.Error($"Content key refused: \"{key}\"");
            throw new MissingContentException($"Content key refused: \"{key}\"");
        }

        return key;
    }
}
