using System.Globalization;
using System.Text;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Professions;
using Duskvale.Game.Skills;

namespace Duskvale.Game.UI;

/// <summary>
/// The hero menu: one strip of four page buttons over the inventory with the equipment, the skills, the
/// professions and the settings. Each page is the panel of its own feature; the menu opens one and closes the others.
/// </summary>
public sealed class PlayerUI : Component
{
    private static readonly string[] ProfessionLevel = ["уровень: ", "level: "];
    private static readonly string[] ProfessionExp = ["опыт: ", "experience: "];

    private static RuntimeInstance<PlayerUI> _instance;

    public Button? OpenButton;

    /// <summary>The strip with the page buttons and its close button.</summary>
    public GameObject? PanelPlayerUI;

    public Button? CloseButton;

    /// <summary>The page buttons' pictures, tinted when chosen.</summary>
    public Image?[] AllImage = new Image?[4];

    public Button?[] PageButtons = new Button?[4];

    /// <summary>The page names, in button order.</summary>
    public string[] Type = ["inventory", "skills", "1", "2"];

    /// <summary>The professions page (the other pages are their features' own panels).</summary>
    public GameObject? ProfessionsPage;

    public Text? ProfessionsText;

    /// <summary>Part of the HUD hidden while the menu is open.</summary>
    public GameObject? ConstantlyEnable;

    [NonSerialized]
    public int OldPanel = -1;

    private SettingsGame? _settings;

    [NonSerialized]
    public string TypeOldOpen = "inventory";

    public static PlayerUI? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    public bool IsOpen => PanelPlayerUI is { ActiveInHierarchy: true };

    public override void Awake()
    {
        instance = this;
        OpenButton?.OnClick.AddListener(OpenPlayerUI);
        CloseButton?.OnClick.AddListener(ClosePlayerUI);
        for (var i = 0; i < PageButtons.Length; i++)
        {
            var page = i;
            PageButtons[i]?.OnClick.AddListener(() => OpenNewMain(page));
        }

        ProfessionsPage?.SetActive(false);
        PanelPlayerUI?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public void OpenPlayerUI()
    {
        ConstantlyEnable?.SetActive(false);
        PanelPlayerUI?.SetActive(true);
        OldPanel = -1;
        OpenNewMain(0);
    }

    public void OpenPanelSkill()
    {
        OpenPlayerUI();
        OpenNewMain(1);
    }

    /// <summary>Shows page <paramref name="num"/>: 0 inventory, 1 skills, 2 professions, 3 settings.</summary>
    public void OpenNewMain(int num)
    {
        if (num < 0 || num >= Type.Length || (num == OldPanel && IsPageOpen(num)))
        {
            return;
        }

        ClosePages();
        OldPanel = num;
        TypeOldOpen = Type[num];
        for (var i = 0; i < AllImage.Length; i++)
        {
            if (AllImage[i] is { } img)
            {
                img.Color = i == num ? new Color(1f, 0.84f, 0.3f) : Color.White;
            }
        }

        switch (num)
        {
            case 0:
                Inventory.instance?.Open();
                break;
            case 1:
                MeSkills.instance?.Open();
                break;
            case 2:
                ProfessionsText?.Value = ProfessionsDescription();
                ProfessionsPage?.SetActive(true);
                break;
            case 3:
                Settings?.OpenPage();
                break;
        }
    }

    public void ClosePlayerUI()
    {
        ClosePages();
        OldPanel = -1;
        PanelPlayerUI?.SetActive(false);
        ConstantlyEnable?.SetActive(true);
    }

    /// <summary>Each profession with its level, experience towards the next and how it is practised.</summary>
    public static string ProfessionsDescription()
    {
        var lang = Extension.Language == 0 ? 0 : 1;
        var text = new StringBuilder();
        foreach (var p in AddProfessions.dataProfessions)
        {
            text.Append(p.LanguageName[lang]).Append(" — ").Append(ProfessionLevel[lang]).Append(p.Level.ToString(CultureInfo.InvariantCulture))
                .Append(", ").Append(ProfessionExp[lang]).Append(p.EXP.ToString(CultureInfo.InvariantCulture)).Append('/')
                .Append(DataProfession.ReqFor(p.Level).ToString(CultureInfo.InvariantCulture)).Append('\n')
                .Append(p.LanguageDescription[lang]).Append(' ').Append(p.LanguageHelp[lang]).Append("\n\n");
        }

        return text.ToString();
    }

    public override void Update()
    {
        // Closing a page by its own button leaves the menu with nothing under it: the menu goes too.
        if (IsOpen && OldPanel >= 0 && !IsPageOpen(OldPanel))
        {
            ClosePlayerUI();
        }
    }

    // Looked up once: the settings live on the controls, kept for the run.
    private SettingsGame? Settings => _settings is { IsDestroyed: false } ? _settings : _settings = GameObject.FindObjectOfType<SettingsGame>();

    private bool IsPageOpen(int num) => num switch
    {
        0 => Inventory.instance?.IsOpen == true,
        1 => MeSkills.instance?.IsOpen == true,
        2 => ProfessionsPage is { ActiveInHierarchy: true },
        3 => Settings?.Page is { ActiveInHierarchy: true },
        _ => false,
    };

    private void ClosePages()
    {
        if (Inventory.instance is { IsOpen: true } inv)
        {
            inv.Close();
        }

        if (MeSkills.instance is { IsOpen: true } skills)
        {
            skills.Close();
        }

        ProfessionsPage?.SetActive(false);
        Settings?.ClosePage();
    }
}
