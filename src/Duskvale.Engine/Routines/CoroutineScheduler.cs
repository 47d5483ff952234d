/*
 * Runs iterator methods as routines tied to a component. Start runs a routine up to its first wait
 * and parks it in Pending; Run moves Pending into Active, asks IsReady whether each wait is over
 * and lets Step take the ready ones further. Step keeps nested enumerators on the handle's own
 * stack and records the next wait through Wait. Finish only marks a handle as ended and empties
 * it; the lists are swept at the end of Run, so a routine may start or stop others while a pass is
 * under way.
 */
using System.Collections;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Timing;

namespace Duskvale.Engine.Routines;

/// <summary>
/// Steps every routine once per frame after Update. A routine waits at least until the next frame whatever it
/// yields, except: a nested enumerator runs at once, and a routine waiting for another goes on as soon as that
/// one ends. Stepping allocates nothing.
/// </summary>
internal static class CoroutineScheduler
{
    // A routine that keeps yielding finished work without ever waiting would otherwise hang the frame.
    private const int MaxImmediateSteps = 100_000;
    // Clock ticks are 100 ns; a wait due within a microsecond counts as due.
    private const double Epsilon = 1e-6;

    private static readonly List<Coroutine> Active = [];
    /// <summary>
    /// Takes newly started routines, so that a Start made from inside a step does not change Active
    /// while Run loops over it.
    /// </summary>
    private static readonly List<Coroutine> Pending = [];

    /// <summary>
    /// Ended routines still count until Run sweeps them out.
    /// </summary>
    internal static int Count => Active.Count + Pending.Count;

    internal static void Reset()
    {
        Active.Clear();
        Pending.Clear();
    }

    internal static Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new Coroutine(owner, routine);
        // A refused start still returns a handle, with IsRunning false, so a routine that yields
        // it goes on at once.
        if (owner.Destroyed || owner.Owner is not { ActiveInHierarchy: true })
        {
            Log.Error($"Routine not started: {owner} is destroyed or its object is inactive");
            handle.Stack[0] = null;
            handle.Depth = 0;
            return handle;
        }

        // Both must be set before the first step: that step may already end the routine, and
        // Finish takes one off RoutineCount.
        handle.IsRunning = true;
        owner.RoutineCount++;
        Step(handle);
        if (handle.IsRunning)
        {
            Pending.Add(handle);
        }

        return handle;
    }

    internal static void Stop(Coroutine? routine)
    {
        if (routine is { IsRunning: true })
        {
            Finish(routine);
        }
    }

    internal static void Stop(Component owner, IEnumerator routine)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }

        StopMatching(Active, owner, routine);
        StopMatching(Pending, owner, routine);
    }

    internal static void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }

        StopMatching(Active, owner, null);
        StopMatching(Pending, owner, null);
    }

    /// <summary>One pass: every waiting routine whose wait is over runs to its next yield.</summary>
    internal static void Run()
    {
        if (Pending.Count > 0)
        {
            Active.AddRange(Pending);
            Pending.Clear();
        }

        var count = Active.Count;
        var finished = 0;
        for (var i = 0; i < count; i++)
        {
            var routine = Active[i];
            if (!routine.IsRunning)
            {
                finished++;
                continue;
            }

            var owner = routine.Owner;
            // An object found inactive ends its routines for good; they are not paused and do not
            // resume when it is activated again.
            if (owner.Destroyed || owner.Owner is not { ActiveInHierarchy: true })
            {
                Finish(routine);
                finished++;
                continue;
            }

            if (IsReady(routine))
            {
                Step(routine);
            }

            if (!routine.IsRunning)
            {
                finished++;
            }
        }

        // A routine stopped after the loop passed its place is not counted, but it is removed here
        // too if another one was; otherwise a later pass removes it.
        if (finished > 0)
        {
            Active.RemoveAll(static r => !r.IsRunning);
        }
    }

    private static bool IsReady(Coroutine routine)
    {
        // Tested before the frame check, so the waiter can go on in the frame the other routine
        // ended. This also frees waiters of a routine that was stopped or threw, which
        // ResumeWaiter does not serve.
        if (routine.Kind == Coroutine.WaitKind.Routine)
        {
            return routine.Awaited is not { IsRunning: true };
        }

        // A routine that yields in frame 10 is not ready before frame 11, even after a wait of
        // zero seconds or when Run follows in the same frame.
        if (Time.FrameCount <= routine.YieldFrame)
        {
            return false;
        }

        switch (routine.Kind)
        {
            case Coroutine.WaitKind.GameTime:
                return Time.GameTime + Epsilon >= routine.Due;
            case Coroutine.WaitKind.Realtime:
                return Time.FrameRealtime + Epsilon >= routine.Due;
            case Coroutine.WaitKind.Custom:
                // KeepWaiting runs caller code; an exception there ends this one routine and the
                // pass goes on.
                try
                {
                    return routine.Custom is not { KeepWaiting: true };
                }
                catch (Exception ex)
                {
                    Log.Error($"Wait condition of a routine on {routine.Owner} failed", ex);
                    Finish(routine);
                    return false;
                }

            default:
                return true;
        }
    }

    private static void Step(Coroutine routine)
    {
        routine.Custom = null;
        routine.Awaited = null;
        for (var guard = 0; ; guard++)
        {
            // Counts the steps of this call only; nested enumerators and finished routines that
            // are yielded use them up. The next call starts again from zero.
            if (guard == MaxImmediateSteps)
            {
                Log.Error($"Routine on {routine.Owner} keeps running without waiting; paused until the next frame");
                Wait(routine, Coroutine.WaitKind.NextFrame);
                return;
            }

            var top = routine.Stack[routine.Depth - 1]!;
            bool moved;
            try
            {
                // An exception in a nested enumerator ends the whole routine; the enumerators
                // below it on the stack get no chance to catch it.
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error($"Routine on {routine.Owner} failed", ex);
                // The routine may have been stopped from its own code before it threw; a second
                // Finish would lower RoutineCount twice.
                if (routine.IsRunning)
                {
                    Finish(routine);
                }

                return;
            }

            // Stopped during its own step: Finish has emptied the stack and set Depth to 0, so
            // going on would index below the array.
            if (!routine.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                // The innermost enumerator is done; the one that yielded it continues in the same
                // call.
                routine.Stack[--routine.Depth] = null;
                if (routine.Depth == 0)
                {
                    Finish(routine);
                    ResumeWaiter(routine);
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                    Wait(routine, Coroutine.WaitKind.NextFrame);
                    return;
                case WaitForSeconds seconds:
                    Wait(routine, Coroutine.WaitKind.GameTime);
                    // With GameTime at 2.0 and a wait of 0.5, Due is 2.5 and the first later frame
                    // that reaches it resumes the routine.
                    routine.Due = Time.GameTime + seconds.Seconds;
                    return;
                case WaitForSecondsRealtime real:
                    Wait(routine, Coroutine.WaitKind.Realtime);
                    routine.Due = Time.RealtimeSinceStartup + real.Seconds;
                    return;
                case CustomYieldInstruction custom:
                    Wait(routine, Coroutine.WaitKind.Custom);
                    routine.Custom = custom;
                    return;
                case Coroutine other:
                    // Waiting for an ended routine is pointless, and waiting for itself would
                    // never end, so both go straight on.
                    if (!other.IsRunning || ReferenceEquals(other, routine))
                    {
                        continue;
                    }

                    Wait(routine, Coroutine.WaitKind.Routine);
                    routine.Awaited = other;
                    // Holds just the latest waiter. If A and then B wait for the same routine, B
                    // is resumed by ResumeWaiter and A through IsReady.
                    other.Waiter = routine;
                    return;
                case IEnumerator nested:
                    if (routine.Depth == routine.Stack.Length)
                    {
                        Array.Resize(ref routine.Stack, routine.Depth * 2);
                    }

                    routine.Stack[routine.Depth++] = nested;
                    continue;
                default:
                    Wait(routine, Coroutine.WaitKind.NextFrame);
                    return;
            }
        }
    }

    // A routine waiting for one that just ended goes on in the same frame, as if the two were one.
    private static void ResumeWaiter(Coroutine finished)
    {
        var waiter = finished.Waiter;
        finished.Waiter = null;
        // The waiter may have been stopped or moved on to another wait since it registered, so its
        // own state must still name this routine.
        if (waiter is { IsRunning: true, Kind: Coroutine.WaitKind.Routine } && ReferenceEquals(waiter.Awaited, finished))
        {
            Step(waiter);
        }
    }

    private static void Wait(Coroutine routine, Coroutine.WaitKind kind)
    {
        routine.Kind = kind;
        routine.YieldFrame = Time.FrameCount;
    }

    /// <summary>
    /// Call only while IsRunning is true, as each call lowers the owner's count. Waiter is left set
    /// because ResumeWaiter reads it afterwards.
    /// </summary>
    private static void Finish(Coroutine routine)
    {
        routine.IsRunning = false;
        routine.Owner.RoutineCount--;
        Array.Clear(routine.Stack);
        routine.Depth = 0;
        routine.Custom = null;
        routine.Awaited = null;
    }

    /// <summary>
    /// A null root matches all of the owner's routines in the list; otherwise it must be the very
    /// enumerator passed to Start, not a new one from the same method. Entries stay in the list, so
    /// the loop is not disturbed.
    /// </summary>
    private static void StopMatching(List<Coroutine> list, Component owner, IEnumerator? root)
    {
        foreach (var routine in list)
        {
            if (routine.IsRunning && ReferenceEquals(routine.Owner, owner) && (root == null || ReferenceEquals(routine.Root, root)))
            {
                Finish(routine);
            }
        }
    }
}
