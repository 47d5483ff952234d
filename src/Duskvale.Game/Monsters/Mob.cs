using System.Globalization;
using System.Numerics;
using Duskvale.Content;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Net;
using Duskvale.Game.UI;
using Duskvale.Game.World;

namespace Duskvale.Game.Monsters;

/// <summary>
/// One monster of a location: its statistics, label, hits taken from the local hero and its own hits on
/// the hero, death, respawn and the reports of kills and forced aggro to the server.
/// </summary>
public sealed class Mob : Component, ILocationMob, IMobTarget
{
    /// <summary>The effect created where a monster dies.</summary>
    public const string DeathEffect = "Death";

    /// <summary>Chance in percent that a monster's hit is critical.</summary>
    public const int CritChance = 33;

    public const float CritMultiplier = 1.75f;

    /// <summary>Name in the current language.</summary>
    public new string Name = string.Empty;

    /// <summary>Title line in the current language.</summary>
    public string addName = string.Empty;

    public WorldLabel? TMP_Name;

    public bool Boss;

    /// <summary>The boss's death handler; receives "Death" with this monster instead of the usual death.</summary>
    public GameObject? deathBoss;

    public int Lvl;

    public string ColorName = "white";

    [NonSerialized]
    public SecureInt MaxHealth;

    [NonSerialized]
    public SecureInt Health;

    [NonSerialized]
    public SecureInt ClearDamage;

    [NonSerialized]
    public SecureInt[] Damage = new SecureInt[2];

    [NonSerialized]
    public SecureInt IgnoreArmor;

    [NonSerialized]
    public SecureInt Armor;

    [NonSerialized]
    public SecureInt SkillResistance;

    [NonSerialized]
    public SecureInt CritResistance;

    public ControllerMob? controller;

    public StatsMob stats = new();

    /// <summary>Spawn point.</summary>
    public float X;

    public float Y;

    /// <summary>Title per language: [0] Russian, [1] English.</summary>
    public string[] addLanguageName = ["", ""];

    /// <summary>Name per language: [0] Russian, [1] English.</summary>
    public string[] LanguageName = ["", ""];

    /// <summary>Dead and hidden.</summary>
    public bool death;

    /// <summary>Local offset (y, then x) of the selection marker.</summary>
    public float fixT;

    public float fixT_X;

    public string[] LevelLaguage = ["уровень", "level"];

    /// <summary>Kills and forced aggro of this monster are reported to the server.</summary>
    public bool Synchronization;

    /// <summary>Rolls of damage and critical hits; tests put in a seeded one.</summary>
    [NonSerialized]
    public Random random = Random.Shared;

    /// <summary>
    /// A monster died to the local hero. The quest log subscribes here to count kill objectives; a kill by
    /// another player, a server-side disable and <see cref="KillFromPlayer"/> do not raise it.
    /// </summary>
    public static event Action<Mob>? Killed;

    /// <summary>Identifier within the location, given by the location load.</summary>
    public int ID { get; set; }

    public bool IsDead => death;

    public string TargetName => addName + Name;

    public int TargetHealth => Health.GetValue();

    public int TargetMaxHealth => MaxHealth.GetValue();

    public Vector2 MarkerOffset => new(fixT_X, fixT);

    public override void Awake()
    {
        controller ??= GetComponent<ControllerMob>();

        // Where monsters are, their server events, the kill rewards and the death screen must be ready.
        Synchronization_Mob.EnsureRegistered();
    }

    /// <summary>Takes the authored statistics and the names of the current language.</summary>
    public void LoadScene()
    {
        stats ??= new StatsMob();
        MaxHealth = new SecureInt(stats.Health);
        Health = new SecureInt(stats.Health);
        ClearDamage = new SecureInt(stats.ClearDamage);
        var authored = stats.Damage ?? [];
        Damage = [new SecureInt(authored.Length > 0 ? authored[0] : 0), new SecureInt(authored.Length > 1 ? authored[1] : 0)];
        IgnoreArmor = new SecureInt(stats.IgnoreArmor);
        Armor = new SecureInt(stats.Armor);
        SkillResistance = new SecureInt(stats.SkillResistance);
        CritResistance = new SecureInt(stats.CritResistance);
        var p = Transform.Position;
        X = p.X;
        Y = p.Y;
        int lang = Extension.Language == 0 ? 0 : 1;
        Name = Entry(LanguageName, lang);
        addName = Entry(addLanguageName, lang);
        if (TMP_Name != null)
        {
            TMP_Name.Text = Entry(LevelLaguage, lang) + " " + Lvl.ToString(CultureInfo.InvariantCulture) + "\n" + addName
                + "<color=" + ColorName + ">" + Name + "</color>";
        }
    }

    /// <summary>Locks aggro on the hero for <paramref name="time"/> seconds (the aggression skill).</summary>
    public void SetAgressiveMob(float time)
    {
        if (controller == null || death)
        {
            return;
        }

        controller.DateAgr = Time.Now.AddSeconds(time);
        if (Synchronization)
        {
            // The server relays "SetNewAgr" back to everyone in the location, this client included.
            Client.instance?.Send("SetAgr|" + ID.ToString(CultureInfo.InvariantCulture) + "|" + time.ToString(CultureInfo.InvariantCulture), "Locations");
        }
        else if (ControllerPlayer.MyTransform is { } hero)
        {
            // The lock just set would make the controller refuse the hero: the taunt itself takes it.
            controller.Enabled = true;
            controller.Target = hero;
        }
    }

    /// <summary>Wakes the controller and offers it a target.</summary>
    public void SetTarget(Transform tr)
    {
        if (controller == null)
        {
            return;
        }

        controller.Enabled = true;
        controller.Newtarget(tr);
    }

    /// <summary>The attack animation reached its hit: only a hit on the local hero deals damage here.</summary>
    public void OnAttack2()
    {
        var target = controller?.Target;
        if (target == null || death || target != ControllerPlayer.MyTransform || target.GameObject.IsDestroyed)
        {
            return;
        }

        // A dead hero is no longer a target.
        if (StatsHero.IsDead)
        {
            StopAttack();
            return;
        }

        int damage = RollDamage();
        bool crit = random.Next(100) < CritChance;
        if (crit)
        {
            damage = (int)(damage * CritMultiplier);
        }

        var battle = target.GetComponent<BattleComponent>() ?? StatsHero.battleComponent;
        battle?.IncomingAttackMob(damage, IgnoreArmor.GetValue(), this, crit);
        SliderEnemy.instance?.NewTarget(this);
    }

    /// <summary>A uniform hit in [lowest, highest); equal bounds give the lowest.</summary>
    public int RollDamage()
    {
        int low = Damage[0].GetValue();
        int high = Damage[1].GetValue();
        return high > low ? random.Next(low, high) : low;
    }

    public void IncomingAttack(float dmg, Transform tr, bool Skill, bool crit) =>
        IncomingAttack(float.IsFinite(dmg) ? (int)Math.Clamp(dmg, int.MinValue, int.MaxValue) : 0, tr, Skill, crit);

    /// <summary>
    /// A hit from the local hero: armour (a share of it against skills) is taken off first. A dead hero hits
    /// nothing, so nothing it started can kill and be reported.
    /// </summary>
    public void IncomingAttack(int dmg, Transform tr, bool Skill, bool crit)
    {
        if (death || StatsHero.IsDead)
        {
            return;
        }

        int armor = Armor.GetValue();
        if (Skill)
        {
            armor = (int)(SkillResistance.GetValue() / 100f * armor);
        }

        if (!Boss && controller != null && controller.Target == null && tr != null)
        {
            SetTarget(tr);
        }

        int loss = Math.Max(dmg - armor, 0);
        Health = new SecureInt(Health.GetValue() - loss);
        SliderEnemy.instance?.UpdateStatsMob();
        var p = Transform.Position;
        DamageOutput.Spawn(StatsHero.battleComponent?.Prefab_DMG, new Vector2(p.X, p.Y), -loss, crit);
        if (Health.GetValue() <= 0)
        {
            Death();
        }
    }

    /// <summary>Killed by the local hero.</summary>
    public void Death()
    {
        // Once only: a boss's death handler may sit on the boss itself and answer "Death" there too.
        if (death)
        {
            return;
        }

        death = true;
        SliderEnemy.instance?.DeleteKillMob(this);
        if (Boss && deathBoss != null)
        {
            deathBoss.SendMessage("Death", this);
        }
        else
        {
            SpawnDeathEffect();
            if (Synchronization)
            {
                Client.instance?.Send("AttackMob|" + ID.ToString(CultureInfo.InvariantCulture) + "|" + MaxHealth.ToString(), "Locations");
            }

            StopAttack();
            GameObject.SetActive(false);
        }

        Killed?.Invoke(this);
    }

    /// <summary>Drops the target and switches the controller off.</summary>
    public void StopAttack()
    {
        if (controller == null)
        {
            return;
        }

        controller.Target = null;
        controller.Enabled = false;
    }

    /// <summary>Back at the spawn point with full health.</summary>
    public void Respawn()
    {
        Transform.Position = new Vector3(X, Y, 0f);
        Health = MaxHealth;
        GameObject.SetActive(true);
        if (!Boss)
        {
            StopAttack();
        }

        death = false;
    }

    /// <summary>Dead on the server: hidden without effect, report or quest count.</summary>
    public void Disable()
    {
        death = true;
        SliderEnemy.instance?.DeleteKillMob(this);
        StopAttack();
        GameObject.SetActive(false);
    }

    /// <summary>Killed elsewhere: the death effect, but no report and no quest count.</summary>
    public void KillFromPlayer()
    {
        SliderEnemy.instance?.DeleteKillMob(this);
        SpawnDeathEffect();
        StopAttack();
        GameObject.SetActive(false);
        death = true;
    }

    /// <summary>Forgets the quest log's subscription; for tests.</summary>
    internal static void ResetStatics() => Killed = null;

    private void SpawnDeathEffect()
    {
        GameObject? effect;
        try
        {
            effect = Resources.Load(DeathEffect);
        }
        catch (AssetLoadException e)
        {
            Log.Error(e.Message);
            return;
        }

        if (effect == null)
        {
            Log.Error($"No \"{DeathEffect}\" effect in the content");
            return;
        }

        var p = Transform.Position;
        GameObject.Instantiate(effect, new Vector3(p.X, p.Y, 0f));
    }

    private static string Entry(string[]? texts, int lang) =>
        texts is { Length: > 0 } ? texts[Math.Min(lang, texts.Length - 1)] ?? string.Empty : string.Empty;
}
