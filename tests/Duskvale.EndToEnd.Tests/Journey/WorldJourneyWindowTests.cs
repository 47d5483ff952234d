using System.Diagnostics;
using System.Net;
using System.Numerics;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Game.Scenes;
using Duskvale.Game.World;
using Duskvale.Server;
using Duskvale.Server.Accounts;
using Xunit.Abstractions;

namespace Duskvale.EndToEnd.Tests.Journey;

/// <summary>
/// A new player's journey through the world in a real window against the real embedded servers: registration,
/// a new character, the introduction to its end, the first town, border crossings of each kind (x, y, both) with
/// the arrival at the matching marker, the cave and its exit; then client and servers are shut and started again
/// on the same data folder, and the player comes back where it left without the introduction. Pictures go to
/// DUSKVALE_SCREENSHOTS (default: the temp folder); the load time of every crossing is printed.
/// </summary>
[Collection("statics")]
public sealed class WorldJourneyWindowTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const string Town = "Город Вальтемир";
    private const string Outskirts = "Окрестности Вальтемира";
    private const string Forest = "Сосновый бор";
    private const string Cave = "Пещера Теней";
    private const string Login = "pathfinder";
    private const string Password = "dusk-road-9";

    // Game seconds a frame while the three-minute story plays: each letter still takes a frame of its own.
    private const double IntroductionFrame = 0.2;

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "duskvale-journey-window", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private readonly KeyWalker _walker = new();
    private readonly List<string> _scenes = [];
    private readonly List<(string From, string To, double Seconds)> _loads = [];
    private readonly WindowScript _script = new(Pictures.Folder());
    private EmbeddedServers _servers = null!;
    private GameHost _host = null!;

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(_directory);
        StartGame();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        WindowClient.Reset();
        EngineRuntime.Reset();
        await _servers.DisposeAsync();
        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void A_new_player_walks_the_world_crosses_every_kind_of_border_leaves_the_cave_and_comes_back_where_it_left()
    {
        Vector3 before = default;
        Vector3 left = default;
        string? introSeenAfterRestart = null;
        var script = _script;
        script
            .Do(h => _host = h)
            .SignUp(Login, Password)
            .CreateFirst(3, "Странник")
            .StartFirst()
            .WaitFastForwarded("the introduction", () => Active() == "Introduction")
            .Frames(60)
            .Shot("journey-01-introduction.png")
            // The story cannot be skipped: it is watched to its end, fast-forwarded (its rhythm is tested headless).
            .FastForward(IntroductionFrame)
            .WaitFor("the third picture of the introduction", () => GameObject.FindObjectOfType<Introduction>() is { NumLoadText: >= 8 })
            .Frames(60)
            .Shot("journey-02-introduction-late.png")
            .WaitFor("the first town after the introduction", () => Ready(Town))
            .RealTime()
            .Frames(30)
            .Shot("journey-03-town.png");

        // North through the y marker into the forest: the hero keeps its x and arrives at the forest's marker y.
        Cross(script, "town to forest", Town, Forest, Key.W, new Vector2(0.2f, 0.2f), new Vector2(0.2f, 5.5f));
        script.Shot("journey-04-forest.png");
        Cross(script, "forest to town", Forest, Town, Key.S);
        script.Shot("journey-05-town-north.png");

        // East through the x marker into the outskirts: the hero keeps its y.
        Cross(script, "town to outskirts", Town, Outskirts, Key.D, new Vector2(0.2f, 5.4f), new Vector2(0.2f, 0.2f), new Vector2(8.6f, 0.2f));
        script.Shot("journey-06-outskirts.png");

        // Down into the cave through the marker that takes both axes; a dungeon always starts at its first marker.
        Cross(script, "outskirts to cave", Outskirts, Cave, Key.S, new Vector2(-9.2f, 0.2f), new Vector2(3f, 0.2f), new Vector2(3f, -5.1f));
        script.Shot("journey-07-cave.png");

        // Back out through the cave's own marker, arriving on both axes at the outskirts' cave marker, then in again.
        Cross(script, "cave to outskirts", Cave, Outskirts, Key.S);
        script.Shot("journey-08-outskirts-from-cave.png");
        Cross(script, "outskirts to cave again", Outskirts, Cave, Key.S);

        // Through the exit: the server says where the hero goes.
        Cross(script, "cave exit", Cave, Outskirts, Key.W, new Vector2(0f, -1.5f), new Vector2(0f, 0.5f), new Vector2(4.3f, 0.5f), new Vector2(4.3f, 2.9f), new Vector2(3.9f, 2.9f));
        script.Shot("journey-09-outskirts-after-exit.png");

        Walk(script, "a last walk", new Vector2(3f, -4.2f), new Vector2(1.2f, -4.2f));
        script
            .Frames(60)
            .Do(_ => left = Hero().Transform.Position)
            .Shot("journey-10-before-restart.png")
            .Do(Restart)
            .WaitFor("the play connection after the restart", () => Client.instance is { iSelectServer: true } && ErrorAutefications.instance != null)
            .Frames(30)
            .Do(h =>
            {
                // The remembered login is filled in; a player types it only when it is not.
                if (GameObject.Find("Canvas/Login/LoginInput")?.GetComponent<InputField>() is { Text.Length: 0 })
                {
                    WindowScript.TypeInto(h, "Canvas/Login/LoginInput", Login);
                }
            })
            .Type("Canvas/Login/PasswordInput", Password)
            .Click("Canvas/Login/Enter")
            .WaitFor("character selection after the restart", () => SelectCharacter.instance is { } s && s.WaitAnswerServer is { ActiveSelf: false } && s.dataCharacters.Count == 1)
            .Click("Canvas/Slots/Slot0")
            .Frames(2)
            .Click("Canvas/StartGame")
            .WaitFastForwarded("the outskirts after the restart", () =>
            {
                if (Active() == "Introduction")
                {
                    introSeenAfterRestart = "the introduction played again";
                    return true;
                }

                return Ready(Outskirts);
            })
            .Do(_ => before = Hero().Transform.Position)
            .Frames(30)
            .Shot("journey-11-back-after-restart.png");

        try
        {
            script.Run(TimeSpan.FromMinutes(10));
        }
        catch
        {
            foreach (var line in _log.Lines.TakeLast(60))
            {
                output.WriteLine(line);
            }

            throw;
        }

        foreach (var (from, to, seconds) in _loads)
        {
            output.WriteLine($"load {from} -> {to}: {seconds:F2} s from the border to the location ready, its pauses fast-forwarded");
        }

        Assert.Null(introSeenAfterRestart);
        Assert.True(Vector2.Distance(Flat(before), Flat(left)) < 0.35f, $"left at {left}, back at {before}");
        var errors = _log.Lines.Where(l => l.Contains("ERROR", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, "errors logged:\n" + string.Join('\n', errors));
    }

    /// <summary>Walks the route, pushes into the marker with the key and checks the arrival in the next location.</summary>
    private void Cross(WindowScript script, string name, string from, string to, Key push, params Vector2[] route)
    {
        Vector3 atBorder = default;
        var watch = new Stopwatch();
        if (route.Length > 0)
        {
            Walk(script, name, route);
        }

        script
            .Do(h => _walker.Push(h, push))
            .WaitFor(name + ": the border", () =>
            {
                if (Active() == from)
                {
                    atBorder = Hero().Transform.Position;
                    return false;
                }

                watch.Start();
                return true;
            })
            .Do(h => _walker.Release(h))
            .WaitFor(name + ": the loading screen", () => Active() == "LocationLoading" || Active() == to)
            .WaitFastForwarded(name + ": " + to + " ready", () => Ready(to))
            .Do(_ =>
            {
                watch.Stop();
                _loads.Add((from, to, watch.Elapsed.TotalSeconds));
                CheckArrival(name, from, to, atBorder, Hero().Transform.Position);
            })
            .Frames(20)
            .Do(_ => CheckView(name, to));
    }

    private void Walk(WindowScript script, string name, params Vector2[] route) =>
        script
            .Do(_ => _walker.Start(name, route))
            .WaitFastForwarded(name + ": walking", () => _walker.Step(_host, Hero()), WindowSteps.WalkFrame);

    /// <summary>The arrival point the location's markers give for the way the hero came.</summary>
    private static void CheckArrival(string name, string from, string to, Vector3 atBorder, Vector3 arrived)
    {
        var location = CreateLocations.instance ?? throw new InvalidOperationException("no location");
        Vector2 expected;
        if (location.Dungeon)
        {
            expected = Flat(location.LocationsСompound[0]!.Transform.Position);
        }
        else if (from == Cave && atBorder.Y > 0)
        {
            // Through the exit the server places the hero at the marker that leads back into the dungeon.
            var marker = location.LocationsСompound.First(m => m!.NameLocations == Cave)!;
            expected = Flat(marker.Transform.Position);
        }
        else
        {
            var marker = location.LocationsСompound.Single(m => m!.NameLocations == from)!;
            var at = marker.Transform.Position;
            expected = marker.LoadPos switch
            {
                "x" => new Vector2(at.X, atBorder.Y),
                "y" => new Vector2(atBorder.X, at.Y),
                _ => Flat(at),
            };
        }

        Assert.True(Vector2.Distance(expected, Flat(arrived)) < 0.05f, $"{name}: arrived in {to} at {arrived}, expected {expected} (left {from} at {atBorder})");
    }

    /// <summary>The camera shows only the location: its view lies inside the location's bounds.</summary>
    private static void CheckView(string name, string to)
    {
        var location = CreateLocations.instance ?? throw new InvalidOperationException("no location");
        var camera = Camera.Main ?? throw new InvalidOperationException("no camera");
        var at = camera.Transform.Position;
        var half = camera.HalfExtents;
        const float slack = 0.01f;
        Assert.True(
            at.X - half.X >= location.Left!.Transform.Position.X - slack && at.X + half.X <= location.Right!.Transform.Position.X + slack
            && at.Y - half.Y >= location.Bot!.Transform.Position.Y - slack && at.Y + half.Y <= location.Top!.Transform.Position.Y + slack,
            $"{name}: the camera at {at} shows beyond the bounds of {to}");
    }

    private void Restart(GameHost h)
    {
        _walker.Release(h);
        Client.instance?.CloseSocket();
        _servers.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        h.ResetEngine();
        _script.UseClock();
        StartGame();
        h.Input.ReadMouse = false;
        var store = new ContentStore(ContentRoot.Find(), h.Textures);
        Resources.Use(store);
        YamlSceneSource.Install(store);
        SceneManager.LoadScene(0);
    }

    /// <summary>Servers on the data folder and the client's settings from it, as a fresh start of the program.</summary>
    private void StartGame()
    {
        var options = EmbeddedServers.DefaultOptions(_directory, QuietServerLog.Instance)
            .Select(o => new GameServerOptions
            {
                Identifier = o.Identifier,
                Listen = new IPEndPoint(IPAddress.Loopback, 0),
                DatabasePath = o.DatabasePath,
                Log = o.Log,
                Accounts = new AccountOptions { PasswordIterations = 1000 },

                // The journey's pictures by day and dry, whenever it runs.
                World = new Duskvale.Server.World.WorldTimeOptions { StartHour = 12, RainChance = 0 },
            });
        _servers = EmbeddedServers.Start(options);
        Assert.Equal(2, _servers.Running.Count);
        WindowClient.Use(
            _directory,
            [.. _servers.Running.Select(s => new ServerConfig.Entry(s.Options.Identifier, "127.0.0.1", s.LocalEndPoint!.Port, s.Options.Identifier, s.Options.Identifier))],
            language: 0,
            _log);
    }

    private string Active()
    {
        var name = SceneManager.GetActiveScene()?.Name ?? string.Empty;
        if (_scenes.Count == 0 || _scenes[^1] != name)
        {
            _scenes.Add(name);
        }

        return name;
    }

    private bool Ready(string location) => Active() == location && UILoadLocations.EndLoadLoc && CreateLocations.instance is { NameLocations: var n } && n == location;

    private static GameObject Hero() => GameObject.FindWithTag(UILoadLocations.HeroTag) ?? throw new InvalidOperationException("no hero");

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
