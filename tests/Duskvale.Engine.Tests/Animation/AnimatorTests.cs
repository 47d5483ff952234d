/*
 * Runs Animator components in a headless engine and checks that playback reaches the other
 * components of the same object. Make builds one object with a Body to receive sprites, a
 * PlayerEvent to receive events and the Animator itself; the tests then step the runner and read
 * the results from those two. The sprite resolver, the animation system and the engine runtime are
 * process-wide, so the class belongs to the "statics" collection and Dispose resets them.
 */
using System.Numerics;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;

namespace Duskvale.Engine.Tests.Animation;

[Collection("statics")]
public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessRunner _runner;
    private readonly Texture _sheet = new("sheet", 8, 8);

    public AnimatorTests()
    {
        _runner = new HeadlessRunner();
        AnimationSystem.Reset();
        // Turns any frame reference into a sprite of that name, so tests need no image files and
        // can read the current frame from Body.Sprite.Name.
        AnimationSprites.Resolver = r => new Sprite(_sheet, new PixelRect(0, 0, 1, 1), new Vector2(0.5f), name: r);
    }

    public void Dispose()
    {
        AnimationSprites.Resolver = null;
        AnimationSystem.Reset();
        EngineRuntime.Reset();
    }

    private sealed class Body : Component, ISpriteTarget
    {
        public Sprite? Sprite { get; set; }
    }

    /// <summary>
    /// Methods are found by name: each one here matches an event's Function string, so renaming one
    /// breaks the link without a compile error.
    /// </summary>
    private sealed class PlayerEvent : Component
    {
        public readonly List<string> Calls = new();

        public void StartAttackEvent() => Calls.Add("start");

        public void OnAttackEvent() => Calls.Add("hit");

        public void EndAttack() => Calls.Add("end");

        public void UseType(int step) => Calls.Add("use " + step);
    }

    private (Animator Anim, Body Body, PlayerEvent Events) Make(AnimationSet set)
    {
        var go = new GameObject("hero");
        var body = go.AddComponent<Body>();
        var events = go.AddComponent<PlayerEvent>();
        var anim = go.AddComponent<Animator>();
        anim.Set = set;
        return (anim, body, events);
    }

    [Fact]
    public void Events_call_the_named_operations_on_the_objects_components_with_their_argument()
    {
        var set = AnimationPlayerTests.HeroSet();
        // Index 2 is the attack. The event is appended after EndAttack but timed at 0.4 s, so "use
        // 3" coming before "end" shows that events run by time and not by list position.
        set.States[2].Events.Add(AnimationPlayerTests.Ev(0.4f, "UseType", "3", AnimationArgumentType.Int));
        // No component has this method; the call must be passed over without stopping EndAttack at
        // 0.5 s.
        set.States[2].Events.Add(AnimationPlayerTests.Ev(0.45f, "NobodyHasThis"));
        var (anim, _, events) = Make(set);
        anim.Play("attack");
        _runner.RunFor(1.0);
        Assert.Equal(new[] { "start", "hit", "use 3", "end" }, events.Calls);
        Assert.Equal("idle", anim.CurrentStateName);
    }

    [Fact]
    public void Frames_are_written_to_the_sprite_target_in_game_time()
    {
        var (anim, body, _) = Make(AnimationPlayerTests.HeroSet());
        anim.SetBool("walk", true);
        _runner.Step();
        Assert.Equal("walk:0", body.Sprite?.Name);
        // At 10 frames a second, frame 1 covers 0.1 to 0.2 s, and 0.12 s more lands inside it.
        _runner.RunFor(0.12);
        Assert.Equal("walk:1", body.Sprite?.Name);
        // With game time stopped, a further second of running must leave the frame where it is.
        Time.TimeScale = 0f;
        _runner.RunFor(1.0);
        Assert.Equal("walk:1", body.Sprite?.Name);
    }

    [Fact]
    public void State_ended_is_raised_once_for_a_state_that_does_not_loop()
    {
        var (anim, _, _) = Make(AnimationPlayerTests.HeroSet());
        var ended = new List<string>();
        anim.StateEnded += (_, s) => ended.Add(s);
        // Throws on each notice; the run has to carry on, and the recording listener must still
        // get its single entry.
        anim.StateEnded += (_, _) => throw new InvalidOperationException("a faulty listener");
        anim.Play("attack");
        _runner.RunFor(2.0);
        anim.SetBool("walk", true);
        _runner.RunFor(2.0);
        Assert.Equal(new[] { "attack" }, ended);
    }

    [Fact]
    public void Speed_scales_and_a_disabled_animator_holds()
    {
        var (anim, _, _) = Make(AnimationPlayerTests.HeroSet());
        anim.Play("attack");
        anim.Speed = 0.5f;
        // 0.5 s at half speed is 0.25 s of a 0.5 s attack, or 0.5 normalized. The range leaves
        // room for a step more or less.
        _runner.Step(30, 1.0 / 60.0); // 0.5 s at half speed
        Assert.InRange(anim.NormalizedTime, 0.45f, 0.55f);
        anim.Enabled = false;
        _runner.Step(30);
        Assert.InRange(anim.NormalizedTime, 0.45f, 0.55f);
        Assert.Equal("attack", anim.GetCurrentStateInfo().Name);
        Assert.True(anim.GetCurrentStateInfo().IsName("attack"));
    }

    [Fact]
    public void The_set_can_be_swapped_by_field_or_property_while_flags_stay()
    {
        var (anim, body, _) = Make(AnimationPlayerTests.HeroSet());
        anim.SetBool("walk", true);
        _runner.Step(5);
        var mounted = AnimationPlayerTests.HeroSet();
        mounted.States[1].Frames = ["horse:0"];
        // Assigning the property also changes Set, as the next check shows; further down the field
        // is written directly.
        anim.RuntimeAnimationSet = mounted;
        Assert.Same(mounted, anim.Set);
        _runner.Step();
        Assert.Equal("horse:0", body.Sprite?.Name);
        anim.Set = null;
        _runner.Step();
        Assert.Null(anim.CurrentStateName);
        // Flags outlive the set, so they still apply when another one is assigned.
        Assert.True(anim.GetBool("walk"));
    }
}
