using System.Collections;
using Duskvale.Engine;
using Duskvale.Engine.Audio;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Routines;
using Duskvale.Engine.Storage;

namespace Duskvale.Game.World;

/// <summary>
/// The background music: one looping track at a time, kept across scene changes. Switching tracks starts
/// the new one below the stored music volume and raises it in small steps.
/// </summary>
public sealed class BackgroundPlayer : Component
{
    /// <summary>Settings key: 1 when the music is on.</summary>
    public const string SoundOnKey = "OnOff_GeneralSound";

    /// <summary>Settings key: the music volume, 0..1.</summary>
    public const string VolumeKey = "GeneralSound";

    public const int DefaultSoundOn = 1;
    public const float DefaultVolume = 1f;

    /// <summary>Volume added per fade step.</summary>
    public const float FadeStep = 0.05f;

    /// <summary>Real seconds between fade steps.</summary>
    public const float FadeInterval = 0.1f;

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

    private Coroutine? _fade;

    /// <summary>The one music player; none before it was created (or after a runtime reset).</summary>
    public static BackgroundPlayer? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    /// <summary>The stored music volume.</summary>
    public static float StoredVolume => PlayerPrefs.GetFloat(VolumeKey, DefaultVolume);

    /// <summary>True when the stored setting has the music on.</summary>
    public static bool SoundOn => PlayerPrefs.GetInt(SoundOnKey, DefaultSoundOn) == 1;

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
            if (source.Volume >= StoredVolume - Reached)
            {
                _fade = null;
                yield break;
            }

            source.Volume += FadeStep;
        }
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
