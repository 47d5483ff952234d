using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Game.Skills;

namespace Duskvale.Game.Quests;

/// <summary>The log panel: category headers, the taken quests under the open ones and the selected quest's card.</summary>
public sealed partial class MeQuest
{
    /// <summary>Longer names get the tall row.</summary>
    public const int LongNameLength = 22;

    private const string ControlsName = "Controls";

    // The selected quest's row is tinted gold; the others keep the template's tint.
    private static readonly Duskvale.Engine.Rendering.Color SelectedTint = new(1f, 0.84f, 0.3f, 1f);

    private static readonly Dictionary<string, string> EnglishCategories = new(StringComparer.Ordinal)
    {
        ["сюжет"] = "plot",
        ["доп.задания"] = "side quests",
        ["ежедневные"] = "daily",
        ["ивент"] = "event",
    };

    private static MeQuest? _instance;
    /// <summary>
    /// Engine generation in which _instance was set; an instance from an earlier generation reads
    /// as null.
    /// </summary>
    private static int _instanceGeneration;

    public GameObject? PanelMeQuest;

    /// <summary>Category names in Russian, in display order.</summary>
    public List<string> TypeQuest = ["сюжет", "доп.задания", "ежедневные", "ивент"];

    /// <summary>Hexadecimal colour of each category, same order.</summary>
    public List<string> ColorTypeQuest = [];

    /// <summary>Display names of the expanded categories.</summary>
    public List<string> ActualyCategory = [];

    /// <summary>0 first header, 1 other headers, 2 quest row, 3 tall quest row.</summary>
    public GameObject?[] Btn = new GameObject?[4];

    public RectTransform? ContentRect;

    /// <summary>0 the top bound, 1 the accumulated bottom bound.</summary>
    public float[] Scroll = new float[2];

    /// <summary>
    /// Spawned headers and quest rows together. Row takes a count of 1 as the sign of the first
    /// row, so the list must be empty before a layout starts.
    /// </summary>
    public List<GameObject> AllBtnSpawn = [];

    public Text? CheckName;

    public Text? CheckDesc;

    /// <summary>Parent of the reward cells.</summary>
    public Transform? Canvas;

    public GameObject? Cell;

    public List<GameObject> instatiateCell = [];

    /// <summary>Part of the HUD hidden while the log is open.</summary>
    public GameObject? ConstantlyEnable;

    /// <summary>The quest whose card is shown.</summary>
    public Quest? q;

    /// <summary>
    /// Rect of the first row in the current layout; its height is the unit for the spacing of the
    /// rows below.
    /// </summary>
    public RectTransform? rectBTN_2;

    public float YPos;

    public Button? OpenButton;

    public Button? CloseButton;

    /// <summary>Puts the card's quest on the tracker.</summary>
    public Button? TrackButton;

    /// <summary>Shown with the card when there is nothing to show.</summary>
    public GameObject? EmptyText;

    /// <summary>
    /// The controls canvas that opening the log switched off. It stays null if the canvas was
    /// disabled already, so closing re-enables only what the log itself disabled.
    /// </summary>
    private Canvas? _restingControls;

    /// <summary>
    /// Upper limit for the description's font size, without effect until Awake has read the
    /// authored size.
    /// </summary>
    private int _descSize = int.MaxValue;

    private Vector2 _lastRowPosition;

    public static MeQuest? instance
    {
        get => _instanceGeneration == EngineRuntime.Generation && _instance is { IsDestroyed: false } ? _instance : null;
        private set
        {
            _instance = value;
            _instanceGeneration = EngineRuntime.Generation;
        }
    }

    /// <summary>
    /// Also false while a parent of the panel is inactive.
    /// </summary>
    public bool IsOpen => PanelMeQuest is { ActiveInHierarchy: true };

    /// <summary>The name a category is shown under in the current language.</summary>
    public static string DisplayCategory(string russian)
    {
        if (Extension.Language == 0)
        {
            return russian;
        }

        return EnglishCategories.TryGetValue(russian, out var english) ? english : "error: unknown quest type.";
    }

    public override void Awake()
    {
        instance = this;
        if (Client.instance is { } client)
        {
            RegisterHandlers(client);
        }

        InstallLinks();
        OpenButton?.OnClick.AddListener(Toggle);
        CloseButton?.OnClick.AddListener(ClosePanelMeQuest);
        TrackButton?.OnClick.AddListener(SetTargetQuest);
        foreach (var template in Btn)
        {
            template?.SetActive(false);
        }

        Cell?.SetActive(false);
        if (CheckDesc != null)
        {
            _descSize = Math.Max(CheckDesc.ResizeTextMaxSize, CheckDesc.FontSize);
        }

        PanelMeQuest?.SetActive(false);
    }

    public override void OnEnable()
    {
        EventSystem.Current?.BackPressed.AddListener(OnBack);
        // QuestsChanged is static and outlives this component, so OnDisable has to unsubscribe or
        // a dead panel would still be called.
        QuestsChanged += Rebuild;
    }

    public override void OnDisable()
    {
        EventSystem.Current?.BackPressed.RemoveListener(OnBack);
        QuestsChanged -= Rebuild;
        // If the component is disabled while the log is open, the controls would otherwise stay
        // switched off.
        WakeControls();
    }

    public override void OnDestroy()
    {
        // A later instance may have taken the place already and must not be cleared.
        if (_instance == this)
        {
            _instance = null;
        }
    }

    public override void Update()
    {
        // The bag and the skill book share the view: whichever opened last wins, and the log's button does
        // not sit over them.
        var covered = Inventory.instance is { IsOpen: true } || MeSkills.instance is { IsOpen: true };
        if (IsOpen && covered)
        {
            ClosePanelMeQuest();
        }

        // IsOpen is read again after the possible close above, so the HUD part that
        // ClosePanelMeQuest has just shown is hidden again in the same frame when a bag or book
        // covers the view.
        Show(ConstantlyEnable, !IsOpen && !covered);
        // If the button is the HUD part itself, the rule above already decides; with the log open
        // the two rules would contradict each other.
        if (OpenButton is { IsDestroyed: false } button && button.GameObject != ConstantlyEnable)
        {
            Show(button.GameObject, !covered);
        }
    }

    private static void Show(GameObject? part, bool shown)
    {
        if (part is { IsDestroyed: false } && part.ActiveSelf != shown)
        {
            part.SetActive(shown);
        }
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            ClosePanelMeQuest();
        }
        else
        {
            OpenPanelMeQuest();
        }
    }

    /// <summary>Shows the log with a header for every category met in this run.</summary>
    public void OpenPanelMeQuest()
    {
        // The bag and the book are closed first, since Update would close the log again if either
        // were still open.
        if (Inventory.instance is { IsOpen: true } bag)
        {
            bag.Close();
        }

        if (MeSkills.instance is { IsOpen: true } book)
        {
            book.Close();
        }

        PanelMeQuest?.SetActive(true);
        ConstantlyEnable?.SetActive(false);
        // During a rebuild of an open log the canvas is already disabled, so this does not match
        // and the canvas remembered earlier is kept.
        if (GameObject.Find(ControlsName)?.GetComponent<Canvas>() is { Enabled: true } controls)
        {
            controls.Enabled = false;
            _restingControls = controls;
        }

        Scroll[0] = 0;
        Scroll[1] = 0;
        DestroyRows();
        q = null;
        ShowCard(null);
        for (var i = 0; i < TypeQuest.Count; i++)
        {
            var russian = TypeQuest[i];
            if (TypeQuestContains.Contains(russian))
            {
                var display = DisplayCategory(russian);
                BuildCategory(i, display, ActualyCategory.Contains(display));
            }
        }

        if (ContentRect != null)
        {
            ContentRect.SizeDelta = new Vector2(ContentRect.SizeDelta.X, Scroll[1]);
        }
    }

    public void ClosePanelMeQuest()
    {
        DestroyRows();
        DestroyCells();
        ConstantlyEnable?.SetActive(true);
        PanelMeQuest?.SetActive(false);
        WakeControls();
    }

    /// <summary>Opens or closes the row's category and shows the log again.</summary>
    public void ChangeStateCategory(DragQuest drag)
    {
        ArgumentNullException.ThrowIfNull(drag);
        // Remove returns false when the category was not expanded, which makes this a toggle. The
        // names are stored as displayed, so an expanded state belongs to one language.
        if (!ActualyCategory.Remove(drag.category))
        {
            ActualyCategory.Add(drag.category);
        }

        // Opening clears q and may select another quest, so the selection is saved first and
        // restored only if that quest is still taken.
        var selected = q;
        OpenPanelMeQuest();
        if (selected != null && ContainsID(selected, TakeQuest))
        {
            ShowCard(selected);
        }
    }

    /// <summary>Shows the card of the row's quest.</summary>
    public void CheckQuest(DragQuest drag)
    {
        ArgumentNullException.ThrowIfNull(drag);
        ShowCard(drag.quest);
    }

    /// <summary>The card's quest goes on the tracker, in place of the one tracked, and the log closes.</summary>
    public void SetTargetQuest()
    {
        if (q != null && ContainsID(q, TakeQuest))
        {
            TargetQuest.instance?.UpdateTarget(q, true);
        }

        ClosePanelMeQuest();
    }

    /// <summary>Opens the log on the quest of the row (the tracker's).</summary>
    public void CheckTargetQuest(DragQuest drag)
    {
        ArgumentNullException.ThrowIfNull(drag);
        // Must come before ShowCard, because opening the log resets the card.
        OpenPanelMeQuest();
        ShowCard(drag.quest);
    }

    /// <summary>The card of the selected quest: name, target line, progress, description and rewards.</summary>
    public void ShowCard(Quest? quest)
    {
        DestroyCells();
        // Set before MarkSelected, which compares each row with q.
        q = quest;
        EmptyText?.SetActive(quest == null);
        if (CheckName != null)
        {
            CheckName.Value = quest?.Name ?? string.Empty;
        }

        if (CheckDesc != null)
        {
            var size = Math.Min(Extension.Size, _descSize);
            CheckDesc.FontSize = size;
            CheckDesc.ResizeTextMaxSize = size;
            CheckDesc.Value = quest == null ? string.Empty : CardText(quest);
        }

        if (quest != null)
        {
            BuildRewardCells(quest);
        }

        MarkSelected();
    }

    /// <summary>Target line, progress and description, as the card shows them.</summary>
    public static string CardText(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        var language = Extension._Language;
        var progress = quest.IsMade ? language.Quest[1] : quest.Value + "/" + quest.ReqValue;
        var target = language.GetTargetQuest(quest);

        // Kinds without a target line (a level to reach) start with the progress.
        var head = target.Length == 0 ? string.Empty : target + "\n\n";
        return head + language.Quest[0] + " " + progress + "\n\n" + quest.Description;
    }

    private void BuildCategory(int index, string display, bool open)
    {
        // Categories stay in TypeQuestContains after their quests are handed in, so an empty
        // category keeps its header as long as any quest is taken; with none taken, no header is
        // built.
        if (TakeQuest.Count == 0)
        {
            return;
        }

        // The index is the category's place in TypeQuest, not the row's: if the first category is
        // not met, the topmost header still uses template 1.
        var header = Row(Btn[index == 0 ? 0 : 1], 1.25f);
        if (header == null)
        {
            return;
        }

        header.GetComponent<DragQuest>()?.LoadCall(GameObject, nameof(ChangeStateCategory), display, null);
        var color = index < ColorTypeQuest.Count ? ColorTypeQuest[index] : "FFFFFF";
        SetText(header, (open ? "▼ <color=#" : "► <color=#") + color + ">" + display + "</color>");
        if (!open)
        {
            return;
        }

        foreach (var quest in TakeQuest)
        {
            // A quest belongs here if either its Type or its translated Category equals the
            // displayed name.
            if (quest.Type != display && DisplayCategory(quest.Category) != display)
            {
                continue;
            }

            var tall = quest.Name.Length > LongNameLength;
            var row = Row(Btn[tall ? 3 : 2], tall ? 2f : 1.45f);
            if (row == null)
            {
                continue;
            }

            row.GetComponent<DragQuest>()?.LoadCall(GameObject, nameof(CheckQuest), display, quest);
            SetText(row, "● " + quest.Name);
            // Each row built takes over the card, so the last quest of the last open category ends
            // up selected unless the caller restores another.
            ShowCard(quest);
        }

        // Adds to the content height only, not to the next row's position. With a first row 40
        // high, an open category with two normal quests gives 40 + 58 + 58 + 58 = 214.
        Scroll[1] += 1.45f * RowUnit();
    }

    // A row from the template, f row units below the previous one; the first row sets the unit.
    private GameObject? Row(GameObject? template, float factor)
    {
        if (template == null || ContentRect == null)
        {
            Log.Error("Quest log: a row template or the content is missing");
            return null;
        }

        var row = Instantiate(template, ContentRect);
        row.SetActive(true);
        // Listed before the rect check, so that a row without a rect is destroyed with the others.
        AllBtnSpawn.Add(row);
        var rect = row.GetComponent<RectTransform>();
        if (rect == null)
        {
            return row;
        }

        // The first row keeps the position it was cloned with, so factor is not used for it.
        if (AllBtnSpawn.Count == 1)
        {
            rectBTN_2 = rect;
            _lastRowPosition = rect.AnchoredPosition;
            Scroll[0] = 0.1f * rect.LocalPosition.Y;
            Scroll[1] += rect.Rect.Height;
            return row;
        }

        var step = factor * RowUnit();
        // Y falls going down the list while the content height grows by the same step.
        _lastRowPosition = new Vector2(_lastRowPosition.X, _lastRowPosition.Y - step);
        rect.AnchoredPosition = _lastRowPosition;
        Scroll[1] += step;
        return row;
    }

    private void MarkSelected()
    {
        foreach (var row in AllBtnSpawn)
        {
            // Headers carry no quest and are passed over, so their tint is left alone.
            if (row.GetComponent<DragQuest>() is { quest: { } listed } && row.GetComponent<Image>() is { } image)
            {
                image.TintColor = listed == q ? SelectedTint : Duskvale.Engine.Rendering.Color.White;
            }
        }
    }

    private float RowUnit() => rectBTN_2 is { IsDestroyed: false } first ? first.Rect.Height : 0f;

    private static void SetText(GameObject row, string text)
    {
        if (row.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.Value = text;
        }
    }

    private void BuildRewardCells(Quest quest) => BuildRewardCells(quest, Cell, Canvas, instatiateCell);

    /// <summary>The reward cells of a quest under <paramref name="canvas"/>: the currencies with their amounts, then the items.</summary>
    internal static void BuildRewardCells(Quest quest, GameObject? Cell, Transform? Canvas, List<GameObject> instatiateCell)
    {
        if (Cell == null || Canvas == null)
        {
            return;
        }

        var currencies = Math.Min(quest.ApplicationsItem.Count, quest.ValueApplications.Count);
        var total = currencies + quest.ItemsReward.Count;
        if (total == 0)
        {
            return;
        }

        var scroll = new float[2];
        Extension.CreatedCanvas_OfCenter(total, 5, instatiateCell, Cell, Canvas, scroll);
        for (var i = 0; i < instatiateCell.Count && i < total; i++)
        {
            var cell = instatiateCell[i].GetComponent<ItemCell>();
            instatiateCell[i].SetActive(true);
            if (cell == null)
            {
                continue;
            }

            if (i < currencies)
            {
                if (quest.ApplicationsItem[i] is { } pictogram)
                {
                    Extension.LoadCall(cell, pictogram, -1);
                    if (cell.Count is { } amount)
                    {
                        amount.GameObject.SetActive(true);
                        amount.SupportRichText = true;
                        amount.Value = "<color=" + pictogram.Color + ">" + quest.ValueApplications[i] + "</color>";
                    }
                }

                continue;
            }

            var index = i - currencies;
            if (quest.ItemsReward[index] is { } item)
            {
                Extension.LoadCall(cell, item, item.IsStacked ? (index < quest.Count.Count ? quest.Count[index] : 1) : -1);
            }
        }
    }

    private void DestroyRows()
    {
        foreach (var row in AllBtnSpawn)
        {
            Destroy(row);
        }

        AllBtnSpawn.Clear();
        rectBTN_2 = null;
    }

    private void DestroyCells()
    {
        foreach (var cell in instatiateCell)
        {
            Destroy(cell);
        }

        instatiateCell.Clear();
    }

    // A quest given while the log is open shows up at once.
    private void Rebuild()
    {
        // A closed log needs no work, as the next opening builds it from the current lists.
        if (!IsOpen)
        {
            return;
        }

        var selected = q;
        OpenPanelMeQuest();
        if (selected != null && ContainsID(selected, TakeQuest))
        {
            ShowCard(selected);
        }
    }

    private void OnBack()
    {
        if (IsOpen)
        {
            ClosePanelMeQuest();
        }
    }

    private void WakeControls()
    {
        if (_restingControls is { IsDestroyed: false } controls)
        {
            controls.Enabled = true;
        }

        // Forgotten after waking, so a second call, such as OnDisable after a close, changes
        // nothing.
        _restingControls = null;
    }
}
