/*
 * Drives AudioSource components against a silent backend whose clock is the headless runner's, so
 * RunFor moves game frames and sound positions together without real waiting. Make builds each
 * source from a template, and tests compare the source's state with the voices the backend holds.
 * The backend is a static setting, so the constructor installs it and Dispose puts a fresh one
 * back.
 */
using Duskvale.Engine.Audio;

namespace Duskvale.Engine.Tests.Audio;

[Collection("statics")]
public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessRunner _runner;
    private readonly SilentAudioBackend _backend;
    private readonly AudioClip _clip = new("audio/hit", 1f);

    public AudioSourceTests()
    {
        _runner = new HeadlessRunner();
        _backend = new SilentAudioBackend(() => _runner.Clock.Elapsed.TotalSeconds);
        AudioSystem.Backend = _backend;
    }

    public void Dispose()
    {
        AudioSystem.Backend = new SilentAudioBackend();
        EngineRuntime.Reset();
    }

    private AudioSource Make(bool playOnAwake, bool loop = false)
    {
        // Fields are set on the template, because a source created live would be enabled before
        // PlayOnAwake and Clip had their values.
        var template = GameObject.CreateTemplate("speaker");
        var source = template.AddComponent<AudioSource>();
        source.Clip = _clip;
        source.PlayOnAwake = playOnAwake;
        source.Loop = loop;
        return GameObject.Instantiate(template).GetComponent<AudioSource>()!;
    }

    [Fact]
    public void Play_stop_pause_and_the_end_of_a_clip()
    {
        var s = Make(playOnAwake: false);
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.True(s.IsPlaying);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        // Five seconds exceed the one second clip, so playing on after UnPause shows that paused
        // time does not count.
        _runner.RunFor(5);
        s.UnPause();
        Assert.True(s.IsPlaying);
        _runner.RunFor(1.1);
        Assert.False(s.IsPlaying); // the clip ended
        s.Play();
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, _backend.ActiveVoices);
    }

    [Fact]
    public void Play_on_awake_plays_when_enabled_and_disabling_stops()
    {
        var s = Make(playOnAwake: true, loop: true);
        Assert.True(s.IsPlaying);
        _runner.RunFor(3);
        Assert.True(s.IsPlaying);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        // The call is not remembered either: the sound after re-enabling comes from PlayOnAwake.
        s.Play(); // a disabled source stays silent
        Assert.False(s.IsPlaying);
        s.Enabled = true;
        Assert.True(s.IsPlaying);
        // Destruction takes effect in the frame step, after which no looping voice may be left
        // over.
        GameObject.Destroy(s.GameObject);
        _runner.Step();
        Assert.Equal(0, _backend.ActiveVoices);
    }

    /// <summary>
    /// The range is 0 to 1, and NaN ends up as silence.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_clamped_and_reaches_the_playing_sound(float set, float heard)
    {
        var s = Make(playOnAwake: false, loop: true);
        s.Play();
        s.Volume = set;
        _runner.Step();
        Assert.Equal(heard, _backend.GetVolume(s.Voice));
    }

    [Fact]
    public void Without_a_clip_nothing_plays()
    {
        // The source starts with its clip and no time passes, so the silence below cannot come
        // from the clip running out.
        var s = Make(playOnAwake: true);
        s.Clip = null;
        s.Play();
        Assert.False(s.IsPlaying);
    }
}
