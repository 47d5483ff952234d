/*
 * Covers the life of coroutines: starting, waiting, nesting, stopping, failing and stepping
 * without allocation. A test starts enumerators on a Host component, advances frames with
 * Runner.Step, and then compares _trace, whose entries mostly carry the frame number at which they
 * were written. Frame counts start at 0 for each test, so the expected frames are exact. Frames
 * supplies a routine of known length and Wait one that rests on a single instruction. The
 * "statics" collection keeps tests that share the engine's clock and runner from overlapping.
 */
using System.Collections;
using Duskvale.Engine.Routines;
using Duskvale.Engine.Tests.Fixtures;
using Duskvale.Engine.Timing;

namespace Duskvale.Engine.Tests.Core;

[Collection("statics")]
public sealed class RoutineTests : EngineTest
{
    private sealed class Host : Component
    {
    }

    private readonly List<string> _trace = [];

    private Host NewHost(string name = "host") => new GameObject(name).AddComponent<Host>();

    /// <summary>
    /// Writes one entry per frame and a closing one after the last wait. With tag "a" and count 2,
    /// started at frame 0, that gives a0@0, a1@1 and aend@2.
    /// </summary>
    private IEnumerator Frames(string tag, int count)
    {
        for (var i = 0; i < count; i++)
        {
            _trace.Add($"{tag}{i}@{Time.FrameCount}");
            yield return null;
        }

        _trace.Add($"{tag}end@{Time.FrameCount}");
    }

    /// <summary>
    /// Takes object because an instruction, a nested enumerator and a handle are all yielded the
    /// same way.
    /// </summary>
    private IEnumerator Wait(object instruction)
    {
        yield return instruction;
        _trace.Add($"resumed@{Time.FrameCount}");
    }

    [Fact]
    public void First_step_runs_at_once_and_each_null_waits_one_frame()
    {
        var host = NewHost();
        var handle = host.StartCoroutine(Frames("a", 2));

        Assert.Equal(["a0@0"], _trace);
        Assert.True(handle.IsRunning);
        Runner.Step(3);

        Assert.Equal(["a0@0", "a1@1", "aend@2"], _trace);
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// A step lasts 1/60 second, so one second of game time ends at frame 60, or at frame 120 with
    /// half scale. At scale 0 game time stands still and the wait does not end, which -1 marks. The
    /// 200 steps leave room beyond the longest finite case.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 60)]
    [InlineData(false, 0.5f, 120)]
    [InlineData(false, 0f, -1)]
    [InlineData(true, 1f, 60)]
    [InlineData(true, 0.5f, 60)]
    [InlineData(true, 0f, 60)]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_ignore_it(bool realtime, float scale, int expectedFrame)
    {
        Time.TimeScale = scale;
        object wait = realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
        NewHost().StartCoroutine(Wait(wait));

        Runner.Step(200);

        if (expectedFrame < 0)
        {
            Assert.Empty(_trace);
        }
        else
        {
            Assert.Equal([$"resumed@{expectedFrame}"], _trace);
        }
    }

    [Fact]
    public void WaitUntil_WaitWhile_and_nested_routines_resume_in_order()
    {
        var open = false;
        var host = NewHost();
        IEnumerator Inner()
        {
            _trace.Add("inner start");
            yield return new WaitUntil(() => open);
            _trace.Add("inner opened");
        }

        IEnumerator Outer()
        {
            // Yielding a bare enumerator runs it as a nested routine; the outer one goes on in the
            // same frame in which the inner one ends.
            yield return Inner();
            _trace.Add("after nested");
            // Started in the middle of frame 6, this routine takes its first step at once, so o0
            // is stamped 6. It ends at frame 8, and the outer routine waiting on its handle
            // resumes in that frame too.
            var other = host.StartCoroutine(Frames("o", 2));
            yield return other;
            _trace.Add($"after handle@{Time.FrameCount}");
            yield return new WaitWhile(() => open);
            _trace.Add("closed");
        }

        host.StartCoroutine(Outer());
        Runner.Step(5);
        Assert.Equal(["inner start"], _trace);

        // Five frames have passed, so the condition is first seen as true at frame 6. It stays
        // true through frame 9, which holds the WaitWhile until the flag is cleared.
        open = true;
        Runner.Step(4);
        open = false;
        Runner.Step(2);

        Assert.Equal(["inner start", "inner opened", "after nested", "o0@6", "o1@7", "oend@8", "after handle@8", "closed"], _trace);
    }

    [Fact]
    public void Routines_stop_by_handle_by_enumerator_all_at_once_and_with_their_owner()
    {
        var host = NewHost();
        var byHandle = host.StartCoroutine(Frames("h", 100));
        // The enumerator is kept in a variable because stopping by enumerator needs the same
        // object that was started; a second call to Frames would create a different one.
        var enumerator = Frames("e", 100);
        host.StartCoroutine(enumerator);
        Runner.Step();

        host.StopCoroutine(byHandle);
        host.StopCoroutine(enumerator);
        // Entries from before the stop are dropped, so anything found after two more frames would
        // come from a routine still running.
        _trace.Clear();
        Runner.Step(2);
        Assert.Empty(_trace);

        var a = host.StartCoroutine(Frames("a", 100));
        var b = host.StartCoroutine(Frames("b", 100));
        // IsRunning is read without a step in between: stopping takes effect immediately, as does
        // destroying the owner below.
        host.StopAllCoroutines();
        Assert.False(a.IsRunning || b.IsRunning);

        var other = NewHost("other");
        var destroyed = other.StartCoroutine(Frames("d", 100));
        GameObject.Destroy(other.GameObject);
        Assert.False(destroyed.IsRunning);
    }

    [Fact]
    public void Deactivating_the_object_ends_its_routines_but_disabling_the_component_does_not()
    {
        var host = NewHost();
        var survives = host.StartCoroutine(Frames("s", 100));
        host.Enabled = false;
        Runner.Step(2);
        Assert.True(survives.IsRunning);

        host.GameObject.SetActive(false);
        Assert.False(survives.IsRunning);

        // Starting on an inactive object does not throw. It returns a handle that is not running,
        // logs an error and skips even the first step, so no entry begins with "r".
        var refused = host.StartCoroutine(Frames("r", 1));
        Assert.False(refused.IsRunning);
        Assert.DoesNotContain(_trace, t => t.StartsWith('r'));
        Assert.Contains(Errors, e => e.Contains("Routine not started", StringComparison.Ordinal));
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ended_while_others_go_on()
    {
        var host = NewHost();
        IEnumerator Bad()
        {
            yield return null;
            // Thrown at frame 1, after the first wait, so the failure happens inside the runner's
            // step and not in StartCoroutine. The good routine still has to reach gend@3.
            throw new InvalidOperationException("broken routine");
        }

        var bad = host.StartCoroutine(Bad());
        var good = host.StartCoroutine(Frames("g", 3));
        Runner.Step(4);

        Assert.False(bad.IsRunning);
        Assert.Contains("gend@3", _trace);
        Assert.Contains(Errors, e => e.Contains("broken routine", StringComparison.Ordinal));
        Assert.False(good.IsRunning);
    }

    [Fact]
    public void A_routine_that_never_waits_does_not_hang_the_frame()
    {
        var host = NewHost();
        IEnumerator Empty()
        {
            yield break;
        }

        IEnumerator Spin()
        {
            while (true)
            {
                // Each nested routine ends without yielding, so the outer one could go on forever
                // within a frame. The runner has to break off, log an error and keep the routine
                // alive.
                yield return Empty();
            }
        }

        var spin = host.StartCoroutine(Spin());
        Runner.Step();

        Assert.True(spin.IsRunning);
        Assert.Contains(Errors, e => e.Contains("without waiting", StringComparison.Ordinal));
        host.StopCoroutine(spin);
    }

    [Fact]
    public void Stepping_routines_with_cached_waits_allocates_nothing()
    {
        // The wait objects and the lambda are created once and shared by the fifty routines, so
        // the loop itself creates nothing while it runs.
        var wait = new WaitForSeconds(0.05f);
        var real = new WaitForSecondsRealtime(0.03f);
        var flag = new WaitUntil(() => Time.FrameCount % 3 == 0);
        IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return wait;
                yield return real;
                yield return flag;
            }
        }

        for (var i = 0; i < 50; i++)
        {
            NewHost("h" + i).StartCoroutine(Loop());
        }

        // Warm-up frames let code be compiled and internal buffers grow before measuring. One pass
        // through the four waits takes roughly six to nine frames, so each kind has been used by
        // then.
        Runner.Step(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Runner.Step(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
