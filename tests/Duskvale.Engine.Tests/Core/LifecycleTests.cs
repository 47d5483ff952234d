/*
 * Pins down when component hooks run, frame by frame. Tests build objects, advance the headless
 * Runner, then compare the hook names that Journal components recorded; TakeCalls hands these over
 * and empties the record, so each check sees only what happened since the last one. Small private
 * components create, destroy, throw, count or toggle inside Update to reach mid-frame cases.
 * Others cover fixed steps, time scale, frame systems, quitting and allocation. Runner, Time and
 * Journal.Shared are shared state, so the class belongs to the "statics" collection.
 */
using Duskvale.Engine.Tests.Fixtures;
using Duskvale.Engine.Timing;

namespace Duskvale.Engine.Tests.Core;

[Collection("statics")]
public sealed class LifecycleTests : EngineTest
{
    private sealed class Spawner : Component
    {
        public GameObject? Spawned;

        public override void Update()
        {
            // The null check limits this to one object, however many frames run.
            if (Spawned == null)
            {
                Spawned = new GameObject("spawned");
                Spawned.AddComponent<Journal>();
            }
        }
    }

    /// <summary>
    /// Looks at the scene directly after Destroy, still inside the same Update. Both result fields
    /// start with values the test does not expect, so an Update that never ran fails it.
    /// </summary>
    private sealed class Killer : Component
    {
        public GameObject? Victim;
        public bool FoundAfterDestroy = true;
        public int ChildrenAfterDestroy = -1;

        public override void Update()
        {
            if (Victim is { IsDestroyed: false })
            {
                Destroy(Victim);
                FoundAfterDestroy = GameObject.Find(Victim.Name) != null;
                ChildrenAfterDestroy = Victim.Transform.Parent?.ChildCount ?? -1;
            }
        }
    }

    private sealed class Thrower : Component
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Component
    {
        public int Updates;
        public int FixedSteps;

        public override void Update() => Updates++;

        public override void FixedUpdate() => FixedSteps++;
    }

    [Fact]
    public void Hooks_run_in_documented_order_over_an_objects_life()
    {
        var go = new GameObject("a");
        go.AddComponent<Journal>();
        // Awake and OnEnable run inside AddComponent, before any frame.
        Assert.Equal(["a.Awake", "a.OnEnable"], TakeCalls());

        Runner.Step();
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], TakeCalls());

        go.SetActive(false);
        Assert.Equal(["a.OnDisable"], TakeCalls());
        Runner.Step();
        Assert.Empty(TakeCalls());

        go.SetActive(true);
        Runner.Step();
        // Reactivation brings OnEnable again, but Awake and Start happen once in a lifetime.
        Assert.Equal(["a.OnEnable", "a.FixedUpdate", "a.Update", "a.LateUpdate"], TakeCalls());

        GameObject.Destroy(go);
        // Destroy only marks the object. Its closing hooks wait for the next step, in which it
        // gets no further updates.
        Assert.Empty(TakeCalls());
        Runner.Step();
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], TakeCalls());
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void Inactive_object_wakes_when_first_activated_and_disabled_component_gets_only_awake()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Journal>();
        var off = new GameObject("off");
        off.Transform.SetParent(parent.Transform);
        // Inactive in its own right, so activating the parent below wakes "child" but not this
        // object.
        off.SetActive(false);
        var disabled = off.AddComponent<Journal>();
        disabled.Enabled = false;
        Runner.Step();
        Assert.Empty(TakeCalls());

        parent.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable"], TakeCalls());

        off.SetActive(true);
        Runner.Step();
        // The disabled component gets its Awake when its object becomes active, but OnEnable and
        // Start wait until it is enabled.
        Assert.Equal(["off.Awake", "child.Start", "child.FixedUpdate", "child.Update", "child.LateUpdate"], TakeCalls());

        disabled.Enabled = true;
        Runner.Step();
        // The child's hooks of the same frame are filtered out; only the order of the first two
        // "off" calls matters here.
        Assert.Equal(["off.OnEnable", "off.Start"], TakeCalls().Where(c => c.StartsWith("off")).Take(2));
    }

    [Fact]
    public void Object_created_during_update_starts_and_updates_from_the_next_frame()
    {
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        Runner.Step();
        Assert.NotNull(spawner.Spawned);
        // Awake and OnEnable run at once, in the middle of the spawner's Update; Start and the
        // update hooks wait for the next frame.
        Assert.Equal(["spawned.Awake", "spawned.OnEnable"], TakeCalls());

        Runner.Step();
        Assert.Equal(["spawned.Start", "spawned.FixedUpdate", "spawned.Update", "spawned.LateUpdate"], TakeCalls());
    }

    [Fact]
    public void Object_destroyed_during_update_is_skipped_at_once_and_removed_between_frames()
    {
        var parent = new GameObject("parent");
        var killer = parent.AddComponent<Killer>();
        var victim = new GameObject("victim");
        victim.Transform.SetParent(parent.Transform);
        victim.AddComponent<Journal>();
        Runner.Step();
        // Discards the victim's calls from its normal first frame, so the later list covers only
        // the frame in which it dies.
        TakeCalls();

        killer.Victim = victim;
        Runner.Step();

        Assert.True(victim.IsDestroyed);
        Assert.False(killer.FoundAfterDestroy);
        // Find no longer returns the victim, yet it still hangs under its parent until the frame
        // ends, when the count drops to 0.
        Assert.Equal(1, killer.ChildrenAfterDestroy);
        // Killer updates first, so the victim's Update of that frame is skipped; the destroy hooks come at frame end.
        Assert.Equal(["victim.FixedUpdate", "victim.OnDisable", "victim.OnDestroy"], TakeCalls());
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Null(parent.GetComponentInChildren<Journal>());
    }

    [Fact]
    public void Destroyed_component_leaves_the_object_and_delayed_destroy_waits_game_time()
    {
        var go = new GameObject("a");
        var journal = go.AddComponent<Journal>();
        GameObject.Destroy(journal);
        // The component is gone from lookups at once, while its hooks run in the next step. Start
        // is missing from the list because it was destroyed before its first frame.
        Assert.Null(go.GetComponent<Journal>());
        Runner.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy"], TakeCalls());
        Assert.Equal(1, go.ComponentCount);

        var later = new GameObject("later");
        GameObject.Destroy(later, 0.5f);
        Time.TimeScale = 0.5f;
        // At half speed 0.9 seconds are 0.45 of game time, short of the 0.5 delay; another 0.2
        // brings it to 0.55.
        Runner.RunFor(0.9);
        Assert.False(later.IsDestroyed);
        Runner.RunFor(0.2);
        Assert.True(later.IsDestroyed);
    }

    [Fact]
    public void Throwing_update_is_logged_and_the_frame_goes_on()
    {
        new GameObject("bad").AddComponent<Thrower>();
        var counter = new GameObject("good").AddComponent<Counter>();
        Runner.Step(3);

        Assert.Equal(3, counter.Updates);
        // One error per frame: a component that throws is called again in the next frame, and the
        // others still get their updates.
        Assert.Equal(3, Errors.Count(e => e.Contains("Update of bad (Thrower) failed", StringComparison.Ordinal) && e.Contains("boom", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The cases fit a fixed step of 1/60 second: ten frames of 1/30 give 20 steps, ten of 1/120
    /// give 5. Scale 0 stops fixed steps but not updates. A single 5 second frame would need 300
    /// steps and is held to 20.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 1f, 10, 10)]
    [InlineData(1.0 / 30, 1f, 10, 20)]
    [InlineData(1.0 / 120, 1f, 10, 5)]
    [InlineData(1.0 / 60, 0f, 10, 0)]
    [InlineData(1.0 / 60, 2f, 10, 20)]
    [InlineData(5.0, 1f, 1, 20)]
    public void Fixed_steps_follow_accumulated_game_time_with_bounded_catch_up(double frame, float scale, int frames, int expected)
    {
        var counter = new GameObject("c").AddComponent<Counter>();
        // The first frame gets Start out of the way at normal speed. FixedSteps is then cleared
        // but Updates is not, hence the "- 1" below.
        Runner.Step();
        counter.FixedSteps = 0;
        Time.TimeScale = scale;

        Runner.Step(frames, frame);

        Assert.Equal(expected, counter.FixedSteps);
        Assert.Equal(frames, counter.Updates - 1);
    }

    [Fact]
    public void Delta_time_is_the_fixed_step_inside_fixed_update_and_scaled_in_update()
    {
        var seen = new List<(bool Fixed, float Delta, float Unscaled)>();
        var probe = new GameObject("p").AddComponent<DeltaProbe>();
        probe.Seen = seen;
        Time.TimeScale = 0.5f;
        // Half of 0.04 is 0.02 seconds of game time, enough for one fixed step but not for two.
        Runner.Step(1, 0.04);

        // The fixed step comes first and sees its full, unscaled length; the last entry comes from
        // Update and sees the scaled frame time.
        Assert.Equal((true, Time.FixedDeltaTime, 0.04f), seen[0]);
        Assert.False(seen[^1].Fixed);
        Assert.Equal(0.02f, seen[^1].Delta, 5);
        Assert.Equal(0.04f, seen[^1].Unscaled, 5);
        Assert.Equal(1, seen.Count(s => s.Fixed));
    }

    [Fact]
    public void Application_quit_reaches_every_component_before_they_are_destroyed()
    {
        var kept = new GameObject("kept");
        kept.AddComponent<Journal>();
        GameObject.DontDestroyOnLoad(kept);
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Journal>();
        // Its OnDisable happens here and is discarded below, so at quit it gets only
        // OnApplicationQuit and OnDestroy. The quit call still reaches it while it is inactive.
        hidden.SetActive(false);
        Runner.Step();
        TakeCalls();

        EngineRuntime.Quit();

        // All quit calls come before the first destroy hook, so a component can still reach the
        // others while it handles quitting.
        Assert.Equal(["hidden.OnApplicationQuit", "kept.OnApplicationQuit", "hidden.OnDestroy", "kept.OnDisable", "kept.OnDestroy"], TakeCalls());
    }

    [Fact]
    public void Frame_systems_run_at_their_stages_in_order()
    {
        var order = new List<string>();
        new GameObject("j").AddComponent<Journal>();
        EngineRuntime.AddSystem(FrameStage.FixedStep, new StageProbe(order, "physics"));
        EngineRuntime.AddSystem(FrameStage.AfterUpdate, new StageProbe(order, "anim"), order: 5);
        // Added after "anim" but with a lower order, so it must run before it within the same
        // stage.
        EngineRuntime.AddSystem(FrameStage.AfterUpdate, new StageProbe(order, "first"), order: -1);
        EngineRuntime.AddSystem(FrameStage.LateFrame, new StageProbe(order, "draw"));
        // Journal writes into the same list as the probes from here on. It is set after
        // AddComponent, so Awake and OnEnable are not in the list.
        Journal.Shared = order;

        Runner.Step();

        Assert.Equal(["j.Start", "j.FixedUpdate", "physics", "j.Update", "first", "anim", "j.LateUpdate", "draw"], order);
    }

    /// <summary>
    /// Switches its target during Update: mode 1 turns the component off and on in one go, mode 2
    /// flips it once per frame, and mode 3 turns the whole object off and on.
    /// </summary>
    private sealed class Toggler : Component
    {
        public Counter? Target;
        public int Mode;

        public override void Update()
        {
            if (Target == null)
            {
                return;
            }

            switch (Mode)
            {
                case 1:
                    Target.Enabled = false;
                    Target.Enabled = true;
                    break;
                case 2:
                    Target.Enabled = !Target.Enabled;
                    break;
                case 3:
                    Target.GameObject.SetActive(false);
                    Target.GameObject.SetActive(true);
                    break;
            }
        }
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(3, 10)]
    // Switched on during a frame, it updates from the next one; there it is switched off first again.
    [InlineData(2, 0)]
    public void Switching_a_component_off_and_on_never_doubles_or_loses_its_updates(int mode, int expected)
    {
        // Created before the counter so that its Update runs first and the switch comes ahead of
        // the counter's turn in that frame.
        var toggler = new GameObject("toggler").AddComponent<Toggler>();
        var counter = new GameObject("counter").AddComponent<Counter>();
        Runner.Step();
        counter.Updates = 0;
        toggler.Target = counter;
        toggler.Mode = mode;

        Runner.Step(10);

        // In mode 2 the counter is switched off in frame 1, on in frame 2 but too late to update,
        // and off again in frame 3, which leaves 0 updates in ten frames.
        Assert.Equal(expected, counter.Updates);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        for (var i = 0; i < 300; i++)
        {
            var go = new GameObject("n" + i);
            go.AddComponent<Counter>();
            go.AddComponent<DeltaProbe>();
            if (i % 3 == 0)
            {
                go.Transform.SetParent(GameObject.Find("n0")!.Transform);
            }
        }

        // Ten frames of warm-up keep one-time work such as Start calls and growing lists out of
        // the measurement.
        Runner.Step(10);
        // Counts only this thread's allocations, so background threads cannot disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Runner.Step(100);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class DeltaProbe : Component
    {
        /// <summary>
        /// Null unless a test sets it, and then nothing is recorded; the allocation test relies on
        /// this, as a growing list would allocate.
        /// </summary>
        public List<(bool, float, float)>? Seen;

        public override void FixedUpdate() => Seen?.Add((Time.InFixedStep, Time.DeltaTime, Time.UnscaledDeltaTime));

        public override void Update() => Seen?.Add((Time.InFixedStep, Time.DeltaTime, Time.UnscaledDeltaTime));
    }

    private sealed class StageProbe(List<string> into, string name) : IFrameSystem
    {
        /// <summary>
        /// Notes only the name, so the position in the shared list shows when the stage ran.
        /// </summary>
        public void Run(FrameStage stage) => into.Add(name);
    }
}
