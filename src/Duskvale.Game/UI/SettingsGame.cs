using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Storage;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Input = Duskvale.Engine.Rendering.Input;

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

    /// <summary>Full screen toggle: its state and its pictures.</summary>
    public int int_I_W_1;
    public Image?[] I_W_1 = new Image?[2];

    /// <summary>Interface size, 75 to 200 per cent, and the label showing it.</summary>
    public Slider? W_2;
    public Text? W_2Value;

    /// <summary>The Controls page's list: the grid that builds one row per action from <see cref="KeyRow"/>.</summary>
    public ScrollingCanvas? KeyList;

    /// <summary>One action's row: children "Label", "Key0" and "Key1" (each a button with a "Text").</summary>
    public GameObject? KeyRow;

    /// <summary>Under the list: which keys do two things, or how to change a key.</summary>
    public Text? KeyHint;

    /// <summary>Shown while the page waits for the key to give.</summary>
    public GameObject? KeyWait;

    private static readonly string[] WaitText = ["Нажмите клавишу (Esc — отмена, Backspace — убрать)", "Press a key (Esc cancels, Backspace clears)"];
    private static readonly string[] HintText = ["Щёлкните клавишу, чтобы сменить её.", "Click a key to change it."];
    private static readonly string[] ConflictText = ["Одна клавиша на два действия: ", "One key does two things: "];
    private static readonly string[] ReservedText = ["Esc, F11 и Alt+Enter заняты.", "Esc, F11 and Alt+Enter are taken."];
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly Color ConflictColor = new(1f, 0.35f, 0.3f);
    private static readonly Color KeyColor = Color.White;

    private static RuntimeInstance<SettingsGame> _shownInstance;

    private readonly List<GameObject> _rows = [];
    private KeyAction? _capturing;
    private int _capturePlace;
    private int _shownStamp = -1;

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
        int_I_W_1 = Screen.FullScreen ? 1 : 0;
        ShowToggle(I_W_1, int_I_W_1);
        if (W_2 != null)
        {
            W_2.MinValue = WindowSettings.MinUiScale;
            W_2.MaxValue = WindowSettings.MaxUiScale;
            W_2.SetValueWithoutNotify(WindowSettings.UiScalePercent);
        }

        ShowUiScale();
        KeyBindings.Load();
        BuildKeyRows();
        ShowKeys();
    }

    private static SettingsGame? _shown
    {
        get => _shownInstance.Value;
        set => _shownInstance.Set(value);
    }

    public override void Awake()
    {
        _shown = this;
        W_2?.OnValueChanged.AddListener(_ => ShowUiScale());
    }

    public override void OnEnable() => EventSystem.Current?.BackPressed.AddListener(OnBack);

    public override void OnDisable()
    {
        EventSystem.Current?.BackPressed.RemoveListener(OnBack);
        if (_capturing != null)
        {
            EndCapture();
        }
    }

    public override void OnDestroy() => _shownInstance.Forget(this);

    public override void Update()
    {
        if (_capturing != null)
        {
            Capture();
        }

        if (_shownStamp != KeyBindings.Stamp && Page is { ActiveInHierarchy: true })
        {
            ShowKeys();
        }
    }

    /// <summary>Whether the settings page is on the screen; the panels' keys wait meanwhile.</summary>
    public static bool PageShown => _shown is { Page.ActiveInHierarchy: true };

    /// <summary>The page is waiting for the key to give to an action.</summary>
    public bool IsWaitingForKey => _capturing != null;

    /// <summary>The row of an action on the Controls page (after the page was opened once).</summary>
    public GameObject? RowOf(KeyAction action)
    {
        var i = Array.IndexOf(KeyBindings.All, action);
        return i >= 0 && i < _rows.Count ? _rows[i] : null;
    }

    /// <summary>Waits for the next key, which goes to place <paramref name="place"/> of <paramref name="action"/>.</summary>
    public void BeginCapture(KeyAction action, int place)
    {
        _capturing = action;
        _capturePlace = place;
        KeyBindings.Capturing = true;
        KeyWait?.SetActive(true);
        ShowKeys();
    }

    private void EndCapture()
    {
        _capturing = null;
        KeyBindings.Capturing = false;
        KeyWait?.SetActive(false);
        ShowKeys();
    }

    private void Capture()
    {
        foreach (var key in AllKeys)
        {
            if (key == Key.None || !Input.GetKeyDown(key))
            {
                continue;
            }

            if (key is Key.Backspace or Key.Delete)
            {
                KeyBindings.Set(_capturing!, _capturePlace, Key.None);
                EndCapture();
                return;
            }

            if (KeyBindings.Set(_capturing!, _capturePlace, key))
            {
                EndCapture();
                return;
            }
        }
    }

    // Escape while waiting for a key cancels the wait; otherwise it closes the page.
    private void OnBack()
    {
        if (_capturing != null)
        {
            EndCapture();
        }
        else if (Page is { ActiveInHierarchy: true })
        {
            ClosePage();
        }
    }

    private void BuildKeyRows()
    {
        if (KeyList == null || KeyRow == null || _rows.Count > 0)
        {
            return;
        }

        KeyRow.SetActive(false);
        KeyList.LoadSettings(KeyBindings.All.Length, 1, _rows, KeyRow, 0);
        for (var i = 0; i < _rows.Count; i++)
        {
            var action = KeyBindings.All[i];
            for (var place = 0; place < KeyBindings.KeysPerAction; place++)
            {
                var p = place;
                _rows[i].Transform.Find("Key" + place)?.GameObject.GetComponent<Button>()?.OnClick.AddListener(() => BeginCapture(action, p));
            }
        }
    }

    // Each row's name and keys; a key that does something else too is red and named under the list.
    private void ShowKeys()
    {
        _shownStamp = KeyBindings.Stamp;
        var lang = Extension.Language == 0 ? 0 : 1;
        for (var i = 0; i < _rows.Count && i < KeyBindings.All.Length; i++)
        {
            var action = KeyBindings.All[i];
            var row = _rows[i].Transform;
            SetLabel(row.Find("Label"), action.Name[lang], KeyColor);
            for (var place = 0; place < KeyBindings.KeysPerAction; place++)
            {
                var waiting = _capturing == action && _capturePlace == place;
                var clash = KeyBindings.ConflictsOf(action, place).Count > 0;
                SetLabel(row.Find("Key" + place)?.Find("Text"), waiting ? "…" : KeyBindings.Describe(KeyBindings.Get(action, place), lang),
                    clash ? ConflictColor : KeyColor);
            }
        }

        if (KeyHint == null)
        {
            return;
        }

        if (_capturing != null)
        {
            KeyHint.Color = KeyColor;
            KeyHint.Value = WaitText[lang];
            return;
        }

        var conflicts = KeyBindings.Conflicts();
        if (conflicts.Count == 0)
        {
            KeyHint.Color = KeyColor;
            KeyHint.Value = HintText[lang] + " " + ReservedText[lang];
            return;
        }

        var text = new System.Text.StringBuilder(ConflictText[lang]);
        for (var i = 0; i < conflicts.Count; i++)
        {
            var (key, actions) = conflicts[i];
            text.Append(i == 0 ? string.Empty : "; ").Append(KeyBindings.Describe(key, lang)).Append(" — ")
                .AppendJoin(", ", actions.Select(a => a.Name[lang]));
        }

        KeyHint.Color = ConflictColor;
        KeyHint.Value = text.ToString();
    }

    private static void SetLabel(Transform? at, string text, Color color)
    {
        if (at?.GameObject.GetComponent<Text>() is { } label)
        {
            label.Value = text;
            label.Color = color;
        }
    }

    private void ShowUiScale()
    {
        if (W_2 != null && W_2Value != null)
        {
            W_2Value.Value = WindowSettings.SnapUiScale(W_2.Value).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        }
    }

    /// <summary>Every key back to the keys of a first start (stored by Apply).</summary>
    public void DefaultKeys()
    {
        _capturing = null;
        KeyBindings.Capturing = false;
        KeyWait?.SetActive(false);
        KeyBindings.RestoreDefaults();
        ShowKeys();
    }

    /// <summary>Shows the page with the stored values.</summary>
    public void OpenPage()
    {
        Page?.SetActive(true);
        LoadSettings();
    }

    /// <summary>Closes the page; keys changed without Apply go back to the stored ones.</summary>
    public void ClosePage()
    {
        _capturing = null;
        KeyBindings.Capturing = false;
        KeyWait?.SetActive(false);
        KeyBindings.Load();
        Page?.SetActive(false);
    }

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

    public void OnClick_int_I_W_1() => int_I_W_1 = Flip(int_I_W_1, I_W_1);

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
        KeyBindings.Store();
        if (W_2 != null)
        {
            var percent = WindowSettings.SnapUiScale(W_2.Value);
            W_2.SetValueWithoutNotify(percent);
            WindowSettings.StoreUiScale(percent);
        }

        Screen.FullScreen = int_I_W_1 == 1;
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
