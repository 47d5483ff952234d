using System.Diagnostics;
using System.Numerics;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;

namespace Duskvale.EndToEnd.Tests.Characters;

/// <summary>
/// Plays a real window through its input handlers: steps run one per drawn frame, a wait holds the script
/// until its condition is met, and pictures of the frame are saved along the way.
/// </summary>
internal sealed class WindowScript(string pictures)
{
    private readonly List<(string What, Func<GameHost, bool> Step)> _steps = [];

    private const int Paced = 60;

    public List<string> Saved { get; } = [];

    /// <summary>The game's clock in the window; after an engine reset in a step, put it back with <see cref="UseClock"/>.</summary>
    public WindowClock Clock { get; } = new();

    /// <summary>
    /// From here every drawn frame is <paramref name="secondsPerFrame"/> of game time, and frames come as fast as
    /// they are drawn: long waits of game time pass in few real seconds, and none is skipped by a slow frame.
    /// </summary>
    public WindowScript FastForward(double secondsPerFrame) => Do(h =>
    {
        Clock.StepFrames(TimeSpan.FromSeconds(secondsPerFrame));
        h.TargetFps = 0;
    });

    /// <summary>From here game time is real time again, at the usual frame rate.</summary>
    public WindowScript RealTime() => Do(h =>
    {
        Clock.StepFrames(TimeSpan.Zero);
        h.TargetFps = Paced;
    });

    /// <summary>Runs the engine on <see cref="Clock"/> again, after a step reset it.</summary>
    public void UseClock() => EngineRuntime.SetClock(Clock);

    public WindowScript Do(Action<GameHost> action)
    {
        _steps.Add(("action", h =>
        {
            action(h);
            return true;
        }
        ));
        return this;
    }

    public WindowScript Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _steps.Add(("frame", _ => true));
        }

        return this;
    }

    public WindowScript WaitFor(string what, Func<bool> condition)
    {
        _steps.Add((what, _ => condition()));
        return this;
    }

    public WindowScript Shot(string name)
    {
        _steps.Add(("picture " + name, h =>
        {
            var rgba = h.CaptureFrame(out var w, out var hh);
            var path = Path.Combine(pictures, name);
            Screenshot.SavePng(path, rgba, w, hh);
            Saved.Add(path);
            return true;
        }
        ));
        return this;
    }

    public WindowScript Click(string path) => Do(h => ClickAt(h, path));

    public WindowScript Type(string path, string text) => Do(h => TypeInto(h, path, text));

    /// <summary>Clicks into the element at <paramref name="path"/> and types <paramref name="text"/> there.</summary>
    public static void TypeInto(GameHost h, string path, string text)
    {
        ClickAt(h, path);
        foreach (var c in text)
        {
            h.Input.OnTextInput(c);
        }
    }

    /// <summary>A pointer press and release in the middle of a canvas element.</summary>
    public static void ClickOn(GameHost h, RectTransform rt)
    {
        Vector2 at = rt.FindCanvas()!.CanvasToWindow(rt.CanvasRect.Center);
        h.Input.OnPointerMove(at);
        h.Input.OnPointerDown(at);
        h.Input.OnPointerUp(at);
    }

    private const int HangGuardFactor = 3;

    /// <summary>
    /// Plays the script in a real window. The limit only guards against a script that never ends: a machine
    /// busy with other builds runs the game several times slower, so the guard is three times what a quiet one needs.
    /// </summary>
    public void Run(TimeSpan limit)
    {
        limit *= HangGuardFactor;
        var content = ContentRoot.Find();
        var next = 0;
        var watch = Stopwatch.StartNew();
        string? failure = null;
        WindowThread.Run(() =>
        {
            using (var host = new GameHost(new HostOptions { ContentRoot = content, Width = 1280, Height = 720, TargetFps = Paced }))
            {
                host.Started += h =>
                {
                    UseClock();
                    h.Input.ReadMouse = false;
                    h.Input.FollowFocus = false;
                    var store = new ContentStore(content, h.Textures);
                    Resources.Use(store);
                    YamlSceneSource.Install(store);
                    SceneManager.LoadScene(0);
                };
                host.FrameDrawn += h =>
                {
                    Clock.FrameDrawn();
                    if (next >= _steps.Count)
                    {
                        h.Exit();
                        return;
                    }

                    if (watch.Elapsed > limit)
                    {
                        failure = $"Not reached within {limit.TotalSeconds} s: {_steps[next].What}";
                        h.Exit();
                        return;
                    }

                    try
                    {
                        if (_steps[next].Step(h))
                        {
                            next++;
                        }
                    }
                    catch (Exception e)
                    {
                        failure = _steps[next].What + " failed: " + e;
                        h.Exit();
                    }
                };
                host.Run();
            }
        }, limit);

        // The engine and the game's statics stay as the window left them, for the test to read; the next test's
        // start resets them.
        Resources.Use(null);
        if (failure != null)
        {
            throw new Xunit.Sdk.XunitException(failure);
        }
    }

    private static void ClickAt(GameHost h, string path)
    {
        var rt = (GameObject.Find(path) ?? throw new InvalidOperationException("nothing at " + path)).Transform as RectTransform
            ?? throw new InvalidOperationException(path + " is not on the canvas");
        ClickOn(h, rt);
    }
}
