using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Net;
using Duskvale.Game.Social;

namespace Duskvale.Game.Items;

// The inventory screen: four tabs of cells, the currencies, and the item-check panel with its action.
public partial class Inventory
{
    public const int CellsInRow = 9;

    private static readonly string[] LevelTextPair = ["Неподходящий уровень персонажа.", "Your character's level is not suitable."];

    private static readonly string[] UsedTextPair = ["Вы использовали: ", "You used: "];

    private static readonly string[] ClassText = ["Это оружие не для вашего класса.", "This weapon is not for your class."];

    private static readonly string[] EquipWord = ["Надеть", "Put on"];
    private static readonly string[] UseWord = ["Использовать", "Use"];
    private static readonly Color TabChosen = new(0.5f, 0.5f, 0.5f);

    private static string LevelText => Extension.InLanguage(LevelTextPair);

    private static string UsedText => Extension.InLanguage(UsedTextPair);

    private static RuntimeInstance<Inventory> _instance;

    /// <summary>The shown screen's root, hidden while the inventory is closed.</summary>
    public GameObject? Panel;

    /// <summary>Opens and closes the screen (the bag on the interface).</summary>
    public Button? OpenButton;

    public Button? CloseButton;

    /// <summary>Template of one inventory cell.</summary>
    public GameObject? CallObject;

    /// <summary>Parent of the cells.</summary>
    public Transform? Canvas;

    /// <summary>The scrolled panel.</summary>
    public RectTransform? ContentRect;

    public Text? MeMoney;

    public Text? MeRunes;

    public Text? txtMeCrystall;

    /// <summary>Scroll limits written by the cell builder.</summary>
    public float[] Scroll = new float[2];

    public List<GameObject> InstatiateCallObject = [];

    /// <summary>The four tab buttons, each a group of pictures.</summary>
    public GameObject?[] ObjectImgType = new GameObject?[4];

    /// <summary>Tab filters: all, equipment, food, consumables.</summary>
    public string[] TypeLoad = ["", "снаряжение", "еда", "расходник"];

    public int OldType;

    /// <summary>Item-check panels by the item's <see cref="Item.NumPanel"/>.</summary>
    public ItemCheckPanel?[] PanelCheckItem = [];

    public int OpenPanel;

    /// <summary>The item shown in the check panel.</summary>
    public Item? ItCheck;

    /// <summary>The worn-items panel.</summary>
    public EquipItems? equip;

    /// <summary>The improvement button of each check panel.</summary>
    public GameObject?[] BTN_Improvement = [];

    /// <summary>Last valid scroll position.</summary>
    public float YPos;

    // The touch controls draw above every screen; the open inventory covers the whole view, so they rest.
    private const string ControlsName = "Controls";

    private readonly List<Item> _shown = [];
    private Canvas? _restingControls;
    private bool _dirty;

    /// <summary>The inventory screen, once it has woken.</summary>
    public static Inventory? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    public bool IsOpen => Panel is { ActiveInHierarchy: true };

    public override void Awake()
    {
        instance = this;
        if (Client.instance is { } client)
        {
            RegisterHandlers(client);
        }

        OpenButton?.OnClick.AddListener(Toggle);
        CloseButton?.OnClick.AddListener(Close);
        for (int i = 0; i < ObjectImgType.Length; i++)
        {
            int tab = i;
            ObjectImgType[i]?.GetComponent<Button>()?.OnClick.AddListener(() => SelectNewTypeLoad(tab));
        }

        foreach (var panel in PanelCheckItem)
        {
            panel?.Action?.OnClick.AddListener(Equip);
        }

        foreach (var button in BTN_Improvement)
        {
            button?.GetComponent<Button>()?.OnClick.AddListener(OnClickImprovement);
        }

        CallObject?.SetActive(false);
        HideCheckPanels();
    }

    public override void OnEnable()
    {
        Changed += MarkDirty;
        if (EventSystem.Current is { } events)
        {
            events.BackPressed.AddListener(OnBack);
        }
    }

    public override void OnDisable()
    {
        WakeControls();
        Changed -= MarkDirty;
        EventSystem.Current?.BackPressed.RemoveListener(OnBack);
    }

    public override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        if (_dirty)
        {
            _dirty = false;
            Rebuild();
        }

        ClampScroll();
    }

    /// <summary>Shows the screen on the first tab, or hides it when it is shown.</summary>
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

    public void Open()
    {
        StatsHero.UpdateStats();
        Panel?.SetActive(true);
        if (GameObject.Find(ControlsName)?.GetComponent<Canvas>() is { Enabled: true } controls)
        {
            controls.Enabled = false;
            _restingControls = controls;
        }

        HideCheckPanels();
        equip?.Close();
        SelectNewTypeLoad(0);
        equip?.LoadEquipItem();
    }

    public void Close()
    {
        HideCheckPanels();
        equip?.Close();
        ItCheck = null;
        DestroyInventory();
        Panel?.SetActive(false);
        WakeControls();
    }

    private void WakeControls()
    {
        if (_restingControls is { IsDestroyed: false } controls)
        {
            controls.Enabled = true;
        }

        _restingControls = null;
    }

    /// <summary>Shows the currencies and one cell per carried item that passes the tab filter, nine to a row.</summary>
    public void LoadInventory(string type)
    {
        MeMoney?.Value = MeSilver.ToString(System.Globalization.CultureInfo.InvariantCulture);
        MeRunes?.Value = MeAncientRunes.ToString(System.Globalization.CultureInfo.InvariantCulture);
        txtMeCrystall?.Value = MeCrystall.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (CallObject is null || Canvas is null)
        {
            Log.Error("Inventory: no cell template or cell parent; nothing to show");
            return;
        }

        _shown.Clear();
        foreach (var item in ItemList)
        {
            if (!item.IsDestroyed && (type.Length == 0 || IsCorrectType(type, item)))
            {
                _shown.Add(item);
            }
        }

        Extension.CreatedInventory(_shown.Count, CellsInRow, InstatiateCallObject, CallObject, Canvas, Scroll, 0);
        for (int i = 0; i < _shown.Count && i < InstatiateCallObject.Count; i++)
        {
            var cell = InstatiateCallObject[i];
            if (cell.GetComponent<ItemCell>() is { } itemCell)
            {
                Extension.LoadCall(itemCell, _shown[i], 0);
            }

            var drag = cell.GetComponent<DragOneItem>() ?? cell.AddComponent<DragOneItem>();
            drag.LoadCall(GameObject, "CkeckItem", _shown[i]);
            _ = cell.GetComponent<ItemDrag>() ?? cell.AddComponent<ItemDrag>();
        }

        FitContent();
    }

    /// <summary>Switches to tab <paramref name="num"/>: the previous tab's pictures go white, the new one's grey.</summary>
    public void SelectNewTypeLoad(int num)
    {
        if ((uint)num >= (uint)TypeLoad.Length)
        {
            return;
        }

        DestroyInventory();
        PaintTab(OldType, Color.White);
        PaintTab(num, TabChosen);
        OldType = num;
        LoadInventory(TypeLoad[num]);
    }

    /// <summary>Rebuilds the cells of the chosen tab.</summary>
    public void RecreateInventory()
    {
        DestroyInventory();
        LoadInventory((uint)OldType < (uint)TypeLoad.Length ? TypeLoad[OldType] : string.Empty);
    }

    public void DestroyInventory()
    {
        foreach (var cell in InstatiateCallObject)
        {
            Destroy(cell);
        }

        InstatiateCallObject.Clear();
    }

    /// <summary>A tap on a cell: the item's check panel, with the improvement button for equipment only.</summary>
    public void CkeckItem(DragOneItem drag)
    {
        ArgumentNullException.ThrowIfNull(drag);
        if (drag.item is not { IsDestroyed: false } it || PanelCheckItem.Length == 0)
        {
            return;
        }

        int index = Math.Clamp(it.NumPanel, 0, PanelCheckItem.Length - 1);
        if (PanelCheckItem[index] is not { } panel)
        {
            return;
        }

        HideCheckPanels();
        equip?.Close();
        OpenPanel = index;
        ItCheck = it;
        Extension.CheckItem(panel, it);
        int lang = Extension.Language == 0 ? 0 : 1;
        panel.ActionText?.Value = it.Equip ? EquipWord[lang] : UseWord[lang];
        if (index < BTN_Improvement.Length)
        {
            BTN_Improvement[index]?.SetActive(it.Equip && it.StatsItem != null);
        }

        // A weapon of another class cannot be worn; a chest needs the chest panel to open.
        if ((it.StatsItem is { isWeapon: true } st && st.s is { } s && s.Type != StatsHero.Class.GetValue())
            || (it.TypeItem == "сундук" && ChestOpened is null))
        {
            panel.Action?.GameObject.SetActive(false);
        }

        foreach (var cell in InstatiateCallObject)
        {
            cell.GetComponent<ItemCell>()?.Selection?.SetActive(cell == drag.GameObject);
        }
    }

    /// <summary>The check panel's action: put equipment on, eat or drink food and potions, open a chest.</summary>
    public void Equip()
    {
        var it = ItCheck;
        if (it is not { IsDestroyed: false })
        {
            return;
        }

        if (EquipItems.Paused())
        {
            return;
        }

        if (it.Equip)
        {
            if (it.StatsItem is { } st && StatsHero.Lvl.GetValue() < st.ReqLevel.GetValue())
            {
                Notice(LevelText);
            }
            else if (it.StatsItem is { isWeapon: true } ws && ws.s is { } s && s.Type != StatsHero.Class.GetValue())
            {
                Notice(ClassText[Extension.Language == 0 ? 0 : 1]);
            }
            else if (HandOver(it))
            {
                if (it.StatsItem is { isWeapon: true })
                {
                    EquipItems.AddItemWeapon(it);
                    equip?.LoadEquipItem();
                }
                else
                {
                    EquipItems.AddItem(it);
                    equip?.LoadCall(it);
                    equip?.LoadEquipItem();
                }
            }
        }
        else if (it.TypeItem is "еда" or "зелье")
        {
            // The server takes the unit when it hears of the buff; without that request the unit stays here too.
            if (it.baff is not { IsDestroyed: false } baff)
            {
                Log.Error($"Inventory: \"{it.GameObjectName}\" is {it.TypeItem} without a buff");
            }
            else if (PanelBaff.AddBaff(baff))
            {
                Notice(UsedText + it.Name + ".");
                RemoveItem(it, 1);
            }
        }
        else if (it.TypeItem == "сундук")
        {
            ChestOpened?.Invoke(it);
        }

        RecreateInventory();
        HideCheckPanels();
        ItCheck = null;
    }

    /// <summary>A right click or a drop onto a worn cell: the item goes the way of the check panel's button.</summary>
    public void UseOrWear(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        if (it.IsDestroyed || !ItemList.Contains(it))
        {
            return;
        }

        HideCheckPanels();
        equip?.Close();
        ItCheck = it;
        Equip();
    }

    /// <summary>Whether <paramref name="hovered"/> is the bag's list (a cell, the grid or its frame), where worn items are dropped back.</summary>
    public bool IsBagArea(GameObject? hovered)
    {
        if (hovered is null || ContentRect is null)
        {
            return false;
        }

        var grid = ContentRect.GetComponentInParent<ScrollRect>()?.Transform ?? ContentRect;
        return hovered.Transform == grid || hovered.Transform.IsChildOf(grid);
    }

    /// <summary>The improvement button: hands the checked item to the improvement screen.</summary>
    public void OnClickImprovement()
    {
        if (ItCheck is { IsDestroyed: false } it)
        {
            ImprovementOpened?.Invoke(it);
        }

        HideCheckPanels();
    }

    /// <summary>A chest item was used; the chest panel opens it.</summary>
    public static event Action<Item>? ChestOpened;

    /// <summary>The improvement button was pressed for an item.</summary>
    public static event Action<Item>? ImprovementOpened;

    /// <summary>The tab filter.</summary>
    public static bool IsCorrectType(string type, Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        return type switch
        {
            "" => true,
            "снаряжение" => it.Equip,
            "еда" => it.TypeItem == "еда",
            "расходник" => it.TypeItem is "расходник" or "гем" or "СвитокПомощи",
            _ => false,
        };
    }

    private void Rebuild()
    {
        RecreateInventory();
        if (ItCheck is { } it && (it.IsDestroyed || !ItemList.Contains(it)))
        {
            HideCheckPanels();
            ItCheck = null;
        }
    }

    private void MarkDirty() => _dirty = true;

    private void OnBack()
    {
        if (IsOpen)
        {
            Close();
        }
    }

    // The content may not be pulled below its first row nor pushed past the last one.
    private void ClampScroll()
    {
        if (ContentRect is not { } content || Scroll.Length < 2)
        {
            return;
        }

        var p = content.AnchoredPosition;
        if (p.Y < Scroll[0])
        {
            content.AnchoredPosition = new System.Numerics.Vector2(p.X, Scroll[0]);
        }
        else if (p.Y > Scroll[1])
        {
            content.AnchoredPosition = new System.Numerics.Vector2(p.X, YPos);
        }
        else
        {
            YPos = p.Y;
        }
    }

    // The scrolled panel is as tall as its rows, so the scroll view stops at the last one.
    private void FitContent()
    {
        if (ContentRect is null || CallObject?.Transform is not RectTransform template)
        {
            return;
        }

        float lowest = template.AnchoredPosition.Y;
        foreach (var cell in InstatiateCallObject)
        {
            if (cell.Transform is RectTransform r && r.AnchoredPosition.Y < lowest)
            {
                lowest = r.AnchoredPosition.Y;
            }
        }

        float height = -lowest + template.Rect.Height;
        ContentRect.SizeDelta = new System.Numerics.Vector2(ContentRect.SizeDelta.X, Math.Max(height, 0));
    }

    private void PaintTab(int tab, Color color)
    {
        if ((uint)tab >= (uint)ObjectImgType.Length || ObjectImgType[tab] is not { } button)
        {
            return;
        }

        foreach (var image in button.GetComponentsInChildren<Image>(includeInactive: true))
        {
            image.Color = color;
        }
    }

    public void HideCheckPanels()
    {
        foreach (var panel in PanelCheckItem)
        {
            panel?.GameObject.SetActive(false);
        }
    }

    private static void Notice(string text)
    {
        if (MessageNotification.instance is { IsDestroyed: false } area)
        {
            area.AddNewMessage(text, MessageNotification.TypeMessage.original, 1, "#FFFFFF");
        }
        else
        {
            Log.Info("Notice (no notice area): " + text);
        }
    }
}
