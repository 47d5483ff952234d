using System.Globalization;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Game.Social;
using EngineColor = Duskvale.Engine.Rendering.Color;

namespace Duskvale.Game.Skills;

/// <summary>
/// The skill book: active and passive skills in two tabs, the selected skill's card with its requirements,
/// the level-up for silver and the slot chooser that puts an active skill on the bar.
/// </summary>
public sealed class MeSkills : Component
{
    public const int EntriesPerList = 20;

    private static readonly string[] LevelUpFirstPair = ["Повысьте уровень умения.", "Level the skill up first."];

    public static string LevelUpFirst => Extension.InLanguage(LevelUpFirstPair);

    private static readonly string[] BarClearedPair = ["Ячейки всех умений в быстром доступе были очищены.", "Every skill slot of the quick bar has been cleared."];

    public static string BarCleared => Extension.InLanguage(BarClearedPair);

    private static readonly EngineColor Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private static RuntimeInstance<MeSkills> _instance;

    /// <summary>All the hero's skills in load order.</summary>
    public static List<Skill> skills = [];

    /// <summary>The screen itself, hidden until opened.</summary>
    public GameObject? Panel;

    public Button? OpenButton;

    public Button? CloseButton;

    /// <summary>The slot chooser.</summary>
    public GameObject? PanelSelectSkillInCall;

    /// <summary>The chooser's seven slot buttons.</summary>
    public Button?[] SlotButtons = new Button?[PanelUseSkill.SlotCount];

    public Button? CloseSlotChooser;

    /// <summary>[0] the active skills' list, [1] the passive skills'.</summary>
    public GameObject?[] Canvas = new GameObject?[2];

    /// <summary>The template every list entry is made from.</summary>
    public GameObject? EntryTemplate;

    /// <summary>Entries per row of a list, and the distance from one entry to the next.</summary>
    public int EntryColumns = 1;

    public Vector2 EntryStep = new(0, 48);

    /// <summary>Icon of the selected skill.</summary>
    public Image? skSet;

    public Text? NameSkSet;

    public Text? ReqSkill;

    public Text? DescSkSet;

    /// <summary>Puts the selected skill on the bar (opens the slot chooser).</summary>
    public GameObject? ButtonSetCall;

    /// <summary>Empties the whole bar.</summary>
    public Button? ButtonClearCall;

    public Skill? checkSkill;

    /// <summary>The two tab buttons' pictures.</summary>
    public Image?[] BtnImg = new Image?[2];

    /// <summary>The hero's silver, shown beside the level-up.</summary>
    public Text? Silver;

    /// <summary>The skills of the open tab.</summary>
    public List<Skill> LoadList = [];

    /// <summary>The entries of the open list.</summary>
    public DragCheckSkill?[] LoadTransform = new DragCheckSkill?[EntriesPerList];

    /// <summary>The level-up button.</summary>
    public GameObject? BTN_UP;

    /// <summary>The open tab: 0 active, 1 passive.</summary>
    public int Tab;

    private const string ControlsName = "Controls";

    private readonly DragCheckSkill?[][] _entries = [new DragCheckSkill?[EntriesPerList], new DragCheckSkill?[EntriesPerList]];

    // The card texts as laid out: the base text size caps them, it never makes them larger.
    private readonly int[] _cardSizes = new int[3];

    private Canvas? _restingControls;

    private int _entrySize = int.MaxValue;

    public static MeSkills? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    public bool IsOpen => Panel is { ActiveInHierarchy: true };

    public override void Awake()
    {
        instance = this;
        OpenButton?.OnClick.AddListener(Toggle);
        CloseButton?.OnClick.AddListener(Close);
        CloseSlotChooser?.OnClick.AddListener(() => PanelSelectSkillInCall?.SetActive(false));
        ButtonClearCall?.OnClick.AddListener(ClearAllCall);
        BTN_UP?.GetComponent<Button>()?.OnClick.AddListener(OnClickUpgrade);
        ButtonSetCall?.GetComponent<Button>()?.OnClick.AddListener(OpenSlotChooser);
        for (var i = 0; i < BtnImg.Length; i++)
        {
            var tab = i;
            BtnImg[i]?.GetComponent<Button>()?.OnClick.AddListener(() => ChangeParamSkill(tab));
        }

        for (var i = 0; i < SlotButtons.Length; i++)
        {
            var slot = i;
            SlotButtons[i]?.OnClick.AddListener(() => SelectCall(slot));
        }

        MakeEntries();
        PanelSelectSkillInCall?.SetActive(false);
        var card = Card();
        for (var i = 0; i < card.Length; i++)
        {
            _cardSizes[i] = card[i] is { } text ? Math.Max(text.ResizeTextMaxSize, text.FontSize) : 0;
        }
    }

    public override void OnEnable() => EventSystem.Current?.BackPressed.AddListener(OnBack);

    public override void OnDisable()
    {
        EventSystem.Current?.BackPressed.RemoveListener(OnBack);
        WakeControls();
    }

    public override void OnDestroy()
    {
        _instance.Forget(this);
    }

    public override void Update()
    {
        // The inventory screen and the book share the view: the later one opened wins, and the book's
        // button does not sit over the inventory.
        var bagOpen = Inventory.instance is { IsOpen: true };
        if (bagOpen && IsOpen)
        {
            Close();
        }

        if (OpenButton is { IsDestroyed: false } button && button.GameObject.ActiveSelf == bagOpen)
        {
            button.GameObject.SetActive(!bagOpen);
        }
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    /// <summary>Shows the book on the active tab with nothing selected.</summary>
    public void Open()
    {
        if (Inventory.instance is { IsOpen: true } bag)
        {
            bag.Close();
        }

        Panel?.SetActive(true);
        PanelSelectSkillInCall?.SetActive(false);

        // The stick and the action button would sit over the book.
        if (GameObject.Find(ControlsName)?.GetComponent<Canvas>() is { Enabled: true } controls)
        {
            controls.Enabled = false;
            _restingControls = controls;
        }

        var card = Card();
        for (var i = 0; i < card.Length; i++)
        {
            if (card[i] is { } text)
            {
                var size = Math.Min(Extension.Size, _cardSizes[i]);
                text.FontSize = size;
                text.ResizeTextMaxSize = size;
            }
        }

        checkSkill = null;
        ChangeParamSkill(0);
    }

    public void Close()
    {
        PanelSelectSkillInCall?.SetActive(false);
        Panel?.SetActive(false);
        WakeControls();
    }

    /// <summary>The skills changed (a new load): the open book shows them again.</summary>
    public void Refresh()
    {
        if (checkSkill is { IsDestroyed: true } || (checkSkill != null && !skills.Contains(checkSkill)))
        {
            checkSkill = null;
        }

        if (IsOpen)
        {
            ChangeParamSkill(Tab);
        }
    }

    /// <summary>Opens tab <paramref name="num"/>: 0 the active skills, 1 the passive ones.</summary>
    public void ChangeParamSkill(int num)
    {
        num = num == 1 ? 1 : 0;
        Tab = num;
        for (var i = 0; i < Canvas.Length; i++)
        {
            Canvas[i]?.SetActive(i == num);
        }

        for (var i = 0; i < BtnImg.Length; i++)
        {
            if (BtnImg[i] is { } img)
            {
                img.Color = i == num ? EngineColor.White : Grey;
            }
        }

        LoadList.Clear();
        foreach (var skill in skills)
        {
            if (!skill.IsDestroyed && skill.IsAvtive == (num == 0))
            {
                LoadList.Add(skill);
            }
        }

        LoadTransform = _entries[num];
        LoadSkill();
    }

    /// <summary>Refreshes the card and fills the open list's entries with its first twenty skills.</summary>
    public void LoadSkill()
    {
        if (checkSkill is { IsDestroyed: false } selected)
        {
            DragSkill(selected);
        }
        else
        {
            ClearCard();
        }

        for (var i = 0; i < LoadTransform.Length; i++)
        {
            if (LoadTransform[i] is not { IsDestroyed: false } entry)
            {
                continue;
            }

            if (i < LoadList.Count)
            {
                LoadCall(LoadList[i], entry);
            }
            else
            {
                entry.skill = null;
                entry.GameObject.SetActive(false);
            }
        }
    }

    public void LoadCall(Skill skill, DragCheckSkill Call)
    {
        ArgumentNullException.ThrowIfNull(skill);
        ArgumentNullException.ThrowIfNull(Call);
        Call.GameObject.SetActive(true);
        Call.skill = skill;
        Call.meSkills = this;
        if (Call.icon != null)
        {
            Call.icon.Sprite = skill.sprite;
        }

        if (Call.title != null)
        {
            Call.title.Value = skill.Name;
            Call.title.ResizeTextMaxSize = Math.Min(Extension.Size, _entrySize);
        }
    }

    /// <summary>Selects <paramref name="skill"/> and shows its card.</summary>
    public void DragSkill(Skill skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        checkSkill = skill;
        if (skSet != null)
        {
            skSet.Sprite = skill.sprite;
            skSet.Enabled = skill.sprite != null;
        }

        SetText(NameSkSet, skill.Name + "\n" + Extension._Language.Level + " " + skill.Lvl.ToString(CultureInfo.InvariantCulture));
        SetText(ReqSkill, Extension._Language.GetReqSkill(skill));
        SetText(DescSkSet, skill.Description);
        BTN_UP?.SetActive(skill.Lvl < skill.MaxLvl);
        ButtonSetCall?.SetActive(skill.IsAvtive);
        SetText(Silver, Inventory.MeSilver.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Raises the selected skill one level for its silver, when the hero's level allows it.</summary>
    public void OnClickUpgrade()
    {
        if (checkSkill is not { IsDestroyed: false } skill || skill.Lvl >= skill.MaxLvl)
        {
            return;
        }

        var messages = Extension._Language.SkillMessage;
        if (StatsHero.Lvl.GetValue() < skill.ReqLvl.GetValue())
        {
            Notify(messages[0]);
            return;
        }

        int cost = skill.ReqSilver.GetValue();
        if (Inventory.MeSilver < cost)
        {
            Notify(messages[1]);
            return;
        }

        skill.Lvl += 1;
        Client.instance?.Send(skill.GameObjectName + "|" + (-(long)cost).ToString(CultureInfo.InvariantCulture), "UpgradeSkill");
        Inventory.MeSilver -= cost;
        skill.LoadNewReq();

        // A defence recomputes the hero itself; other passives change health, damage or speed only through it.
        if (!skill.IsAvtive && skill.GetComponent<DefenceTable>() == null)
        {
            StatsHero.UpdateStats();
        }

        LoadSkill();
        DragSkill(skill);
    }

    /// <summary>Shows the slot chooser for the selected active skill.</summary>
    public void OpenSlotChooser()
    {
        if (checkSkill is { IsDestroyed: false, IsAvtive: true })
        {
            PanelSelectSkillInCall?.SetActive(true);
        }
    }

    /// <summary>Puts the selected skill on slot <paramref name="num"/> of the bar.</summary>
    public void SelectCall(int num)
    {
        if (checkSkill is not { IsDestroyed: false, IsAvtive: true } skill)
        {
            return;
        }

        if (skill.Lvl <= 0)
        {
            Notify(LevelUpFirst);
            return;
        }

        if (PanelUseSkill.instance is not { } bar)
        {
            Log.Error("MeSkills: there is no skill bar to put the skill on");
            return;
        }

        bar.AddNewSkill(num, skill);
        PanelSelectSkillInCall?.SetActive(false);
        var messages = Extension._Language.SkillMessage;
        Notify(messages[2] + " " + skill.Name + " " + messages[3]);
    }

    /// <summary>The bar slot <paramref name="hovered"/> is or lies in, on the bar or in the slot chooser; −1 elsewhere.</summary>
    public int SlotAt(GameObject? hovered)
    {
        var bar = PanelUseSkill.instance;
        for (var t = hovered?.Transform; t != null; t = t.Parent)
        {
            for (var i = 0; i < SlotButtons.Length; i++)
            {
                if (SlotButtons[i] is { IsDestroyed: false } button && button.GameObject == t.GameObject)
                {
                    return i;
                }
            }

            if (bar != null)
            {
                for (var i = 0; i < bar.CallSkill.Length; i++)
                {
                    if (bar.CallSkill[i] is { IsDestroyed: false } slot && slot.GameObject == t.GameObject)
                    {
                        return i;
                    }
                }
            }
        }

        return -1;
    }

    public void ClearAllCall()
    {
        PanelUseSkill.instance?.ClearAllCall();
        Notify(BarCleared);
    }

    private void MakeEntries()
    {
        if (EntryTemplate == null)
        {
            Log.Error("MeSkills: no entry template; the lists stay empty");
            return;
        }

        EntryTemplate.SetActive(false);
        if (EntryTemplate.GetComponent<DragCheckSkill>()?.title is { } title)
        {
            _entrySize = Math.Max(title.ResizeTextMaxSize, title.FontSize);
        }
        for (var list = 0; list < Canvas.Length && list < _entries.Length; list++)
        {
            if (Canvas[list] is not { } parent)
            {
                continue;
            }

            for (var i = 0; i < EntriesPerList; i++)
            {
                var copy = Instantiate(EntryTemplate, parent.Transform);
                copy.Name = "Entry" + i.ToString(CultureInfo.InvariantCulture);
                if (copy.GetComponent<RectTransform>() is { } rect)
                {
                    var columns = Math.Max(EntryColumns, 1);
                    rect.AnchoredPosition = new Vector2(i % columns * EntryStep.X, -(i / columns) * EntryStep.Y);
                }

                var entry = copy.GetComponent<DragCheckSkill>() ?? copy.AddComponent<DragCheckSkill>();
                entry.meSkills = this;
                _entries[list][i] = entry;
            }
        }

        LoadTransform = _entries[0];
    }

    private Text?[] Card() => [NameSkSet, ReqSkill, DescSkSet];

    private void WakeControls()
    {
        if (_restingControls is { IsDestroyed: false } controls)
        {
            controls.Enabled = true;
        }

        _restingControls = null;
    }

    private void ClearCard()
    {
        if (skSet != null)
        {
            skSet.Sprite = null;
            skSet.Enabled = false;
        }

        SetText(NameSkSet, string.Empty);
        SetText(ReqSkill, string.Empty);
        SetText(DescSkSet, string.Empty);
        BTN_UP?.SetActive(false);
        ButtonSetCall?.SetActive(false);
        SetText(Silver, Inventory.MeSilver.ToString(CultureInfo.InvariantCulture));
    }

    private void OnBack()
    {
        if (IsOpen)
        {
            Close();
        }
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null)
        {
            label.Value = text;
        }
    }

    private static void Notify(string text) => MessageNotification.Post(text, "#FFFFFF");
}
