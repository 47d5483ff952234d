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
using Duskvale.Game.World;

namespace Duskvale.Bench;

/// <summary>
/// One frame of the real "Окрестности Вальтемира" scene without drawing, with 60 of its monsters (wolves and
/// boars from their prefabs) taunted onto the hero from the player prefab. The hero walks a slow circle, so
/// some monsters walk after it while others stand in reach and hit; its health is too large to run out.
/// Runs without a server connection, so hits are not reported over the network.
/// One operation is one frame with one physics step. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MonsterChaseBenchmark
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

        // Warm up: the monsters close in, attacks land, lists and caches reach their working size.
        _runner.Step(900);
        Check(heroNode);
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
            || StatsHero.Health.GetValue() >= StatsHero.MaxHealth.GetValue())
        {
            throw new InvalidOperationException(
                $"the chase is not running: {chasing} chasing, {attacking} attacking, hero health {StatsHero.Health.GetValue()}");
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
