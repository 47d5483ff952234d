using System.Globalization;
using System.Numerics;
using System.Text;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Net;

namespace Duskvale.Game.Hero;

/// <summary>
/// The local hero's numbers: level and experience from the save, everything else derived from level, class,
/// worn items, passive skills and buffs. One hero per process, so the store is static.
/// </summary>
public static class StatsHero
{
    public const int MaxLevel = 70;

    public static Text? Nickname;

    /// <summary>Shows <see cref="Lvl"/>.</summary>
    public static Text? Level;

    public static Slider? SliderHealth;

    public static Slider? SliderEnergy;

    public static Image? SliderEXP;

    public static Text? T_health;

    public static Text? T_enegry;

    public static Text? T_exp;

    public static SecureInt Lvl;

    /// <summary>Experience gathered inside the current level.</summary>
    public static SecureInt EXP;

    /// <summary>Experience that completes the current level.</summary>
    public static SecureInt ReqEXP;

    public static SecureInt MaxHealth;

    /// <summary>May fall to 0 or below; only the maximum bounds it.</summary>
    public static SecureInt Health;

    public static SecureInt MaxEnergy;

    public static SecureInt Energy;

    public static SecureInt Damage;

    public static SecureInt Armor;

    /// <summary>Shown only.</summary>
    public static float SpeedAttack = 1;

    public static SecureInt Accuracy;

    public static SecureInt Strength;

    public static SecureInt Intelligence;

    public static SecureInt Agility;

    /// <summary>0 barbarian, 1 knight, 2 thief, 3 archer.</summary>
    public static SecureInt Class;

    public static string OldLocations = string.Empty;

    /// <summary>The location the loading scene loads next.</summary>
    public static string LoadLocations = string.Empty;

    public static string Locations = string.Empty;

    /// <summary>The next location load revives the hero at the respawn point.</summary>
    public static bool IDeath;

    /// <summary>
    /// The hero is dead: from the blow that emptied its health until the revive. A dead hero neither attacks,
    /// uses skills, takes hits nor kills anything.
    /// </summary>
    public static bool IsDead => IDeath || (MaxHealth.GetValue() > 0 && Health.GetValue() <= 0);

    public static string LocRespawn = string.Empty;

    public static Vector3 PlayerPosition;

    public static BattleComponent? battleComponent;

    public static int CombatStrength;

    /// <summary>The two weapon sprites drawn on the hero; the hero fills the entries.</summary>
    public static SpriteRenderer?[] renderWeapon = new SpriteRenderer?[2];

    /// <summary>"x", "y" or empty: which axis to keep when placing the hero at a joined location.</summary>
    public static string LoadPos = string.Empty;

    public static float BonusStrength;

    public static float BonusAgility;

    public static bool Restart;

    public static string ActiveEvent = string.Empty;

    private static string _statsString = string.Empty;

    /// <summary>A health change to show as a floating number at the hero: amount and critical flag.</summary>
    public static event Action<int, bool>? HealthNumber;

    /// <summary>Health reached 0 or below; the argument names the killer.</summary>
    public static event Action<string>? Died;

    /// <summary>Raised once for every level gained, after the statistics are recomputed.</summary>
    public static event Action? LevelGained;

    /// <summary>The statistics sheet.</summary>
    public static string StatsString
    {
        get => _statsString;
        set => _statsString = value ?? string.Empty;
    }

    /// <summary>Experience that completes the current level.</summary>
    public static void LoadReqExp()
    {
        int lvl = Lvl.GetValue();
        ReqEXP = new SecureInt(lvl * (lvl / 2 + 134) + 150);
    }

    public static void LoadClassBonus()
    {
        switch (Class.GetValue())
        {
            case 0: BonusStrength = 0.5f; BonusAgility = 0.1f; break;
            case 1: BonusStrength = 0.3f; BonusAgility = 0.2f; break;
            case 2: BonusStrength = 0.1f; BonusAgility = 0.3f; break;
            case 3: BonusStrength = 0.25f; BonusAgility = 0.5f; break;
        }
    }

    /// <summary>The statistics that follow from level, class, vitality and buffs alone.</summary>
    public static void LoadStats()
    {
        LoadClassBonus();
        int lvl = Lvl.GetValue();
        float l = lvl;
        int strength = Trunc(BonusStrength * l) + 1;
        int agility = Trunc(BonusAgility * l) + 1;
        Accuracy = new SecureInt(Trunc(l * 0.05f) + 1);
        Strength = new SecureInt(strength);
        Intelligence = new SecureInt(Trunc(l * 0.1f) + 1);
        Agility = new SecureInt(agility);
        MaxHealth = new SecureInt(strength * 3 + lvl * 13 + strength * ParamSkilPasive._Vitality.GetValue() + 150
            + paramBaff.AddHealth.GetValue());
        MaxEnergy = new SecureInt(lvl * 3 + 50);
        Damage = new SecureInt(Trunc(strength * 0.1f) + 3 + paramBaff.AddDamage.GetValue());
        Armor = new SecureInt(agility / 10 + 1 + paramBaff.AddArmor.GetValue());
        SpeedAttack = agility / 35f + 1f + paramBaff.AddSpeedAttack.GetValue() / 100f;
        CombatStrength = Trunc(l * 3.35f);
    }

    /// <summary>Recomputes everything from level, class and the worn items, and reports the maximum health.</summary>
    public static void UpdateStats()
    {
        LoadStats();
        foreach (var it in EquipItems.EquipItem)
        {
            AddContribution(it, 1);
        }

        Client.instance?.Send(MaxHealth.ToString(), "MaxHealth");
        StatsString = ToStringStats();
        LoadMaxValue();
        SpriteWeapon();
    }

    /// <summary>An item was put on: its contribution is added once.</summary>
    public static void UpdateStatsAdd(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        AddContribution(it, 1);
        StatsString = ToStringStats();
        LoadMaxValue();
        SpriteWeapon();
    }

    /// <summary>An item was taken off: its contribution is taken away once and health cut to the new maximum.</summary>
    public static void UpdateStatsRemove(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        AddContribution(it, -1);
        StatsString = ToStringStats();
        UpdateHelath(0, string.Empty, false);
        LoadMaxValue();
        SpriteWeapon();
    }

    /// <summary>The health an item adds, scaled by vitality.</summary>
    public static int HealthBaffSkill(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        var stats = it.StatsItem;
        return stats == null ? 0 : Trunc(ParamSkilPasive._Vitality.GetValue() / 10f * stats.AddHealth.GetValue());
    }

    /// <summary>The damage an item adds; a weapon's is scaled by the mastery of its weapon type.</summary>
    public static int DamageBaffSkill(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        var stats = it.StatsItem;
        if (stats == null)
        {
            return 0;
        }

        int damage = stats.Damage.GetValue();
        int type = stats.s?.Type ?? -1;
        var mastery = ParamSkilPasive.MasteryWeapon;
        if (!stats.isWeapon || type < 0 || type >= mastery.Length)
        {
            return damage;
        }

        return (int)((long)damage * mastery[type].GetValue() / 100);
    }

    /// <summary>The armour an item adds; items of the favoured weight get the armour bonus.</summary>
    public static int ArmorBaffSkill(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        var stats = it.StatsItem;
        if (stats == null)
        {
            return 0;
        }

        int armor = stats.Armor.GetValue();
        string favoured = ParamSkilPasive.RecommendedArmor;
        return favoured.Length > 0 && stats.s?.ArmorWeight == favoured
            ? Trunc(ParamSkilPasive._ArmorBonus.GetValue() / 100f * armor)
            : armor;
    }

    /// <summary>The worn weapons' pictures on the hero.</summary>
    public static void SpriteWeapon()
    {
        var renderers = renderWeapon;
        var worn = EquipItems.weapons;
        for (int i = 0; i < renderers.Length; i++)
        {
            if (renderers[i] is { IsDestroyed: false } renderer)
            {
                renderer.Sprite = i < worn.Length ? worn[i]?.Sprite : null;
            }
        }
    }

    /// <summary>
    /// Changes current health by <paramref name="value"/> (negative is damage) and reports it. Health stays
    /// between 0 and the maximum; damage to a hero already dead is ignored.
    /// </summary>
    public static void UpdateHelath(int value, string enemy, bool crit)
    {
        if (value < 0 && IsDead)
        {
            return;
        }

        long sum = (long)Health.GetValue() + value;
        int max = MaxHealth.GetValue();
        Health = new SecureInt((int)Math.Clamp(sum, 0, Math.Max(max, 0)));
        if (SliderHealth != null)
        {
            SliderHealth.Value = Health.GetValue();
        }

        SetText(T_health, Health, MaxHealth);
        Client.instance?.Send(Health.ToString(), "MyHealth");
        HealthNumber?.Invoke(value, crit);
        if (Health.GetValue() <= 0)
        {
            Died?.Invoke(enemy ?? string.Empty);
        }
    }

    /// <summary>Changes current energy by <paramref name="value"/>; nothing is reported.</summary>
    public static void UpdateEnergy(int value)
    {
        long sum = (long)Energy.GetValue() + value;
        Energy = new SecureInt((int)Math.Clamp(sum, int.MinValue, MaxEnergy.GetValue()));
        if (SliderEnergy != null)
        {
            SliderEnergy.Value = Energy.GetValue();
        }

        SetText(T_enegry, Energy, MaxEnergy);
    }

    public static void UpdateEXP()
    {
        float exp = EXP.GetValue();
        float req = ReqEXP.GetValue();
        if (SliderEXP != null)
        {
            // Before the save loads there is no requirement yet.
            SliderEXP.FillAmount = req > 0 ? exp / req : 0f;
        }

        if (T_exp != null)
        {
            T_exp.Value = "EXP\n" + Extension.GetFloatText(exp);
        }
    }

    /// <summary>
    /// Adds experience, gaining as many levels as it pays for. Statistics are recomputed once after the
    /// last level gained; at the level cap experience is discarded.
    /// </summary>
    public static void AddExp(int exp)
    {
        if (exp < 0)
        {
            Log.Error($"Negative experience {exp} ignored");
            exp = 0;
        }

        if (Lvl.GetValue() >= MaxLevel)
        {
            EXP = new SecureInt(0);
            UpdateEXP();
            return;
        }

        long total = (long)EXP.GetValue() + exp;
        int gained = 0;
        while (total >= ReqEXP.GetValue() && Lvl.GetValue() < MaxLevel)
        {
            total -= ReqEXP.GetValue();
            Lvl = new SecureInt(Lvl.GetValue() + 1);
            LoadReqExp();
            gained++;
        }

        if (Lvl.GetValue() >= MaxLevel)
        {
            total = 0;
        }

        EXP = new SecureInt((int)Math.Min(total, int.MaxValue));
        if (gained > 0)
        {
            if (Level != null)
            {
                Level.Value = Lvl.ToString();
            }

            UpdateStats();
            for (int i = 0; i < gained; i++)
            {
                LevelGained?.Invoke();
            }
        }

        UpdateEXP();
    }

    /// <summary>The statistics sheet: eight lines of label, ':' and value.</summary>
    public static string ToStringStats()
    {
        var labels = Extension.IDLC;
        var sheet = new StringBuilder(160);
        Line(sheet, labels, 0, Lvl.GetValue());
        Line(sheet, labels, 1, Damage.GetValue());
        Line(sheet, labels, 2, Trunc(SpeedAttack * 154f));
        Line(sheet, labels, 3, Accuracy.GetValue());
        Line(sheet, labels, 4, Armor.GetValue());
        Line(sheet, labels, 7, Strength.GetValue());
        Line(sheet, labels, 8, Intelligence.GetValue());
        Line(sheet, labels, 9, Agility.GetValue());
        return sheet.ToString();
    }

    /// <summary>Bar maxima and the health and energy texts.</summary>
    public static void LoadMaxValue()
    {
        if (SliderHealth != null)
        {
            SliderHealth.MaxValue = MaxHealth.GetValue();
        }

        if (SliderEnergy != null)
        {
            SliderEnergy.MaxValue = MaxEnergy.GetValue();
        }

        SetText(T_health, Health, MaxHealth);
        SetText(T_enegry, Energy, MaxEnergy);
    }

    /// <summary>What the game does once the save has loaded: derive, report and draw everything.</summary>
    public static void EnterGame()
    {
        UpdateStats();
        UpdateHelath(0, string.Empty, false);
        UpdateEnergy(0);
        UpdateEXP();
        if (Level != null)
        {
            Level.Value = Lvl.ToString();
        }
    }

    /// <summary>Back to the process-start state with no widgets and no listeners, for tests.</summary>
    internal static void Reset() => GameStatics.Reset(typeof(StatsHero));

    private static void AddContribution(Item it, int sign)
    {
        var stats = it.StatsItem;
        if (stats != null)
        {
            MaxHealth = new SecureInt(MaxHealth.GetValue() + sign * HealthBaffSkill(it));
            Damage = new SecureInt(Damage.GetValue() + sign * DamageBaffSkill(it));
            Armor = new SecureInt(Armor.GetValue() + sign * ArmorBaffSkill(it));
            Strength = new SecureInt(Strength.GetValue() + sign * stats.Strength.GetValue());
            Intelligence = new SecureInt(Intelligence.GetValue() + sign * stats.Intelligence.GetValue());
            Agility = new SecureInt(Agility.GetValue() + sign * stats.Agility.GetValue());
        }

        CombatStrength += sign * it.CombatStrength;
    }

    private static void Line(StringBuilder sheet, string[] labels, int entry, int value)
    {
        sheet.Append(entry < labels.Length ? labels[entry] : string.Empty)
            .Append(':')
            .Append(value.ToString(CultureInfo.InvariantCulture))
            .Append('\n');
    }

    private static void SetText(Text? label, SecureInt value, SecureInt max)
    {
        if (label != null)
        {
            label.Value = value.ToString() + "/" + max.ToString();
        }
    }

    // Fractional rules become integers by truncation toward zero.
    private static int Trunc(float value) => (int)value;
}
