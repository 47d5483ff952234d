/*
 * Drives AnimationPlayer with hand-picked time steps and no engine loop. A test builds a set with
 * State, Ev or HeroSet, hands it to a player through NewPlayer, changes flags or calls Play, and
 * then calls Advance with a Recorder as the sink. The Recorder keeps frames, events and state ends
 * in one list, so the assertions check their order as well as their content. AnimatorTests builds
 * its sets with the same internal helpers, so a change to HeroSet's times or state order affects
 * both classes.
 */
using Duskvale.Engine.Animation;

namespace Duskvale.Engine.Tests.Animation;

public class AnimationPlayerTests
{
    private sealed class Recorder : IAnimationSink
    {
        public readonly List<string> Lines = new();
        public readonly List<object?> Arguments = new();
        /// <summary>
        /// Runs inside FireEvent, and so in the middle of Advance, which lets a test change the
        /// player while a step is still being worked through.
        /// </summary>
        public Action<string>? OnEvent;

        public void ShowFrame(CompiledState state, int frame, string setName) => Lines.Add("frame " + state.Frames[frame]);

        public void FireEvent(string function, object? argument)
        {
            // Recorded before the hook runs, so the event that triggers a change still stands
            // ahead of whatever the change causes.
            Lines.Add(function);
            Arguments.Add(argument);
            OnEvent?.Invoke(function);
        }

        public void StateEnded(string state) => Lines.Add("ended " + state);

        /// <summary>
        /// Empties the list, so the next call returns only what came later. With frames false the
        /// frame lines are left out of the result but are still cleared. Arguments is not touched.
        /// </summary>
        public List<string> Take(bool frames = true)
        {
            var copy = Lines.Where(l => frames || !l.StartsWith("frame ", StringComparison.Ordinal)).ToList();
            Lines.Clear();
            return copy;
        }
    }

    /// <summary>
    /// A state lasts frames / rate seconds: 5 frames at rate 10 give 0.5 s. Frames are named after
    /// the state and index, such as "walk:2", so a recorded line tells which state drew it.
    /// </summary>
    internal static AnimationState State(string name, int frames, bool loop, float rate = 10f, params AnimationEvent[] events) => new()
    {
        Name = name,
        Frames = Enumerable.Range(0, frames).Select(i => $"{name}:{i}").ToList(),
        FrameRate = rate,
        Loop = loop,
        Events = events.ToList(),
    };

    /// <summary>
    /// An argument whose type stays None reaches the sink as plain text, as "hello" does in
    /// Event_arguments_are_typed_once.
    /// </summary>
    internal static AnimationEvent Ev(float time, string fn, string? arg = null, AnimationArgumentType type = AnimationArgumentType.None) =>
        new() { Time = time, Function = fn, Argument = arg, ArgumentType = type };

    // Walk/idle by flag; attack is played and does not loop.
    internal static AnimationSet HeroSet() => new()
    {
        Name = "hero",
        DefaultState = "idle",
        States =
        {
            State("idle", 2, true),
            State("walk", 4, true),
            State("attack", 5, false, 10f, Ev(0.2f, "StartAttackEvent"), Ev(0.3f, "OnAttackEvent"), Ev(0.5f, "EndAttack")),
        },
        Transitions =
        {
            new AnimationTransition { When = { ["walk"] = true, ["dead"] = false }, State = "walk" },
        },
    };

    /// <summary>
    /// The starting state is chosen as soon as the set is assigned, so StateName can be read before
    /// the first Advance.
    /// </summary>
    private static AnimationPlayer NewPlayer(AnimationSet set)
    {
        var p = new AnimationPlayer();
        p.SetAnimationSet(set);
        return p;
    }

    [Fact]
    public void Flags_select_states_and_unmatched_rows_fall_back_to_default()
    {
        var p = NewPlayer(HeroSet());
        var sink = new Recorder();
        Assert.Equal("idle", p.StateName);
        p.SetBool("walk", true);
        p.Advance(0.01f, sink);
        Assert.Equal("walk", p.StateName);
        p.SetBool("dead", true); // the row needs dead == false
        p.Advance(0.01f, sink);
        Assert.Equal("idle", p.StateName);
        p.SetBool("dead", false);
        p.Advance(0.01f, sink);
        Assert.Equal("walk", p.StateName);
        Assert.True(p.GetBool("walk"));
        // Reading a flag that was never set gives false and does not throw.
        Assert.False(p.GetBool("never set"));
    }

    [Fact]
    public void Frames_follow_time_and_loop()
    {
        var p = NewPlayer(HeroSet());
        var sink = new Recorder();
        p.SetBool("walk", true);
        p.Advance(0.05f, sink); // frame 0
        p.Advance(0.1f, sink); // 0.15: frame 1
        p.Advance(0.3f, sink); // 0.45 wraps to 0.05: frame 0
        Assert.Equal(new[] { "frame walk:0", "frame walk:1", "frame walk:0" }, sink.Take());
        // Normalized time counts finished loops and does not wrap with the frames: 0.45 s over a
        // walk of 0.4 s is 1.125.
        Assert.Equal(1.125f, p.NormalizedTime, 3);
    }

    [Fact]
    public void Events_fire_once_at_their_time_and_ended_fires_once()
    {
        var p = NewPlayer(HeroSet());
        var sink = new Recorder();
        p.Play("attack");
        // Sixty steps cover 1 s, twice the 0.5 s of the attack, so a repeated event or end would
        // show up in the log.
        for (var i = 0; i < 60; i++)
        {
            p.Advance(1f / 60f, sink);
        }

        // EndAttack sits at 0.5 s, exactly the end of the state, and must still come before the
        // end notice.
        Assert.Equal(new[] { "StartAttackEvent", "OnAttackEvent", "EndAttack", "ended attack" }, sink.Take(frames: false));
        Assert.Equal("idle", p.StateName);
    }

    [Fact]
    public void Events_at_one_time_and_at_the_end_all_fire_even_in_one_big_step()
    {
        // The state lasts 0.3 s, so the event at 5 s lies beyond its end; it is expected to fire
        // at the end and not be lost. No default is named, and the only state starts without a
        // Play call.
        var set = new AnimationSet
        {
            States = { State("cast", 3, false, 10f, Ev(0.1f, "A"), Ev(0.1f, "B"), Ev(5f, "EndSkill")) },
        };
        var p = NewPlayer(set);
        var sink = new Recorder();
        p.Advance(10f, sink);
        Assert.Equal(new[] { "A", "B", "EndSkill", "ended cast" }, sink.Take(frames: false));
        p.Advance(10f, sink);
        // Once ended with no other state to go to, the player reports nothing more, not even a
        // frame.
        Assert.Empty(sink.Take());
    }

    [Fact]
    public void Looping_events_fire_every_loop_including_one_at_the_end()
    {
        // One loop lasts 0.2 s, so Right falls on the seam where Left of the next loop is also
        // due. Over 0.5 s the order is Left at 0, Right then Left at 0.2, and Right then Left at
        // 0.4.
        var set = new AnimationSet { States = { State("step", 2, true, 10f, Ev(0f, "Left"), Ev(0.2f, "Right")) } };
        var p = NewPlayer(set);
        var sink = new Recorder();
        for (var i = 0; i < 10; i++)
        {
            p.Advance(0.05f, sink); // 0.5 s = 2.5 loops
        }

        Assert.Equal(new[] { "Left", "Right", "Left", "Right", "Left" }, sink.Take(frames: false));
    }

    [Fact]
    public void Played_state_that_does_not_loop_is_not_cut_by_flag_changes()
    {
        var p = NewPlayer(HeroSet());
        var sink = new Recorder();
        p.Play("attack");
        // The flag matches the walk row at once, but the attack was started by Play and lasts 0.5
        // s. At 0.25 s it still holds; at 0.55 s it has ended and the flags decide.
        p.SetBool("walk", true);
        p.Advance(0.25f, sink);
        Assert.Equal("attack", p.StateName);
        p.Advance(0.3f, sink);
        Assert.Equal("walk", p.StateName); // flags take over once it ends
    }

    [Fact]
    public void Play_restarts_the_state_and_its_events()
    {
        var p = NewPlayer(HeroSet());
        var sink = new Recorder();
        p.Play("attack");
        p.Advance(0.35f, sink);
        // Drops the lines of the first run, so the final check sees only what the restarted state
        // reports.
        sink.Take();
        p.Play("attack");
        Assert.Equal(0f, p.NormalizedTime);
        p.Advance(0.35f, sink);
        // 0.35 s passes the events at 0.2 and 0.3 but not the one at 0.5. The step shows a single
        // frame, after its events: index 3, since 0.35 * 10 = 3.5.
        Assert.Equal(new[] { "StartAttackEvent", "OnAttackEvent", "frame attack:3" }, sink.Take());
    }

    [Fact]
    public void Speed_scales_playback_and_zero_pauses()
    {
        var p = NewPlayer(HeroSet());
        var sink = new Recorder();
        p.Play("attack");
        p.Speed = 2f;
        p.Advance(0.1f, sink);
        Assert.Equal(0.4f, p.NormalizedTime, 3); // 0.2 s of 0.5 s
        p.Speed = 0f;
        p.Advance(1f, sink);
        Assert.Equal(0.4f, p.NormalizedTime, 3);
        // NaN is stored as 0, which pauses playback; kept as it is, it would turn the playback
        // time into NaN at the next step.
        p.Speed = float.NaN;
        Assert.Equal(0f, p.Speed);
    }

    [Fact]
    public void A_handler_that_plays_another_state_stops_the_old_events()
    {
        var p = NewPlayer(HeroSet());
        var sink = new Recorder();
        sink.OnEvent = fn =>
        {
            if (fn == "StartAttackEvent")
            {
                p.Play("idle");
            }
        };
        p.Play("attack");
        // This one step spans the whole attack, so its later events are already due when the
        // handler calls Play. The player has to notice the change of state after the first event
        // and drop both those events and the end notice.
        p.Advance(1f, sink);
        var log = sink.Take();
        Assert.DoesNotContain("OnAttackEvent", log);
        Assert.DoesNotContain("ended attack", log);
        Assert.Equal("idle", p.StateName);
    }

    [Fact]
    public void Swapping_the_set_keeps_flags_and_restarts_from_the_selected_state()
    {
        var p = NewPlayer(HeroSet());
        var sink = new Recorder();
        p.SetBool("walk", true);
        // Moves into the walk first, so that the zero checked after the swap proves a restart.
        p.Advance(0.2f, sink);
        var mounted = HeroSet();
        mounted.Name = "mounted";
        // Index 1 is the walk state in HeroSet; the new frame names show which set is being
        // played.
        mounted.States[1].Frames = ["horse:0", "horse:1"];
        p.SetAnimationSet(mounted);
        Assert.Equal("walk", p.StateName);
        Assert.Equal(0f, p.NormalizedTime);
        p.Advance(0.01f, sink);
        Assert.Equal("frame horse:0", sink.Take().Last());
    }

    [Fact]
    public void Event_arguments_are_typed_once()
    {
        // The four events are due at time 0, so arguments arrive in list order. Text that does not
        // parse as its declared type, like "x" for an Int, becomes null and the event still fires.
        var set = new AnimationSet
        {
            States =
            {
                State("s", 1, false, 10f,
                    Ev(0f, "UseType", "2", AnimationArgumentType.Int),
                    Ev(0f, "F", "0.5", AnimationArgumentType.Float),
                    Ev(0f, "T", "hello"),
                    Ev(0f, "Bad", "x", AnimationArgumentType.Int)),
            },
        };
        var sink = new Recorder();
        NewPlayer(set).Advance(1f, sink);
        Assert.Equal(new object?[] { 2, 0.5f, "hello", null }, sink.Arguments);
    }

    [Fact]
    public void Faulty_sets_do_not_throw()
    {
        // Gathers many faults in one set: an unknown default, a zero frame rate, a duplicate and
        // an empty name, an unknown Next, a NaN event time and a transition to a state that does
        // not exist.
        var set = new AnimationSet
        {
            DefaultState = "missing",
            States =
            {
                new AnimationState { Name = "a", FrameRate = 0f, Durations = [1f], Loop = true },
                new AnimationState { Name = "a" },
                new AnimationState { Name = "" },
                new AnimationState { Name = "b", Next = "nowhere", Loop = false, Events = { Ev(float.NaN, "X") } },
            },
            Transitions = { new AnimationTransition { When = { ["f"] = true }, State = "ghost" } },
        };
        var p = NewPlayer(set);
        var sink = new Recorder();
        // An unknown default falls back to the first state in the list.
        Assert.Equal("a", p.StateName);
        Assert.False(p.Play("ghost"));
        p.Advance(1f, sink); // looping state of length 0
        Assert.True(p.Play("b"));
        p.Advance(1f, sink);
        // The event with the NaN time still fires, ahead of the end notice. Neither state lists
        // any frames, so no frame line appears.
        Assert.Equal(new[] { "X", "ended b" }, sink.Take());
        Assert.Null(NewPlayer(new AnimationSet()).StateName);
    }
}
