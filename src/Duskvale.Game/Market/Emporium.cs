/*
 * Runs the market window as a set of views named by StatsEMP, with row clicks arriving through
 * Invoke. Open builds the catalog, CheckItemsInShop asks for one item's lots, and IncomingData
 * loads the answer into AllLots and shows LoadType; from there clicks lead to
 * CheckAllItemsThisType and CheckThisItem. Requests go out through RequestLots or Send, which
 * queue a Pending before sending, and Resolve matches answers by that order. Buying, withdrawing
 * and selling start only while the queue is empty. The view methods destroy and rebuild their rows
 * instead of updating them.
 */
using System.Globalization;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Net;

namespace Duskvale.Game.Market;

/// <summary>
/// The player market: the catalog of market items, the lots of one item cheapest first, buying a count,
/// withdrawing one's own lot and selling from the bag. Silver and items change only by the server's
/// events; each answer applies to the request it answers, remembered in order of sending.
/// </summary>
public sealed class Emporium : Component
{
    public const string EventName = "Emporium";

    private static RuntimeInstance<Emporium> _instance;

    /// <summary>
    /// Requests sent and not yet answered, oldest first. An entry must be added for each send and
    /// in the same order, or a later answer settles the wrong request.
    /// </summary>
    private readonly Queue<Pending> _pending = new();

    /// <summary>"Open", "LoadType", "CheckAllItemsThisType" or "CheckThisItem".</summary>
    public string StatsEMP = "Open";

    public GameObject? Panel;

    /// <summary>The authored top-level category cells.</summary>
    public List<EmporiumCellSettings?> StartCreate = [];

    /// <summary>Expanded cell IDs per depth.</summary>
    public List<int>[] OpenCell = [[], [], []];

    /// <summary>
    /// Catalog rows now on screen, headers and items alike. Place adds them; EndCreate and Close
    /// destroy them.
    /// </summary>
    public List<GameObject> Instatiate = [];

    public float[] scroll = new float[2];

    /// <summary>
    /// False while EndCreate is rebuilding the catalog, which makes a nested EndCreate or CheckCell
    /// return at once.
    /// </summary>
    public bool endLoad = true;

    /// <summary>Row template of the catalog's item cells.</summary>
    public GameObject? ItemCellTemplate;

    public RectTransform? TreeContent;

    public GameObject? PanelType;

    public GameObject? BTN_ItemType;

    public RectTransform? TypeContent;

    public List<GameObject> InstatiateType = [];

    public float[] scrollType = new float[2];

    /// <summary>
    /// Lots of the last accepted answer in the server's order. Lots priced at zero or less stay in
    /// the list but have no item, so readers must check Value or item first.
    /// </summary>
    public List<Lot> AllLots = [];

    /// <summary>
    /// Item instances created for the lots in AllLots. They belong to this component and are
    /// destroyed when the next lots load or when it is destroyed itself.
    /// </summary>
    public List<Item> InstatiateItems = [];

    /// <summary>
    /// An instance of the item last asked about, used for the name and picture of the summary row.
    /// CheckItemsInShop destroys it before making the next one.
    /// </summary>
    public Item? itWait;

    /// <summary>
    /// Key of the item last asked about, empty until the first request. Refreshes and trades send
    /// it, and an AllLot answer for another key is ignored.
    /// </summary>
    public string ItSendToCheck = string.Empty;

    public GameObject? WaitAnswer;

    public GameObject? PanelCheck;

    public new Text? Name;

    public Image? Avatar;

    public Text? Stats;

    public Text? Value;

    /// <summary>0 buy, 1 withdraw.</summary>
    public Button?[] BTN_DidInCheck = new Button?[2];

    public GameObject? IsStackedIt;

    public InputField? NumIBuy;

    public Text? InTrade;

    /// <summary>
    /// The lot shown in the details view. Buying or withdrawing sets it to null, so a second click
    /// on the same button finds nothing to act on.
    /// </summary>
    public Lot? CheckLot;

    public GameObject? PanelInventory;

    public GameObject? PanelAddLot;

    public GameObject? PanelSetValue;

    public Text? NameIt_SetValue;

    public Image? Avatar_SetValue;

    public Text? Stats_SetValue;

    public Text? SetValue_SetValue;

    public InputField? INP_Value;

    public Button? BTN_SetValue;

    public GameObject? PanelSetNum;

    public InputField? INP_SetNum;

    public Button? BTN_SetNum;

    /// <summary>
    /// The bag item picked for sale by OpenSetValue and read by both the price step and the count
    /// step.
    /// </summary>
    public Item? CheckItemAddLot;

    /// <summary>
    /// The count last typed in OnClickSetNum, stored before its range check, so it may hold a
    /// refused number. The removal from the bag uses the count in Pending instead.
    /// </summary>
    public int numDelet;

    public GameObject? ConstantlyEnable;

    public Button? OpenButton;

    public Button? CloseButton;

    public Button? BackButton;

    public Button? RefreshButton;

    public Button? SellButton;

    public float YPos;

    public float YPosType;

    /// <summary>
    /// Price per piece, kept from OnClickSetValue until OnClickSetNum sends the lot with its count.
    /// </summary>
    private int _sellPrice;

    // The count text the price was last worked out for, so a frame without typing builds no text.
    private string? _pricedCount;
    /// <summary>
    /// The lot that _pricedCount belongs to. The text alone is not enough, because each lot opens
    /// with the same "1" and the price must still be worked out for the new lot.
    /// </summary>
    private Lot? _pricedLot;

    public static Emporium? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    public bool IsOpen => Panel is { ActiveInHierarchy: true };

    public override void Awake()
    {
        instance = this;
        // The handler is registered only here, so the client must exist before this component
        // awakes for answers to reach IncomingData.
        Client.instance?.Register(EventName, (string[] f) => IncomingData(f));
        OpenButton?.OnClick.AddListener(() =>
        {
            if (IsOpen)
            {
                Close();
            }
            else
            {
                Open();
            }
        });
        CloseButton?.OnClick.AddListener(Close);
        BackButton?.OnClick.AddListener(OnClickBack);
        RefreshButton?.OnClick.AddListener(OnClickRefresh);
        SellButton?.OnClick.AddListener(OnClickAddLot);
        BTN_DidInCheck[0]?.OnClick.AddListener(OnClickBuy);
        BTN_DidInCheck[1]?.OnClick.AddListener(OnClickDelete);
        BTN_SetValue?.OnClick.AddListener(OnClickSetValue);
        BTN_SetNum?.OnClick.AddListener(OnClickSetNum);
        // The authored cells serve as templates: EndCreate shows copies of them, so the cells
        // themselves stay switched off.
        foreach (var cell in StartCreate)
        {
            cell?.GameObject.SetActive(false);
        }

        ItemCellTemplate?.SetActive(false);
        BTN_ItemType?.SetActive(false);
        Panel?.SetActive(false);
        WaitAnswer?.SetActive(false);
    }

    public override void OnEnable() => EventSystem.Current?.BackPressed.AddListener(OnBack);

    public override void OnDisable() => EventSystem.Current?.BackPressed.RemoveListener(OnBack);

    public override void OnDestroy()
    {
        DestroyLotItems();
        // Another market may have taken the static slot since, and its reference must not be
        // cleared.
        if (instance == this)
        {
            instance = null;
        }
    }

    public override void Update()
    {
        // The price follows the count typed for a stackable lot.
        if (StatsEMP != "CheckThisItem" || CheckLot is not { } lot || NumIBuy == null || lot.item is not { IsStacked: true })
        {
            return;
        }

        // Compares references, not characters, which costs nothing per frame. An equal text in a
        // new string only leads to one extra calculation with the same result.
        if (ReferenceEquals(_pricedCount, NumIBuy.Text) && _pricedLot == lot)
        {
            return;
        }

        _pricedCount = NumIBuy.Text;
        _pricedLot = lot;
        // While the text is not a number the last price stays on screen, and OnClickBuy takes such
        // a text as a count of 0 and refuses it.
        if (!WireText.TryParseInt(NumIBuy.Text, out var n))
        {
            return;
        }

        // The product is taken as long so that a big count at a high price does not overflow int.
        // With 5 pieces at 20 each, typing 3 shows 60, while typing 9 goes to the other branch,
        // shows 100 and turns the text into "5".
        if (n < lot.Num)
        {
            SetText(Value, Extension._Language.Emporium[1] + ((long)n * lot.Value).ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            SetText(Value, Extension._Language.Emporium[1] + ((long)lot.Num * lot.Value).ToString(CultureInfo.InvariantCulture));
            var all = lot.Num.ToString(CultureInfo.InvariantCulture);
            if (NumIBuy.Text != all)
            {
                NumIBuy.Text = all;
                // Remembers the corrected text, so the next frame does not take it for new typing.
                _pricedCount = NumIBuy.Text;
            }
        }
    }

    /// <summary>Runs a cell's market operation.</summary>
    public void Invoke(string message, EmporiumCellSettings cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        // The accepted strings are method names through nameof, so renaming one of these methods
        // also changes the message its cells must carry. EmporiumCellSettings has "CheckCell" as a
        // plain string default, which a rename would not follow.
        switch (message)
        {
            case nameof(CheckCell):
                CheckCell(cell);
                break;
            case nameof(CheckItemsInShop):
                CheckItemsInShop(cell.NameItem);
                break;
            case nameof(CheckAllItemsThisType):
                CheckAllItemsThisType(cell);
                break;
            case nameof(CheckThisItem):
                CheckThisItem(cell);
                break;
            case nameof(OpenSetValue):
                OpenSetValue(cell);
                break;
            default:
                Log.Error("Emporium: no operation called '" + message + "'");
                break;
        }
    }

    public void Open()
    {
        StatsEMP = "Open";
        Panel?.SetActive(true);
        ConstantlyEnable?.SetActive(false);
        ShowViews(type: false, inventory: false, check: false);
        EndCreate();
    }

    /// <summary>Builds the catalog: each category, and under an expanded one its market items.</summary>
    public void EndCreate()
    {
        // Leaves the present rows untouched when a build is already running or there is no parent
        // to put rows under.
        if (!endLoad || TreeContent == null)
        {
            return;
        }

        endLoad = false;
        foreach (var row in Instatiate)
        {
            Destroy(row);
        }

        Instatiate.Clear();
        // The running top edge of the next row. It starts at 0 and falls with each row, since rows
        // are laid out downwards.
        var y = 0f;
        foreach (var category in StartCreate)
        {
            if (category == null)
            {
                continue;
            }

            // Expansion is looked up by depth and ID, not held in the row, so it survives the
            // destruction of rows and closing the window. Two categories at one depth with the
            // same ID would open and close together.
            var expanded = OpenCell[Math.Clamp(category.OpenCell, 0, 2)].Contains(category.ID);
            var header = Instantiate(category.GameObject, TreeContent);
            if (header.GetComponent<EmporiumCellSettings>() is { } settings)
            {
                // The copy needs this reference, because Click does nothing without a market to
                // call.
                settings.objectSend = this;
            }

            y = Place(header, (expanded ? "▼ " : "► ") + category.DisplayName, y, 1f);
            if (!expanded || ItemCellTemplate == null)
            {
                continue;
            }

            foreach (var key in category.Objects)
            {
                if (Extension.GetPathItem(key) == null)
                {
                    continue;
                }

                // A temporary instance, made only to read the item's market flag, name and sprite.
                // The finally block destroys it, also on the continue for items not meant for the
                // market.
                var template = Extension.GetItem(key);
                try
                {
                    if (!template.Emporium)
                    {
                        continue;
                    }

                    var row = Instantiate(ItemCellTemplate, TreeContent);
                    if (row.GetComponent<EmporiumCellSettings>() is { } cell)
                    {
                        cell.NameItem = key;
                        cell.message = nameof(CheckItemsInShop);
                        cell.objectSend = this;
                    }

                    // The first image found is skipped and the second takes the item's sprite. A
                    // row with fewer than two images keeps its look.
                    if (row.GetComponentsInChildren<Image>(includeInactive: true).Skip(1).FirstOrDefault() is { } picture)
                    {
                        picture.Sprite = template.Sprite;
                    }

                    y = Place(row, template.Name, y, 0.96f);
                }
                finally
                {
                    Destroy(template.GameObject);
                }
            }
        }

        // As y ends negative, its opposite is the height of the content. Two rows of 44 end at
        // -96.8 and give a height of 96.8.
        TreeContent.SizeDelta = new Vector2(TreeContent.SizeDelta.X, -y);
        endLoad = true;
    }

    /// <summary>Opens or closes a category.</summary>
    public void CheckCell(EmporiumCellSettings c)
    {
        ArgumentNullException.ThrowIfNull(c);
        YPos = 0;
        if (!endLoad)
        {
            return;
        }

        var open = OpenCell[Math.Clamp(c.OpenCell, 0, 2)];
        // Remove returns false when the ID was not in the list, which means the category was
        // closed, so this one test does the toggling.
        if (!open.Remove(c.ID))
        {
            open.Add(c.ID);
        }

        EndCreate();
    }

    /// <summary>Asks for the lots of an item.</summary>
    public void CheckItemsInShop(string key)
    {
        // An unknown key returns before anything changes, so the item asked about and its lots
        // stay as they were.
        if (Extension.GetPathItem(key) == null)
        {
            return;
        }

        ItSendToCheck = key;
        if (itWait is { IsDestroyed: false } previous)
        {
            Destroy(previous.GameObject);
        }

        itWait = Extension.GetItem(key);
        // The view does not change yet. LoadType runs when the AllLot answer for this key arrives.
        RequestLots();
    }

    /// <summary>"Emporium": every sub-command ends the wait.</summary>
    public void IncomingData(string[] aData)
    {
        ArgumentNullException.ThrowIfNull(aData);
        WaitAnswer?.SetActive(false);
        // The sub-command is the third field and its data begins at the fourth. A shorter message
        // gives an empty sub-command and ends in the log line of the default case.
        var sub = aData.Length > 2 ? aData[2] : string.Empty;
        switch (sub)
        {
            case "AllLot":
                var asked = Resolve("AllLot");
                // Drops an answer the player has moved on from. After asking for A and then B, the
                // first answer settles A and is ignored because the key is now B; the second
                // settles B and is loaded.
                if (asked?.Key == ItSendToCheck)
                {
                    LoadLots(aData);
                    LoadType();
                }

                break;
            case "DoneAddLot":
                if (Resolve("DoneAddLot") is { Item: { } sold } sale)
                {
                    // The item stays in the bag until this answer, so it is looked up again now.
                    // If it is no longer there, nothing is removed.
                    if (Inventory.GetItem(sold) is { } held)
                    {
                        Inventory.RemoveItem(held, sale.Count);
                    }

                    PanelAddLot?.SetActive(false);
                    PanelSetNum?.SetActive(false);
                    if (StatsEMP == "Sell")
                    {
                        // Rebuilds the sell rows so that the sold item or its reduced count shows,
                        // but only if the player is still in that view.
                        OnClickAddLot();
                    }
                }

                break;
            case "DoneDeleteLot":
                Resolve("DoneDeleteLot");
                OnClickRefresh();
                break;
            case "Error":
                // A refusal does not say which request it concerns, so it is charged to the oldest
                // one. For a refused purchase that is the Buy entry, and the AllLot request queued
                // behind it stays for its own answer.
                if (_pending.Count > 0)
                {
                    _pending.Dequeue();
                }

                break;
            default:
                Log.Info("Emporium: sub-command '" + sub + "' not handled");
                break;
        }
    }

    /// <summary>The summary row of the item asked about.</summary>
    public void LoadType()
    {
        StatsEMP = "LoadType";
        ShowViews(type: true, inventory: false, check: false);
        ClearTypeRows();
        if (itWait == null)
        {
            return;
        }

        // Lots with no positive price are not offers and are left out. If the first lot is one of
        // these, the total is 0 whatever follows.
        var offers = AllLots.Count > 0 && AllLots[0].Value > 0 ? AllLots.Count(l => l.Value > 0) : 0;
        TypeRow(itWait, itWait.Name, Extension._Language.Emporium[0] + offers.ToString(CultureInfo.InvariantCulture), nameof(CheckAllItemsThisType), null, 0);
    }

    /// <summary>The item's lots, cheapest first.</summary>
    public void CheckAllItemsThisType(EmporiumCellSettings? c)
    {
        StatsEMP = "CheckAllItemsThisType";
        ShowViews(type: true, inventory: false, check: false);
        ClearTypeRows();
        var index = 0;
        // OrderBy is stable, so lots of equal price keep the server's order. The parameter c is
        // not read, which lets OnClickBack pass null.
        foreach (var lot in AllLots.Where(l => l.Value > 0).OrderBy(l => l.Value))
        {
            if (lot.item is not { } item)
            {
                continue;
            }

            var name = item.StatsItem is { } stats && !item.IsStacked ? item.Name + " +" + stats.Improvement.GetValue().ToString(CultureInfo.InvariantCulture) : item.Name;
            var second = (item.IsStacked ? CountWord() + lot.Num.ToString(CultureInfo.InvariantCulture) + "   " : string.Empty)
                + Extension._Language.Emporium[1] + lot.Value.ToString(CultureInfo.InvariantCulture);
            // The lot travels in the row as its click argument, and CheckThisItem gets it back
            // from parametrs. The index grows only for rows made, so a skipped lot leaves no gap.
            TypeRow(item, name, second, nameof(CheckThisItem), lot, index++);
        }
    }

    /// <summary>One lot's details with the buy button, or the withdraw button for one's own.</summary>
    public void CheckThisItem(EmporiumCellSettings c)
    {
        ArgumentNullException.ThrowIfNull(c);
        // Only a row carrying a lot that has an item can be shown. With any other argument the
        // current view stays.
        if (c.parametrs is not Lot { item: { } item } lot)
        {
            return;
        }

        StatsEMP = "CheckThisItem";
        CheckLot = lot;
        ShowViews(type: false, inventory: false, check: true);
        BTN_DidInCheck[0]?.GameObject.SetActive(!lot.IsMine);
        BTN_DidInCheck[1]?.GameObject.SetActive(lot.IsMine);
        SetText(Name, item.StatsItem is { } s && !item.IsStacked ? item.Name + " +" + s.Improvement.GetValue().ToString(CultureInfo.InvariantCulture) : item.Name);
        if (Avatar != null)
        {
            Avatar.Sprite = item.Sprite;
        }

        SetText(Stats, Extension.DescriptionsItem(item));
        SetText(Value, Extension._Language.Emporium[1] + lot.Value.ToString(CultureInfo.InvariantCulture));
        IsStackedIt?.SetActive(item.IsStacked);
        SetText(InTrade, InTradeWord() + lot.Num.ToString(CultureInfo.InvariantCulture));
        if (NumIBuy != null)
        {
            // Matches the price of one piece set above. For stackable lots Update takes over from
            // here as the player types.
            NumIBuy.Text = "1";
        }
    }

    /// <summary>Buys the count typed from the lot shown, when the hero can pay for it.</summary>
    public void OnClickBuy()
    {
        if (CheckLot is not { IsMine: false, item: { } item } lot || _pending.Count > 0)
        {
            return;
        }

        // A stackable lot uses the typed count, with 0 for a missing field or a text that is not a
        // number; other items sell as one piece. The next check refuses 0.
        var n = item.IsStacked ? (NumIBuy != null && WireText.TryParseInt(NumIBuy.Text, out var typed) ? typed : 0) : 1;
        // The cost is compared as long: 50000 pieces at 50000 make 2500000000, which an int cannot
        // hold.
        if (n <= 0 || n > lot.Num || Inventory.MeSilver < (long)n * lot.Value)
        {
            return;
        }

        // The price shown to the player is sent with the count. No silver is taken here, and "Buy"
        // matches no answer name, so the entry leaves the queue when a later answer is resolved or
        // on an error.
        Send($"{ItSendToCheck}|{lot.ID.ToString(CultureInfo.InvariantCulture)}|{n.ToString(CultureInfo.InvariantCulture)}|{lot.Value.ToString(CultureInfo.InvariantCulture)}", EventName + "|BuyLot", new Pending("Buy", ItSendToCheck, null, n));
        CheckLot = null;
        // Queues an AllLot request right behind the purchase. Its answer both settles the purchase
        // in Resolve and brings the new list of lots.
        OnClickRefresh();
    }

    /// <summary>Withdraws the hero's own lot shown.</summary>
    public void OnClickDelete()
    {
        if (CheckLot is not { IsMine: true } lot || _pending.Count > 0)
        {
            return;
        }

        Send($"DeleteLot|{ItSendToCheck}|{lot.ID.ToString(CultureInfo.InvariantCulture)}|{lot.Num.ToString(CultureInfo.InvariantCulture)}|{lot.Value.ToString(CultureInfo.InvariantCulture)}", EventName, new Pending("DoneDeleteLot", ItSendToCheck, null, lot.Num));
        CheckLot = null;
        OnClickRefresh();
    }

    public void OnClickBack()
    {
        // Goes one view up: details to lots, lots to summary, selling to the catalog. The "Open"
        // and "LoadType" views have no case, so the button does nothing there.
        switch (StatsEMP)
        {
            case "CheckAllItemsThisType":
                LoadType();
                break;
            case "CheckThisItem":
                PanelCheck?.SetActive(false);
                CheckAllItemsThisType(null);
                break;
            case "Sell":
                Open();
                break;
        }
    }

    public void OnClickRefresh()
    {
        if (ItSendToCheck.Length > 0)
        {
            RequestLots();
        }
    }

    /// <summary>The hero's market items, one cell each in bag order; a click opens the price panel.</summary>
    public void OnClickAddLot()
    {
        StatsEMP = "Sell";
        ShowViews(type: true, inventory: true, check: false);
        // ShowViews hides this panel only when the inventory view is off, so it has to be hidden
        // here separately.
        PanelAddLot?.SetActive(false);
        ClearTypeRows();
        var index = 0;
        foreach (var item in Inventory.ItemList.Where(i => i.Emporium && !i.InstantApplication).ToArray())
        {
            // A stackable item shows what Inventory.Count gives for its object name, the same
            // figure OnClickSetNum checks the typed count against.
            var second = item.IsStacked ? CountWord() + Inventory.Count(item.GameObjectName).ToString(CultureInfo.InvariantCulture) : string.Empty;
            var name = item.StatsItem is { } s && !item.IsStacked ? item.Name + " +" + s.Improvement.GetValue().ToString(CultureInfo.InvariantCulture) : item.Name;
            TypeRow(item, name, second, nameof(OpenSetValue), item, index++);
        }
    }

    public void OpenSetValue(EmporiumCellSettings c)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (c.parametrs is not Item item)
        {
            return;
        }

        CheckItemAddLot = item;
        PanelAddLot?.SetActive(true);
        PanelSetValue?.SetActive(true);
        PanelSetNum?.SetActive(false);
        SetText(NameIt_SetValue, item.StatsItem is { } s && !item.IsStacked ? item.Name + " +" + s.Improvement.GetValue().ToString(CultureInfo.InvariantCulture) : item.Name);
        if (Avatar_SetValue != null)
        {
            Avatar_SetValue.Sprite = item.Sprite;
        }

        SetText(Stats_SetValue, Extension.DescriptionsItem(item));
        SetText(SetValue_SetValue, Extension._Language.Emporium[item.IsStacked ? 3 : 2]);
        if (INP_Value != null)
        {
            INP_Value.Text = string.Empty;
        }

        if (INP_SetNum != null)
        {
            INP_SetNum.Text = string.Empty;
        }
    }

    public void OnClickSetValue()
    {
        if (CheckItemAddLot is not { } item || INP_Value == null || !WireText.TryParseInt(INP_Value.Text, out var price) || price <= 0 || _pending.Count > 0)
        {
            return;
        }

        // A stackable item goes on to the count panel and is sent by OnClickSetNum; anything else
        // is sent at once as one piece.
        _sellPrice = price;
        PanelSetValue?.SetActive(false);
        if (item.IsStacked)
        {
            PanelSetNum?.SetActive(true);
            return;
        }

        Send("AddLot|" + Inventory.ConvertItemToSend(item, 1) + "|" + price.ToString(CultureInfo.InvariantCulture), EventName, new Pending("DoneAddLot", item.GameObjectName, item, 1));
        PanelAddLot?.SetActive(false);
    }

    public void OnClickSetNum()
    {
        if (CheckItemAddLot is not { IsStacked: true } item || INP_SetNum == null || !WireText.TryParseInt(INP_SetNum.Text, out var n) || _pending.Count > 0)
        {
            return;
        }

        numDelet = n;
        // The value of the whole lot must fit in an int. At 3000000 a piece, 700 pieces make
        // 2100000000 and pass, while 1000 pieces make 3000000000 and are refused.
        if (n <= 0 || Inventory.Count(item.GameObjectName) < n || (long)n * _sellPrice > int.MaxValue)
        {
            return;
        }

        PanelSetNum?.SetActive(false);
        Send("AddLot|" + Inventory.ConvertItemToSend(item, n) + "|" + _sellPrice.ToString(CultureInfo.InvariantCulture), EventName, new Pending("DoneAddLot", item.GameObjectName, item, n));
        PanelAddLot?.SetActive(false);
    }

    public void Close()
    {
        // The pending queue is left alone, so answers still on their way after closing are matched
        // to their own requests.
        Panel?.SetActive(false);
        ConstantlyEnable?.SetActive(true);
        WaitAnswer?.SetActive(false);
        ClearTypeRows();
        foreach (var row in Instatiate)
        {
            Destroy(row);
        }

        Instatiate.Clear();
        StatsEMP = "Open";
    }

    private static string CountWord() => Extension.Language == 0 ? "количество: " : "amount: ";

    private static string InTradeWord() => Extension.Language == 0 ? "в продаже: " : "on sale: ";

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }

    private float Place(GameObject row, string text, float y, float scale)
    {
        row.SetActive(true);
        if (row.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.Value = text;
        }

        var height = 44f;
        if (row.GetComponent<RectTransform>() is { } rect)
        {
            // A rect without a height counts as 44, so rows do not pile up on one spot.
            height = rect.Rect.Height > 0 ? rect.Rect.Height : height;
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y - 4);
            rect.LocalScale = new Vector3(scale, scale, 1);
        }

        Instatiate.Add(row);
        // Returns the top for the next row, with a tenth of the height as the gap: a row of 44
        // placed at 0 gives -48.4. The scale only affects drawing and does not shorten the step.
        return y - (height * 1.1f);
    }

    private void RequestLots()
    {
        var client = Client.instance;
        if (client == null)
        {
            return;
        }

        // Queued only once a client is known. An entry that was never sent would get no answer and
        // would keep the trade buttons blocked.
        _pending.Enqueue(new Pending("AllLot", ItSendToCheck, null, 0));
        if (WaitAnswer != null)
        {
            client.Send(ItSendToCheck, EventName + "|GetAllLot", WaitAnswer);
        }
        else
        {
            client.Send(ItSendToCheck, EventName + "|GetAllLot");
        }
    }

    private void Send(string data, string name, Pending pending)
    {
        if (Client.instance is not { } client)
        {
            return;
        }

        _pending.Enqueue(pending);
        if (WaitAnswer != null)
        {
            client.Send(data, name, WaitAnswer);
        }
        else
        {
            client.Send(data, name);
        }
    }

    // The oldest request that this answer settles; a purchase before it went through without an answer of its own.
    private Pending? Resolve(string answer)
    {
        // Entries ahead of the match are dropped along with it. If nothing matches, the whole
        // queue is emptied and the caller gets null.
        while (_pending.Count > 0)
        {
            var next = _pending.Dequeue();
            if (next.Answer == answer)
            {
                return next;
            }
        }

        return null;
    }

    private void LoadLots(string[] aData)
    {
        // The lots in AllLots point to these items, so both lists are emptied together before new
        // ones are read.
        DestroyLotItems();
        AllLots.Clear();
        for (var i = 3; i < aData.Length; i++)
        {
            if (aData[i].Length == 0)
            {
                continue;
            }

            // The fields are key, improvement, price, count, lot ID and ownership. For example,
            // key*3*250*1*77*True is the player's own lot 77: one piece with improvement 3 at a
            // price of 250.
            var f = aData[i].Split('*');
            if (f.Length < 6 || !WireText.TryParseInt(f[1], out var improvement) || !WireText.TryParseInt(f[2], out var price)
                || !WireText.TryParseInt(f[3], out var count) || !WireText.TryParseInt(f[4], out var id) || Extension.GetPathItem(f[0]) == null)
            {
                Log.Error("Emporium: a lot that does not parse was skipped");
                continue;
            }

            var lot = new Lot { ID = id, Num = count, Value = price, IsMine = f[5] == "True" };
            if (price > 0)
            {
                var copy = Extension.GetItem(f[0]);
                copy.LoadSettings();
                if (copy.StatsItem != null)
                {
                    // The lot's own improvement replaces the one set so far, and must be in place
                    // before LoadImprovement is called.
                    copy.StatsItem.Improvement = new Hero.SecureInt(improvement);
                    copy.LoadImprovement();
                }

                lot.item = copy;
                InstatiateItems.Add(copy);
            }

            AllLots.Add(lot);
        }
    }

    private GameObject? TypeRow(Item item, string name, string second, string message, object? argument, int index)
    {
        if (BTN_ItemType == null || TypeContent == null)
        {
            Log.Error("Emporium: the item row template or its parent is missing");
            return null;
        }

        var row = Instantiate(BTN_ItemType, TypeContent);
        row.SetActive(true);
        InstatiateType.Add(row);
        if (row.GetComponent<EmporiumCellSettings>() is { } cell)
        {
            cell.message = message;
            cell.parametrs = argument;
            cell.NameItem = item.GameObjectName;
            cell.objectSend = this;
        }

        var texts = row.GetComponentsInChildren<Text>(includeInactive: true).ToArray();
        if (texts.Length > 0)
        {
            texts[0].Value = name;
        }

        if (texts.Length > 1)
        {
            texts[1].Value = second;
        }

        if (row.GetComponentsInChildren<Image>(includeInactive: true).Skip(1).FirstOrDefault() is { } picture)
        {
            picture.Sprite = item.Sprite;
        }

        if (row.GetComponent<RectTransform>() is { } rect)
        {
            var height = rect.Rect.Height > 0 ? rect.Rect.Height : 70f;
            // Offsets are measured from the template's own position. With a height of 70, the row
            // at index 2 sits 154 lower and the content becomes 231 high, so the last row made
            // decides the final size.
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, rect.AnchoredPosition.Y - (index * height * 1.1f));
            TypeContent.SizeDelta = new Vector2(TypeContent.SizeDelta.X, (index + 1) * height * 1.1f);
        }

        return row;
    }

    private void ShowViews(bool type, bool inventory, bool check)
    {
        PanelType?.SetActive(type);
        PanelInventory?.SetActive(inventory);
        PanelCheck?.SetActive(check);
        if (!inventory)
        {
            PanelAddLot?.SetActive(false);
        }
    }

    private void ClearTypeRows()
    {
        foreach (var row in InstatiateType)
        {
            Destroy(row);
        }

        InstatiateType.Clear();
    }

    private void DestroyLotItems()
    {
        foreach (var item in InstatiateItems)
        {
            // An item may already have been destroyed elsewhere, and then only its entry in the
            // list is dropped.
            if (!item.IsDestroyed)
            {
                Destroy(item.GameObject);
            }
        }

        InstatiateItems.Clear();
    }

    private void OnBack()
    {
        // The back key closes the whole window from any view, unlike OnClickBack, which goes up
        // one view.
        if (IsOpen)
        {
            Close();
        }
    }

    /// <summary>
    /// Answer is the sub-command expected back and Key the item asked about. Item and Count tell
    /// DoneAddLot what to take from the bag; Item is null for requests other than a sale.
    /// </summary>
    private sealed record Pending(string Answer, string Key, Item? Item, int Count);
}
