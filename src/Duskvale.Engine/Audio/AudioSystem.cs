namespace Duskvale.Engine.Audio;

/// <summary>The process-wide audio backend; silent until the host installs its own.</summary>
public static class AudioSystem
{
    private static IAudioBackend _backend = new SilentAudioBackend();

    /// <summary>The backend that plays sounds; silent until the host installs a real one.</summary>
    public static IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new SilentAudioBackend();
    }
}
