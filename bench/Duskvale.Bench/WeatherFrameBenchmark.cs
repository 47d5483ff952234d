/*
 * Builds a rainy scene in code on a headless runner and times single simulation steps of it. Setup
 * resets the engine's static systems, assembles rain, sheep, trees and lamps, loads the animals
 * after a first step, then starts the rain and runs 3600 steps before checking that the scene is
 * busy enough. Frame makes the same pair of calls as that warm-up, Walk and then a step. Cleanup
 * clears the static state that Setup filled.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Audio;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Game.Hero;
using Duskvale.Game.World;

namespace Duskvale.Bench;

/// <summary>
/// One frame of the open world in the rain without drawing: 96 drops falling and landing again over the view,
/// 30 animals wandering and grazing, 140 trees woken and parked around a hero who walks a circle, and 6 lamps.
/// One operation is one frame. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class WeatherFrameBenchmark
{
    private HeadlessRunner _runner = null!;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        // Physics and animation keep their state in statics, so both are reset before the first
        // object of the scene is created.
        Physics2D.Reset();
        AnimationSystem.Reset();
        // The silent backend takes its time from the runner's clock, so sounds advance with the
        // simulated frames and not with the machine's time.
        AudioSystem.Backend = new SilentAudioBackend(() => _runner.Clock.Elapsed.TotalSeconds);
        BenchSprites.InstallResolver("bench/weather");

        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.OrthographicSize = 1.8f;

        // The rain, as its prefab builds it.
        var rainObject = new GameObject("Rain");
        // The rain stays inactive while it is put together, so the spawner already has its drop
        // and its count when the whole tree is switched on.
        rainObject.SetActive(false);
        rainObject.AddComponent<AudioSource>().Clip = new AudioClip("sounds/rain", 8f);
        var drops = new GameObject("Drops");
        drops.Transform.SetParent(rainObject.Transform);
        var drop = new GameObject("Drop");
        drop.Transform.SetParent(drops.Transform);
        drop.AddComponent<SpriteRenderer>().SortingOrder = 30;
        drop.AddComponent<Animator>().Set = new AnimationSet
        {
            Name = "bench/rain_drop",
            DefaultState = SpawnRain.FallState,
            States =
            {
                new AnimationState
                {
                    // Nine frames at 18 a second last 0.5 s, which is where the EndPlay event
                    // sits: the event falls at the end of the fall.
                    Name = SpawnRain.FallState,
                    Frames = [.. Enumerable.Range(0, 9).Select(i => $"rain:fall_{i}")],
                    FrameRate = 18f,
                    Loop = false,
                    Events = [new AnimationEvent { Time = 0.5f, Function = "EndPlay" }],
                },
            },
        };
        drop.AddComponent<RainEvent>();
        var spawner = drops.AddComponent<SpawnRain>();
        spawner.ObjRain = drop;
        spawner.Count = 96;
        var rain = rainObject.AddComponent<Rain>();
        rainObject.SetActive(true);

        // One set serves the 30 sheep; each Animator gets a reference to it, not a set of its own.
        var grazing = new AnimationSet
        {
            Name = "bench/sheep",
            DefaultState = "idle",
            States = { Loop("idle", 2, 2f), Loop("walk", 4, 8f), Loop("eat", 3, 3f) },
            Transitions =
            {
                new AnimationTransition { When = { ["walk"] = true }, State = "walk" },
                new AnimationTransition { When = { ["eat"] = true }, State = "eat" },
            },
        };
        var animals = new List<Animals>();
        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject("Sheep");
            // The integer division gives rows of six: x runs from -3 to 2 and y from -2 to 2,
            // inside the walking range set below.
            go.Transform.Position = new Vector3(i % 6 - 3f, i / 6 - 2f, 0f);
            go.AddComponent<SpriteRenderer>().SortingOrder = 9;
            go.AddComponent<Animator>().Set = grazing;
            var range = go.AddComponent<RangeAnimalsWalk>();
            range.min = new Vector3(-4f, -3f, 0f);
            range.max = new Vector3(4f, 3f, 0f);
            var animal = go.AddComponent<Animals>();
            animal.IsEat = true;
            animal.speedAnimal = 0.004f;
            animals.Add(animal);
        }

        for (int i = 0; i < 140; i++)
        {
            var tree = new GameObject("Pine");
            // Ten rows of fourteen: x from -11 to 9.8 and y from -7 to 5.6, wide enough that the
            // hero's path runs among the trees.
            tree.Transform.Position = new Vector3(i % 14 * 1.6f - 11f, i / 14 * 1.4f - 7f, 0f);
            var body = new GameObject("Body");
            body.Transform.SetParent(tree.Transform, false);
            body.AddComponent<SpriteRenderer>().SortingOrder = 10;
            var layer = new GameObject("Layer") { Tag = "SetLayer" };
            layer.Transform.SetParent(body.Transform, false);
            layer.AddComponent<BoxCollider2D>().IsTrigger = true;
            tree.AddComponent<FovObject>();
        }

        new GameObject("Scenery").AddComponent<GeneralFov>();
        for (int i = 0; i < 6; i++)
        {
            var lamp = new GameObject("Lamp Light");
            // The lamps stand in a row, x from -8 to 7 in steps of 3.
            lamp.Transform.Position = new Vector3(i * 3f - 8f, 1.5f, 0f);
            lamp.AddComponent<Light2D>();
            lamp.AddComponent<FovObjectLight>();
        }

        _runner.Step();
        foreach (var animal in animals)
        {
            animal.LoadAnimals();
            // The animals share one roll counter, so the value an animal gets depends on the order
            // in which they ask.
            animal.Roll = NextRoll;
        }

        rain.StartRain();

        // Warm up: every drop shown and replayed, the animals past several choices, the trees through their turns.
        for (int i = 0; i < 3600; i++)
        {
            // At 0.01 radians a step, 3600 steps are 36 radians, a little under six laps past the
            // trees and lamps.
            Walk();
            _runner.Step();
        }

        // 126 is the 96 drops plus the 30 sheep. A scene where some of them never came to life
        // would give a flattering time, so it fails here.
        if (spawner.Shown != 96 || AnimationSystem.Instance.Count < 126)
        {
            throw new InvalidOperationException("the benchmark scene does not exercise the rain and the animals");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AnimationSprites.Resolver = null;
        Physics2D.Reset();
        AnimationSystem.Reset();
        EngineRuntime.Reset();
        // The backend's clock callback holds this benchmark and its runner, so dropping the
        // backend releases them too.
        AudioSystem.Backend = null!;
    }

    [Benchmark]
    public int Frame()
    {
        // The hero and the camera move before the step, so the step works with this frame's
        // position.
        Walk();
        _runner.Step();
        return ++_frames;
    }

    // The hero walks a wide circle, so trees and lamps switch as it goes.
    private void Walk()
    {
        // The path reaches 8 units to either side and 5 up and down, and the camera follows it at
        // a fixed depth.
        var a = _frames++ * 0.01f;
        ControllerPlayer.MePos = new Vector3(MathF.Cos(a) * 8f, MathF.Sin(a) * 5f, 0f);
        ControllerPlayer.IMove = true;
        if (Camera.Main is { } camera)
        {
            camera.Transform.Position = new Vector3(ControllerPlayer.MePos.X, ControllerPlayer.MePos.Y, -10f);
        }
    }

    /// <summary>
    /// Starts at 0 and gives 37, 74, 11, 48 and so on. 37 shares no factor with 100, so each value
    /// from 0 to 99 comes once before the cycle repeats.
    /// </summary>
    private int _roll;

    // Choices in a fixed cycle, so every run grazes and walks alike.
    private int NextRoll() => _roll = (_roll + 37) % 100;

    /// <summary>
    /// Frame names count from zero: "walk" with 4 frames gives sheep:walk_0 to sheep:walk_3, and at
    /// 8 a second one round lasts half a second.
    /// </summary>
    private static AnimationState Loop(string name, int frames, float rate) => new()
    {
        Name = name,
        Frames = [.. Enumerable.Range(0, frames).Select(i => $"sheep:{name}_{i}")],
        FrameRate = rate,
        Loop = true,
    };
}
