using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Physics;
using Duskvale.Game.Boss;
using Duskvale.Game.Hero;
using Duskvale.Game.Monsters;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.Boss;

/// <summary>The mage's spells on a headless clock: the shield, the raised dead, the poison cloud and its warning.</summary>
[Collection("statics")]
public sealed class NetherMageTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly List<string> _sent = [];
    private readonly GameObject _hero;

    public NetherMageTests()
    {
        StatsHero.Reset();
        LocationsData.Reset();
        StatsHero.MaxHealth = new SecureInt(500);
        StatsHero.Health = new SecureInt(500);
        _hero = new GameObject("Hero") { Tag = "Player" };
        _hero.AddComponent<CircleCollider2D>();
        StatsHero.battleComponent = _hero.AddComponent<BattleComponent>();
        NetherMage.Send = (data, name) => _sent.Add(name + "|" + data);
    }

    public void Dispose()
    {
        StatsHero.Reset();
        LocationsData.Reset();
        EngineRuntime.Reset();
    }

    [Fact]
    public void After_the_shield_the_armour_is_ten_whatever_it_was()
    {
        var mage = Mage();
        mage.mob!.Armor = new SecureInt(250);
        mage.Immortality();
        Assert.Equal(NetherMage.ShieldArmor, mage.mob.Armor.GetValue());
        _runner.RunFor(NetherMage.ShieldSeconds - 0.1);
        Assert.Equal(NetherMage.ShieldArmor, mage.mob.Armor.GetValue());
        _runner.RunFor(0.2);
        Assert.Equal(NetherMage.ArmorAfterShield, mage.mob.Armor.GetValue());
    }

    [Fact]
    public void Revive_raises_a_new_add_each_time_unless_one_lies_dead()
    {
        var mage = Mage();
        LocationsData.AllMobs[1] = mage.mob!;
        mage.Revive();
        mage.Revive();
        Assert.Equal(2, mage.AllMobs.Count);
        Assert.Equal(2, mage.AllMobs.Select(m => m.ID).Distinct().Count());
        Assert.All(mage.AllMobs, m => Assert.Same(m, LocationsData.AllMobs[m.ID]));
        Assert.All(mage.AllMobs, m => Assert.False(m.Synchronization));

        mage.AllMobs[0].Disable();
        mage.Revive();
        Assert.Equal(2, mage.AllMobs.Count);
        Assert.False(mage.AllMobs[0].death);
        Assert.Same(_hero.Transform, mage.AllMobs[0].controller!.Target);
    }

    [Fact]
    public void A_cloud_whose_mage_falls_during_the_warning_never_comes()
    {
        var mage = Mage();
        mage.SpawnCloud();
        _runner.RunFor(NetherMage.CloudWarning - 1);
        mage.Death_Broadcast();
        _runner.RunFor(2);
        Assert.Empty(GameObject.FindObjectsOfType<PoisonCloud>());
        Assert.All(mage.SpawnPoisonCloud, m => Assert.True(m.IsDestroyed || !m.ActiveSelf));
    }

    [Fact]
    public void Standing_five_seconds_in_a_cloud_costs_its_damage_three_times()
    {
        var mage = Mage();
        mage.SpawnCloud();
        _runner.RunFor(NetherMage.CloudWarning + 0.05);
        var cloud = Assert.Single(GameObject.FindObjectsOfType<PoisonCloud>());
        Assert.Equal("Мастер Бездны", cloud.Name);

        var hero = _hero.GetComponent<CircleCollider2D>()!;
        for (var t = 0.0; t < 5.0; t += 0.05)
        {
            cloud.OnTriggerStay2D(hero);
            _runner.Step(1, 0.05);
        }

        Assert.Equal(500 - (3 * cloud.Damage), StatsHero.Health.GetValue());
    }

    [Fact]
    public void A_spell_nobody_answers_does_nothing_and_the_next_cast_still_follows()
    {
        var mage = Mage();
        mage.Skills = ["Nonsense"];

        // Without a cast animation the spell follows at once.
        mage.RandomSkill();
        Assert.Equal(["Nonsense"], mage.Cast);
        _runner.RunFor(NetherMage.CastPause - 0.1);
        Assert.Single(mage.Cast);
        _runner.RunFor(0.2);
        Assert.Equal(["Nonsense", "Nonsense"], mage.Cast);
    }

    [Fact]
    public void The_fall_reports_the_event_and_hides_the_mage()
    {
        var mage = Mage();
        mage.Boss_Death();
        Assert.Equal(["EventCompleted|Nether Mage"], _sent);
        Assert.False(mage.GameObject.ActiveSelf);
    }

    private NetherMage Mage()
    {
        var holder = new GameObject("Mobs");
        var root = new GameObject("NetherMage");
        root.Transform.SetParent(holder.Transform, false);
        var mob = root.AddComponent<Mob>();
        mob.Boss = true;
        mob.LanguageName = ["Мастер Бездны", "Nether Mage"];
        mob.stats = new StatsMob { Health = 1000, Armor = 10 };
        mob.LoadScene();
        var mage = root.AddComponent<NetherMage>();
        mage.mob = mob;
        mage.player = _hero;
        var a = new GameObject("A");
        a.Transform.Position = new Vector3(-2, -1, 0);
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(2, 1, 0);
        mage.DT = [a, b];

        var add = new GameObject("Add");
        var addMob = add.AddComponent<Mob>();
        addMob.Synchronization = true;
        addMob.stats = new StatsMob { Health = 50 };
        addMob.controller = add.AddComponent<ControllerMob>();
        add.SetActive(false);
        mage.mobSpawn = add;

        var cloud = new GameObject("Cloud");
        cloud.AddComponent<PoisonCloud>();
        cloud.SetActive(false);
        mage.PoisonCloud = cloud;
        mage.Point = new GameObject("Mark");
        mage.Point.SetActive(false);
        return mage;
    }
}
