using System.Collections.Concurrent;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.MonoGame.Tests.Host;

/// <summary>
/// One real window for all window tests, on its own thread (the GL context stays on one thread and the
/// window is opened once). Each run gets a fresh runtime: <c>build</c> makes the scene, then one step runs
/// after each drawn frame; after the last step the frame is captured.
/// </summary>
internal static class HostHarness
{
    private static readonly BlockingCollection<Scenario> Queue = new();
    private static readonly Lazy<Thread> Window = new(StartWindow);
    private static Exception? _windowFailure;

    public static Frame Run(Action<GameHost> build, params Action<GameHost>[] steps) => Run(640, 360, build, steps);

    public static Frame Run(int width, int height, Action<GameHost> build, params Action<GameHost>[] steps)
    {
        _ = Window.Value;
        var scenario = new Scenario(width, height, build, steps);
        Queue.Add(scenario);
        if (!scenario.Done.Wait(TimeSpan.FromSeconds(60)))
        {
            throw new Xunit.Sdk.XunitException("The window did not finish the run within 60 s" +
                (_windowFailure != null ? ": " + _windowFailure : ""));
        }

        if (scenario.Failure != null)
        {
            throw new Xunit.Sdk.XunitException("Window run failed: " + scenario.Failure);
        }

        return scenario.Frame!;
    }

    /// <summary>Steps that just let frames pass.</summary>
    public static Action<GameHost>[] Frames(int count) => Enumerable.Repeat<Action<GameHost>>(_ => { }, count).ToArray();

    private static Thread StartWindow()
    {
        var thread = new Thread(() =>
        {
            try
            {
                using var host = new GameHost(new HostOptions { ContentRoot = ContentRoot.Find(), Width = 640, Height = 360, TargetFps = 0 });
                Scenario? current = null;
                var step = 0;
                host.FrameDrawn += h =>
                {
                    if (current == null)
                    {
                        if (!Queue.TryTake(out current, 5))
                        {
                            return;
                        }

                        step = 0;
                        try
                        {
                            h.ResetEngine();
                            h.Input.ReadMouse = false;
                            if (Screen.Width != current.Width || Screen.Height != current.Height)
                            {
                                h.Resize(current.Width, current.Height);
                            }

                            current.Build(h);
                        }
                        catch (Exception e)
                        {
                            current.Finish(null, e);
                            current = null;
                        }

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
                        current.Finish(new Frame(rgba, w, hh), null);
                    }
                    catch (Exception e)
                    {
                        current.Finish(null, e);
                    }

                    current = null;
                    h.ResetEngine();
                };
                host.Run();
            }
            catch (Exception e)
            {
                _windowFailure = e;
            }
        })
        {
            IsBackground = true,
            Name = "test window",
        };
        thread.Start();
        return thread;
    }

    private sealed class Scenario(int width, int height, Action<GameHost> build, Action<GameHost>[] steps)
    {
        public int Width { get; } = width;

        public int Height { get; } = height;

        public Action<GameHost> Build { get; } = build;

        public Action<GameHost>[] Steps { get; } = steps;

        public ManualResetEventSlim Done { get; } = new();

        public Frame? Frame { get; private set; }

        public Exception? Failure { get; private set; }

        public void Finish(Frame? frame, Exception? failure)
        {
            Frame = frame;
            Failure = failure;
            Done.Set();
        }
    }
}

/// <summary>A captured frame, RGBA, top row first.</summary>
internal sealed record Frame(byte[] Rgba, int Width, int Height)
{
    public (int R, int G, int B) At(int x, int y)
    {
        var i = 4 * (y * Width + x);
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>How many pixels in the rectangle differ from the colour by more than the tolerance.</summary>
    public int CountDifferent(int x0, int y0, int x1, int y1, (int R, int G, int B) from, int tolerance = 12)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var p = At(x, y);
                if (Math.Abs(p.R - from.R) > tolerance || Math.Abs(p.G - from.G) > tolerance || Math.Abs(p.B - from.B) > tolerance)
                {
                    n++;
                }
            }
        }

        return n;
    }

    public void Save(string path) => Screenshot.SavePng(path, Rgba, Width, Height);
}
