namespace Duskvale.Engine.Audio;

/// <summary>The process-wide audio backend; silent until the host installs its own.</summary>
public static class AudioSystem
{
    private static IAudioBackend _backend = new SilentAudioBackend();

    public static IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new SilentAudioBackend();
    }
}
