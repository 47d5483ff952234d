using System.Collections;
using Duskvale.Engine;
using Duskvale.Engine.Audio;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Routines;
using Duskvale.Game.UI;

namespace Duskvale.Game.World;

/// <summary>
/// The background music: one looping track at a time, kept across scene changes. Switching tracks starts
/// the new one below the stored music volume and raises it in small steps.
/// </summary>
public sealed class BackgroundPlayer : Component
{
    /// <summary>Volume added per fade step.</summary>
    public const float FadeStep = 0.05f;

    /// <summary>Real seconds between fade steps.</summary>
    public const float FadeInterval = 0.1f;

    /// <summary>The music's volume while it rains, at most.</summary>
    public const float RainVolume = 0.2f;

    /// <summary>Volume taken off or given back per step when the rain begins or ends.</summary>
    public const float WeatherStep = 0.01f;

    // Steps of 0.05 do not add up to exact tenths in floats; this keeps them from overshooting by one step.
    private const float Reached = 1e-4f;

    private static readonly WaitForSecondsRealtime FadeWait = new(FadeInterval);

    private static RuntimeInstance<BackgroundPlayer> _instance;

    /// <summary>The track playing (or chosen while the music is off), by number.</summary>
    public static int CurrentAudio;

    public AudioSource? audioSource;

    /// <summary>The music tracks, by number.</summary>
    public AudioClip?[] clips = [];

    /// <summary>The current location's ambient sound, registered by the location when it starts.</summary>
    public AudioSource? addAudio;

    // The ambient sound's own volume before the music setting lowered it.
    private float _ambientVolume;

    private Coroutine? _fade;
    private Coroutine? _weather;
    private bool _damped;

    /// <summary>The one music player; none before it was created (or after a runtime reset).</summary>
    public static BackgroundPlayer? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    /// <summary>The stored music volume.</summary>
    public static float StoredVolume => SettingsGame.GeneralSound;

    /// <summary>The volume the music rises to: the stored one, or less while it rains.</summary>
    public float TargetVolume => _damped ? MathF.Min(StoredVolume, RainVolume) : StoredVolume;

    /// <summary>True when the stored setting has the music on.</summary>
    public static bool SoundOn => SettingsGame.OnOffGeneralSound;

    /// <summary>An ambient sound of volume <paramref name="authored"/> lowered as far as the music is below full.</summary>
    public static float AmbientVolume(float authored) => Math.Max(0f, authored - (1f - StoredVolume));

    public override void Awake()
    {
        // Every scene that may be entered first carries a player; the one already running wins.
        if (instance is not null && instance != this)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
        DontDestroyOnLoad(GameObject);
        // One static listener for whichever player is current: a runtime reset forgets players without destroying them.
        SettingsGame.Applied -= FollowCurrent;
        SettingsGame.Applied += FollowCurrent;
        WorldLinks.PlayMusic = PlayNewAudio;
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource is null)
        {
            Log.Error($"{this}: no audio source; the music stays silent");
            return;
        }

        // Done at creation rather than at start so a scene that switches tracks at its start is not overridden.
        audioSource.Loop = true;
        audioSource.PlayOnAwake = true;
        CurrentAudio = 1;
        audioSource.Clip = Track(1);
        audioSource.Volume = StoredVolume;
        if (!SoundOn)
        {
            audioSource.Enabled = false;
            return;
        }

        audioSource.Enabled = true;
        audioSource.Play();
    }

    public override void OnDestroy()
    {
        _instance.Forget(this);
    }

    /// <summary>Takes the location's ambient sound and lowers it to match the music volume.</summary>
    public void SetAmbient(AudioSource? source)
    {
        addAudio = source;
        if (source is not null)
        {
            _ambientVolume = source.Volume;
            source.Volume = AmbientVolume(_ambientVolume);
        }
    }

    private static void FollowCurrent() => instance?.FollowSettings();

    /// <summary>The stored settings changed: the music is switched and set to its volume at once.</summary>
    public void FollowSettings()
    {
        if (addAudio is { IsDestroyed: false } ambient)
        {
            ambient.Volume = AmbientVolume(_ambientVolume);
        }

        if (audioSource is null)
        {
            return;
        }

        // A fade in progress would keep climbing past a lowered volume.
        StopCoroutine(_fade);
        _fade = null;
        StopCoroutine(_weather);
        _weather = null;
        audioSource.Volume = TargetVolume;
        if (!SoundOn)
        {
            audioSource.Enabled = false;
            return;
        }

        audioSource.Enabled = true;
        if (!audioSource.IsPlaying)
        {
            audioSource.Play();
        }
    }

    /// <summary>Switches to track <paramref name="num"/> at relative volume <paramref name="v"/>; the track playing is left alone.</summary>
    public static void PlayNewAudio(int num, float v)
    {
        var player = instance;
        if (player is null)
        {
            Log.Info($"No music player: track {num} not started");
            return;
        }

        if (num == CurrentAudio)
        {
            return;
        }

        CurrentAudio = num;
        player.audioSource?.Stop();
        player.StartAddVolume(num);
        player.SetVolume(v - (1f - StoredVolume));
        if (player.audioSource is { } source && source.Volume > player.TargetVolume)
        {
            source.Volume = player.TargetVolume;
        }
    }

    /// <summary>Rain begins (the music sinks by small steps to <see cref="RainVolume"/>) or ends (it comes back to the stored volume).</summary>
    public void Damp(bool raining)
    {
        _damped = raining;
        StopCoroutine(_weather);
        _weather = null;
        if (audioSource is null || !SoundOn)
        {
            return;
        }

        _weather = StartCoroutine(raining ? Lower() : Raise());
    }

    /// <summary>Adds <paramref name="v"/> to the music volume.</summary>
    public void SetVolume(float v)
    {
        if (audioSource is not null && float.IsFinite(v))
        {
            audioSource.Volume += v;
        }
    }

    /// <summary>Starts track <paramref name="num"/> silent and raises it towards the stored volume.</summary>
    public void StartAddVolume(int num)
    {
        if (audioSource is null)
        {
            return;
        }

        // Two fades at once would rise twice as fast.
        StopCoroutine(_fade);
        _fade = null;
        audioSource.Clip = Track(num);
        audioSource.Volume = 0f;
        if (audioSource.IsActiveAndEnabled)
        {
            audioSource.Play();
        }

        _fade = StartCoroutine(AddVolume());
    }

    private IEnumerator AddVolume()
    {
        var source = audioSource!;
        while (true)
        {
            yield return FadeWait;
            if (source.Volume >= TargetVolume - Reached)
            {
                _fade = null;
                yield break;
            }

            source.Volume += FadeStep;
        }
    }

    private IEnumerator Lower()
    {
        var source = audioSource!;
        while (source.Volume > RainVolume + Reached)
        {
            yield return FadeWait;
            source.Volume = MathF.Max(0f, source.Volume - WeatherStep);
        }

        _weather = null;
    }

    private IEnumerator Raise()
    {
        var source = audioSource!;
        while (source.Volume < StoredVolume - Reached)
        {
            yield return FadeWait;
            source.Volume = MathF.Min(StoredVolume, source.Volume + WeatherStep);
        }

        _weather = null;
    }

    private AudioClip? Track(int num)
    {
        if ((uint)num < (uint)clips.Length && clips[num] is { } clip)
        {
            return clip;
        }

        Log.Error($"{this}: there is no music track {num}");
        return null;
    }
}
