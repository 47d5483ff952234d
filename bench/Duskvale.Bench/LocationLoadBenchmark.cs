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
/// (its answers come on the frame they are asked for, as a near server's do). One operation is one whole load.
/// The frames run as fast as they can with the game clock at 60 frames a second, so the time measured is the work;
/// the real time of a load on screen is that plus a sixtieth of a second for each frame the routine waits, which
/// the cleanup prints with the frame count. Target: under 1 s from the border to the first playable frame.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class LocationLoadBenchmark
{
    private const double FrameSeconds = 1.0 / 60;

    private HeadlessRunner _runner = null!;
    private readonly List<int> _frames = [];
    private readonly Stopwatch _work = new();

    /// <summary>The town has the most objects; the village the most monsters and inhabitants together.</summary>
    [Params("Город Вальтемир", "Деревня Ольховка")]
    public string Location { get; set; } = "Город Вальтемир";

    [GlobalSetup]
    public void Setup()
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

        // A first load reads the scene's files and pictures, as the game has done by the time a player crosses.
        Load();
        _frames.Clear();
        _work.Reset();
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
        var work = _work.Elapsed.TotalMilliseconds / _frames.Count;
        Console.WriteLine(FormattableString.Invariant(
            $"// {Location}: {frames:F1} frames a load ({frames * FrameSeconds * 1000:F0} ms of frames at 60 fps) + {work:F1} ms of work = {frames * FrameSeconds * 1000 + work:F0} ms on screen"));
    }

    private void Load()
    {
        // As a border marker does: the hero leaves for the neighbour through the loading scene.
        StatsHero.Locations = "Окрестности Вальтемира";
        StatsHero.PlayerPosition = new Vector3(0f, 0f, 0f);
        StatsHero.LoadLocations = Location;
        StatsHero.LoadPos = "x";
        UILoadLocations.EndLoadLoc = false;
        _work.Start();
        SceneManager.LoadScene(JoinedLocations.LocationLoadingScene);
        var frames = 0;
        var loaded = false;
        while (frames < 10_000)
        {
            _runner.Step(1, FrameSeconds);
            frames++;
            Answer();
            if (UILoadLocations.EndLoadLoc && SceneManager.GetActiveScene()?.Name == Location)
            {
                loaded = true;
                break;
            }
        }

        _work.Stop();
        if (!loaded)
        {
            throw new InvalidOperationException(Location + " did not finish loading");
        }

        _frames.Add(frames);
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
