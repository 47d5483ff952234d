using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.World;

namespace Duskvale.Bench;

/// <summary>
/// A location entered over its border, from the loading scene's request to the frame the hero may walk again
/// (the loading routine's end), for the largest locations of the content, without drawing and without a server
/// (its answers come on the frame they are asked for, as a near server's do). One operation is one whole load in a
/// fresh engine (the scene's files and pictures read anew, from the disk cache).
/// The frames are paced at 60 a second as on screen, so the time measured is the time a player waits; the cleanup
/// prints the frames a load takes and how much of it is the game's own work. Target: under 1 s from the border to
/// the first playable frame.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class LocationLoadBenchmark
{
    private const double FrameSeconds = 1.0 / 60;

    private HeadlessRunner _runner = null!;
    private readonly List<int> _frames = [];
    private double _busy;

    /// <summary>The town has the most objects; the village the most monsters and inhabitants together.</summary>
    [Params("Город Вальтемир", "Деревня Ольховка")]
    public string Location { get; set; } = "Город Вальтемир";

    [GlobalSetup]
    public void Setup()
    {
        // A first load reads the scene's files from disk, as the game has done by the time a player crosses.
        Fresh();
        Load();
        _frames.Clear();
        _busy = 0;
    }

    /// <summary>Each load starts in a fresh engine with the hero standing by the border, the files in the disk cache.</summary>
    [IterationSetup]
    public void Fresh()
    {
        _runner = new HeadlessRunner();
        Physics2D.Reset();
        AnimationSystem.Reset();
        StatsHero.Reset();
        LocationsData.Reset();
        Extension.Language = 1;
        Extension.LoadLanguage();
        var store = new ContentStore(ContentRoot.Find());
        Resources.Use(store);
        YamlSceneSource.Install(store);
        var hero = GameObject.Instantiate(Resources.Load("prefabs/Player") ?? throw new InvalidOperationException("no hero prefab"));
        GameObject.DontDestroyOnLoad(hero);
    }

    [Benchmark]
    public void BorderToPlayable() => Load();

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_frames.Count == 0)
        {
            return;
        }

        var frames = _frames.Average();
        Console.WriteLine(FormattableString.Invariant(
            $"// {Location}: {frames:F1} frames a load at 60 a second, {_busy / _frames.Count:F1} ms of them the game's own work"));
    }

    private void Load()
    {
        // As a border marker does: the hero leaves for the neighbour through the loading scene.
        StatsHero.Locations = "Окрестности Вальтемира";
        StatsHero.PlayerPosition = new Vector3(0f, 0f, 0f);
        StatsHero.LoadLocations = Location;
        StatsHero.LoadPos = "x";
        UILoadLocations.EndLoadLoc = false;
        SceneManager.LoadScene(JoinedLocations.LocationLoadingScene);

        // Frames at the game's 60 a second, each waiting for its turn as the window's pacing does: the scene's files
        // are read beside the frames, so the time measured is what a player waits.
        var started = Stopwatch.GetTimestamp();
        var frames = 0;
        while (Stopwatch.GetElapsedTime(started).TotalSeconds < 30)
        {
            var work = Stopwatch.GetTimestamp();
            _runner.Step(1, FrameSeconds);
            frames++;
            Answer();
            _busy += Stopwatch.GetElapsedTime(work).TotalMilliseconds;
            if (UILoadLocations.EndLoadLoc && SceneManager.GetActiveScene()?.Name == Location)
            {
                _frames.Add(frames);
                return;
            }

            var due = TimeSpan.FromSeconds(frames * FrameSeconds) - Stopwatch.GetElapsedTime(started);
            if (due > TimeSpan.Zero)
            {
                Thread.Sleep(due);
            }
        }

        throw new InvalidOperationException(
            $"{Location} did not finish loading: scene {SceneManager.GetActiveScene()?.Name}, location {CreateLocations.instance?.NameLocations}, "
            + $"ended {UILoadLocations.EndLoadLoc}, monsters {LocationsData.MobsLoad}, resources {LocationsData.ResourcesLoad}, event '{CreateLocations.ActiveEvent}'");
    }

    private static void Answer()
    {
        if (CreateLocations.instance is { IsDestroyed: false } && !LocationsData.MobsLoad && !UILoadLocations.EndLoadLoc)
        {
            LocationsData.DataIncoming = ["DataMobs", "0"];
            LocationsData.MobsLoad = true;
        }
        else if (LocationsData.MobsLoad && !LocationsData.ResourcesLoad)
        {
            LocationsData.DataIncoming = ["DataResources", "0"];
            LocationsData.ResourcesLoad = true;
            CreateLocations.ActiveEvent = UILoadLocations.NoEvent;
        }
    }
}
