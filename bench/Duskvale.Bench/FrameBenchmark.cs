/*
 * Measures single engine steps over a scene that mixes physics, animation and sound. Setup clears
 * static state, plugs in the sprite resolver and a silent audio backend, builds zones, walls and
 * walkers, then warms the scene up and verifies it; Frame keeps stepping that same scene. Walker
 * drives the bodies from FixedUpdate, while trigger callbacks and animation events come back into
 * its counters.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Audio;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;

namespace Duskvale.Bench;

/// <summary>
/// One frame of a busy location without drawing: 200 trigger areas, walls, 30 walking bodies that cross
/// the triggers and slide along walls, 150 animated sprites with timed events, a few looping sounds.
/// One operation is one frame with one physics step. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessRunner _runner = null!;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        Physics2D.Reset();
        AnimationSystem.Reset();
        BenchSprites.InstallResolver("bench/sheet");
        // Set before the audio sources further down start to play.
        AudioSystem.Backend = new SilentAudioBackend();

        // Only walk is reached by a transition; attack is started directly by Walker. Its event
        // passes "2" as an Int, so a hit adds 2 to Hits.
        var set = new AnimationSet
        {
            Name = "bench/walker",
            DefaultState = "idle",
            States =
            {
                State("idle", 4, loop: true),
                State("walk", 6, loop: true, new AnimationEvent { Time = 0.2f, Function = "Step" }),
                State("attack", 5, loop: false, new AnimationEvent { Time = 0.1f, Function = "Hit", Argument = "2", ArgumentType = AnimationArgumentType.Int }),
            },
            Transitions = { new AnimationTransition { When = { ["walk"] = true }, State = "walk" } },
        };

        for (var i = 0; i < 200; i++)
        {
            var zone = new GameObject("zone");
            // With 20 zones to a row, the tags alternate by column, so a body moving sideways
            // meets both kinds and Walker's tag check goes both ways.
            zone.Tag = i % 2 == 0 ? "Mob" : "SetLayer";
            zone.Transform.Position = new Vector3(i % 20 * 3f, i / 20 * 3f, 0);
            var box = zone.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            box.Size = new Vector2(1.5f, 1.5f);
        }

        for (var i = 0; i < 10; i++)
        {
            var wall = new GameObject("wall");
            // Unlike the zones, walls are not triggers. They stand at x 1.5, 7.5 and so on,
            // between the zone columns, and at 30 units tall centred on y 15 they cover the height
            // of the zone grid.
            wall.Transform.Position = new Vector3(i * 6f + 1.5f, 15f, 0);
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 30f);
        }

        for (var i = 0; i < 150; i++)
        {
            var go = new GameObject("walker");
            go.Transform.Position = new Vector3(i % 15 * 4f, i / 15 * 3f + 0.5f, 0);
            go.AddComponent<SpriteRenderer>();
            var animator = go.AddComponent<Animator>();
            animator.Set = set;
            // Every third walker stays idle, which makes 100 walking and 50 idle.
            animator.SetBool("walk", i % 3 != 0);
            go.AddComponent<Walker>();
            // The first 30 fill the two lowest rows, y 0.5 and 3.5; the others are only animated.
            if (i < 30)
            {
                go.AddComponent<Rigidbody2D>();
                go.AddComponent<CircleCollider2D>().Radius = 0.3f;
            }

            if (i < 5)
            {
                var audio = go.AddComponent<AudioSource>();
                audio.Loop = true;
                audio.Clip = new AudioClip("bench/loop", 2f);
                audio.Play();
            }
        }

        // Warm up: lists, dictionaries and caches reach their working size.
        _runner.Step(600);
        // Demands at least 500 physics steps from the 600 warm-up frames, since the figures are
        // meant as one step per frame, as well as live contacts and exactly 150 animators.
        if (Physics2D.World.StepCount < 500 || Physics2D.World.ContactCount == 0 || AnimationSystem.Instance.Count != 150)
        {
            throw new InvalidOperationException("the benchmark scene does not exercise physics and animation");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The resolver is static and its closure keeps the sheet and sprites alive until it is
        // cleared.
        AnimationSprites.Resolver = null;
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

    /// <summary>
    /// At 10 frames a second, walk lasts 0.6 s and attack 0.5 s, so their events at 0.2 s and 0.1 s
    /// lie within the clip.
    /// </summary>
    private static AnimationState State(string name, int frames, bool loop, params AnimationEvent[] events) => new()
    {
        Name = name,
        Frames = Enumerable.Range(0, frames).Select(i => $"walker:{name}_{i}").ToList(),
        FrameRate = 10f,
        Loop = loop,
        Events = events.ToList(),
    };

    /// <summary>Walks back and forth by physics steps, attacks now and then, reacts to triggers.</summary>
    private sealed class Walker : Component
    {
        private Rigidbody2D? _body;
        private Animator? _animator;
        private float _dir = 1f;
        private int _steps;
        public int Hits;
        public int Touches;

        public override void Awake()
        {
            _body = GetComponent<Rigidbody2D>();
            _animator = GetComponent<Animator>();
        }

        public override void FixedUpdate()
        {
            if (_body is null)
            {
                return;
            }

            // Turns every 240 steps, a path of up to 12 units each way. The 600 warm-up frames
            // thus cover the turns at 240 and 480, and the attack state has been played before
            // timing starts.
            if (++_steps % 240 == 0)
            {
                _dir = -_dir;
                _animator?.Play("attack");
            }

            // The small vertical part keeps a body moving along a wall that blocks its sideways
            // motion.
            _body.MovePosition(_body.Position + new Vector2(_dir * 0.05f, 0.01f * _dir));
        }

        public override void OnTriggerStay2D(Collider2D other)
        {
            if (other.CompareTag("Mob"))
            {
                Touches++;
            }
        }

        public void Hit(int damage) => Hits += damage;

        /// <summary>
        /// Called by the walk state's event through its name; it shares the Touches counter with
        /// the trigger callback.
        /// </summary>
        public void Step() => Touches++;
    }
}
