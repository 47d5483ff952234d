using System.Collections;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Audio;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Routines;
using Duskvale.Game.UI;

namespace Duskvale.Game.World;

/// <summary>
/// Rain when the server starts it: its sound, the world light dimmed with the hero's light on, drops over the visible
/// area and the music turned down; all undone when it ends. Made once from its prefab and kept for the run.
/// </summary>
public sealed class Rain : Component
{
    public const string Prefab = "world/Rain";

    /// <summary>The world light while it rains.</summary>
    public const float Intensity = 0.3f;

    /// <summary>Volume the rain sound loses per step as it fades out.</summary>
    public const float FadeStep = 0.01f;

    public const float FadeInterval = 0.1f;

    private static readonly WaitForSecondsRealtime FadeWait = new(FadeInterval);

    private static RuntimeInstance<Rain> _rain;

    private Coroutine? _fade;

    /// <summary>The rain sound.</summary>
    public AudioSource? audioSource;

    /// <summary>Raining.</summary>
    public bool RainPlay;

    public SpawnRain? spawnRain;

    /// <summary>The rain of this run, if it was made.</summary>
    public static Rain? rain
    {
        get => _rain.Value;
        private set => _rain.Set(value);
    }

    /// <summary>The rain of this run, made from its prefab the first time.</summary>
    public static Rain? Make()
    {
        if (rain is { IsDestroyed: false } kept)
        {
            return kept;
        }

        var prefab = Resources.Load(Prefab);
        if (prefab == null)
        {
            Log.Error("No rain in the content: " + Prefab);
            return null;
        }

        var made = Instantiate(prefab);
        DontDestroyOnLoad(made);
        return made.GetComponent<Rain>();
    }

    public override void Awake()
    {
        rain = this;
        audioSource ??= GetComponent<AudioSource>();
        spawnRain ??= GetComponentInChildren<SpawnRain>(includeInactive: true);
        if (audioSource != null)
        {
            audioSource.Loop = true;
            audioSource.PlayOnAwake = false;
            audioSource.Enabled = SettingsGame.OnOffWeatherSound;
        }

        SettingsGame.Applied -= FollowCurrent;
        SettingsGame.Applied += FollowCurrent;
    }

    public override void OnDestroy() => _rain.Forget(this);

    /// <summary>"Rain": field 2 "StartRain" or "EndRain".</summary>
    public void IncomingData(string[] Data)
    {
        ArgumentNullException.ThrowIfNull(Data);
        var order = LocationsData.Field(Data, 2);
        if (order == "StartRain")
        {
            if (!RainPlay)
            {
                StartRain();
            }
        }
        else if (order == "EndRain")
        {
            // A dry sky stays as it is.
            if (RainPlay)
            {
                EndRain();
            }
        }
        else
        {
            throw new FormatException($"Rain '{order}' is neither StartRain nor EndRain");
        }
    }

    public void StartRain()
    {
        RainPlay = true;
        StopCoroutine(_fade);
        _fade = null;
        if (audioSource is { Enabled: true } sound)
        {
            sound.Volume = SettingsGame.WeatherSound;
            if (!sound.IsPlaying)
            {
                sound.Play();
            }
        }

        BackgroundPlayer.instance?.Damp(true);
        WorldTime.Current?.SetTime(Intensity, true);
        spawnRain?.StartSpawn();
    }

    public void EndRain()
    {
        RainPlay = false;
        StopCoroutine(_fade);
        _fade = audioSource is { IsPlaying: true } ? StartCoroutine(FadeOut()) : null;
        BackgroundPlayer.instance?.Damp(false);
        WorldTime.Current?.ApplyCurrentHour();
        spawnRain?.StopSpawn();
    }

    private static void FollowCurrent() => rain?.FollowSettings();

    /// <summary>The settings changed: the sound switched on (playing only while it rains) or off, at its new volume.</summary>
    public void FollowSettings()
    {
        if (audioSource is not { } sound)
        {
            return;
        }

        sound.Enabled = SettingsGame.OnOffWeatherSound;
        sound.Volume = SettingsGame.WeatherSound;
        if (sound.Enabled && RainPlay && !sound.IsPlaying)
        {
            sound.Play();
        }
    }

    private IEnumerator FadeOut()
    {
        var sound = audioSource!;
        while (sound.Volume > 0f)
        {
            yield return FadeWait;
            sound.Volume = MathF.Max(0f, sound.Volume - FadeStep);
        }

        sound.Stop();
        WorldTime.Current?.ApplyCurrentHour();
        _fade = null;
    }
}
