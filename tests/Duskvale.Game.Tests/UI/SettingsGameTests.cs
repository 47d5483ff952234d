/*
 * Tests the settings page against a real settings file in a temporary folder. The constructor
 * points the static preferences at a new store and fills the page with bare sliders, tabs and
 * panels. LoadSettings copies stored values or defaults into the widgets, clicks flip the on/off
 * states, and Apply writes the result and raises a static event. Cleanup detaches the store and
 * deletes the folder.
 */
using Duskvale.Engine;
using Duskvale.Engine.Storage;
using Duskvale.Engine.UI;
using Duskvale.Game.UI;

namespace Duskvale.Game.Tests.UI;

[Collection("statics")]
public sealed class SettingsGameTests : UiWorld
{
    /// <summary>
    /// The random folder name gives each test its own file, so the defaults test finds nothing
    /// stored.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "duskvale-settings-" + Guid.NewGuid().ToString("N"), "settings.json");
    private readonly SettingsGame _page;

    public SettingsGameTests()
    {
        PlayerPrefs.Use(new SettingsStore(_file));
        _page = new GameObject("Settings").AddComponent<SettingsGame>();
        _page.S_1 = Widget<Slider>("S_1");
        _page.S_2 = Widget<Slider>("S_2");
        _page.G_1 = Widget<Slider>("G_1");
        _page.G_2 = Widget<Slider>("G_2");
        for (var i = 0; i < 3; i++)
        {
            _page.Panels[i] = new GameObject("Page" + i);
            _page.BTNChange[i] = Widget<Image>("Tab" + i);
        }
    }

    [Fact]
    public void Nothing_stored_means_music_and_weather_on_at_one_and_a_half()
    {
        Assert.True(SettingsGame.OnOffGeneralSound);
        Assert.Equal(1f, SettingsGame.GeneralSound);
        Assert.True(SettingsGame.OnOffWeatherSound);
        Assert.Equal(0.5f, SettingsGame.WeatherSound);
        Assert.Equal(15, SettingsGame.NumberOfParticles);
        Assert.Equal(0.5f, SettingsGame.Thunder);
        Assert.Equal(1, SettingsGame.FixedSpawn);

        _page.LoadSettings();
        // The pairs are value and maximum. The weather slider tops out at 0.5, so its default is
        // already its full setting.
        Assert.Equal((1f, 1f), (_page.S_1!.Value, _page.S_1.MaxValue));
        Assert.Equal((0.5f, 0.5f), (_page.S_2!.Value, _page.S_2.MaxValue));
        Assert.Equal((15f, 15f), (_page.G_1!.Value, _page.G_1.MaxValue));
        Assert.Equal((0.5f, 1f), (_page.G_2!.Value, _page.G_2.MaxValue));
        Assert.Equal([1, 1, 1, 1], [_page.int_I_S_1, _page.int_I_S_2, _page.int_I_G_1, _page.int_I_G_2]);
        Assert.True(_page.Panels[0]!.ActiveSelf);
        Assert.False(_page.Panels[1]!.ActiveSelf);
        // The open page's tab picture is fully transparent, while a closed one is tinted to half
        // red.
        Assert.Equal(0f, _page.BTNChange[0]!.Color.A);
        Assert.Equal(0.5f, _page.BTNChange[1]!.Color.R);
    }

    [Fact]
    public void Apply_stores_the_page_and_a_particle_slider_at_zero_becomes_one()
    {
        var applied = 0;
        void OnApplied() => applied++;
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // stay attached after a failed assertion or exception.
        SettingsGame.Applied += OnApplied;
        try
        {
            _page.LoadSettings();
            _page.S_1!.Value = 0.25f;
            _page.S_2!.Value = 0.1f;
            _page.G_1!.Value = 0f;
            // Both switches start at 1 after loading, so one click each stores 0 for them; the
            // weather switch is left alone and stays 1.
            _page.OnClick_int_I_S_1();
            _page.OnClick_int_I_G_1();

            _page.Apply();
        }
        finally
        {
            SettingsGame.Applied -= OnApplied;
        }

        Assert.Equal(1, applied);
        // The correction from 0 to 1 shows on the slider as well as in the stored value.
        Assert.Equal(1f, _page.G_1.Value);
        // A second store opened on the same file shows that Apply reached the disk. The fallback
        // of -1 tells a missing key from a stored 0.
        var reread = new SettingsStore(_file);
        Assert.Equal(1, reread.GetInt(SettingsGame.KeyParticles, -1));
        Assert.Equal(0.25f, reread.GetFloat(SettingsGame.KeyGeneralSound, -1f));
        Assert.Equal(0.1f, reread.GetFloat(SettingsGame.KeyWeatherSound, -1f), 4);
        Assert.Equal(0, reread.GetInt(SettingsGame.KeyOnOffGeneralSound, -1));
        Assert.Equal(1, reread.GetInt(SettingsGame.KeyOnOffWeatherSound, -1));
        Assert.Equal(0, reread.GetInt(SettingsGame.KeyOnOffParticles, -1));
        Assert.False(reread.HasKey(SettingsGame.KeyThunder)); // shown only
        // It was 1 with the defaults of 15 particles and the switch on; with 1 particle and the
        // switch off it is 15.
        Assert.Equal(15, SettingsGame.FixedSpawn);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(7, 1)]
    public void A_toggle_click_flips_its_state_and_both_pictures(int stored, int after)
    {
        var off = Duskvale.Engine.Rendering.Sprite.Whole(new Duskvale.Engine.Rendering.Texture("off", 8, 8));
        var on = Duskvale.Engine.Rendering.Sprite.Whole(new Duskvale.Engine.Rendering.Texture("on", 8, 8));
        // The state doubles as the index into this array: 0 picks the off picture and 1 the on
        // picture.
        _page.sprites = [off, on];
        _page.I_S_2 = [Widget<Image>("A"), Widget<Image>("B")];
        _page.int_I_S_2 = stored;

        _page.OnClick_int_I_S_2();

        Assert.Equal(after, _page.int_I_S_2);
        Assert.All(_page.I_S_2, i => Assert.Same(after == 1 ? on : off, i!.Sprite));
    }

    protected override void Cleanup()
    {
        PlayerPrefs.Use(null);
        // The folder may not exist, for instance when a test never saved, and deleting a missing
        // one would throw.
        if (Directory.Exists(Path.GetDirectoryName(_file)))
        {
            Directory.Delete(Path.GetDirectoryName(_file)!, recursive: true);
        }
    }

    private static T Widget<T>(string name) where T : Component
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<T>();
    }
}
