using System.Diagnostics;

namespace Duskvale.Engine.Audio;

/// <summary>
/// Plays nothing but keeps time like a real device, so a clip still ends after its length. Used on
/// headless runs and machines without sound hardware.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Func<double> _now;
    private readonly Dictionary<int, Voice> _voices = new();
    private int _nextHandle;

    /// <param name="now">Seconds from any fixed point; a monotonic clock by default.</param>
    public SilentAudioBackend(Func<double>? now = null)
    {
        if (now is null)
        {
            var clock = Stopwatch.StartNew();
            now = () => clock.Elapsed.TotalSeconds;
        }

        _now = now;
    }

    /// <summary>Voices still tracked (playing or paused).</summary>
    public int ActiveVoices
    {
        get
        {
            Prune();
            return _voices.Count;
        }
    }

    /// <inheritdoc />
    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Prune();
        do
        {
            // Wraps from int.MaxValue to 1, so 0 stays free to mean "no voice"; the loop skips
            // handles that a long-lived voice still holds.
            _nextHandle = _nextHandle == int.MaxValue ? 1 : _nextHandle + 1;
        }
        while (_voices.ContainsKey(_nextHandle));

        _voices[_nextHandle] = new Voice(clip.Length, _now(), 0, false, loop, volume);
        return _nextHandle;
    }

    /// <inheritdoc />
    public void Stop(int voice) => _voices.Remove(voice);

    /// <inheritdoc />
    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && !v.Paused && !Ended(v))
        {
            // Freezes the position in Offset; a paused voice ignores the clock and never counts as
            // ended, so pruning keeps it.
            _voices[voice] = v with { Paused = true, Offset = Position(v) };
        }
    }

    /// <inheritdoc />
    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && v.Paused)
        {
            // Restarts the clock from now, so the time spent paused is not counted.
            _voices[voice] = v with { Paused = false, Started = _now() };
        }
    }

    /// <inheritdoc />
    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            _voices[voice] = v with { Volume = volume };
        }
    }

    /// <inheritdoc />
    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v) && !Ended(v))
        {
            // Re-anchor so switching looping off ends the clip at its current pass, not a past one.
            var pos = Position(v);
            // A looping 2 s clip started 5 s ago is at 1 s, so with looping off it ends 1 s from
            // now.
            _voices[voice] = v with { Loop = loop, Offset = pos, Started = _now() };
        }
    }

    /// <inheritdoc />
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused && !Ended(v);

    /// <inheritdoc />
    public float GetTime(int voice) => _voices.TryGetValue(voice, out var v) ? (float)Position(v) : 0f;

    /// <inheritdoc />
    public float GetVolume(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : 0f;

    private double Position(in Voice v)
    {
        var t = v.Paused ? v.Offset : v.Offset + (_now() - v.Started);
        if (v.Length <= 0f)
        {
            return 0d;
        }

        return v.Loop ? t % v.Length : Math.Min(t, v.Length);
    }

    /// <summary>
    /// With length 0 a voice that does not loop has ended as soon as it starts.
    /// </summary>
    private bool Ended(in Voice v) => !v.Loop && !v.Paused && v.Offset + (_now() - v.Started) >= v.Length;

    private void Prune()
    {
        foreach (var (handle, v) in _voices)
        {
            if (Ended(v))
            {
                // Dictionary allows Remove during enumeration, so no copy of the keys is needed.
                _voices.Remove(handle);
            }
        }
    }

    private readonly record struct Voice(float Length, double Started, double Offset, bool Paused, bool Loop, float Volume);
}
