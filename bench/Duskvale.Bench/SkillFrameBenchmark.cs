using System.Numerics;
using BenchmarkDotNet.Attributes;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Timing;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Monsters;
using Duskvale.Game.Skills;
using Duskvale.Game.UI;
using Duskvale.Game.World;

namespace Duskvale.Bench;

/// <summary>
/// One frame of the real "Окрестности Вальтемира" scene without drawing, with 60 monsters chasing and hitting
/// the barbarian hero of the player prefab while it uses its strong hit on the nearest one every second from a
/// skill bar slot (its animation's steps strike) and both regenerations tick (the skill's health, a potion's energy). The monsters' health and the
/// hero's are too large to run out. Runs without a server connection.
/// One operation is one frame with one physics step.
/// </summary>
[MemoryDiagnoser]
public class SkillFrameBenchmark
{
    private const string Location = "Окрестности Вальтемира";
    private const int Monsters = 60;
    private static readonly Vector2 Centre = new(0f, -1f);

    private HeadlessRunner _runner = null!;
    private readonly List<Mob> _mobs = [];
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        Physics2D.Reset();
        AnimationSystem.Reset();
        StatsHero.Reset();
        LocationsData.Reset();
        Extension.Language = 1;
        Extension.LoadLanguage();
        var store = new ContentStore(ContentRoot.Find());
        Resources.Use(store);
        YamlSceneSource.Install(store);

        StatsHero.Class = new SecureInt(0);
        PlayerSkills.ClearSkills();
        var hero = GameObject.Instantiate(Resources.Load("prefabs/Player") ?? throw new InvalidOperationException("no hero prefab"));
        GameObject.DontDestroyOnLoad(hero);
        hero.AddComponent<CircleWalk>();
        StatsHero.Locations = Location;
        StatsHero.PlayerPosition = new Vector3(Centre.X + CircleWalk.Radius, Centre.Y, 0f);
        hero.Transform.Position = StatsHero.PlayerPosition;
        SceneManager.LoadScene(Location);
        LoadWithoutServer();

        // Fill the location's own monster holder, then gather every monster around the hero within the leash.
        var location = CreateLocations.instance!;
        var holder = location.mobLoad ?? throw new InvalidOperationException(Location + " has no monster holder");
        var kinds = new[] { Resources.Load("_mobs/Wolf")!, Resources.Load("_mobs/Boar")! };
        while (holder.Transform.ChildCount < Monsters)
        {
            GameObject.Instantiate(kinds[holder.Transform.ChildCount % kinds.Length], holder.Transform);
        }

        var random = new Random(11);
        for (int i = 0; i < Monsters; i++)
        {
            var mob = holder.Transform.GetChild(i).GameObject.GetComponent<Mob>()
                ?? throw new InvalidOperationException("monster holder child " + i + " is not a monster");
            float angle = i * MathF.Tau / Monsters;
            float distance = 0.3f + (float)random.NextDouble() * 0.9f; // with the circle's radius still inside the leash
            mob.Transform.Position = new Vector3(Centre + distance * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), 0f);
            mob.random = new Random(i);
            mob.ID = i;
            mob.LoadScene();
            LocationsData.AllMobs[i] = mob;
            _mobs.Add(mob);
        }

        PlayerSkills.LoadSkills([("Сильный удар", 1), ("[П]Регенерация", 7)]);

        // An energy potion's buff runs: the energy regeneration has something to give.
        Duskvale.Game.Items.paramBaff.AddStaminaRegen = new SecureInt(3);
        var panel = new GameObject("Target panel").AddComponent<SliderEnemy>();
        GameObject.DontDestroyOnLoad(panel.GameObject);
        panel.ISelectTarget(_mobs[0]);
        var slot = new GameObject("Skill slot").AddComponent<DragSkill>();
        GameObject.DontDestroyOnLoad(slot.GameObject);
        slot.skill = MeSkills.skills[0];
        hero.AddComponent<SkillEverySecond>().slot = slot;
        foreach (var mob in _mobs)
        {
            mob.Health = new SecureInt(1_000_000_000);
        }

        StatsHero.Damage = new SecureInt(20);
        BattleComponent.RangeAttack = 2f;
        StatsHero.MaxEnergy = new SecureInt(1_000_000_000);
        StatsHero.Energy = new SecureInt(0);
        StatsHero.MaxHealth = StatsHero.Health = new SecureInt(1_000_000_000);
        var heroNode = ControllerPlayer.MyTransform ?? throw new InvalidOperationException("the hero prefab did not register itself");
        foreach (var mob in _mobs)
        {
            // As the taunt does for a monster it controls locally: the hero, locked for as long as the run lasts.
            var c = mob.controller!;
            c.DateAgr = Time.Now.AddDays(365);
            c.Enabled = true;
            c.Target = heroNode;
        }

        // Warm up: the monsters close in, attacks land, skills strike, regeneration ticks, caches reach their size.
        var target = _mobs[0].Health.GetValue();
        var energy = StatsHero.Energy.GetValue();
        _runner.Step(3600);
        Check(heroNode);
        if (_mobs[0].Health.GetValue() >= target || StatsHero.Energy.GetValue() <= energy)
        {
            throw new InvalidOperationException("the skill does not strike or the energy does not come back");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Resources.Use(null);
        Physics2D.Reset();
        AnimationSystem.Reset();
        EngineRuntime.Reset();
    }

    [Benchmark]
    public int Frame()
    {
        _runner.Step();
        return ++_frames;
    }

    /// <summary>The location's server answers, given as the loading routine reads them: nobody dead, no event.</summary>
    private void LoadWithoutServer()
    {
        bool loaded = _runner.StepUntil(() =>
        {
            if (CreateLocations.instance is { IsDestroyed: false } && !LocationsData.MobsLoad)
            {
                LocationsData.DataIncoming = ["DataMobs", "0"];
                LocationsData.MobsLoad = true;
            }
            else if (LocationsData.MobsLoad && !LocationsData.ResourcesLoad)
            {
                LocationsData.DataIncoming = ["DataResources", "0"];
                LocationsData.ResourcesLoad = true;
                CreateLocations.ActiveEvent = UILoadLocations.NoEvent;
            }

            return UILoadLocations.EndLoadLoc;
        }, 3000);
        if (!loaded)
        {
            throw new InvalidOperationException(Location + " did not finish loading");
        }
    }

    private void Check(Transform heroNode)
    {
        int chasing = 0;
        int attacking = 0;
        foreach (var mob in _mobs)
        {
            var c = mob.controller!;
            if (c.Enabled && c.Target == heroNode && !mob.death)
            {
                chasing++;
            }

            if (c.anim!.CurrentStateName == ControllerMob.AttackState)
            {
                attacking++;
            }
        }

        if (chasing != Monsters || attacking == 0 || attacking == Monsters || StatsHero.IDeath
            || StatsHero.Health.GetValue() >= StatsHero.MaxHealth.GetValue() || EventSkill.instance == null)
        {
            throw new InvalidOperationException(
                $"the chase is not running: {chasing} chasing, {attacking} attacking, hero health {StatsHero.Health.GetValue()}");
        }
    }

    /// <summary>Taps the skill bar slot once a second, as a player would.</summary>
    private sealed class SkillEverySecond : Component
    {
        public DragSkill? slot;
        private DateTime _next;

        public override void Update()
        {
            if (slot != null && Time.Now >= _next)
            {
                _next = Time.Now.AddSeconds(1);
                slot.Tap();
                slot.Release();
            }
        }
    }

    /// <summary>Walks the hero round a small circle, slower than the monsters, so they keep closing in.</summary>
    private sealed class CircleWalk : Component
    {
        public const float Radius = 0.6f;
        private const float Speed = 0.8f;
        private Rigidbody2D? _body;
        private float _angle;

        public override void Awake() => _body = GetComponent<Rigidbody2D>();

        public override void FixedUpdate()
        {
            _angle += Speed * Time.FixedDeltaTime;
            var at = Centre + Radius * new Vector2(MathF.Cos(_angle), MathF.Sin(_angle));
            if (_body != null)
            {
                _body.MovePosition(at);
            }
            else
            {
                Transform.Position = new Vector3(at, 0f);
            }
        }
    }
}
