namespace Duskvale.Game.Hero;

/// <summary>
/// The hero's passive modifiers. The passive skills write them when they load or level; combat and the
/// statistics read them. One table per process; its scene object sets the defaults when it starts.
/// </summary>
public sealed class ParamSkilPasive : Duskvale.Engine.Component
{
    /// <summary>Percent of the armour surplus that blocks a monster's hit.</summary>
    public static SecureInt _ResistanceMob;

    /// <summary>Percent applied to all damage the hero deals to monsters.</summary>
    public static SecureInt _HuntingOnMob;

    /// <summary>Dodge shares from two different skill tables.</summary>
    public static SecureInt[] _SkillsDodge = new SecureInt[2];

    public static SecureInt _Dodge;

    public static SecureInt _Accuracy;

    public static SecureInt _SkillResistance;

    /// <summary>Running-speed shares; which entry a skill writes is authored per skill object.</summary>
    public static SecureInt[] _SkillsRunningSpeed = new SecureInt[2];

    /// <summary>Added, in hundredths, to the hero's top speed.</summary>
    public static SecureInt _RunningSpeed;

    /// <summary>Percent applied to the armour of items of the recommended weight.</summary>
    public static SecureInt _ArmorBonus;

    /// <summary>Vitality shares; which entry a skill writes is authored per skill object.</summary>
    public static SecureInt[] _SkillsVitality = new SecureInt[2];

    public static SecureInt _Vitality;

    public static SecureInt _Guild_Vitality;

    /// <summary>Percent applied to a weapon's damage, by weapon type: 0 axe, 1 sword, 2 dagger, 3 bow.</summary>
    public static SecureInt[] MasteryWeapon = new SecureInt[4];

    public static SecureInt _ShieldMastery;

    /// <summary>Written by the energy-regeneration skill.</summary>
    public static SecureInt MaxEnergy;

    /// <summary>Percent points taken off a monster's armour-piercing share.</summary>
    public static SecureInt DefClearDamage;

    /// <summary>Armour weight code ("Л", "С", "Т") the class's defence skill favours; empty favours none.</summary>
    public static string RecommendedArmor = string.Empty;

    /// <summary>Critical chance in tenths of a percent.</summary>
    public static SecureInt ChanceCrit;

    /// <summary>Percent of damage dealt by a critical hit.</summary>
    public static SecureInt DamageCrit;

    /// <summary>The hero's skills have written their modifiers: the table's own start must not undo them.</summary>
    public static bool SkillsLoaded;

    public override void Start()
    {
        if (!SkillsLoaded)
        {
            LoadDefaults();
        }
    }

    /// <summary>The values before any skill is loaded. The sums stay 0 until their skills load, although their shares do not.</summary>
    public static void LoadDefaults()
    {
        _ResistanceMob = new SecureInt(100);
        _HuntingOnMob = new SecureInt(100);
        _SkillsDodge = [new SecureInt(0), new SecureInt(0)];
        _Dodge = new SecureInt(0);
        _Accuracy = new SecureInt(100);
        _SkillResistance = new SecureInt(0);
        _SkillsRunningSpeed = [new SecureInt(10), new SecureInt(0)];
        _RunningSpeed = new SecureInt(0);
        _ArmorBonus = new SecureInt(100);
        _SkillsVitality = [new SecureInt(10), new SecureInt(0)];
        _Vitality = new SecureInt(0);
        MasteryWeapon = [new SecureInt(100), new SecureInt(100), new SecureInt(100), new SecureInt(100)];
        _ShieldMastery = new SecureInt(100);
        DefClearDamage = new SecureInt(1);
        ChanceCrit = new SecureInt(400);
        DamageCrit = new SecureInt(150);
    }

    public static void Load_Dodge() => _Dodge = _SkillsDodge[0] + _SkillsDodge[1];

    public static void Load_Vitality() => _Vitality = _SkillsVitality[0] + _SkillsVitality[1];

    public static void Load_RunningSpeed() => _RunningSpeed = _SkillsRunningSpeed[0] + _SkillsRunningSpeed[1];

    /// <summary>Back to the process-start state (all zero, nothing favoured), for tests.</summary>
    internal static void Reset()
    {
        _ResistanceMob = _HuntingOnMob = _Dodge = _Accuracy = _SkillResistance = default;
        _RunningSpeed = _ArmorBonus = _Vitality = _Guild_Vitality = _ShieldMastery = default;
        MaxEnergy = DefClearDamage = ChanceCrit = DamageCrit = default;
        _SkillsDodge = new SecureInt[2];
        _SkillsRunningSpeed = new SecureInt[2];
        _SkillsVitality = new SecureInt[2];
        MasteryWeapon = new SecureInt[4];
        RecommendedArmor = string.Empty;
        SkillsLoaded = false;
    }
}
