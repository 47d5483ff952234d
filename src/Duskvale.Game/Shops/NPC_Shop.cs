/*
 * Runs a trader's shop from the hero's approach to the server's answer. OnAreaStay offers the
 * trade action near a tagged trader, and OnAction opens the screen with that trader's goods.
 * LoadItems fills both grids, CheckItem sets the item that OnClickTrade, Done and DoneTrade then
 * work on, and IncomingData applies the answer and rebuilds the grids. The field _pending links
 * request and answer: it is set just before sending, blocks a further trade while set, and is
 * cleared by an answer or by Update.
 */
using System.Globalization;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Game.Social;

namespace Duskvale.Game.Shops;

/// <summary>
/// The trader's screen: the goods and the player's sellable items, six cells to a row. A purchase takes
/// its price at once and adds the item when the server confirms it; a sale (one stack, one item or a batch
/// of up to ten separate items) applies when the server confirms it. Each answer applies to what its
/// request named, and a second trade waits for the first answer.
/// </summary>
public sealed class NPC_Shop : Component
{
    public const string ShopTag = "Shop";
    public const int CellsInRow = 6;
    public const int MaxBatch = 10;
    private const int TradePicture = 7;

    /// <summary>
    /// Counts only together with the generation stored beside it, so an instance left in the static
    /// field from an earlier engine generation reads as null through inc.
    /// </summary>
    private static NPC_Shop? _inc;
    private static int _incGeneration;

    /// <summary>
    /// The goods shown, the same objects as in ItemlistSpawn: OpenPanelShop fills both lists and
    /// DestroyCopies clears both, so change them together.
    /// </summary>
    public List<Item> Itemlist = [];

    /// <summary>Copies made for the goods grid, destroyed when the shop closes or reloads.</summary>
    public List<Item> ItemlistSpawn = [];

    /// <summary>Entry 0: the goods cells; entry 1: the player's cells.</summary>
    public List<GameObject>[] InstatiateCallObject = [[], []];

    /// <summary>
    /// The item last tapped, a good or one of the player's; IsShopItem tells which and so decides
    /// between buying and selling. It may have been destroyed since, so a trade tests IsDestroyed
    /// first.
    /// </summary>
    public Item? Checkitem;
    public bool IsShopItem;
    /// <summary>
    /// Highlighted cells of the batch; CheckItem changes this list, ItemsQueueToSell and EndValue
    /// together.
    /// </summary>
    public List<GameObject> SelectItems = [];
    public List<Item> ItemsQueueToSell = [];
    /// <summary>
    /// Sum shown for the batch, a third of each item's value rounded down on its own: values 10 and
    /// 11 give 3 + 3 = 6, not 7. It is for display; IncomingData computes the credit anew.
    /// </summary>
    public int EndValue;
    public int coundTrade;

    /// <summary>
    /// Handed to the client with each request. While the shop is open, Update takes its being
    /// inactive as the end of the request, so nothing else should hide it during a trade.
    /// </summary>
    public GameObject? WaitAnswerServer;
    public GameObject? PanelShop;
    public ItemCheckPanel? PanelCheck;
    public GameObject? PanelTradeMassiveItem;
    public GameObject? PanelAcceptTradeAllItems;
    public Text? BTNTrade;
    public InputField? numTrade;
    public Text? NumToTrade;
    public Text? NameItem;
    public Image? imgItem;
    public Text? MeMoney;
    public Text? TextEndVelut;

    /// <summary>Cell templates and their parents: goods, the player's items, the batch confirmation.</summary>
    public GameObject? CallShop;
    public Transform? CanvasShop;
    public GameObject? CallMe;
    public Transform? CanvasMe;
    public GameObject? CallBatch;
    public Transform? CanvasBatch;

    public Button? CloseButton;
    public Button? SelectAllButton;
    public Button? DoneButton;
    public Button? CloseCountButton;
    public Button? AcceptAllButton;
    public Button? CancelAllButton;

    private readonly List<GameObject> _batchCells = [];
    private readonly float[] _scrollShop = new float[2];
    private readonly float[] _scrollMe = new float[2];
    private readonly float[] _scrollBatch = new float[2];
    private string _caption = string.Empty;

    // The request waiting for its answer: what it named, remembered when it was sent.
    private Pending? _pending;

    /// <summary>The shop screen, once it has woken.</summary>
    public static NPC_Shop? inc
    {
        get => _incGeneration == EngineRuntime.Generation && _inc is { IsDestroyed: false } ? _inc : null;
        private set
        {
            _inc = value;
            _incGeneration = EngineRuntime.Generation;
        }
    }

    public bool IsOpen => PanelShop is { ActiveInHierarchy: true };

    public override void Awake()
    {
        inc = this;
        // The handler is static and looks up inc when an answer arrives, so it keeps no destroyed
        // shop alive and drops the answer if there is no live one.
        Client.instance?.Register("NPC_SHOP", static (string[] f) => inc?.IncomingData(f));
        CloseButton?.OnClick.AddListener(ClosePanelShop);
        SelectAllButton?.OnClick.AddListener(SelectAll);
        DoneButton?.OnClick.AddListener(Done);
        CloseCountButton?.OnClick.AddListener(Close);
        AcceptAllButton?.OnClick.AddListener(DoneTraderAll);
        CancelAllButton?.OnClick.AddListener(ClosePanelAcceptTradeAllItems);
        PanelCheck?.Action?.OnClick.AddListener(OnClickTrade);
        CallShop?.SetActive(false);
        CallMe?.SetActive(false);
        CallBatch?.SetActive(false);
        PanelShop?.SetActive(false);
        PanelCheck?.GameObject.SetActive(false);
        PanelTradeMassiveItem?.SetActive(false);
        PanelAcceptTradeAllItems?.SetActive(false);
        WaitAnswerServer?.SetActive(false);
    }

    public override void Start()
    {
        ControllerPlayer.AreaStay.Add(OnAreaStay);
        ControllerPlayer.ActionPressed.Add(OnAction);
    }

    public override void OnDestroy()
    {
        // These lists belong to ControllerPlayer itself, not to one hero, so a destroyed shop
        // would still be called if its handlers stayed in them.
        ControllerPlayer.AreaStay.Remove(OnAreaStay);
        ControllerPlayer.ActionPressed.Remove(OnAction);
        DestroyCopies();
    }

    public override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        // A refusal ("ErrorWait") hides the indicator without an answer of ours: the order is over.
        if (_pending is not null && WaitAnswerServer is { ActiveSelf: false })
        {
            _pending = null;
        }

        if (PanelTradeMassiveItem is { ActiveSelf: true } && NumToTrade is { } caption)
        {
            var text = Extension._Language.Trade[2] + (numTrade?.Text ?? string.Empty);
            if (text != _caption)
            {
                _caption = text;
                caption.Value = text;
            }
        }
    }

    /// <summary>Opens the shop with a trader's goods.</summary>
    public void OpenPanelShop(IEnumerable<string> itemsInShop)
    {
        ArgumentNullException.ThrowIfNull(itemsInShop);
        // Matters when the shop is already open: old cells, copies and selection go before new
        // goods are added, so two traders' goods do not mix.
        ClosePanelShop();
        foreach (var key in itemsInShop)
        {
            // Caught for each good, so one with missing or malformed content costs only its own
            // place in the list.
            try
            {
                var good = Extension.GetItem(key);
                good.LoadSettings();
                ItemlistSpawn.Add(good);
                Itemlist.Add(good);
            }
            catch (Exception e) when (e is MissingContentException or FormatException or InvalidOperationException)
            {
                Log.Error($"Shop: good \"{key}\" left out: {e.Message}");
            }
        }

        PanelShop?.SetActive(true);
        LoadItems();
    }

    /// <summary>Both grids from what is held and sold now.</summary>
    public void LoadItems()
    {
        MeMoney?.Value = Inventory.MeSilver.ToString(CultureInfo.InvariantCulture);
        var mine = Inventory.ItemList.Where(i => !i.IsDestroyed && !i.IsNotSell).ToList();
        Fill(1, mine, CallMe, CanvasMe, _scrollMe, true);
        Fill(0, Itemlist, CallShop, CanvasShop, _scrollShop, false);
    }

    /// <summary>A tap on a shop cell.</summary>
    public void CheckItem(DragShop drag)
    {
        ArgumentNullException.ThrowIfNull(drag);
        if (drag.item is not { IsDestroyed: false } it || PanelCheck is null)
        {
            return;
        }

        var cell = drag.GameObject;
        // Only the player's separate items toggle in and out of the batch. A stack is merely
        // checked, since its sale needs a unit count, and a good is highlighted alone, since a
        // purchase names one good.
        if (drag.IsMeItem && !it.IsStacked)
        {
            // Tested before the limit, so an item can be taken out of a full batch.
            if (SelectItems.Contains(cell))
            {
                SelectItems.Remove(cell);
                ItemsQueueToSell.Remove(it);
                EndValue -= it.Value.GetValue() / 3;
                Select(cell, false);
            }
            else if (ItemsQueueToSell.Count >= MaxBatch)
            {
                Notice(Extension._Language.Trade[6]);
                // Leaves before Checkitem changes, so the panel keeps showing the item checked
                // before.
                return;
            }
            else
            {
                EndValue += it.Value.GetValue() / 3;
                ItemsQueueToSell.Add(it);
                SelectItems.Add(cell);
                Select(cell, true);
            }
        }
        else if (!drag.IsMeItem)
        {
            foreach (var goods in InstatiateCallObject[0])
            {
                Select(goods, goods == cell);
            }
        }

        Checkitem = it;
        IsShopItem = !drag.IsMeItem;
        Extension.CheckItem(PanelCheck, it);
        PanelCheck.Action?.GameObject.SetActive(true);
        // Per unit: the full value to buy, a third rounded down to sell. An item of value 10 is
        // bought for 10 and sold for 3.
        var price = it.Value.GetValue() / (IsShopItem ? 1 : 3);
        PanelCheck.SecondDescription?.Value = Extension.InLanguage(PricePair) + price.ToString(CultureInfo.InvariantCulture);
        BTNTrade?.Value = Extension._Language.TranslateBtnTrade[IsShopItem ? 0 : 1];
    }

    /// <summary>The trade button: one unit of a separate item at once, the unit-count panel for a stack.</summary>
    public void OnClickTrade()
    {
        if (Checkitem is not { IsDestroyed: false } it || _pending is not null)
        {
            return;
        }

        if (!it.IsStacked)
        {
            DoneTrade(1);
            return;
        }

        PanelTradeMassiveItem?.SetActive(true);
        NameItem?.Value = it.Name;
        imgItem?.Sprite = it.Sprite;
        numTrade?.Text = "0";
        // Forgetting the last caption makes Update write the label again for the newly opened
        // panel.
        _caption = string.Empty;
    }

    /// <summary>Fills the count with all units held.</summary>
    public void SelectAll()
    {
        if (Checkitem is { } it)
        {
            numTrade?.Text = Inventory.Count(it.GameObjectName).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The unit-count panel's button.</summary>
    public void Done()
    {
        // Typed after the "0" the field starts with, "05" is five.
        if (Checkitem is not { IsDestroyed: false } it
            || !int.TryParse(numTrade?.Text ?? string.Empty, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
        {
            // NumberStyles.None takes digits only: a sign, a space, an empty field or a number
            // above int.MaxValue fails to parse, and 0 is dropped by the last test. The panel
            // stays open for another try.
            return;
        }

        if (!IsShopItem && Inventory.Count(it.GameObjectName) < n)
        {
            Notice(Extension._Language.Trade[3]);
            return;
        }

        DoneTrade(n);
    }

    /// <summary>Buys or sells <paramref name="count"/> units of the checked item.</summary>
    public void DoneTrade(int count)
    {
        if (Checkitem is not { IsDestroyed: false } it || _pending is not null || Client.instance is not { } client)
        {
            return;
        }

        if (IsShopItem)
        {
            // In 64 bits: a huge count is refused like any other price above the silver held.
            long price = (long)count * it.Value.GetValue();
            if (price >= Inventory.MeSilver)
            {
                Notice(Extension._Language.SkillMessage[1]);
                return;
            }

            // The test above keeps the price below MeSilver, so the cast to int cuts nothing off.
            // Silver is taken now and not again on "DoneBuy".
            Inventory.MeSilver -= (int)price;
            MeMoney?.Value = Inventory.MeSilver.ToString(CultureInfo.InvariantCulture);
            // Set before sending, so even an immediate answer finds it. Items stays empty: the
            // bought item comes in the answer.
            _pending = new Pending(true, [], count);
            Send(client, "Buy|" + Inventory.ConvertItemToSend(it, count));
            return;
        }

        coundTrade = count;
        // With no batch chosen the checked item is sent at once. For 5 units of a stack, both the
        // request and _pending carry 5.
        if (ItemsQueueToSell.Count == 0)
        {
            ItemsQueueToSell.Add(it);
            _pending = new Pending(false, [it], count);
            Send(client, "Sale|" + Inventory.ConvertItemToSend(it, count));
            return;
        }

        // Nothing is sent yet: this shows the queue for confirmation, and DoneTraderAll sends it.
        PanelAcceptTradeAllItems?.SetActive(true);
        TextEndVelut?.Value = EndValue.ToString(CultureInfo.InvariantCulture);
        DestroyCells(_batchCells);
        if (CallBatch is not null && CanvasBatch is not null)
        {
            Extension.CreatedInventory(ItemsQueueToSell.Count, 5, _batchCells, CallBatch, CanvasBatch, _scrollBatch, 0);
            for (int i = 0; i < ItemsQueueToSell.Count && i < _batchCells.Count; i++)
            {
                if (_batchCells[i].GetComponent<ItemCell>() is { } cell)
                {
                    Extension.LoadCall(cell, ItemsQueueToSell[i], 0);
                }
            }
        }
    }

    /// <summary>Sends the batch, one record of count 0 per item.</summary>
    public void DoneTraderAll()
    {
        if (_pending is null && Client.instance is { } client && ItemsQueueToSell.Count > 0)
        {
            // The queue is copied because Close and ClosePanelShop clear it, and taps change it,
            // while the answer is awaited.
            _pending = new Pending(false, [.. ItemsQueueToSell], 1);
            Send(client, "Sale|" + Inventory.ConvertItemToSend(ItemsQueueToSell));
        }

        ClosePanelAcceptTradeAllItems();
    }

    public void ClosePanelAcceptTradeAllItems()
    {
        PanelAcceptTradeAllItems?.SetActive(false);
        DestroyCells(_batchCells);
    }

    /// <summary>The "NPC_SHOP" answers: "DoneBuy", "DoneSale", "ErrorSale".</summary>
    public void IncomingData(string[] aData)
    {
        ArgumentNullException.ThrowIfNull(aData);
        // Taken and cleared before the outcome is read, so an unknown or malformed answer also
        // frees the shop for the next trade.
        var pending = _pending;
        _pending = null;
        WaitAnswerServer?.SetActive(false);
        switch (aData.Length > 2 ? aData[2] : string.Empty)
        {
            case "DoneBuy":
                if (aData.Length < 4)
                {
                    throw new FormatException("DoneBuy without an item list");
                }

                var first = true;
                // Each item read arrives as an object that this callback must place or destroy; a
                // record after the first would otherwise leave its object behind.
                Inventory.ReadItemList(aData[3], (item, count) =>
                {
                    // Only the first record is the purchase.
                    if (first)
                    {
                        first = false;
                        Notice(Extension._Language.Trade[1] + item.Name);
                        Inventory.AddItem(item, count);
                    }
                    else
                    {
                        Destroy(item.GameObject);
                    }
                });
                Reload();
                break;
            case "DoneSale":
                if (pending is { Buying: false } sale)
                {
                    long credit = 0;
                    foreach (var item in sale.Items)
                    {
                        // A stack of value 10 sold by 5 units credits 10 / 3 = 3, times 5 = 15. A
                        // separate item counts as one whatever Count says.
                        int units = item.IsStacked ? sale.Count : 1;
                        credit += (long)(item.Value.GetValue() / 3) * units;
                        // An item destroyed while the answer was on its way still earns its credit
                        // but has nothing left to remove.
                        if (!item.IsDestroyed)
                        {
                            Inventory.RemoveItem(item, units);
                        }
                    }

                    // Added in 64 bits and capped, so a large credit stops at int.MaxValue instead
                    // of turning negative.
                    Inventory.MeSilver = (int)Math.Min(Inventory.MeSilver + credit, int.MaxValue);
                }

                Notice(Extension._Language.Trade[4]);
                Reload();
                break;
            case "ErrorSale":
                // Silver and items need no undoing here: a sale changes them only on "DoneSale".
                Notice(Extension._Language.Trade[5]);
                PanelCheck?.GameObject.SetActive(false);
                Checkitem = null;
                Close();
                ClosePanelShop();
                break;
            default:
                Log.Info($"NPC_SHOP: outcome \"{(aData.Length > 2 ? aData[2] : string.Empty)}\" is not known; ignored");
                break;
        }
    }

    /// <summary>Hides the unit-count panel and forgets the batch.</summary>
    public void Close()
    {
        PanelTradeMassiveItem?.SetActive(false);
        numTrade?.Text = "0";
        ItemsQueueToSell.Clear();
        SelectItems.Clear();
        EndValue = 0;
    }

    public void ClosePanelShop()
    {
        // _pending is left as it is, so a trade still waiting when the shop closes is applied when
        // its answer comes.
        DestroyCells(InstatiateCallObject[0]);
        DestroyCells(InstatiateCallObject[1]);
        ClosePanelAcceptTradeAllItems();
        PanelShop?.SetActive(false);
        PanelCheck?.GameObject.SetActive(false);
        PanelTradeMassiveItem?.SetActive(false);
        DestroyCopies();
        Checkitem = null;
        ItemsQueueToSell.Clear();
        SelectItems.Clear();
        EndValue = 0;
    }

    private static readonly string[] PricePair = ["цена: ", "price: "];

    private void Reload()
    {
        EndValue = 0;
        DestroyCells(InstatiateCallObject[0]);
        DestroyCells(InstatiateCallObject[1]);
        // The answer may come after the shop was closed; then no cells are built. The goods copies
        // are kept, so an open shop shows the same goods again.
        if (IsOpen)
        {
            LoadItems();
        }

        PanelCheck?.GameObject.SetActive(false);
        Checkitem = null;
        Close();
    }

    private void Send(Client client, string data)
    {
        if (WaitAnswerServer is { } wait)
        {
            client.Send(data, "NPC_SHOP", wait);
        }
        else
        {
            client.Send(data, "NPC_SHOP");
        }
    }

    private void Fill(int grid, List<Item> items, GameObject? template, Transform? parent, float[] scroll, bool mine)
    {
        var cells = InstatiateCallObject[grid];
        // The old cells go even if the template or parent is missing, which then leaves the grid
        // empty. Otherwise cell i shows items[i].
        DestroyCells(cells);
        if (template is null || parent is null)
        {
            return;
        }

        Extension.CreatedInventory(items.Count, CellsInRow, cells, template, parent, scroll, 0);
        for (int i = 0; i < items.Count && i < cells.Count; i++)
        {
            if (cells[i].GetComponent<ItemCell>() is { } cell)
            {
                Extension.LoadCall(cell, items[i], 0);
            }

            // The template may come without DragShop. It ties the cell to its item and side, which
            // CheckItem reads back on a tap.
            var drag = cells[i].GetComponent<DragShop>() ?? cells[i].AddComponent<DragShop>();
            drag.LoadCall(GameObject, items[i], mine);
        }
    }

    private static void Select(GameObject cell, bool on)
    {
        if (cell.GetComponent<ItemCell>() is { } itemCell)
        {
            itemCell.Selection?.SetActive(on);
            itemCell.Background?.Color = on ? new Color(0f, 1f, 1f, 1f) : (itemCell.Item?.Rarity ?? Color.White);
        }
    }

    private static void DestroyCells(List<GameObject> cells)
    {
        foreach (var cell in cells)
        {
            Destroy(cell);
        }

        cells.Clear();
    }

    private void DestroyCopies()
    {
        foreach (var copy in ItemlistSpawn)
        {
            if (!copy.IsDestroyed)
            {
                Destroy(copy.GameObject);
            }
        }

        ItemlistSpawn.Clear();
        Itemlist.Clear();
    }

    private void OnAreaStay(ControllerPlayer hero, Collider2D col)
    {
        if (col.Tag != ShopTag)
        {
            return;
        }

        hero.ObjectCheck = col.GameObject;
        // Skips loading when the button already offers trade, so repeated calls for the same
        // trader cost little.
        if (hero.BTN_Type != ControllerPlayer.ActionTrade)
        {
            hero.LoadType(ControllerPlayer.ActionTrade, TradePicture);
        }
    }

    private void OnAction(ControllerPlayer hero, string action)
    {
        if (action != ControllerPlayer.ActionTrade || hero.ObjectCheck is not { IsDestroyed: false } trader)
        {
            return;
        }

        // Searched upwards, so the tagged collider may sit on a child of the object that holds the
        // goods. With no list the shop opens without goods, and the player can still sell.
        var goods = trader.GetComponentInParent<ListItemInShop>();
        OpenPanelShop(goods?.Keys.ToList() ?? []);
    }

    private static void Notice(string text) => MessageNotification.Post(text, "#FFFFFF");

    private sealed record Pending(bool Buying, List<Item> Items, int Count);
}
