using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;

namespace Duskvale.Game.Skills;

/// <summary>
/// One skill of the hero. The level table on the same object turns the level into values and requirements
/// ("LoadStats", "LoadReq"); an active skill's effect on the same object does its work ("Use" and its steps).
/// </summary>
public sealed class Skill : Component
{
    /// <summary>Name in the current language.</summary>
    public new string Name = string.Empty;

    /// <summary>The skill's key on the server.</summary>
    public string GameObjectName = string.Empty;

    /// <summary>Current level; 0 = not learnt.</summary>
    public int Lvl;

    public int MaxLvl;

    /// <summary>Usable from the skill bar; false for a passive skill.</summary>
    public bool IsAvtive;

    public bool IsReload;

    /// <summary>Reload time in seconds; 0 or less means no reload.</summary>
    public SecureInt TimeReload;

    public DateTime TimeEndReload = Time.Now;

    public Sprite? sprite;

    /// <summary>Description in the current language.</summary>
    public string Description = string.Empty;

    /// <summary>Used without a hero animation.</summary>
    public bool IsNotAnim;

    public string DeBaff = string.Empty;

    /// <summary>Effect placed on the target instead of an animation.</summary>
    public GameObject? Instatiate;

    public int[] startValue = [];

    /// <summary>The level's values, filled by the level table.</summary>
    public SecureInt[] value = [];

    /// <summary>Mana cost; shown nowhere, spent never.</summary>
    public SecureInt ReqMana;

    /// <summary>Reach in hundredths of a world unit; 0 = no limit.</summary>
    public SecureInt RangeSkill;

    /// <summary>Hero level needed for the next skill level.</summary>
    public SecureInt ReqLvl;

    /// <summary>Silver needed for the next skill level.</summary>
    public SecureInt ReqSilver;

    /// <summary>Name: [0] Russian, [1] English. The Russian name also names the bar slot and the hero animation.</summary>
    public string[] LanguageName = new string[2];

    public string[] LanguageDec = new string[2];

    /// <summary>The Russian name, which the bar and the server know the skill by.</summary>
    public string BarName => LanguageName.Length > 0 ? LanguageName[0] ?? string.Empty : string.Empty;

    /// <summary>Texts for the current language, then the level's values and the next level's requirements.</summary>
    public void LoadSettings(int lvl)
    {
        var lang = Extension.Language == 0 ? 0 : 1;
        Name = Pick(LanguageName, lang);
        Description = Pick(LanguageDec, lang);
        Lvl = lvl;
        GameObject.SendMessage("LoadStats", lvl);
        GameObject.SendMessage("LoadReq", lvl);
    }

    /// <summary>After a level-up: the next level's requirements, then the new level's values.</summary>
    public void LoadNewReq()
    {
        GameObject.SendMessage("LoadReq", Lvl);
        GameObject.SendMessage("LoadStats", Lvl);
    }

    /// <summary>The effect does its work.</summary>
    public void UseSkill() => GameObject.SendMessage("Use");

    /// <summary>One named step of the effect.</summary>
    public void UseSkill(string type)
    {
        ArgumentException.ThrowIfNullOrEmpty(type);
        GameObject.SendMessage(type);
    }

    /// <summary>True once the reload has ended.</summary>
    public bool CheckReload() => Time.Now >= TimeEndReload;

    /// <summary>Whether the skill waits between uses at its level.</summary>
    public bool HasReload => TimeReload.GetValue() > 0;

    private static string Pick(string[] texts, int lang)
    {
        if (texts.Length > lang && !string.IsNullOrEmpty(texts[lang]))
        {
            return texts[lang];
        }

        return texts.Length > 0 ? texts[0] ?? string.Empty : string.Empty;
    }
}
