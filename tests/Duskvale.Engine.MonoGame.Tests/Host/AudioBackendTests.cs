/*
 * Plays clips through the audio backend from a temp folder holding one valid WAV and one
 * unreadable one, and reads the captured log to see what was reported. xUnit builds a new instance
 * for each test case, so each has its own folder and log; the log sinks are process-wide and are
 * replaced again in Dispose. The checks are written to hold on machines with and without sound.
 */
using Duskvale.Engine.Audio;
using Duskvale.Engine.Logging;

namespace Duskvale.Engine.MonoGame.Tests.Host;

/// <summary>Playback through MonoGame, or silently where the machine has no sound; never an exception.</summary>
[Collection("statics")]
public class AudioBackendTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dv-audio-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public AudioBackendTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "sfx"));
        File.WriteAllBytes(Path.Combine(_root, "sfx", "beep.wav"), Wav(0.5));
        // Five bytes are too few for a WAV header, so this file exists but cannot be decoded;
        // sfx/missing has no file at all.
        File.WriteAllBytes(Path.Combine(_root, "sfx", "broken.wav"), [1, 2, 3, 4, 5]);
        Log.SetSinks(_log);
    }

    public void Dispose()
    {
        Log.SetSinks();
        Directory.Delete(_root, true);
    }

    // Half a second of 16-bit mono sine at 22050 Hz.
    private static byte[] Wav(double seconds)
    {
        const int rate = 22050;
        var samples = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out the file's first 8 bytes: it is 36 bytes of headers plus the
        // samples. For 0.5 s that is 11025 samples, 22050 data bytes and 22086 here.
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        for (var i = 0; i < samples; i++)
        {
            w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 8000));
        }

        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void A_clip_plays_stops_and_keeps_time_with_or_without_sound()
    {
        var backend = new MonoGameAudioBackend(_root);
        var voice = backend.Play(new AudioClip("sfx/beep", 0.5f), 0.8f, loop: true);
        // A voice number is given even without sound; 0 is the answer for a clip that cannot be
        // played.
        Assert.NotEqual(0, voice);
        Assert.True(backend.IsPlaying(voice));
        // A volume that is not a number must neither throw nor end the voice.
        backend.SetVolume(voice, float.NaN);
        backend.Pause(voice);
        Assert.False(backend.IsPlaying(voice));
        backend.Resume(voice);
        Assert.True(backend.IsPlaying(voice));
        Assert.InRange(backend.GetTime(voice), 0f, 0.5f);
        backend.Stop(voice);
        Assert.False(backend.IsPlaying(voice));

        // Without sound hardware the one line says so; with it, nothing is logged.
        var silentLines = _log.Lines.Count(l => l.Contains("No sound on this machine"));
        Assert.Equal(backend.IsSilent ? 1 : 0, silentLines);
        backend.Play(new AudioClip("sfx/beep", 0.5f), 1f, false);
        Assert.Equal(silentLines, _log.Lines.Count(l => l.Contains("No sound on this machine")));
    }

    [Theory]
    [InlineData("sfx/broken")]
    [InlineData("sfx/missing")]
    public void A_bad_or_missing_clip_is_logged_once_and_plays_nothing(string path)
    {
        var backend = new MonoGameAudioBackend(_root);
        backend.Play(new AudioClip("sfx/beep", 0.5f), 1f, false);
        // Both tries return 0, but together they may leave only one line in the log.
        Assert.Equal(0, backend.Play(new AudioClip(path, 1f), 1f, false));
        Assert.Equal(0, backend.Play(new AudioClip(path, 1f), 1f, false));
        Assert.Single(_log.Lines, l => l.Contains(path) && l.Contains("cannot be played"));
        Assert.False(backend.IsPlaying(0));
    }
}
