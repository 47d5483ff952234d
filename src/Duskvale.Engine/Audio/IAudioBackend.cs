namespace Duskvale.Engine.Audio;

/// <summary>
/// Plays clips for audio sources. Each <see cref="Play"/> starts one voice known by its handle; a
/// handle of 0 means nothing plays. Calls with an unknown or finished handle do nothing. Main thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts the clip from its beginning; volume is 0..1.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    /// <summary>Stops a voice and frees it.</summary>
    void Stop(int voice);

    /// <summary>Pauses a voice where it is.</summary>
    void Pause(int voice);

    /// <summary>Resumes a paused voice.</summary>
    void Resume(int voice);

    /// <summary>Sets a voice's volume, 0 to 1.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Sets whether a voice starts over at its end.</summary>
    void SetLoop(int voice, bool loop);

    /// <summary>True while the voice is audible: false once stopped, paused, or at the end of a clip that does not loop.</summary>
    bool IsPlaying(int voice);

    /// <summary>Playback position in seconds.</summary>
    float GetTime(int voice);
}
