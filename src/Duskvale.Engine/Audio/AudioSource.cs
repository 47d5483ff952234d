using Duskvale.Engine.Logging;

namespace Duskvale.Engine.Audio;

/// <summary>
/// Plays one clip at a time through <see cref="AudioSystem.Backend"/>. Disabling the component or its object
/// stops the sound; enabling it again plays from the start when <see cref="PlayOnAwake"/> is set.
/// A backend that throws is logged and the source stays silent.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The clip this source plays.</summary>
    public AudioClip? Clip;

    /// <summary>Start playing when the component becomes active.</summary>
    public bool PlayOnAwake = true;

    /// <summary>0..1, clamped; a change reaches a playing sound at the next update.</summary>
    public float Volume = 1f;

    /// <summary>A change reaches a playing sound at the next update.</summary>
    public bool Loop;

    private int _voice;
    private bool _paused;
    private float _appliedVolume;
    private bool _appliedLoop;

    private float ClampedVolume => float.IsFinite(Volume) ? Math.Clamp(Volume, 0f, 1f) : 0f;

    /// <summary>True while the clip is audible; false when stopped, paused or finished.</summary>
    public bool IsPlaying => _voice != 0 && !_paused && AudioSystem.Backend.IsPlaying(_voice);

    /// <summary>Whether the source holds a paused voice.</summary>
    public bool IsPaused => _voice != 0 && _paused;

    /// <summary>The backend's handle of the sound playing now; 0 when none.</summary>
    internal int Voice => _voice;

    /// <summary>Seconds into the clip.</summary>
    public float Time => _voice != 0 ? AudioSystem.Backend.GetTime(_voice) : 0f;

    /// <summary>Plays the clip from its start, stopping what this source played before.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null)
        {
            return;
        }

        if (!IsActiveAndEnabled)
        {
            Log.Info($"{this}: cannot play {Clip.AssetPath} while the source is disabled");
            return;
        }

        try
        {
            _appliedVolume = ClampedVolume;
            _appliedLoop = Loop;
            _voice = AudioSystem.Backend.Play(Clip, _appliedVolume, _appliedLoop);
        }
        catch (Exception e)
        {
            Log.Error($"{this}: playing {Clip.AssetPath} failed", e);
            _voice = 0;
        }
    }

    /// <summary>Stops the voice and forgets it; the next play starts from the beginning.</summary>
    public void Stop()
    {
        if (_voice != 0)
        {
            AudioSystem.Backend.Stop(_voice);
            _voice = 0;
        }

        _paused = false;
    }

    /// <summary>Pauses the voice where it is.</summary>
    public void Pause()
    {
        if (_voice != 0 && !_paused)
        {
            AudioSystem.Backend.Pause(_voice);
            _paused = true;
        }
    }

    /// <summary>Resumes a paused voice.</summary>
    public void UnPause()
    {
        if (_voice != 0 && _paused)
        {
            AudioSystem.Backend.Resume(_voice);
            _paused = false;
        }
    }

    /// <inheritdoc />
    public override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    /// <inheritdoc />
    public override void Update()
    {
        if (_voice == 0)
        {
            return;
        }

        var volume = ClampedVolume;
        if (volume != _appliedVolume)
        {
            _appliedVolume = volume;
            AudioSystem.Backend.SetVolume(_voice, volume);
        }

        if (Loop != _appliedLoop)
        {
            _appliedLoop = Loop;
            AudioSystem.Backend.SetLoop(_voice, Loop);
        }
    }

    /// <inheritdoc />
    public override void OnDisable() => Stop();

    /// <inheritdoc />
    public override void OnDestroy() => Stop();
}
