/*
 * Runs BackgroundPlayer in a headless engine with a silent audio backend and checks which track
 * sounds, at what volume, and what stored settings, scene changes and the settings page do to it.
 * The constructor installs an audio backend, a settings file and two scenes in engine-wide
 * statics, and Dispose takes them out again. A test usually writes its preferences first, builds
 * the player with MakePlayer, steps the runner so it can start, then reads the result from its
 * AudioSource and the backend's voice count. ApplySettings changes settings through the real page
 * while a player exists.
 */
using Duskvale.Engine;
using Duskvale.Engine.Audio;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Engine.UI;
using Duskvale.Game.UI;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.World;

/// <summary>
/// These tests replace static state (audio backend, preferences, scene list), and xUnit does not
/// run classes of one collection in parallel with each other.
/// </summary>
[Collection("statics")]
public sealed class BackgroundPlayerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("duskvale-music-").FullName;
    private readonly HeadlessRunner _runner = new();
    private readonly SilentAudioBackend _backend;
    private readonly SettingsStore _settings;

    public BackgroundPlayerTests()
    {
        // The backend takes its time from the runner's clock, so playback follows the frames a
        // test steps and not real time.
        _backend = new SilentAudioBackend(() => _runner.Clock.Elapsed.TotalSeconds);
        AudioSystem.Backend = _backend;
        _settings = new SettingsStore(Path.Combine(_dir, "settings.json"));
        PlayerPrefs.Use(_settings);
        // "A" is empty, so a test starts with no player; "B" builds one of its own, which the
        // scene-change test needs as the rival.
        SceneManager.Configure(new CodeSceneSource().Add("A", _ => { }).Add("B", _ => MakePlayer()), ["A", "B"]);
        SceneManager.LoadScene("A");
        _runner.Step();
    }

    public void Dispose()
    {
        // The statics are released before the folder is deleted, because the settings store held
        // by PlayerPrefs has its file inside it.
        EngineRuntime.Reset();
        AudioSystem.Backend = null!;
        PlayerPrefs.Use(null);
        Directory.Delete(_dir, recursive: true);
    }

    private static BackgroundPlayer MakePlayer()
    {
        var go = new GameObject("BackgroundPlayer");
        // The object stays inactive until clips and audioSource are filled in, so the player wakes
        // with both set. Adding the component to an active object could start it without them.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        var player = go.AddComponent<BackgroundPlayer>();
        player.clips = [new AudioClip("music/0", 40f), new AudioClip("music/1", 40f), new AudioClip("music/2", 40f)];
        player.audioSource = source;
        go.SetActive(true);
        return player;
    }

    private static AudioSource Source(BackgroundPlayer p) => p.audioSource!;

    /// <summary>
    /// A null leaves the key unwritten, so the first row checks the defaults: music on, volume 1.
    /// In the last row the stored volume is applied even though the source is disabled and takes no
    /// voice.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, 1f)]
    [InlineData(1, 0.4f, true, 0.4f)]
    [InlineData(0, 0.4f, false, 0.4f)]
    public void Starts_track_1_at_the_stored_volume_or_stays_silent_when_music_is_off(int? on, float? volume, bool plays, float expected)
    {
        if (on is { } o)
        {
            _settings.SetInt("OnOff_GeneralSound", o);
        }

        if (volume is { } v)
        {
            _settings.SetFloat("GeneralSound", v);
        }

        var player = MakePlayer();
        _runner.Step();

        Assert.Same(player, BackgroundPlayer.instance);
        Assert.Equal(1, BackgroundPlayer.CurrentAudio);
        Assert.Equal("music/1", Source(player).Clip?.AssetPath);
        Assert.Equal(plays, Source(player).IsPlaying);
        Assert.Equal(plays, Source(player).Enabled);
        Assert.Equal(plays ? 1 : 0, _backend.ActiveVoices);
        Assert.Equal(expected, Source(player).Volume, 5);
    }

    /// <summary>
    /// The first value is stored - (1 - relative): 0.8 with 0.5 starts at 0.3, and 0.3 with 0.8 at
    /// 0.1. From 0.3 the eleventh sample reaches 0.8, and the repeated values after it show that
    /// the climb ends there.
    /// </summary>
    [Theory]
    // Relative volume 1 starts at the stored volume at once and stays there.
    [InlineData(1f, 1f, new[] { 1f, 1f, 1f })]
    [InlineData(0.6f, 1f, new[] { 0.6f, 0.6f, 0.6f })]
    // A lower one starts below and climbs 0.05 every 0.1 s, stopping at the stored volume.
    [InlineData(0.8f, 0.5f, new[] { 0.3f, 0.35f, 0.4f, 0.45f, 0.5f, 0.55f, 0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.8f, 0.8f })]
    [InlineData(0.3f, 0.8f, new[] { 0.1f, 0.15f, 0.2f, 0.25f, 0.3f, 0.3f })]
    public void A_new_track_fades_in_to_the_stored_volume(float stored, float relative, float[] everyTenth)
    {
        _settings.SetFloat("GeneralSound", stored);
        var player = MakePlayer();
        _runner.Step();
        // Lets track 1 play for a second, so that the zero Time below proves the new track began
        // at its start.
        _runner.RunFor(1);

        BackgroundPlayer.PlayNewAudio(2, relative);

        Assert.Equal(2, BackgroundPlayer.CurrentAudio);
        Assert.Equal("music/2", Source(player).Clip?.AssetPath);
        Assert.True(Source(player).IsPlaying);
        Assert.Equal(1, _backend.ActiveVoices);
        Assert.Equal(0f, Source(player).Time, 3);
        var seen = new List<float>();
        foreach (var _ in everyTenth)
        {
            // Sampled before the clock moves, so the first value is the one PlayNewAudio sets at
            // once. Rounding removes float drift, which would otherwise break the exact list
            // comparison.
            seen.Add(MathF.Round(Source(player).Volume, 4));
            _runner.RunFor(0.1, 0.01);
        }

        Assert.Equal(everyTenth, seen);
        _runner.RunFor(2);
        Assert.Equal(stored, Source(player).Volume, 4);
    }

    [Fact]
    public void Asking_for_the_track_already_playing_changes_nothing()
    {
        _settings.SetFloat("GeneralSound", 0.7f);
        var player = MakePlayer();
        _runner.RunFor(3);
        var time = Source(player).Time;

        // Track 1 is the one the player starts with. Had the call been carried out, the relative
        // volume 0.2 would have pulled the volume below 0.7 and Time would have gone back.
        BackgroundPlayer.PlayNewAudio(1, 0.2f);
        _runner.RunFor(1);

        Assert.Equal(0.7f, Source(player).Volume, 5);
        Assert.True(Source(player).Time > time, "the track went on, it was not restarted");
    }

    [Fact]
    public void Switching_again_mid_fade_runs_only_one_fade()
    {
        _settings.SetFloat("GeneralSound", 1f);
        var player = MakePlayer();
        _runner.Step();

        BackgroundPlayer.PlayNewAudio(0, 0.5f);
        // Stops between two fade steps: the first fade's next one would fall due 0.05 s after the
        // switch, inside the 0.1 s run below. A fade left running would therefore give 0.6 instead
        // of 0.55.
        _runner.RunFor(0.35, 0.01);
        BackgroundPlayer.PlayNewAudio(2, 0.5f);
        Assert.Equal(0.5f, Source(player).Volume, 4);
        _runner.RunFor(0.1, 0.01);

        Assert.Equal(0.55f, Source(player).Volume, 4);
    }

    [Fact]
    public void Music_switched_off_keeps_its_track_and_plays_it_when_switched_on()
    {
        _settings.SetInt("OnOff_GeneralSound", 0);
        _settings.SetFloat("GeneralSound", 0.5f);
        var player = MakePlayer();
        _runner.Step();

        BackgroundPlayer.PlayNewAudio(0, 0.5f);
        _runner.RunFor(2);
        Assert.Equal(0, _backend.ActiveVoices);

        // Enabling the source is all it takes: the clip chosen while music was off is already in
        // place, at the stored volume.
        Source(player).Enabled = true;
        _runner.Step();
        Assert.True(Source(player).IsPlaying);
        Assert.Equal("music/0", Source(player).Clip?.AssetPath);
        Assert.Equal(0.5f, Source(player).Volume, 4);
    }

    [Fact]
    public void Is_kept_across_scenes_and_a_later_scene_s_player_gives_way()
    {
        var player = MakePlayer();
        _runner.Step();
        BackgroundPlayer.PlayNewAudio(2, 1f);

        SceneManager.LoadScene("B");
        // Gives scene "B" frames in which its own player wakes, finds the instance taken and is
        // removed.
        _runner.Step(3);

        Assert.Same(player, BackgroundPlayer.instance);
        Assert.False(player.IsDestroyed);
        Assert.Same(SceneManager.DontDestroyScene, player.GameObject.Scene);
        Assert.Equal(2, BackgroundPlayer.CurrentAudio);
        Assert.Equal("music/2", Source(player).Clip?.AssetPath);
        Assert.Equal(1, _backend.ActiveVoices);
        Assert.Null(GameObject.FindObjectsOfType<BackgroundPlayer>().FirstOrDefault(p => p != player));
    }

    [Fact]
    public void Set_volume_adds_and_a_missing_track_is_logged_not_thrown()
    {
        using var log = new Net.LogCapture();
        _settings.SetFloat("GeneralSound", 0.5f);
        var player = MakePlayer();
        _runner.Step();

        // The argument is a change and not a level: 0.5 - 0.2 = 0.3.
        player.SetVolume(-0.2f);
        Assert.Equal(0.3f, Source(player).Volume, 5);

        // The player has clips 0 to 2, so 7 has no track; the old one stops as well.
        BackgroundPlayer.PlayNewAudio(7, 1f);
        _runner.RunFor(1);
        Assert.Contains(log.Lines, l => l.Contains("no music track 7", StringComparison.Ordinal));
        Assert.False(Source(player).IsPlaying);
    }

    // The settings page as the player leaves it: the music toggle and its slider, applied.
    private static void ApplySettings(bool musicOn, float volume)
    {
        var go = new GameObject("Settings");
        go.AddComponent<RectTransform>();
        var page = go.AddComponent<SettingsGame>();
        var slider = new GameObject("Slider");
        slider.AddComponent<RectTransform>();
        page.S_1 = slider.AddComponent<Slider>();
        // Loading comes before the slider is set, since it fills the page from the stored settings
        // and could overwrite the new value.
        page.LoadSettings();
        page.S_1.Value = volume;
        // The click handler only flips the toggle, so it is called just when the current state
        // differs from the wanted one.
        if (musicOn != SettingsGame.OnOffGeneralSound)
        {
            page.OnClick_int_I_S_1();
        }

        page.Apply();
        GameObject.Destroy(go);
        GameObject.Destroy(slider);
    }

    [Fact]
    public void Applied_settings_switch_the_music_and_set_its_volume_at_once()
    {
        var player = MakePlayer();
        _runner.Step();
        Assert.True(Source(player).IsPlaying);

        ApplySettings(musicOn: false, volume: 0.4f);
        _runner.Step();
        Assert.False(Source(player).IsPlaying);
        Assert.Equal(0, _backend.ActiveVoices);

        ApplySettings(musicOn: true, volume: 0.3f);
        _runner.Step();
        Assert.True(Source(player).IsPlaying);
        Assert.Equal(1, _backend.ActiveVoices);
        Assert.Equal(0.3f, Source(player).Volume, 5);

        // Mid-fade a lower volume is where the music stays, not a floor the fade climbs past.
        BackgroundPlayer.PlayNewAudio(2, 1f);
        ApplySettings(musicOn: true, volume: 0.1f);
        _runner.RunFor(1);
        Assert.Equal(0.1f, Source(player).Volume, 5);
        Assert.Equal(1, _backend.ActiveVoices);
    }

    /// <summary>
    /// Expected is authored - (1 - music), not below 0: 0.8 at music 0.5 gives 0.3, and 0.3 at 0.6
    /// gives 0. The repeated 0.5 must give 0.3 again; working from the already lowered 0.3 would
    /// give 0.
    /// </summary>
    [Theory]
    [InlineData(0.8f, new[] { 1f, 0.5f, 0.5f, 1f }, new[] { 0.8f, 0.3f, 0.3f, 0.8f })]
    [InlineData(0.3f, new[] { 0.6f, 0.2f }, new[] { 0f, 0f })]
    public void The_ambient_sound_follows_the_music_volume_without_sinking_on_each_apply(float authored, float[] music, float[] expected)
    {
        var player = MakePlayer();
        _runner.Step();
        var ambient = new GameObject("Ambient").AddComponent<AudioSource>();
        ambient.Volume = authored;
        _settings.SetFloat("GeneralSound", music[0]);
        // The authored volume and the first music volume are both set before this call, which
        // applies the first level itself; the later ones arrive through the settings page.
        player.SetAmbient(ambient);
        var seen = new List<float> { MathF.Round(ambient.Volume, 4) };
        foreach (var volume in music.Skip(1))
        {
            ApplySettings(musicOn: true, volume);
            seen.Add(MathF.Round(ambient.Volume, 4));
        }

        Assert.Equal(expected, seen);
    }
}
