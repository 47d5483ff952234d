/*
 * Drives the craft shop screen through a shop list, one shop's offer and, for the player's own
 * shop, editing of that offer. Open and Refresh drop the old listing and request another;
 * IncomingData adds shops from "Loads" and lays the list out on "End". A tap then leads through
 * CheckCraftShop and CheckItemToCraft to Done, which sends the order. The fields check, itCheck,
 * numCraft and valueCheck carry the selection between these steps, while _order and _updating hold
 * a sent request until its answer. Listed items are destroyed with the listing, the ordered copy
 * with the order panel.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Game.Professions;
using Duskvale.Game.Social;
using Duskvale.Game.UI;

namespace Duskvale.Game.Crafting;

/// <summary>
/// The players' craft shops: the list of every shop, one shop's offer, the order of an offered item made from
/// the player's own ingredients, and the editing of the player's own offer. The server decides every order;
/// the screen checks what it can see first and mirrors the answer. Each answer applies to the request it
/// answers, remembered when it was sent, and a second order waits for the first answer.
/// </summary>
public sealed class PanelCraftShop : Component
{
    /// <summary>
    /// Passed to Register in Awake and to the sends here, so requests and the handler for their
    /// answers share one name.
    /// </summary>
    public const string EventName = "CraftShop";

    /// <summary>Preview cells in a row of a shop's list entry.</summary>
    public const int PreviewInRow = 10;

    /// <summary>Offered items in a row of the shop panel.</summary>
    public const int OffersInRow = 2;

    /// <summary>
    /// Stored together with the engine generation it was set in; read it through the instance
    /// property, which checks both.
    /// </summary>
    private static PanelCraftShop? _instance;
    private static int _instanceGeneration;

    /// <summary>
    /// Replaced by an empty list at the start of a listing and filled by AddShop. An own shop that
    /// has not been saved is not in it.
    /// </summary>
    public List<DataShop> AllShops = [];

    /// <summary>The shop being looked at.</summary>
    public DataShop? check;

    /// <summary>
    /// Number of the player's saved shop, taken from "End" or "DoneUpdate"; −1 means there is none,
    /// and OpenMyCraftShop then builds a fresh DataShop.
    /// </summary>
    public int ID_MY_CRAFT_SHOP = -1;

    /// <summary>A copy of the item being ordered.</summary>
    public Item? itCheck;

    /// <summary>
    /// Price of one unit as shown when the item was tapped. It is sent with the order, so the
    /// server sees which price the player agreed to.
    /// </summary>
    public int valueCheck;

    /// <summary>
    /// Units being ordered, kept at 1 or more: DoneSetNum and Update both turn unreadable, zero or
    /// negative input into 1.
    /// </summary>
    public int numCraft = 1;

    /// <summary>
    /// True once the number of units has been confirmed. It lets the second pass through
    /// CheckItemToCraft skip the number panel, and is cleared when the order panel closes or the
    /// offer is rebuilt.
    /// </summary>
    public bool setNum;

    /// <summary>
    /// Ingredients of itCheck's recipe, gathered by CheckItemToCraft for the check in Done. The
    /// objects belong to that recipe and are destroyed with itCheck.
    /// </summary>
    public List<Item> ReqToCraft = [];

    /// <summary>The owner is editing the own shop's offer.</summary>
    public bool OpenCorrect;

    /// <summary>Crafting level the list of craftable rows was built for.</summary>
    public int LastLevelProf = -1;

    /// <summary>The authored craftable rows, each with the levels that unlock its item.</summary>
    public List<GameObject?> InstatiateObjectCraftItem = [];

    /// <summary>Item objects made for the listing, destroyed with it.</summary>
    public List<Item> InstatiateItems = [];

    /// <summary>
    /// Waiting indicator that also carries state: Update reads a hidden indicator as the end of a
    /// pending order or save.
    /// </summary>
    public GameObject? WaitAnswer;

    public Button? BTN_MyCraftShop;

    public Button? BTN_Refresh;

    public Button? BTN_Back;

    /// <summary>
    /// Sends the edited offer. While it is visible Done refuses orders, so its visibility doubles
    /// as the mark of edits not yet sent.
    /// </summary>
    public Button? BTN_Update;

    public GameObject? Panel;

    public Button? OpenButton;

    public Button? CloseButton;

    /// <summary>HUD part hidden while the screen is open.</summary>
    public GameObject? ConstantlyEnable;

    public GameObject? PanelList;

    /// <summary>Template of a shop's list entry, with <see cref="PreviewCell"/> inside it.</summary>
    public GameObject? ShopCell;

    public GameObject? PreviewCell;

    public RectTransform? ListContent;

    public GameObject? PanelShop;

    public new Text? Name;

    public Image? Avatar;

    public Slider? sliderEnergy;

    public Text? EnergyText;

    /// <summary>
    /// Template of an offered item. FillOffer looks for an ItemCell inside it and for children
    /// named "Label" and "Remove", and skips whichever is absent.
    /// </summary>
    public GameObject? OfferCell;

    public RectTransform? OfferContent;

    /// <summary>The single cell of an own shop that offers nothing.</summary>
    public Button? AddCell;

    /// <summary>The own shop's second add button.</summary>
    public Button? AddButton;

    public GameObject? PanelCheckItem;

    public ItemCheckPanel? PanelCheck;

    /// <summary>
    /// Template of an ingredient line; FillIngredient looks up its children by the names "Name" and
    /// "Count".
    /// </summary>
    public GameObject? IngredientRow;

    public RectTransform? IngredientContent;

    public Text? GeneralValueToCraft;

    public Button? CloseCheckButton;

    public GameObject? PanelNum;

    /// <summary>
    /// Units typed by the player. Update keeps reading it while the order panel is open, so its
    /// text, not just the confirmed number, decides numCraft.
    /// </summary>
    public InputField? NumToCraft;

    public Button? BTN_SetNum;

    public GameObject? PanelCorrect;

    public GameObject? Dimmer;

    public RectTransform? CorrectContent;

    public Button? CloseCorrectButton;

    public GameObject? PanelSetValue;

    public ItemCheckPanel? PanelValueCheck;

    public InputField? SetValue;

    /// <summary>
    /// Two values written by CreateCall: a tenth of the first cell's vertical position, then the
    /// sum of twice the height of the cells after it.
    /// </summary>
    public float[] ScrollList = new float[2];

    /// <summary>
    /// Passed to CreatedInventory; its second value is then used as the height of OfferContent.
    /// </summary>
    public float[] ScrollOffer = new float[2];

    public float[] ScrollIngredients = new float[2];

    public float[] ScrollCorrect = new float[2];

    /// <summary>
    /// The lists of cells below hold objects instantiated from templates, so that a rebuild can
    /// destroy the previous set first.
    /// </summary>
    private readonly List<GameObject> _shopCells = [];
    private readonly List<GameObject> _offerCells = [];
    private readonly List<GameObject> _ingredientRows = [];
    private readonly List<GameObject> _craftRows = [];

    // The offered item and price the number panel was opened for.
    private (Item Item, int Price)? _pendingCell;

    // The craftable item whose price is being set.
    private Item? _pricing;

    // The request waiting for its answer: what it named, remembered when it was sent.
    private PendingOrder? _order;
    /// <summary>
    /// The shop whose offer was sent. It blocks a second save until "DoneUpdate" arrives or Update
    /// sees the indicator hidden.
    /// </summary>
    private DataShop? _updating;

    // The text the total was last worked out for, so a frame without typing builds no text.
    private string? _totalFor;
    /// <summary>
    /// Price the total was worked out with; kept beside the text because another item can have a
    /// different price while the typed number stays the same.
    /// </summary>
    private int _totalPrice = -1;

    /// <summary>The screen, once it has woken in the game scene.</summary>
    public static PanelCraftShop? instance
    {
        // An instance that was destroyed, or stored under another engine generation, reads as
        // null, so callers need a null check and nothing more.
        get => _instanceGeneration == EngineRuntime.Generation && _instance is { IsDestroyed: false } ? _instance : null;
        private set
        {
            _instance = value;
            _instanceGeneration = EngineRuntime.Generation;
        }
    }

    /// <summary>
    /// Follows the panel's real visibility in the hierarchy, so a hidden parent also counts as
    /// closed.
    /// </summary>
    public bool IsOpen => Panel is { ActiveInHierarchy: true };

    /// <summary>An order sent and not yet answered.</summary>
    public bool OrderPending => _order != null;

    public override void Awake()
    {
        instance = this;
        // The static handler looks the screen up when a message arrives instead of capturing this
        // one, so a message after destruction is ignored and a later screen receives its own.
        Client.instance?.Register(EventName, static (string[] f) => instance?.IncomingData(f));
        OpenButton?.OnClick.AddListener(() =>
        {
            if (IsOpen)
            {
                ClosePanel();
            }
            else
            {
                Open();
            }
        });
        CloseButton?.OnClick.AddListener(ClosePanel);
        BTN_MyCraftShop?.OnClick.AddListener(OpenMyCraftShop);
        BTN_Refresh?.OnClick.AddListener(Refresh);
        // Going back is a full Open: opening a shop destroys the list's cells, so the list has to
        // be requested and built again.
        BTN_Back?.OnClick.AddListener(Open);
        BTN_Update?.OnClick.AddListener(UpdateData);
        AddCell?.OnClick.AddListener(AddNewItemsInMyShop);
        AddButton?.OnClick.AddListener(AddnewItemsInMyShop_2);
        PanelCheck?.Action?.OnClick.AddListener(Done);
        CloseCheckButton?.OnClick.AddListener(ClosePanelCheck);
        BTN_SetNum?.OnClick.AddListener(DoneSetNum);
        CloseCorrectButton?.OnClick.AddListener(ClosePanelCorrectItems);
        PanelValueCheck?.Action?.OnClick.AddListener(AddCall);
        // Templates stay hidden; their copies are switched on where they are made.
        foreach (var template in (GameObject?[])[ShopCell, PreviewCell, OfferCell, IngredientRow])
        {
            template?.SetActive(false);
        }

        foreach (var row in InstatiateObjectCraftItem)
        {
            row?.SetActive(false);
        }

        Panel?.SetActive(false);
        WaitAnswer?.SetActive(false);
    }

    /// <summary>
    /// Added and removed in pairs with enabling, so a screen that is switched off and on again does
    /// not handle one back press twice.
    /// </summary>
    public override void OnEnable() => EventSystem.Current?.BackPressed.AddListener(OnBack);

    public override void OnDisable() => EventSystem.Current?.BackPressed.RemoveListener(OnBack);

    public override void OnDestroy()
    {
        DestroyListing();
        DestroyCheck();
        // Cleared only if it still points here, so that a screen which woke later keeps its
        // registration.
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>
    /// Drops requests that ended without an answer and keeps numCraft and the total in step with
    /// the typed number while the order panel is shown.
    /// </summary>
    public override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        // A refusal ("ErrorWait") hides the indicator without an answer of ours: the request is over.
        if ((_order != null || _updating != null) && WaitAnswer is { ActiveSelf: false })
        {
            _order = null;
            _updating = null;
        }

        // An empty field is left alone, so the player can clear it and type again; numCraft and
        // the total keep their last values meanwhile.
        if (PanelCheckItem is not { ActiveSelf: true } || NumToCraft == null || NumToCraft.Text.Length == 0)
        {
            return;
        }

        // Comparing references costs nothing per frame. An equal text held in another string
        // merely leads to one more calculation.
        if (ReferenceEquals(_totalFor, NumToCraft.Text) && _totalPrice == valueCheck)
        {
            return;
        }

        _totalFor = NumToCraft.Text;
        _totalPrice = valueCheck;
        var typed = WireText.TryParseInt(NumToCraft.Text, out var n) ? n : 0;
        // A typed 0 or unreadable text orders 1 unit but leaves the shown total as it was. With a
        // price of 50, typing 3 shows 150; the product is taken as long so that large numbers do
        // not overflow.
        numCraft = typed > 0 ? typed : 1;
        if (typed > 0 && GeneralValueToCraft != null)
        {
            GeneralValueToCraft.Value = Extension._Language.CraftShop[1] + ": " + ((long)valueCheck * typed).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows the list of shops and asks for it afresh.</summary>
    public void Open()
    {
        // Also serves as the back button, so it resets everything a shop view or an editing
        // session may have left behind. Edits that were not sent are lost here, because the
        // listing is replaced.
        Panel?.SetActive(true);
        WaitAnswer?.SetActive(true);
        PanelList?.SetActive(true);
        PanelShop?.SetActive(false);
        PanelCorrect?.SetActive(false);
        Dimmer?.SetActive(false);
        PanelSetValue?.SetActive(false);
        ClosePanelCheck();
        OpenCorrect = false;
        BTN_MyCraftShop?.GameObject.SetActive(true);
        BTN_Refresh?.GameObject.SetActive(true);
        BTN_Back?.GameObject.SetActive(false);
        BTN_Update?.GameObject.SetActive(false);
        ConstantlyEnable?.SetActive(false);
        StartListing();
    }

    /// <summary>
    /// Requests the listing again without touching the sub-panels, since its button is hidden while
    /// a shop is shown.
    /// </summary>
    public void Refresh()
    {
        WaitAnswer?.SetActive(true);
        StartListing();
    }

    /// <summary>"CraftShop": a part of the listing, its end, an order made or the own offer saved.</summary>
    public void IncomingData(string[] aData)
    {
        ArgumentNullException.ThrowIfNull(aData);
        // Hidden before the sub-command is handled. The order and save branches take their pending
        // request within this same call, before a later Update could discard it.
        WaitAnswer?.SetActive(false);
        // The sub-command is at index 2 and its data starts at index 3; a shorter message falls to
        // the default branch and is logged.
        switch (aData.Length > 2 ? aData[2] : string.Empty)
        {
            case "Loads":
                for (var i = 3; i < aData.Length; i++)
                {
                    AddShop(aData[i]);
                }

                break;
            case "End":
                // A missing or unreadable number counts as having no shop. The cells are laid out
                // here and not per part, because the parts of a listing add to one list.
                ID_MY_CRAFT_SHOP = aData.Length > 3 && WireText.TryParseInt(aData[3], out var own) ? own : -1;
                CreateCall(_shopCells, ScrollList, ListContent);
                break;
            case "DoneCraft":
                DoneCraft();
                break;
            case "DoneUpdate":
                DoneUpdate(aData.Length > 3 && WireText.TryParseInt(aData[3], out var id) ? id : -1);
                break;
            default:
                Log.Info("CraftShop: sub-command '" + (aData.Length > 2 ? aData[2] : string.Empty) + "' not handled");
                break;
        }
    }

    /// <summary>A tap on a shop of the list.</summary>
    public void CheckCraftShop(DataShop o)
    {
        ArgumentNullException.ThrowIfNull(o);
        LoadPanelChek(o);
    }

    /// <summary>
    /// Shows the own shop. Without a saved one it builds a shop numbered −1 from the hero's present
    /// data, which the first save turns into a numbered one; otherwise the shop is looked up in the
    /// listing, and nothing is loaded if it is not there.
    /// </summary>
    public void OpenMyCraftShop()
    {
        BTN_MyCraftShop?.GameObject.SetActive(false);
        BTN_Back?.GameObject.SetActive(true);
        BTN_Refresh?.GameObject.SetActive(false);
        DataShop? mine;
        if (ID_MY_CRAFT_SHOP == -1)
        {
            mine = new DataShop
            {
                Nickname = Client.instance?.PlayerData.Nickname ?? string.Empty,
                IDOwner = Client.instance?.PlayerData.MyID ?? 0,
                IDShop = -1,
                Skin = HERO.EquipSkin is { IsDestroyed: false } worn ? worn : null,
                MaxEnergy = StatsHero.MaxEnergy.GetValue(),
                Energy = StatsHero.Energy.GetValue(),
            };
        }
        else
        {
            mine = AllShops.Find(s => s.IDShop == ID_MY_CRAFT_SHOP);
        }

        if (mine != null)
        {
            LoadPanelChek(mine);
        }
    }

    /// <summary>A tap on an offered item: the order panel, after the number of units for a stacked item.</summary>
    public void CheckItemToCraft(Item it, int price)
    {
        ArgumentNullException.ThrowIfNull(it);
        DestroyIngredients();
        ReqToCraft = [];
        // While the offer is being edited a tap on an item must not start an order.
        if (OpenCorrect)
        {
            return;
        }

        if (itCheck != null)
        {
            DestroyItem(itCheck);
            itCheck = null;
        }

        try
        {
            // A separate copy is made because closing the order panel destroys it, while the
            // listed item must live on. Assigning it before LoadSettings lets a copy that fails
            // there still be found and destroyed later.
            itCheck = Extension.GetItem(Key(it));
            itCheck.LoadSettings();
        }
        catch (Exception e) when (e is MissingContentException or FormatException or InvalidOperationException)
        {
            Log.Error($"CraftShop: \"{Key(it)}\" cannot be shown: {e.Message}");
            return;
        }

        valueCheck = price;
        // Remembered before the number panel opens, so that DoneSetNum can call this method again
        // with the same item and price.
        _pendingCell = (it, price);
        // First pass for a stacked item: ask for the number and stop. The second pass arrives with
        // setNum true and fills the order panel.
        if (!setNum && itCheck.IsStacked)
        {
            if (NumToCraft != null)
            {
                NumToCraft.Text = "1";
            }

            PanelNum?.SetActive(true);
            return;
        }

        PanelCheckItem?.SetActive(true);
        if (PanelCheck != null)
        {
            Extension.CheckItem(PanelCheck, itCheck);
            PanelCheck.Action?.GameObject.SetActive(true);
        }

        if (!itCheck.IsStacked)
        {
            numCraft = 1;
            GeneralValueToCraft?.Value = Extension._Language.CraftShop[1] + ": " + price.ToString(CultureInfo.InvariantCulture);
        }

        // Forgetting the last text makes the next Update write the total for this item even if the
        // typed number has not changed.
        _totalFor = null;
        // The recipe's ingredients are loaded before ReqItems is read below to build the rows.
        itCheck.crafting?.LoadCraft();
        var recipe = itCheck.crafting;
        if (recipe != null && IngredientRow != null && IngredientContent != null)
        {
            for (var i = 0; i < recipe.ReqItems.Count; i++)
            {
                if (recipe.ReqItems[i] is not { } ingredient)
                {
                    continue;
                }

                ReqToCraft.Add(ingredient);
                var row = Instantiate(IngredientRow, IngredientContent);
                row.SetActive(true);
                _ingredientRows.Add(row);
                // A recipe with fewer counts than ingredients yields 0 for the rest, the same
                // reading Crafting.Create uses for a missing count.
                FillIngredient(row, ingredient, i < recipe.Counts.Count ? recipe.Counts[i] : 0);
            }
        }

        CreateCall(_ingredientRows, ScrollIngredients, IngredientContent);
    }

    /// <summary>The number panel's button: the units chosen, then the order panel.</summary>
    public void DoneSetNum()
    {
        if (NumToCraft == null || NumToCraft.Text.Length == 0)
        {
            return;
        }

        numCraft = Math.Max(WireText.TryParseInt(NumToCraft.Text, out var n) ? n : 1, 1);
        setNum = true;
        PanelNum?.SetActive(false);
        // The listing may have been replaced while the number panel was open, so a destroyed item
        // is not ordered.
        if (_pendingCell is var (item, price) && item is { IsDestroyed: false })
        {
            CheckItemToCraft(item, price);
        }
    }

    /// <summary>The order button: what the screen can check first, then the order with the price seen.</summary>
    public void Done()
    {
        // One order at a time: the answer carries nothing that names its order, so a second one in
        // flight could not be told apart.
        if (_order != null || check == null || itCheck == null)
        {
            return;
        }

        var texts = Extension._Language.CraftShop;
        // Multiplied as long, so a large number of units cannot overflow into a small or negative
        // requirement. At 5 energy and 3 units the shop needs 15; at a price of 50 the cost is
        // 150.
        var energy = (long)(itCheck.crafting?.ReqEnergy ?? 0) * numCraft;
        var cost = (long)valueCheck * numCraft;
        string? refusal = null;
        // The first reason found is the one shown: unsent edits, then the shop's energy, then
        // silver, then ingredients. Silver is not checked in the player's own shop, where
        // DoneCraft takes none either.
        if (BTN_Update is { GameObject.ActiveSelf: true })
        {
            refusal = texts[5];
        }
        else if (check.Energy < energy)
        {
            refusal = texts[4];
        }
        else if (!IsOwn(check) && Inventory.MeSilver < cost)
        {
            refusal = texts[3];
        }
        else if (!Crafting.Create(itCheck, ReqToCraft, numCraft))
        {
            refusal = texts[2];
        }

        if (refusal != null)
        {
            MessageNotification.Post(refusal, "#FFFFFF");
            return;
        }

        var client = Client.instance;
        if (client == null)
        {
            return;
        }

        // Stored before sending, with the values as they are now, because the player may change
        // the number or open another shop before the answer arrives.
        _order = new PendingOrder(check, itCheck.crafting?.ReqEnergy ?? 0, itCheck.crafting?.AddExp ?? 0, numCraft, valueCheck, IsOwn(check));
        // For 3 units at a price of 50 from shop 12 this reads "CraftFromPlayer|12|", the item
        // key, then "|3|50".
        var data = "CraftFromPlayer|" + Int(check.IDShop) + "|" + Key(itCheck) + "|" + Int(numCraft) + "|" + Int(valueCheck);
        if (WaitAnswer != null)
        {
            client.Send(data, EventName, WaitAnswer);
        }
        else
        {
            client.Send(data, EventName);
        }
    }

    /// <summary>
    /// Returns the order to its starting state: copy and rows destroyed, one unit, no price, number
    /// not confirmed. A request already sent is kept in _order and not cancelled.
    /// </summary>
    public void ClosePanelCheck()
    {
        PanelCheckItem?.SetActive(false);
        PanelNum?.SetActive(false);
        if (NumToCraft != null)
        {
            NumToCraft.Text = "1";
        }

        DestroyCheck();
        setNum = false;
        valueCheck = 0;
        numCraft = 1;
        _pendingCell = null;
    }

    /// <summary>The add cell of an own shop that offers nothing.</summary>
    public void AddNewItemsInMyShop()
    {
        if (OpenCorrect || check == null || !IsOwn(check))
        {
            return;
        }

        PanelCorrect?.SetActive(true);
        Dimmer?.SetActive(true);
        var level = CraftLevel;
        // Rows depend on the crafting level alone, so they are reused until it changes.
        // LastLevelProf starts at −1, which makes the first opening build them.
        if (level != LastLevelProf)
        {
            BuildCraftRows(level);
        }

        OpenCorrect = true;
        // Cells already on screen get their remove buttons here; cells rebuilt later get them from
        // FillOffer, which reads OpenCorrect.
        foreach (var cell in _offerCells)
        {
            RemoveButton(cell)?.SetActive(true);
        }

        CreateCall(_craftRows, ScrollCorrect, CorrectContent);
    }

    public void AddnewItemsInMyShop_2() => AddNewItemsInMyShop();

    /// <summary>A tap on a craftable item while editing: its price, starting at the lowest allowed.</summary>
    public void ClickItemInCorrect(OnClick o)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (o.GameObject.GetComponent<ItemCell>()?.Item is not { } template)
        {
            return;
        }

        // A copy still held here was never added to an offer, since AddCall lets go of the one it
        // adds; it can be destroyed without harming the shop.
        if (_pricing != null)
        {
            DestroyItem(_pricing);
            _pricing = null;
        }

        try
        {
            _pricing = Extension.GetItem(Key(template));
            _pricing.LoadSettings();
        }
        catch (Exception e) when (e is MissingContentException or FormatException or InvalidOperationException)
        {
            Log.Error($"CraftShop: \"{Key(template)}\" cannot be offered: {e.Message}");
            return;
        }

        SetValue?.Text = Int(_pricing.crafting?.MinValue ?? 0);
        PanelSetValue?.SetActive(true);
        if (PanelValueCheck != null)
        {
            Extension.CheckItem(PanelValueCheck, _pricing);
            PanelValueCheck.Action?.GameObject.SetActive(true);
        }
    }

    /// <summary>The price panel's button: the item joins the offer at the typed price.</summary>
    public void AddCall()
    {
        if (_pricing == null || check == null || SetValue == null || SetValue.Text.Length < 2)
        {
            return;
        }

        var texts = Extension._Language.CraftShop;
        var min = _pricing.crafting?.MinValue ?? 0;
        // Unreadable text becomes −1 and is refused by the price check like a price that is too
        // low.
        var price = WireText.TryParseInt(SetValue.Text, out var p) ? p : -1;
        string? refusal = null;
        // Tested before adding, so the offer can reach the level plus 4 items: at level 1 a fifth
        // item is accepted with 4 present, and a sixth is refused.
        if (check.Items.Count > CraftLevel + 3)
        {
            refusal = texts[8];
        }
        else if (price < min || price < 1)
        {
            // The price must reach the recipe's minimum and be at least 1 even where that minimum
            // is 0. With a minimum of 20, 19 is refused and 20 accepted.
            refusal = texts[7] + " " + Int(min);
        }
        else if (check.Items.Any(i => Key(i) == Key(_pricing)))
        {
            // An item may be offered once; duplicates are recognised by key, as the objects
            // themselves are separate copies.
            refusal = texts[6];
        }

        if (refusal != null)
        {
            MessageNotification.Post(refusal, "#FFFFFF");
            return;
        }

        _pricing.crafting?.LoadCraft();
        // Items and Value grow together because they are read by the same index.
        check.Items.Add(_pricing);
        check.Value.Add(price);
        // The copy now belongs to the listing, which destroys it. Clearing _pricing afterwards
        // keeps the next tap on a craftable item from destroying what is on offer.
        InstatiateItems.Add(_pricing);
        _pricing = null;
        PanelSetValue?.SetActive(false);
        LoadAvailableForCrafting(check);
    }

    /// <summary>The remove button of an offered item.</summary>
    public void RemoveCall(int index)
    {
        // The range check also covers a cell whose index went out of date when the offer shrank.
        if (check == null || index < 0 || index >= check.Items.Count)
        {
            return;
        }

        // Removed from both parallel lists. The object stays in InstatiateItems and is destroyed
        // with the listing; the cells are rebuilt so that their indexes match again.
        check.Items.RemoveAt(index);
        check.Value.RemoveAt(index);
        LoadAvailableForCrafting(check);
    }

    public void ClosePanelCorrectItems()
    {
        PanelCorrect?.SetActive(false);
        Dimmer?.SetActive(false);
        PanelSetValue?.SetActive(false);
        // Cleared before the offer is rebuilt, because FillOffer shows the remove buttons
        // according to it.
        OpenCorrect = false;
        if (check != null)
        {
            LoadAvailableForCrafting(check);
        }

        BTN_Update?.GameObject.SetActive(true);
    }

    /// <summary>Sends the own shop's offer; the shop is created the first time.</summary>
    public void UpdateData()
    {
        if (check == null || !IsOwn(check) || _updating != null)
        {
            return;
        }

        BTN_Update?.GameObject.SetActive(false);
        // Key and price follow one another, each closed by a bar: prices 50 and 20 give key,
        // "|50|", key, "|20|". An empty offer sends the command and its bar alone.
        var data = new StringBuilder("UpdateMyCraftShop|");
        for (var i = 0; i < check.Items.Count; i++)
        {
            data.Append(Key(check.Items[i])).Append('|').Append(Int(check.Value[i])).Append('|');
        }

        // Keeps the shop being saved, so that "DoneUpdate" numbers this one even if another is on
        // screen by then.
        _updating = check;
        if (Client.instance is not { } client)
        {
            _updating = null;
            return;
        }

        if (WaitAnswer != null)
        {
            client.Send(data.ToString(), EventName, WaitAnswer);
        }
        else
        {
            client.Send(data.ToString(), EventName);
        }
    }

    /// <summary>
    /// Destroys the listing but leaves _order alone: an answer that comes after closing still
    /// updates silver or energy. Update does nothing while closed, so it cannot drop the order in
    /// that time.
    /// </summary>
    public void ClosePanel()
    {
        DestroyListing();
        ClosePanelCheck();
        PanelCorrect?.SetActive(false);
        Dimmer?.SetActive(false);
        PanelSetValue?.SetActive(false);
        OpenCorrect = false;
        Panel?.SetActive(false);
        ConstantlyEnable?.SetActive(true);
    }

    /// <summary>Destroys an item copy of this screen and the ingredient copies its recipe made.</summary>
    private static void DestroyItem(Item it)
    {
        if (it.IsDestroyed)
        {
            return;
        }

        // Ingredient objects exist once the recipe is loaded. They are separate objects and would
        // outlive the item if they were not destroyed as well.
        if (it.crafting is { load: true } recipe)
        {
            foreach (var ingredient in recipe.ReqItems)
            {
                if (ingredient is { IsDestroyed: false })
                {
                    Destroy(ingredient.GameObject);
                }
            }
        }

        Destroy(it.GameObject);
    }

    /// <summary>
    /// The name an item goes by in the bag, in messages and in GetItem; the object's name stands in
    /// when GameObjectName is empty.
    /// </summary>
    private static string Key(Item it) => it.GameObjectName.Length > 0 ? it.GameObjectName : it.GameObject.Name;

    private static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static int CraftLevel => AddProfessions.dataProfessions[AddProfessions.Craft].Level;

    private static GameObject? RemoveButton(GameObject cell) => cell.Transform.Find("Remove")?.GameObject;

    /// <summary>
    /// A shop numbered −1 has not been saved yet and can only be the player's, as OpenMyCraftShop
    /// describes it.
    /// </summary>
    private bool IsOwn(DataShop shop) => shop.IDShop == -1 || shop.IDShop == ID_MY_CRAFT_SHOP;

    private void StartListing()
    {
        check = null;
        // Must come before AllShops is replaced, since it also clears the preview lists of the
        // shops in the old list.
        DestroyListing();
        AllShops = [];
        Client.instance?.Send("AllShops", EventName);
    }

    /// <summary>
    /// Reads one shop record and adds its list entry. The fields, split at backquotes, are
    /// nickname, shop number, class, skin, maximum energy, energy, owner and items;
    /// "Nick`12`1`3`100`80`7`" is shop 12 with 80 of 100 energy and no items. A malformed record is
    /// logged and left out whole, and the rest of the listing goes on.
    /// </summary>
    private void AddShop(string record)
    {
        var f = record.Split('`');
        DataShop shop;
        try
        {
            if (f.Length < 8)
            {
                throw new FormatException($"{f.Length} fields, 8 expected");
            }

            shop = new DataShop
            {
                Nickname = f[0],
                IDShop = WireText.ParseInt(f[1]),
                MaxEnergy = WireText.ParseInt(f[4]),
                Energy = WireText.ParseInt(f[5]),
                IDOwner = WireText.ParseInt(f[6]),
            };
            var heroClass = WireText.ParseInt(f[2]);
            var skin = WireText.ParseInt(f[3]);
            // Caught separately, so that a missing skin costs the shop its picture and not its
            // place in the list.
            try
            {
                shop.Skin = Extension.GetSkin(heroClass, skin).GetComponent<Skin>();
            }
            catch (MissingContentException e)
            {
                Log.Info($"CraftShop: shop {shop.IDShop} shows no picture: {e.Message}");
            }

            // Items are separated by '#' and have four fields separated by '-', the last being the
            // price. A minus sign would add a field, so a negative price is rejected by the count.
            foreach (var piece in f[7].Split('#', StringSplitOptions.RemoveEmptyEntries))
            {
                var fields = piece.Split('-');
                if (fields.Length != 4)
                {
                    throw new FormatException($"item record '{piece}' has {fields.Length} fields, 4 expected");
                }

                var price = WireText.ParseInt(fields[3]);
                var item = Inventory.ConvertStringToItem(fields);
                // Registered before loading, so an item that fails below, or belongs to a record
                // left out, is still destroyed with the listing.
                InstatiateItems.Add(item);
                item.LoadSettings();
                item.crafting?.LoadCraft();
                shop.Items.Add(item);
                shop.Value.Add(price);
            }
        }
        catch (Exception e) when (e is FormatException or MissingContentException or InvalidOperationException)
        {
            Log.Error($"CraftShop: shop record left out: {e.Message}");
            return;
        }

        AllShops.Add(shop);
        if (ShopCell == null || ListContent == null)
        {
            return;
        }

        var cell = Instantiate(ShopCell, ListContent);
        cell.SetActive(true);
        _shopCells.Add(cell);
        if (cell.Transform.Find("Title")?.GameObject.GetComponent<Text>() is { } title)
        {
            title.Value = Extension._Language.CraftShop[0] + " " + shop.Nickname;
        }

        if (cell.Transform.Find("Preview") is { } previews && previews.Find("Cell")?.GameObject is { } template)
        {
            // The cell inside the copied entry acts as the template for its previews and must not
            // appear itself.
            template.SetActive(false);
            Extension.CreatedCanvas_OfCenter(shop.Items.Count, PreviewInRow, shop.MyInstatiate, template, previews, new float[2]);
            for (var i = 0; i < shop.MyInstatiate.Count && i < shop.Items.Count; i++)
            {
                if (shop.MyInstatiate[i].GetComponent<ItemCell>() is { } itemCell)
                {
                    Extension.LoadCall(itemCell, shop.Items[i], -1);
                }
            }
        }

        cell.GetComponent<Button>()?.OnClick.AddListener(() => CheckCraftShop(shop));
    }

    private void LoadPanelChek(DataShop d)
    {
        BTN_Back?.GameObject.SetActive(true);
        BTN_Refresh?.GameObject.SetActive(false);
        BTN_MyCraftShop?.GameObject.SetActive(false);
        PanelShop?.SetActive(true);
        PanelList?.SetActive(false);
        // The list's cells are no longer needed, because the way back requests a new listing.
        foreach (var cell in _shopCells)
        {
            Destroy(cell);
        }

        _shopCells.Clear();
        Name?.Value = Extension._Language.CraftShop[0] + " " + d.Nickname;
        if (sliderEnergy != null)
        {
            sliderEnergy.MinValue = 0;
            // At least 1, so the slider has a range when the shop's maximum is 0; the text below
            // still shows the true numbers.
            sliderEnergy.MaxValue = Math.Max(d.MaxEnergy, 1);
            sliderEnergy.Value = Math.Clamp(d.Energy, 0, Math.Max(d.MaxEnergy, 1));
        }

        EnergyText?.Value = Int(d.Energy) + "/" + Int(d.MaxEnergy);
        if (Avatar != null)
        {
            Avatar.Sprite = d.Skin is { IsDestroyed: false, Avatar: { } picture } ? picture : null;
            // Without a picture the image is made transparent, as an image with no sprite would
            // show as a plain block.
            Avatar.Color = Avatar.Sprite == null ? Color.Clear : Color.White;
        }

        check = d;
        AddButton?.GameObject.SetActive(IsOwn(d));
        LoadAvailableForCrafting(d);
    }

    /// <summary>
    /// Rebuilds the offer's cells from the shop's lists; called when a shop opens and after an item
    /// is added or removed or editing ends. An own shop without items shows the add cell instead.
    /// The number of units has to be chosen afresh afterwards.
    /// </summary>
    private void LoadAvailableForCrafting(DataShop d)
    {
        foreach (var cell in _offerCells)
        {
            Destroy(cell);
        }

        _offerCells.Clear();
        var ownEmpty = IsOwn(d) && d.Items.Count == 0;
        AddCell?.GameObject.SetActive(ownEmpty);
        if (!ownEmpty && OfferCell != null && OfferContent != null)
        {
            Extension.CreatedInventory(d.Items.Count, OffersInRow, _offerCells, OfferCell, OfferContent, ScrollOffer, 0);
            for (var i = 0; i < _offerCells.Count && i < d.Items.Count; i++)
            {
                FillOffer(_offerCells[i], d, i);
            }

            OfferContent.SizeDelta = new Vector2(OfferContent.SizeDelta.X, Math.Max(ScrollOffer[1], 0));
        }

        numCraft = 1;
        setNum = false;
    }

    private void FillOffer(GameObject cell, DataShop d, int index)
    {
        var item = d.Items[index];
        var price = d.Value[index];
        if (cell.GetComponentInChildren<ItemCell>(includeInactive: true) is { } itemCell)
        {
            Extension.LoadCall(itemCell, item, -1);
        }

        if (cell.Transform.Find("Label")?.GameObject.GetComponent<Text>() is { } label)
        {
            // Lowers the label's largest text size to the shared limit but does not raise a
            // smaller one.
            label.ResizeTextMaxSize = Math.Min(label.ResizeTextMaxSize, Extension.Size);
            label.Value = item.Name + "\n" + Extension._Language.CraftShop[1] + ":" + Int(price);
        }

        if (RemoveButton(cell) is { } remove)
        {
            remove.SetActive(OpenCorrect);
            // The index is fixed when the cell is made, which holds because removal rebuilds the
            // cells: after removing the second of three items, the third gets a new cell with
            // index 1.
            remove.GetComponent<Button>()?.OnClick.AddListener(() => RemoveCall(index));
        }

        cell.GetComponent<Button>()?.OnClick.AddListener(() => CheckItemToCraft(item, price));
    }

    /// <summary>
    /// Fills one ingredient line. For a count of 2 and 3 units, 6 are needed: holding 4 shows "4/6"
    /// in red, holding 7 shows "7/6" in the normal colour. Ingredients that do not stack show no
    /// count.
    /// </summary>
    private void FillIngredient(GameObject row, Item ingredient, int count)
    {
        if (row.GetComponentInChildren<ItemCell>(includeInactive: true) is { } cell)
        {
            Extension.LoadCall(cell, ingredient, -1);
        }

        if (row.Transform.Find("Name")?.GameObject.GetComponent<Text>() is { } name)
        {
            name.Value = ingredient.IsStacked ? ingredient.Name + " x" + Int(numCraft) : ingredient.Name;
        }

        if (row.Transform.Find("Count")?.GameObject.GetComponent<Text>() is { } counts)
        {
            if (!ingredient.IsStacked)
            {
                counts.Value = string.Empty;
                return;
            }

            var needed = (long)count * numCraft;
            var held = Inventory.Count(Key(ingredient));
            counts.Value = held <= 0
                ? "<color=red>0/" + Int(needed) + "</color>"
                : held >= needed
                    ? Int(held) + "/" + Int(needed)
                    : "<color=red>" + Int(held) + "/" + Int(needed) + "</color>";
        }
    }

    private void BuildCraftRows(int level)
    {
        foreach (var row in _craftRows)
        {
            Destroy(row);
        }

        _craftRows.Clear();
        if (CorrectContent == null)
        {
            return;
        }

        foreach (var template in InstatiateObjectCraftItem)
        {
            if (template == null)
            {
                continue;
            }

            var row = Instantiate(template, CorrectContent);
            row.SetActive(true);
            // A row stays if LoadSettings reports more than 0 for this level; the others would
            // take up space in the stacked layout.
            if (row.GetComponent<CallSettingsProfessions>() is { } settings && settings.LoadSettings(GameObject, level) > 0)
            {
                _craftRows.Add(row);
            }
            else
            {
                // Hidden at once: destroying takes effect only at the end of the frame.
                row.SetActive(false);
                Destroy(row);
            }
        }

        // Recorded at the end, so a build that stopped for want of CorrectContent is tried again
        // at the next opening.
        LastLevelProf = level;
    }

    /// <summary>The answer to the order sent: the mirror of what the server did, in the shop the order named.</summary>
    private void DoneCraft()
    {
        // An answer with no remembered order, because it was already taken or dropped, changes
        // nothing.
        if (_order is not { } order)
        {
            return;
        }

        _order = null;
        // Capped at the int range before the cast. An order of 3 units at 5 energy takes 15 from
        // the shop, and from the hero too if the shop is the player's own.
        var energy = (int)Math.Min((long)order.ReqEnergy * order.Units, int.MaxValue);
        if (order.Own)
        {
            AddProfessions.dataProfessions[AddProfessions.Craft].AddExp(order.AddExp);
            StatsHero.UpdateEnergy(-energy);
        }
        else
        {
            // A purchase at 50 for 3 units turns 400 silver into 250. The long subtraction and the
            // lower bound keep the cast from wrapping round.
            Inventory.MeSilver = (int)Math.Max(Inventory.MeSilver - ((long)order.Price * order.Units), int.MinValue);
        }

        order.Shop.Energy -= energy;
        // The display changes only if the ordered shop is still on screen; otherwise just its
        // stored energy does.
        if (check == order.Shop)
        {
            sliderEnergy?.Value = Math.Clamp(order.Shop.Energy, 0, Math.Max(order.Shop.MaxEnergy, 1));
            EnergyText?.Value = Int(order.Shop.Energy) + "/" + Int(order.Shop.MaxEnergy);
            ClosePanelCheck();
        }
    }

    private void DoneUpdate(int id)
    {
        if (_updating is not { } shop)
        {
            return;
        }

        _updating = null;
        // The first save turns −1 into the server's number. Setting both numbers together keeps
        // IsOwn true for this shop.
        shop.IDShop = id;
        ID_MY_CRAFT_SHOP = id;
        MessageNotification.Post(Extension._Language.CraftShop[10], "#FFFFFF");
    }

    /// <summary>Cells stacked down from the first: each 0.6 × (the previous one's height + its own) below it.</summary>
    private static void CreateCall(List<GameObject> ins, float[] sc, RectTransform? content)
    {
        sc[1] = 0;
        if (ins.Count == 0)
        {
            return;
        }

        var first = (RectTransform)ins[0].Transform;
        sc[0] = 0.1f * first.AnchoredPosition.Y;
        var previous = first;
        var bottom = -first.AnchoredPosition.Y + first.Rect.Height;
        for (var i = 1; i < ins.Count; i++)
        {
            var rect = (RectTransform)ins[i].Transform;
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, previous.AnchoredPosition.Y - (0.6f * (previous.Rect.Height + rect.Rect.Height)));
            sc[1] += 2 * rect.Rect.Height;
            bottom = -rect.AnchoredPosition.Y + rect.Rect.Height;
            previous = rect;
        }

        content?.SizeDelta = new Vector2(content.SizeDelta.X, bottom);
    }

    /// <summary>
    /// Destroys the list and offer cells and the items made for them, and empties the lists, so a
    /// second call finds nothing to do. The shops themselves stay in AllShops until StartListing
    /// replaces it.
    /// </summary>
    private void DestroyListing()
    {
        foreach (var cell in _shopCells)
        {
            Destroy(cell);
        }

        _shopCells.Clear();
        foreach (var cell in _offerCells)
        {
            Destroy(cell);
        }

        _offerCells.Clear();
        foreach (var item in InstatiateItems)
        {
            DestroyItem(item);
        }

        InstatiateItems.Clear();
        foreach (var shop in AllShops)
        {
            shop.MyInstatiate.Clear();
        }
    }

    private void DestroyCheck()
    {
        if (itCheck != null)
        {
            DestroyItem(itCheck);
            itCheck = null;
        }

        DestroyIngredients();
    }

    /// <summary>
    /// Removes the rows alone; the ingredients they show belong to the recipe of itCheck.
    /// </summary>
    private void DestroyIngredients()
    {
        foreach (var row in _ingredientRows)
        {
            Destroy(row);
        }

        _ingredientRows.Clear();
    }

    private void OnBack()
    {
        // The back event also arrives while the screen is closed, when closing again would switch
        // ConstantlyEnable on without reason.
        if (IsOpen)
        {
            ClosePanel();
        }
    }

    /// <summary>
    /// An order as it was sent. The numbers are fixed copies, whereas Shop refers to the live
    /// object so that its energy can be lowered when the answer comes.
    /// </summary>
    private sealed record PendingOrder(DataShop Shop, int ReqEnergy, int AddExp, int Units, int Price, bool Own);
}
