/*
 * Runs rendering scenarios from test threads on one long-lived window thread and hands back the
 * captured frame or the failure. Run and Reopen wrap their request in a Scenario, and Submit
 * queues it and blocks until the window thread calls Finish. That thread opens a GameHost for the
 * first real scenario and then does its work inside the FrameDrawn callback, one stage per drawn
 * frame. The locals pending, current and closing say who is waiting: a scenario not yet started,
 * the one in progress, or a close request. Whichever is set when the host throws receives the
 * exception.
 */
using System.Collections.Concurrent;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.MonoGame.Tests.Host;

/// <summary>
/// One real window for all window tests, on its own thread (MonoGame serves only the thread that first used
/// it, and the GL context stays there). Each run gets a fresh runtime: <c>build</c> makes the scene, then one
/// step runs after each drawn frame; after the last step the frame is captured. <see cref="Reopen"/> closes the
/// window; the next run opens a new one on the same thread.
/// </summary>
internal static class HostHarness
{
    /// <summary>
    /// The only way work reaches the window thread, apart from the scenario that opened the window,
    /// which is handed over through pending.
    /// </summary>
    private static readonly BlockingCollection<Scenario> Queue = new();
    /// <summary>
    /// Lazy starts the thread at the first submission and lets concurrent callers share it.
    /// </summary>
    private static readonly Lazy<Thread> Window = new(StartWindow);

    public static Frame Run(Action<GameHost> build, params Action<GameHost>[] steps) => Run(640, 360, build, steps);

    public static Frame Run(int width, int height, Action<GameHost> build, params Action<GameHost>[] steps)
    {
        // Submit returns only once the scenario is finished, so Failure and Frame can be read here
        // without a lock. The failure's full text goes into the message because it happened on
        // another thread.
        var scenario = Submit(new Scenario(width, height, build, steps));
        if (scenario.Failure != null)
        {
            throw new Xunit.Sdk.XunitException("Window run failed: " + scenario.Failure);
        }

        return scenario.Frame!;
    }

    /// <summary>Closes and disposes the window, if one is open.</summary>
    public static void Reopen()
    {
        if (Submit(Scenario.CloseRequest()).Failure is { } failure)
        {
            throw new Xunit.Sdk.XunitException("The window failed while closing: " + failure);
        }
    }

    /// <summary>Steps that just let frames pass.</summary>
    public static Action<GameHost>[] Frames(int count) => Enumerable.Repeat<Action<GameHost>>(_ => { }, count).ToArray();

    private static Scenario Submit(Scenario scenario)
    {
        _ = Window.Value;
        Queue.Add(scenario);
        if (!scenario.Done.Wait(TimeSpan.FromSeconds(60)))
        {
            throw new Xunit.Sdk.XunitException("The window did not finish within 60 s");
        }

        return scenario;
    }

    private static Thread StartWindow()
    {
        var thread = new Thread(() =>
        {
            while (true)
            {
                var first = Queue.Take();
                // With no window open there is nothing to close, so the request is answered at
                // once instead of opening a window for it.
                if (first.IsClose)
                {
                    first.Finish(null, null); // no window open
                    continue;
                }

                Scenario? pending = first;
                Scenario? current = null;
                Scenario? closing = null;
                try
                {
                    // Between runs the window stays paused: other tests use the engine's statics on their own threads.
                    using (var host = new GameHost(new HostOptions { ContentRoot = ContentRoot.Find(), Width = 640, Height = 360, TargetFps = 0 }) { Paused = true })
                    {
                        var step = 0;
                        host.FrameDrawn += h =>
                        {
                            // Frames may still be drawn after Exit was asked for; they must not
                            // take new work from the queue.
                            if (closing != null)
                            {
                                return;
                            }

                            if (current == null)
                            {
                                // The scenario that opened the window goes first. Later ones come
                                // from the queue, with a wait of at most 5 ms so that an idle
                                // window keeps drawing frames.
                                current = pending;
                                pending = null;
                                if (current == null && !Queue.TryTake(out current, 5))
                                {
                                    return;
                                }

                                if (current.IsClose)
                                {
                                    closing = current;
                                    current = null;
                                    h.Exit();
                                    return;
                                }

                                step = 0;
                                try
                                {
                                    // Unpaused and emptied before Build, so the scene starts from
                                    // a fresh engine. The input switches are set again for each
                                    // run, after the reset.
                                    h.Paused = false;
                                    h.ResetEngine();
                                    h.Input.ReadMouse = false;
                                    h.Input.FollowFocus = false;
                                    if (Screen.Width != current.Width || Screen.Height != current.Height)
                                    {
                                        h.Resize(current.Width, current.Height);
                                    }

                                    current.Build(h);
                                }
                                catch (Exception e)
                                {
                                    End(h, null, e);
                                }

                                // Building takes up a whole callback. With two steps, a run spans
                                // four: build, step 0, step 1, capture. The capture therefore
                                // shows a frame drawn after the last step.
                                return;
                            }

                            try
                            {
                                if (step < current.Steps.Length)
                                {
                                    current.Steps[step++](h);
                                    return;
                                }

                                var rgba = h.CaptureFrame(out var w, out var hh);
                                End(h, new Frame(rgba, w, hh), null);
                            }
                            catch (Exception e)
                            {
                                End(h, null, e);
                            }
                        };

                        // The engine is emptied and the window paused before the waiting test goes on.
                        void End(GameHost h, Frame? frame, Exception? failure)
                        {
                            // Cleared before the reset, so that if ResetEngine throws, the outer
                            // catch does not take this scenario for one still waiting. The finally
                            // block still releases the test.
                            var finished = current!;
                            current = null;
                            try
                            {
                                h.ResetEngine();
                            }
                            finally
                            {
                                h.Paused = true;
                                finished.Finish(frame, failure);
                            }
                        }

                        host.Run();
                    }

                    // Answered only after the using block has disposed the host, so Reopen returns
                    // when the window is really gone.
                    closing?.Finish(null, null);
                }
                catch (Exception e)
                {
                    // The waiting test fails now with the reason rather than at its time limit.
                    (current ?? pending ?? closing)?.Finish(null, e);
                }
            }
        })
        {
            // A background thread does not keep the test process alive, which matters because its
            // loop has no exit.
            IsBackground = true,
            Name = "test window",
        };
        thread.Start();
        return thread;
    }

    /// <summary>
    /// One request and its result. The submitting thread fills in the constructor values, the
    /// window thread writes the result through Finish, and Done marks the handover.
    /// </summary>
    private sealed class Scenario(int width, int height, Action<GameHost> build, Action<GameHost>[] steps)
    {
        public int Width { get; } = width;

        public int Height { get; } = height;

        public Action<GameHost> Build { get; } = build;

        public Action<GameHost>[] Steps { get; } = steps;

        public bool IsClose { get; private init; }

        public ManualResetEventSlim Done { get; } = new();

        public Frame? Frame { get; private set; }

        public Exception? Failure { get; private set; }

        public static Scenario CloseRequest() => new(0, 0, _ => { }, []) { IsClose = true };

        /// <summary>
        /// The first result wins and later calls change nothing. Frame and Failure must be written
        /// before Done is set, because the waiting thread reads them as soon as it wakes.
        /// </summary>
        public void Finish(Frame? frame, Exception? failure)
        {
            if (Done.IsSet)
            {
                return;
            }

            Frame = frame;
            Failure = failure;
            Done.Set();
        }
    }
}
