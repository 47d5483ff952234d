/*
 * Checks the silent backend's timekeeping with a hand-set clock: a test assigns _now, then asks
 * whether a voice still plays and at which position. No sound or real waiting is involved, and
 * xUnit makes a new instance per test, so the clock starts at 0.
 */
using Duskvale.Engine.Audio;

namespace Duskvale.Engine.Tests.Audio;

public class SilentAudioBackendTests
{
    private double _now;

    private SilentAudioBackend NewBackend() => new(() => _now);

    [Fact]
    public void A_clip_plays_for_its_length_then_ends()
    {
        var b = NewBackend();
        var v = b.Play(new AudioClip("audio/hit", 2f), 0.5f, loop: false);
        Assert.True(b.IsPlaying(v));
        _now = 1.5;
        Assert.True(b.IsPlaying(v));
        Assert.Equal(1.5f, b.GetTime(v), 3);
        // The end is exclusive: a 2 second clip no longer plays at exactly 2.0.
        _now = 2.0;
        Assert.False(b.IsPlaying(v));
        Assert.Equal(0, b.ActiveVoices);
    }

    [Fact]
    public void Looping_clip_keeps_playing_until_looping_is_switched_off()
    {
        var b = NewBackend();
        var v = b.Play(new AudioClip("audio/rain", 2f), 1f, loop: true);
        _now = 5.5;
        Assert.True(b.IsPlaying(v));
        // 5.5 seconds into a 2 second loop is 1.5 into the third pass, which runs from 4 to 6.
        Assert.Equal(1.5f, b.GetTime(v), 3);
        b.SetLoop(v, false); // finishes the current pass
        _now = 5.9;
        Assert.True(b.IsPlaying(v));
        _now = 6.1;
        Assert.False(b.IsPlaying(v));
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_continues()
    {
        var b = NewBackend();
        var v = b.Play(new AudioClip("audio/music", 10f), 1f, loop: false);
        _now = 3;
        b.Pause(v);
        _now = 100;
        Assert.False(b.IsPlaying(v));
        Assert.Equal(3f, b.GetTime(v), 3);
        b.Resume(v);
        _now = 106;
        Assert.True(b.IsPlaying(v));
        // Three seconds before the pause plus six after the resume at 100 give 9, still inside the
        // 10 second clip.
        Assert.Equal(9f, b.GetTime(v), 3);
        b.Stop(v);
        Assert.False(b.IsPlaying(v));
    }

    [Fact]
    public void Unknown_handles_and_empty_clips_are_harmless()
    {
        var b = NewBackend();
        b.Stop(42);
        b.Pause(0);
        b.SetVolume(-1, 2f);
        Assert.False(b.IsPlaying(7));
        var v = b.Play(new AudioClip("audio/unknown-length", float.NaN), 1f, loop: false);
        // A clip of unknown length still gets a non-zero handle, but counts as ended at once.
        Assert.NotEqual(0, v);
        Assert.False(b.IsPlaying(v));
    }
}
