/*
 * Plays clips as MonoGame sound instances, each known to callers by an integer handle. Play turns
 * a clip into a SoundEffect, starts an instance and files it in the voice table, where the other
 * calls look it up. Playback position is worked out from one stopwatch and the times stored with
 * the voice. When an exception shows that sound is missing, GoSilent sets IsSilent, and from then
 * on the public calls go to the silent backend. Clips that cannot be loaded are remembered by
 * path, so both modes refuse them with 0.
 */
using System.Diagnostics;
using Duskvale.Engine.Audio;
using Duskvale.Engine.Logging;
using Microsoft.Xna.Framework.Audio;

namespace Duskvale.Engine.MonoGame;

/// <summary>
/// Plays audio sources through MonoGame. On a machine without sound (no device, no OpenAL) the first
/// attempt fails; that is logged once and every later call keeps time silently instead.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly string _contentRoot;
    private readonly SilentAudioBackend _silent = new();
    /// <summary>
    /// An entry owns its instance: whatever removes the entry also disposes the instance, as Stop,
    /// Prune and GoSilent do.
    /// </summary>
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Shared by Resolve and CheckFile, so a bad clip is read and logged once per asset path,
    /// whichever mode met it first.
    /// </summary>
    private readonly HashSet<string> _failedClips = [];
    /// <summary>
    /// Scratch list for Prune, empty between calls and kept to avoid allocating on each Play.
    /// </summary>
    private readonly List<int> _finished = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    /// <summary>
    /// Last handle given out. Zero is never issued, because Play returns 0 for "nothing started".
    /// </summary>
    private int _nextHandle;

    public MonoGameAudioBackend(string contentRoot) => _contentRoot = contentRoot;

    /// <summary>True once sound was found missing; from then on everything is silent.</summary>
    public bool IsSilent { get; private set; }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (IsSilent)
        {
            // A clip that already holds a SoundEffect has proved readable, so only the others have
            // their file checked.
            return clip.Native is SoundEffect || CheckFile(clip) ? _silent.Play(clip, volume, loop) : 0;
        }

        try
        {
            var effect = Resolve(clip);
            if (effect == null)
            {
                return 0;
            }

            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            // Finished voices are collected only here, so their handles still answer until the
            // next Play. The new instance is not in the table yet and cannot be swept.
            Prune();
            // After int.MaxValue the count wraps to 1, skipping 0, and passes over handles still
            // in use: with voice 1 still looping, the next handle is 2.
            do
            {
                _nextHandle = _nextHandle == int.MaxValue ? 1 : _nextHandle + 1;
            }
            while (_voices.ContainsKey(_nextHandle));

            _voices[_nextHandle] = new Voice(instance, effect.Duration.TotalSeconds, Now, 0d);
            return _nextHandle;
        }
        catch (InstancePlayLimitException)
        {
            // Too many voices at once: this one is dropped, the rest play on.
            return 0;
        }
        catch (Exception e) when (IsMissingSound(e))
        {
            // The failure may come from loading the clip or from creating the instance. The same
            // request is then retried on the silent backend, so the caller still gets a usable
            // handle.
            GoSilent(e);
            return CheckFile(clip) ? _silent.Play(clip, volume, loop) : 0;
        }
    }

    public void Stop(int voice)
    {
        if (IsSilent)
        {
            _silent.Stop(voice);
        }
        else if (_voices.Remove(voice, out var v))
        {
            v.Instance.Stop();
            v.Instance.Dispose();
        }
    }

    public void Pause(int voice)
    {
        if (IsSilent)
        {
            _silent.Pause(voice);
        }
        else if (_voices.TryGetValue(voice, out var v) && v.Instance.State == SoundState.Playing)
        {
            v.Instance.Pause();
            // Banks the time played so far and marks the clock as stopped with NaN. Started at 10
            // s and paused at 12.5 s gives offset 2.5; resumed at 20 s, the voice reads 3.5 at 21
            // s.
            _voices[voice] = v with { Offset = v.Offset + (Now - v.Started), Started = double.NaN };
        }
    }

    public void Resume(int voice)
    {
        if (IsSilent)
        {
            _silent.Resume(voice);
        }
        else if (_voices.TryGetValue(voice, out var v) && v.Instance.State == SoundState.Paused)
        {
            v.Instance.Resume();
            _voices[voice] = v with { Started = Now };
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (IsSilent)
        {
            _silent.SetVolume(voice, volume);
        }
        else if (_voices.TryGetValue(voice, out var v))
        {
            // NaN and infinity become silence, since Math.Clamp would let NaN through.
            v.Instance.Volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (IsSilent)
        {
            _silent.SetLoop(voice, loop);
        }
        else if (_voices.TryGetValue(voice, out var v))
        {
            // OpenAL takes the loop flag on a playing source.
            v.Instance.IsLooped = loop;
        }
    }

    /// <summary>
    /// False for paused, finished and unknown voices alike.
    /// </summary>
    public bool IsPlaying(int voice) =>
        IsSilent ? _silent.IsPlaying(voice) : _voices.TryGetValue(voice, out var v) && v.Instance.State == SoundState.Playing;

    public float GetTime(int voice)
    {
        if (IsSilent)
        {
            return _silent.GetTime(voice);
        }

        // The length test also keeps the modulo below from dividing by zero, which would give NaN.
        if (!_voices.TryGetValue(voice, out var v) || v.Length <= 0d)
        {
            return 0f;
        }

        var t = v.Offset + (double.IsNaN(v.Started) ? 0d : Now - v.Started);
        // Seven seconds into a three-second clip reads 1 when looped and 3 when not.
        return (float)(v.Instance.IsLooped ? t % v.Length : Math.Min(t, v.Length));
    }

    private double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>
    /// Success is cached in clip.Native and failure in the failed set. Missing-sound exceptions are
    /// not caught here, so they reach Play and trigger the switch to silence.
    /// </summary>
    private SoundEffect? Resolve(AudioClip clip)
    {
        if (clip.Native is SoundEffect loaded)
        {
            return loaded;
        }

        if (_failedClips.Contains(clip.AssetPath))
        {
            return null;
        }

        var file = FileOf(clip);
        try
        {
            var effect = SoundLoader.Load(file);
            clip.Native = effect;
            return effect;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            _failedClips.Add(clip.AssetPath);
            Log.Error($"Sound {clip.AssetPath} cannot be played: {e.Message}");
            return null;
        }
    }

    private string FileOf(AudioClip clip)
    {
        var basePath = Path.Combine(_contentRoot, clip.AssetPath.Replace('/', Path.DirectorySeparatorChar));
        // OGG wins when both files exist. FileNotFoundException is an IOException, so both callers
        // treat a missing file as a failed clip.
        return new[] { ".ogg", ".wav" }.Select(e => basePath + e).FirstOrDefault(File.Exists)
            ?? throw new FileNotFoundException($"no {basePath}.ogg or .wav");
    }

    // Without a device nothing can be decoded; still refuse what could never play, as a machine with sound would.
    private bool CheckFile(AudioClip clip)
    {
        if (_failedClips.Contains(clip.AssetPath))
        {
            return false;
        }

        try
        {
            var file = FileOf(clip);
            Span<byte> head = stackalloc byte[12];
            using (var stream = File.OpenRead(file))
            {
                if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length)
                {
                    throw new InvalidDataException(file + ": too short to be a sound");
                }
            }

            // RIFF is a container for other formats too, so the WAVE tag at bytes 8 to 11 must
            // match as well; hence the 12-byte header.
            var wav = head[..4].SequenceEqual("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8);
            var ogg = head[..4].SequenceEqual("OggS"u8);
            if (!wav && !ogg)
            {
                throw new InvalidDataException(file + ": neither WAV nor OGG");
            }

            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            _failedClips.Add(clip.AssetPath);
            Log.Error($"Sound {clip.AssetPath} cannot be played: {e.Message}");
            return false;
        }
    }

    private void Prune()
    {
        foreach (var (handle, v) in _voices)
        {
            // Paused voices are not Stopped, so they survive the sweep and can be resumed.
            if (v.Instance.State == SoundState.Stopped)
            {
                _finished.Add(handle);
            }
        }

        foreach (var handle in _finished)
        {
            if (_voices.Remove(handle, out var v))
            {
                v.Instance.Dispose();
            }
        }

        _finished.Clear();
    }

    private void GoSilent(Exception e)
    {
        IsSilent = true;
        Log.Info("No sound on this machine (" + e.GetType().Name + ": " + e.Message + "); playing silently");
        foreach (var v in _voices.Values)
        {
            v.Instance.Dispose();
        }

        _voices.Clear();
    }

    /// <summary>
    /// Walks the inner exceptions too, because a failed native library load can arrive wrapped in
    /// another exception.
    /// </summary>
    internal static bool IsMissingSound(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or EntryPointNotFoundException or TypeInitializationException
            || (e.InnerException != null && IsMissingSound(e.InnerException));

    /// <summary>
    /// Times are in seconds. Started is a reading of Now, or NaN while paused; Offset is what was
    /// played before Started.
    /// </summary>
    private readonly record struct Voice(SoundEffectInstance Instance, double Length, double Started, double Offset);
}
