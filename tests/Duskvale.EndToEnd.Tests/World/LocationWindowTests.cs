/*
 * Runs one window through a fixed tour of scenes on the window thread, with no server behind it.
 * The Started callback builds the content store and the hero, then calls Next, which requests the
 * first scene. From there FrameDrawn does the work: it notes when the scene is built, feeds in the
 * offline answers, waits for the loading to end, records a result and calls Next again. Next and
 * FrameDrawn share index, frames, ended and loadMs, so Next must reset these for each scene. The
 * assertions read the collected results after the window has closed.
 */
using System.Diagnostics;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Assets;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Game.Hero;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.World;

/// <summary>
/// Each location in a real window with a hero standing in it: the scene loads, the ground and props draw,
/// and the loading ends once the location's answers are in. With DUSKVALE_SCREENSHOTS set, the frames are saved
/// there as PNG; the load time of each location is printed.
/// </summary>
[Collection("statics")]
public sealed class LocationWindowTests
{
    /// <summary>
    /// The scene name is used three times: to request the load, to recognise the built location by
    /// NameLocations, and to name the picture. X and Y are where the hero is put.
    /// </summary>
    private static readonly (string Scene, float X, float Y)[] Tour =
    [
        ("Город Вальтемир", 0.4f, 0.3f),
        ("Окрестности Вальтемира", -8.8f, 0.2f),
        ("Сосновый бор", 0.2f, -4.6f),
        ("Пещера Теней", 0f, -2.9f),
        ("Деревня Ольховка", -0.4f, 0.2f),
        ("Склеп Ольховки", 0f, -1.8f),
        ("Земли Кригоса", -7.6f, 0.2f),
        ("Столица КеЗар 2", -1f, -1.2f),
    ];

    [WindowFact]
    public void Every_location_loads_and_draws_its_ground_and_props_around_the_hero()
    {
        var content = ContentRoot.Find();
        var results = new List<(string Scene, double LoadMs, int Sprites, bool Ended)>();
        var shots = Pictures.Named();
        // Next increments before it reads, so starting at -1 makes the first call take entry 0.
        int index = -1;
        int frames = 0;
        bool ended = false;
        double loadMs = 0;
        var watch = new Stopwatch();
        WindowThread.Run(() =>
        {
            using var host = new GameHost(new HostOptions { ContentRoot = content, Width = 1280, Height = 720, TargetFps = 0 });

            void Next()
            {
                index++;
                frames = 0;
                ended = false;
                loadMs = 0;
                // After the last scene index stays equal to Tour.Length. FrameDrawn tests for the
                // same value, so a frame drawn after Exit does not read past the array.
                if (index >= Tour.Length)
                {
                    host.Exit();
                    return;
                }

                var (scene, x, y) = Tour[index];
                StatsHero.Locations = scene;
                StatsHero.PlayerPosition = new Vector3(x, y, 0f);
                watch.Restart();
                SceneManager.LoadScene(scene);
            }

            host.Started += g =>
            {
                var store = new ContentStore(content, g.Textures);
                Resources.Use(store);
                YamlSceneSource.Install(store);
                var hero = new GameObject("Hero") { Tag = "Player" };
                hero.AddComponent<SpriteRenderer>().SortingOrder = 10;
                hero.AddComponent<Animator>().Set = Resources.Load<AnimationSet>("anim/characters/1_0");
                hero.AddComponent<Rigidbody2D>();
                hero.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.1f);
                // The one hero is kept across scene loads, so the Player tag still finds it in
                // every later scene.
                GameObject.DontDestroyOnLoad(hero);
                Next();
            };
            host.FrameDrawn += g =>
            {
                if (index >= Tour.Length)
                {
                    return;
                }

                frames++;
                // loadMs doubles as the "scene is built" flag: it stays 0 until a live location
                // bears the requested name, so the previous scene's instance does not count.
                if (CreateLocations.instance is { IsDestroyed: false } c && c.NameLocations == Tour[index].Scene && loadMs == 0)
                {
                    loadMs = watch.Elapsed.TotalMilliseconds;
                }

                // The location's answers: nobody dead, everything available, no event.
                OfflineLocation.Answer(loadMs > 0 && frames < 4000);

                // The frame that sees the end of loading only moves the camera; the next one takes
                // the other branch and records. If loading ends on frame 120, the picture is taken
                // on 121, with the camera over the hero. A scene that does not end is recorded at
                // frame 2001 with ended still false, and the tour goes on.
                if (UILoadLocations.EndLoadLoc && !ended && loadMs > 0)
                {
                    ended = true;
                    var p = GameObject.FindWithTag("Player")!.Transform.Position;
                    if (Camera.Main is { } camera)
                    {
                        camera.Transform.Position = new Vector3(p.X, p.Y, camera.Transform.Position.Z);
                    }
                }
                else if (ended || frames > 2000)
                {
                    results.Add((Tour[index].Scene, loadMs, SpriteRenderer.All.Items.Length, ended));
                    if (shots is { Length: > 0 })
                    {
                        var rgba = g.CaptureFrame(out int w, out int h);
                        Directory.CreateDirectory(shots);
                        Screenshot.SavePng(Path.Combine(shots, Tour[index].Scene + ".png"), rgba, w, h);
                    }

                    Next();
                }
            };
            host.Run();
        });

        // The next test starts from an empty engine and hero.
        Resources.Use(null);
        EngineRuntime.Reset();

        foreach (var r in results)
        {
            Console.WriteLine($"{r.Scene}: scene built {r.LoadMs:F0} ms after the request; {r.Sprites} sprites");
        }

        // Scenes that ran out of frames are in the results too, so this checks the order and
        // completeness of the tour, and the next line checks the loading.
        Assert.Equal(Tour.Select(t => t.Scene), results.Select(r => r.Scene));
        Assert.All(results, r => Assert.True(r.Ended, $"{r.Scene} did not finish loading"));
        Assert.All(results, r => Assert.True(r.Sprites > 300, $"{r.Scene} has only {r.Sprites} sprites"));
    }
}
