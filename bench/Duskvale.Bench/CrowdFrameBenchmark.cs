/*
 * Builds a large synthetic scene once and then times single steps of the engine over it. Setup
 * resets the static physics and animation state, installs the sprite resolver, creates zones and
 * objects, and steps the runner until the scene is warm; Frame then advances that same scene, so
 * each measurement continues from where the last one stopped. Mover holds the per-object work:
 * bobbing in Update, walking in FixedUpdate, plus a routine and counters fed by engine callbacks.
 * Cleanup clears the static state again.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Routines;
using Duskvale.Engine.Timing;

namespace Duskvale.Bench;

/// <summary>
/// One frame of a crowded location without drawing: 2,000 objects with a sprite, an animator and a component
/// that moves them every frame (some in a parent-child chain, so world matrices are recomputed), 100 of them
/// bodies that walk through 200 trigger areas, and 200 routines waiting real and game seconds.
/// One operation is one frame with one physics step. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CrowdFrameBenchmark
{
    private HeadlessRunner _runner = null!;
    /// <summary>
    /// Returned from Frame so that the benchmark has a result to consume.
    /// </summary>
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        // Must come before the first object is made: the check at the end of Setup expects exactly
        // 2000 animators.
        Physics2D.Reset();
        AnimationSystem.Reset();
        BenchSprites.InstallResolver("bench/crowd");

        var set = new AnimationSet
        {
            Name = "bench/crowd",
            DefaultState = "idle",
            States =
            {
                State("idle", 4, new AnimationEvent { Time = 0.3f, Function = "Blink" }),
                State("walk", 6),
            },
            Transitions = { new AnimationTransition { When = { ["walk"] = true }, State = "walk" } },
        };

        // Zones form a grid of 20 columns by 10 rows, 3 units apart: number 199 lands at x 57, y
        // 27.
        for (var i = 0; i < 200; i++)
        {
            var zone = new GameObject("zone") { Tag = "SetLayer" };
            zone.Transform.Position = new Vector3(i % 20 * 3f, i / 20 * 3f, 0);
            var box = zone.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            box.Size = new Vector2(1.5f, 1.5f);
        }

        // Holds the object made just before. Object 9 hangs under 8, which has no parent itself,
        // so a chain is two levels deep and 200 of the 2000 objects are children.
        Transform? previous = null;
        for (var i = 0; i < 2000; i++)
        {
            var go = new GameObject("npc");
            // Every tenth object hangs under the one before, like a weapon or a shadow under its owner.
            if (i % 10 == 9 && previous != null)
            {
                go.Transform.SetParent(previous, false);
            }

            // Set after SetParent, so the grid place is meant in world space for children too. The
            // grid is 50 wide and 40 high: object 1999 gets x 58.8, y 29.25.
            go.Transform.Position = new Vector3(i % 50 * 1.2f, i / 50 * 0.75f, 0);
            go.AddComponent<SpriteRenderer>().SortingOrder = i % 7;
            var animator = go.AddComponent<Animator>();
            animator.Set = set;
            // Even objects walk and odd ones stay in idle, the state that carries the Blink event.
            animator.SetBool("walk", i % 2 == 0);
            var mover = go.AddComponent<Mover>();
            mover.Phase = i * 0.01f;
            if (i < 100)
            {
                go.AddComponent<Rigidbody2D>();
                go.AddComponent<CircleCollider2D>().Radius = 0.3f;
                mover.Walks = true;
            }

            if (i < 200)
            {
                mover.StartCoroutine(mover.Idle());
            }

            previous = go.Transform;
        }

        // Warm up: lists, dictionaries and caches reach their working size.
        _runner.Step(600);
        // Stops the run when the scene is not doing the work to be measured, rather than reporting
        // the time of an idle one.
        if (AnimationSystem.Instance.Count != 2000 || Physics2D.World.ContactCount == 0)
        {
            throw new InvalidOperationException("the benchmark scene does not exercise animation and triggers");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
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
    /// Frame names such as "crowd:idle_0" are the keys given to the sprite resolver. At 8 frames a
    /// second idle lasts 0.5 s, so its event at 0.3 s falls inside the loop.
    /// </summary>
    private static AnimationState State(string name, int frames, params AnimationEvent[] events) => new()
    {
        Name = name,
        Frames = Enumerable.Range(0, frames).Select(i => $"crowd:{name}_{i}").ToList(),
        FrameRate = 8f,
        Loop = true,
        Events = events.ToList(),
    };

    private sealed class Mover : Component
    {
        /// <summary>
        /// Both waits are shared by the 200 routines, so yielding them creates no new object per
        /// pass.
        /// </summary>
        private static readonly WaitForSecondsRealtime RealPause = new(0.25f);
        private static readonly WaitForSeconds GamePause = new(0.4f);

        public float Phase;
        public bool Walks;
        public int Blinks;
        public int Touches;
        public int Rests;
        private Rigidbody2D? _body;
        private SpriteRenderer? _sprite;
        private float _dir = 1f;

        public override void Awake()
        {
            _body = GetComponent<Rigidbody2D>();
            _sprite = GetComponent<SpriteRenderer>();
        }

        public override void Update()
        {
            // Walkers are moved by physics steps instead, so Update leaves their transform alone.
            if (Walks)
            {
                return;
            }

            // A small bob and turn, as idle scenery does.
            Phase += Time.DeltaTime;
            var p = Transform.LocalPosition;
            // Works on the local position, so a child bobs relative to its parent and also follows
            // the parent's own movement.
            Transform.LocalPosition = new Vector3(p.X, p.Y + MathF.Sin(Phase * 3f) * 0.002f, 0);
            _sprite!.FlipX = MathF.Sin(Phase) < 0;
        }

        public override void FixedUpdate()
        {
            if (_body == null)
            {
                return;
            }

            // Bodies first head right. One starting at x 58.8 moves 0.05 a step, passes 60 after
            // about 25 steps and then turns back.
            if (MathF.Abs(_body.Position.X) > 60)
            {
                _dir = -_dir;
            }

            _body.MovePosition(_body.Position + new Vector2(_dir * 0.05f, 0));
        }

        public override void OnTriggerStay2D(Collider2D other) => Touches++;

        public System.Collections.IEnumerator Idle()
        {
            while (true)
            {
                yield return RealPause;
                yield return GamePause;
                Rests++;
            }
        }

        /// <summary>
        /// Reached through the Function string of the idle state's event, so a rename must change
        /// both.
        /// </summary>
        public void Blink() => Blinks++;
    }
}
