using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Storage;
using Duskvale.Engine.UI;

namespace Duskvale.Game.UI;

/// <summary>
/// The settings page (sound and graphics toggles and sliders) and the stored settings with their defaults,
/// which every reader of a key goes through.
/// </summary>
public sealed class SettingsGame : Component
{
    public const string KeyOnOffGeneralSound = "OnOff_GeneralSound";
    public const string KeyGeneralSound = "GeneralSound";
    public const string KeyOnOffWeatherSound = "OnOff_WeatherSound";
    public const string KeyWeatherSound = "WeatherSound";
    public const string KeyOnOffParticles = "OnOff_NumberOfParticles";
    public const string KeyParticles = "NumberOfParticles";
    public const string KeyOnOffThunder = "OnOff_Thunder";
    public const string KeyThunder = "Thunder";

    public const float MusicMax = 1f;
    public const float WeatherMax = 0.5f;
    public const float ParticlesMax = 15f;
    public const float ThunderMax = 1f;

    // What a key reads as when it was never stored; every reader goes through the properties below.
    public const int DefaultOn = 1;
    public const float DefaultGeneralSound = 1f;
    public const float DefaultWeatherSound = 0.5f;
    public const int DefaultParticles = 15;
    public const float DefaultThunder = 0.5f;

    /// <summary>The three page buttons.</summary>
    public Image?[] BTNChange = new Image?[3];

    /// <summary>The three pages.</summary>
    public GameObject?[] Panels = new GameObject?[3];

    /// <summary>A toggle's pictures: 0 off, 1 on.</summary>
    public Sprite?[] sprites = new Sprite?[2];

    public int int_I_S_1;
    public Image?[] I_S_1 = new Image?[2];
    public int int_I_S_2;
    public Image?[] I_S_2 = new Image?[2];
    public int int_I_G_1;
    public Image?[] I_G_1 = new Image?[2];
    public int int_I_G_2;
    public Image?[] I_G_2 = new Image?[2];

    /// <summary>Music volume, 0 to 1.</summary>
    public Slider? S_1;

    /// <summary>Weather volume, 0 to 0.5.</summary>
    public Slider? S_2;

    /// <summary>Particle density, 0 to 15.</summary>
    public Slider? G_1;

    /// <summary>Thunder, 0 to 1; shown only.</summary>
    public Slider? G_2;

    /// <summary>The page itself, shown by <see cref="OpenPage"/>.</summary>
    public GameObject? Page;

    /// <summary>
    /// Raised after <see cref="Apply"/> stored the settings. The background music, the rain sound and the rain
    /// spawner take their new state from the readers below: music on and at <see cref="GeneralSound"/>,
    /// the ambient sound lowered by 1 − that volume, rain sound on (started only while it rains) and at
    /// <see cref="WeatherSound"/>, rain density <see cref="FixedSpawn"/>.
    /// </summary>
    public static event Action? Applied;

    public static bool OnOffGeneralSound => StateGeneralSound == 1;

    public static float GeneralSound => PlayerPrefs.GetFloat(KeyGeneralSound, DefaultGeneralSound);

    public static bool OnOffWeatherSound => StateWeatherSound == 1;

    public static float WeatherSound => PlayerPrefs.GetFloat(KeyWeatherSound, DefaultWeatherSound);

    public static bool OnOffNumberOfParticles => StateParticles == 1;

    public static int NumberOfParticles => PlayerPrefs.GetInt(KeyParticles, DefaultParticles);

    public static bool OnOffThunder => StateThunder == 1;

    public static float Thunder => PlayerPrefs.GetFloat(KeyThunder, DefaultThunder);

    // The toggles' stored states as they are, for the page to show.
    private static int StateGeneralSound => PlayerPrefs.GetInt(KeyOnOffGeneralSound, DefaultOn);

    private static int StateWeatherSound => PlayerPrefs.GetInt(KeyOnOffWeatherSound, DefaultOn);

    private static int StateParticles => PlayerPrefs.GetInt(KeyOnOffParticles, DefaultOn);

    private static int StateThunder => PlayerPrefs.GetInt(KeyOnOffThunder, DefaultOn);

    /// <summary>The rain spawner's frames between drops: fewer with more particles.</summary>
    public static int FixedSpawn => 16 - NumberOfParticles;

    /// <summary>Opens the page on its first tab with the stored values.</summary>
    public void LoadSettings()
    {
        ChengePanel(0);
        int_I_S_1 = StateGeneralSound;
        int_I_S_2 = StateWeatherSound;
        int_I_G_1 = StateParticles;
        int_I_G_2 = StateThunder;
        ShowToggle(I_S_1, int_I_S_1);
        ShowToggle(I_S_2, int_I_S_2);
        ShowToggle(I_G_1, int_I_G_1);
        ShowToggle(I_G_2, int_I_G_2);
        SetSlider(S_1, MusicMax, GeneralSound);
        SetSlider(S_2, WeatherMax, WeatherSound);
        SetSlider(G_1, ParticlesMax, NumberOfParticles);
        SetSlider(G_2, ThunderMax, Thunder);
    }

    /// <summary>Shows the page with the stored values.</summary>
    public void OpenPage()
    {
        Page?.SetActive(true);
        LoadSettings();
    }

    public void ClosePage() => Page?.SetActive(false);

    /// <summary>A page button's relay: its first argument is the page number.</summary>
    public void ChengePanel(OnClick relay)
    {
        if (relay.parametrs.Count > 0 && int.TryParse(relay.parametrs[0], System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out var num) && num >= 0 && num < Panels.Length)
        {
            ChengePanel(num);
        }
    }

    /// <summary>Shows page <paramref name="num"/>: its button clear, the others dimmed.</summary>
    public void ChengePanel(int num)
    {
        for (var i = 0; i < BTNChange.Length; i++)
        {
            if (BTNChange[i] is { } button)
            {
                button.Color = i == num ? new Color(1f, 1f, 1f, 0f) : new Color(0.5f, 0.5f, 0.5f, 1f);
            }
        }

        for (var i = 0; i < Panels.Length; i++)
        {
            Panels[i]?.SetActive(i == num);
        }
    }

    public void OnClick_int_I_S_1() => int_I_S_1 = Flip(int_I_S_1, I_S_1);

    public void OnClick_int_I_S_2() => int_I_S_2 = Flip(int_I_S_2, I_S_2);

    public void OnClick_int_I_G_1() => int_I_G_1 = Flip(int_I_G_1, I_G_1);

    public void OnClick_int_I_G_2() => int_I_G_2 = Flip(int_I_G_2, I_G_2);

    /// <summary>Stores the page's values and tells the sound and rain to follow them.</summary>
    public void Apply()
    {
        PlayerPrefs.SetFloat(KeyGeneralSound, Value(S_1, MusicMax));
        PlayerPrefs.SetFloat(KeyWeatherSound, Value(S_2, WeatherMax));
        PlayerPrefs.SetInt(KeyOnOffGeneralSound, int_I_S_1);
        PlayerPrefs.SetInt(KeyOnOffWeatherSound, int_I_S_2);
        PlayerPrefs.SetInt(KeyOnOffParticles, int_I_G_1);

        var particles = G_1 == null ? NumberOfParticles : (int)G_1.Value;
        if (particles < 1)
        {
            particles = 1;
            G_1?.SetValueWithoutNotify(1f);
        }

        PlayerPrefs.SetInt(KeyParticles, Math.Min(particles, (int)ParticlesMax));
        PlayerPrefs.Save();
        Applied?.Invoke();
    }

    private int Flip(int state, Image?[] pictures)
    {
        var next = state == 1 ? 0 : 1;
        ShowToggle(pictures, next);
        return next;
    }

    private void ShowToggle(Image?[] pictures, int state)
    {
        var picture = sprites.Length > 1 ? sprites[state == 1 ? 1 : 0] : null;
        foreach (var image in pictures)
        {
            if (image != null && picture != null)
            {
                image.Sprite = picture;
            }
        }
    }

    private static void SetSlider(Slider? slider, float max, float value)
    {
        if (slider == null)
        {
            return;
        }

        slider.MinValue = 0f;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(float.IsFinite(value) ? Math.Clamp(value, 0f, max) : max);
    }

    private static float Value(Slider? slider, float max) =>
        slider == null ? max : Math.Clamp(slider.Value, 0f, max);
}
