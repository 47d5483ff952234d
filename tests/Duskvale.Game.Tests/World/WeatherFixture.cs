/*
 * Builds a small weather scene in the constructor and gives derived tests short helpers to drive
 * it. Tell and Hour pass server text to the client, Seconds moves simulated time, and the
 * properties expose the lights, sounds and drops to be checked. Storage, audio and the scene are
 * set up before the game objects that depend on them. Much of this is global state, so Dispose
 * puts it back and the tests must not run side by side.
 */
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Audio;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Game.Hero;
using Duskvale.Game.Net;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.World;

/// <summary>
/// A started client with its world clock, a location's world light, a hero with its own light, the music player and
/// a rain with a few drops, all on a headless runner; the settings live in a temp folder.
/// </summary>
public abstract class WeatherFixture : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("duskvale-weather-").FullName;

    protected WeatherFixture()
    {
        // Playback time is taken from the runner's clock, so sounds advance with the stepped
        // frames and not with real time. Runner is set by its initializer before this body runs.
        Backend = new SilentAudioBackend(() => Runner.Clock.Elapsed.TotalSeconds);
        AudioSystem.Backend = Backend;
        Settings = new SettingsStore(Path.Combine(_dir, "settings.json"));
        PlayerPrefs.Use(Settings);
        SceneManager.Configure(new CodeSceneSource().Add("Field", _ => { }), ["Field"]);
        SceneManager.LoadScene("Field");
        // One frame lets the scene load finish before objects are created in it.
        Runner.Step();

        Client = new GameObject("Client").AddComponent<Client>();
        Client.GameStart = true;
        World = new GameObject("Global Light").AddComponent<Light2D>();
        World.LightType = LightType2D.Global;
        var hero = new GameObject("Hero") { Tag = "Player" };
        HeroLight = new GameObject("Light").AddComponent<Light2D>();
        HeroLight.Transform.SetParent(hero.Transform);

        var music = new GameObject("Music");
        // Kept inactive while it is put together, so the player wakes with its source and clips in
        // place. The rain below is built the same way.
        music.SetActive(false);
        music.AddComponent<AudioSource>();
        Music = music.AddComponent<BackgroundPlayer>();
        Music.clips = [new AudioClip("music/0", 40f), new AudioClip("music/1", 40f)];
        music.SetActive(true);

        var rainObject = new GameObject("Rain");
        rainObject.SetActive(false);
        rainObject.AddComponent<AudioSource>().Clip = new AudioClip("sounds/rain", 8f);
        var spawner = new GameObject("Drops");
        spawner.Transform.SetParent(rainObject.Transform);
        var drop = new GameObject("Drop");
        drop.Transform.SetParent(spawner.Transform);
        drop.AddComponent<SpriteRenderer>();
        drop.AddComponent<Animator>();
        drop.AddComponent<RainEvent>();
        Spawn = spawner.AddComponent<SpawnRain>();
        Spawn.ObjRain = drop;
        // Five drops, the number the rain tests expect at full rain.
        Spawn.Count = 5;
        Rain = rainObject.AddComponent<Rain>();
        rainObject.SetActive(true);
        Runner.Step();
        // Entering with loadNight true puts the world light under the clock; a test for a closed
        // place enters again with false.
        Clock.EnterLocation(loadNight: true, defIntensity: 1f);
    }

    protected HeadlessRunner Runner { get; } = new();

    protected SilentAudioBackend Backend { get; }

    protected SettingsStore Settings { get; }

    protected Client Client { get; }

    protected WorldTime Clock => Client.worldTime!;

    protected Light2D World { get; }

    protected Light2D HeroLight { get; }

    protected BackgroundPlayer Music { get; }

    protected Rain Rain { get; }

    protected SpawnRain Spawn { get; }

    protected float MusicVolume => Music.audioSource!.Volume;

    /// <summary>
    /// Counts 60 frames to the second and rounds up, so 0.01 s still runs one frame.
    /// </summary>
    protected void Seconds(float seconds) => Runner.Step((int)Math.Ceiling(seconds * 60));

    protected void Tell(string text) => Client.OnIncomingData(text);

    /// <summary>
    /// The date is fixed at year 1250, month 3, day 5; the hour goes out without a leading zero,
    /// the form the clock accepts.
    /// </summary>
    protected void Hour(int hour) => Tell($"UpdateWorldTime|0|1250`3`5`{hour}");

    public void Dispose()
    {
        // The hero's static position and movement flag are cleared so the next test does not start
        // with them.
        ControllerPlayer.MePos = default;
        ControllerPlayer.IMove = false;
        EngineRuntime.Reset();
        AudioSystem.Backend = null!;
        // The settings store is detached before the folder holding its file is deleted.
        PlayerPrefs.Use(null);
        Directory.Delete(_dir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
