using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.UI;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Hero;

/// <summary>
/// The hero prefab and its controls in the town, in a real window: walking with the keys, then with the stick,
/// then down to the town's lower edge, where the camera stops at the bound while the hero walks on; the
/// settings page opens from the gear. With DUSKVALE_SCREENSHOTS set, each stage is saved there as PNG.
/// </summary>
[Collection("statics")]
public sealed class HeroWindowTests
{
    private const string Town = "Город Вальтемир";

    [WindowFact]
    public void The_hero_walks_with_keys_and_stick_and_the_camera_follows_inside_the_bounds()
    {
        var content = ContentRoot.Find();
        var shots = Pictures.Named();
        var positions = new Dictionary<string, (Vector3 Hero, Vector3 Camera)>();
        int frame = 0;
        int stageStart = 0;
        var stage = "load";
        GameObject? hero = null;
        var clock = new WindowClock();
        WindowThread.Run(() =>
        {
            using var host = new GameHost(new HostOptions { ContentRoot = content, Width = 1280, Height = 720, TargetFps = 60 });
            host.Input.ReadMouse = false;
            host.Input.FollowFocus = false;

            void Shot(GameHost g, string name)
            {
                positions[name] = (hero!.Transform.Position, Camera.Main!.Transform.Position);
                if (shots is { Length: > 0 })
                {
                    var rgba = g.CaptureFrame(out int w, out int h);
                    Directory.CreateDirectory(shots);
                    Screenshot.SavePng(Path.Combine(shots, "hero-" + name + ".png"), rgba, w, h);
                }
            }

            void Next(string name)
            {
                stage = name;
                stageStart = frame;
            }

            host.Started += g =>
            {
                // Each drawn frame is a sixtieth of a second of game time, so the walks of this tour cover the same
                // ground however slowly a busy machine draws (a long frame walked the hero off to the next location).
                EngineRuntime.SetClock(clock);
                clock.StepFrames(TimeSpan.FromSeconds(1.0 / 60));
                var store = new ContentStore(content, g.Textures);
                Resources.Use(store);
                YamlSceneSource.Install(store);
                hero = GameObject.Instantiate(Resources.Load("prefabs/Player")!);
                GameObject.DontDestroyOnLoad(hero);
                var controls = GameObject.Instantiate(Resources.Load("ui/hud/Controls")!);
                GameObject.DontDestroyOnLoad(controls);
                StatsHero.Locations = Town;
                StatsHero.PlayerPosition = new Vector3(0.4f, 0.3f, 0f);
                hero.Transform.Position = StatsHero.PlayerPosition;
                SceneManager.LoadScene(Town);
            };
            host.FrameDrawn += g =>
            {
                clock.FrameDrawn();
                frame++;
                var since = frame - stageStart;
                switch (stage)
                {
                    case "load":
                        OfflineLocation.Answer(CreateLocations.instance is { IsDestroyed: false });

                        if (UILoadLocations.EndLoadLoc && since > 90)
                        {
                            Shot(g, "start");
                            g.Input.OnKeyDown(Key.D);
                            Next("keys");
                        }
                        else if (since > 3000)
                        {
                            host.Exit();
                        }

                        break;
                    case "keys":
                        if (since == 60)
                        {
                            Shot(g, "keys");
                            g.Input.OnKeyUp(Key.D);
                            // Press the stick and pull it up and to the left.
                            g.Input.OnPointerDown(new Vector2(150f, 550f));
                            g.Input.OnPointerMove(new Vector2(100f, 500f));
                            g.Input.OnPointerMove(new Vector2(60f, 470f));
                            Next("stick");
                        }

                        break;
                    case "stick":
                        if (since == 60)
                        {
                            Shot(g, "stick");
                            g.Input.OnPointerUp(new Vector2(60f, 470f));
                            g.Input.OnKeyDown(Key.S);
                            Next("south");
                        }

                        break;
                    case "south":
                        if (since == 360)
                        {
                            Shot(g, "bound");
                            g.Input.OnKeyUp(Key.S);
                            g.Input.OnPointerDown(new Vector2(1236f, 44f));
                            g.Input.OnPointerUp(new Vector2(1236f, 44f));
                            Next("settings");
                        }

                        break;
                    case "settings":
                        if (since == 10)
                        {
                            Shot(g, "settings");
                            host.Exit();
                        }

                        break;
                }
            };
            host.Run();
        });

        // The next test starts from an empty engine.
        Resources.Use(null);
        EngineRuntime.Reset();

        Assert.True(positions.ContainsKey("settings"), $"the tour stopped at \"{stage}\"");
        var start = positions["start"];
        var keys = positions["keys"];
        var stick = positions["stick"];
        var bound = positions["bound"];
        Assert.True(keys.Hero.X > start.Hero.X + 0.3f, $"D walked from {start.Hero} to {keys.Hero}");
        Assert.True(stick.Hero.X < keys.Hero.X - 0.2f && stick.Hero.Y > keys.Hero.Y + 0.2f, $"the stick walked from {keys.Hero} to {stick.Hero}");
        Assert.True(keys.Camera.X > start.Camera.X, "the camera followed the hero");
        // The bottom bound is at -6.4 and the view reaches 1.8 below the camera.
        Assert.True(bound.Camera.Y >= -6.4f + 1.8f - 0.01f, $"the camera left the bounds: {bound.Camera}");
        Assert.True(bound.Hero.Y < bound.Camera.Y - 0.3f, $"the hero {bound.Hero} walked on below the camera {bound.Camera}");
    }
}
