using System.Numerics;
using Duskvale.Content;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Game.Quests;
using Duskvale.Game.Skills;

namespace Duskvale.Game.Hero;

/// <summary>The player's record, and the loaders that fill it and the hero statistics from the save.</summary>
public sealed class PlayerData
{
    /// <summary>Fields of the hero record of the save, separated by the grave accent.</summary>
    public const int HeroRecordFields = 13;

    /// <summary>Build index of the location loading scene.</summary>
    public const int LocationLoadingScene = 1;

    private const char Grave = '`';

    private static readonly string[] NoSuchLocationText =
        ["Локация недоступна", "This location is not available"];

    public string Nickname = string.Empty;

    /// <summary>The hero's unit identifier on the server.</summary>
    public int MyID;

    public List<Skill> skills = [];

    public List<int> IdsCutScene = [];

    public List<int> BossKill = [];

    /// <summary>Guild identifier; 0 or -1 = no guild.</summary>
    public int ID_MyGuild;

    public List<Skill> Guild_Skill = [];

    public List<int> AvailableSkin = [];

    /// <summary>The skin the hero wears.</summary>
    public int Skin;

    public Quest? PlotLastTake;

    public Quest? PlotLastMade;

    /// <summary>The hero has finished the introduction.</summary>
    public bool IsIntroduction { get; set; }

    /// <summary>The account has watched the introduction with some character: this one may skip it.</summary>
    public bool AccountSawIntroduction { get; set; }

    /// <summary>The hero should wear another skin: the skin's asset path.</summary>
    public event Action<string>? SkinChanged;

    /// <summary>The server moves the hero: block its movement until the new location has loaded.</summary>
    public event Action? MoveBlocked;

    /// <summary>Nobody's record again, when the game is left for the login screen.</summary>
    public void Reset()
    {
        Nickname = string.Empty;
        MyID = 0;
        skills = [];
        IdsCutScene = [];
        BossKill = [];
        ID_MyGuild = 0;
        Guild_Skill = [];
        AvailableSkin = [];
        Skin = 0;
        PlotLastTake = null;
        PlotLastMade = null;
        IsIntroduction = false;
        AccountSawIntroduction = false;
    }

    /// <summary>
    /// Handles the events addressed to the hero: "UpdateHelath" (field 1 is the health change) and
    /// "SynchronizationPosition".
    /// </summary>
    public void RegisterHandlers(Client client)
    {
        ArgumentNullException.ThrowIfNull(client);
        client.Register("UpdateHelath", static (in IncomingEvent e) => StatsHero.UpdateHelath(e.Key, string.Empty, false));
        client.Register("SynchronizationPosition", SynchronizationPosition);
    }

    /// <summary>
    /// The hero record (13 fields joined by the grave accent): level, experience, health, energy, class,
    /// x, y, introduction done, location, respawn location, name, guild, unit identifier. A record that
    /// does not parse changes nothing and throws <see cref="FormatException"/>.
    /// </summary>
    public void LoadStatsHero(string Data)
    {
        ArgumentNullException.ThrowIfNull(Data);
        var f = Data.Split(Grave);
        if (f.Length < HeroRecordFields)
        {
            throw new FormatException($"hero record has {f.Length} fields, {HeroRecordFields} expected");
        }

        int lvl = Int(f[0], "level");
        if (lvl < 1 || lvl > StatsHero.MaxLevel)
        {
            throw new FormatException($"level {lvl} is outside 1..{StatsHero.MaxLevel}");
        }

        int exp = Int(f[1], "experience");
        int health = Int(f[2], "health");
        int energy = Int(f[3], "energy");
        int heroClass = Int(f[4], "class");
        if (heroClass < 0 || heroClass > 3)
        {
            throw new FormatException($"class {heroClass} is not 0..3");
        }

        float x = Extension.GetFloat(f[5]);
        float y = Extension.GetFloat(f[6]);
        bool intro = WireText.ParseBool(f[7]);
        string location = SafeName(f[8], "location");
        string respawn = SafeName(f[9], "respawn location");
        string nickname = f[10];
        int guild = Int(f[11], "guild");
        int id = Int(f[12], "unit identifier");

        StatsHero.Lvl = new SecureInt(lvl);
        StatsHero.EXP = new SecureInt(exp);
        StatsHero.LoadReqExp();
        StatsHero.Health = new SecureInt(health);
        StatsHero.Energy = new SecureInt(energy);
        StatsHero.Class = new SecureInt(heroClass);
        StatsHero.PlayerPosition = new Vector3(x, y, 0);
        IsIntroduction = intro;
        AccountSawIntroduction = f.Length > 13 && string.Equals(f[13], "True", StringComparison.OrdinalIgnoreCase);
        StatsHero.Locations = location;
        StatsHero.LocRespawn = respawn;
        if (StatsHero.Nickname != null)
        {
            StatsHero.Nickname.Value = nickname;
        }

        Nickname = nickname;
        ID_MyGuild = guild;
        MyID = id;
    }

    /// <summary>
    /// The worn items of the save (item records, each closed by '#'), without requests and without
    /// statistics: weapons take the weapon slots and set the reach, a mount the mount slot, a companion
    /// brings its creature. An item without equipment stats is dropped. A record that does not parse
    /// stops the list with a <see cref="FormatException"/>; the items before it stay worn.
    /// </summary>
    public void LoadEquipItem(string aData)
    {
        ArgumentNullException.ThrowIfNull(aData);
        foreach (var record in aData.Split('#'))
        {
            if (record.Length == 0)
            {
                continue;
            }

            var it = Inventory.ConvertStringToItem(record.Split('-'));
            var stats = it.StatsItem;
            if (stats == null)
            {
                Log.Error($"LoadEquipItem: \"{it.GameObjectName}\" has no equipment stats and is not worn");
                GameObject.Destroy(it.GameObject);
                continue;
            }

            if (stats.isWeapon)
            {
                BattleComponent.RangeAttack = stats.DistanceAttack.GetValue() / 1000f;
                EquipItems.PutIntoWeaponSlot(it);
            }

            if (it.TypeItem == "ездовое")
            {
                EquipItems.PET_Horse = it;
            }
            else if (it.TypeItem == "помощь")
            {
                EquipItems.SpawnPet(it);
            }

            EquipItems.EquipItem.Add(it);
        }
    }

    /// <summary>
    /// The skins the player owns (numbers joined by the grave accent) and the one worn. The hero then wears
    /// the asset "Skin/" + class + "/" + <paramref name="Equip"/>.
    /// </summary>
    public void LoadSkins(string Data, string Equip)
    {
        ArgumentNullException.ThrowIfNull(Data);
        var owned = new List<int>();
        foreach (var entry in Data.Split(Grave))
        {
            if (entry.Length > 0)
            {
                owned.Add(Int(entry, "skin"));
            }
        }

        int worn = Int(Equip ?? string.Empty, "worn skin");
        AvailableSkin = owned;
        Skin = worn;
        SkinChanged?.Invoke(SkinPath(StatsHero.Class.GetValue(), worn));
    }

    /// <summary>The server moves the hero: field 2 the location, fields 3 and 4 the position.</summary>
    public void SynchronizationPosition(string[] Data)
    {
        ArgumentNullException.ThrowIfNull(Data);
        if (Data.Length < 5)
        {
            throw new FormatException($"SynchronizationPosition has {Data.Length} fields, 5 expected");
        }

        string location = SafeName(Data[2], "location");
        float x = Extension.GetFloat(Data[3]);
        float y = Extension.GetFloat(Data[4]);
        if (!SceneManager.Exists(location))
        {
            Log.Error($"SynchronizationPosition names the unknown location '{location}'; the hero stays");
            Client.instance?.Notice(NoSuchLocationText[Extension.Language == 0 ? 0 : 1], "#FFFFFF");
            return;
        }

        StatsHero.Locations = location;
        StatsHero.PlayerPosition = new Vector3(x, y, 0);
        MoveBlocked?.Invoke();
        StatsHero.LoadLocations = StatsHero.Locations;
        SceneManager.LoadScene(LocationLoadingScene);
    }

    public static string SkinPath(int heroClass, int skin) => SkinPathRules.SkinPathOf(heroClass, skin);

    private static int Int(string text, string what) =>
        WireText.TryParseInt(text, out int value) ? value : throw new FormatException($"{what} '{text}' is not a whole number");

    // Location names become scene and asset names.
    private static string SafeName(string name, string what)
    {
        if (ContentKeys.HasPathParts(name))
        {
            throw new FormatException($"{what} '{name}' is not a plain name");
        }

        return name;
    }
}
