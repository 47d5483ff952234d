/*
 * Lists a catalogue sent by the server one tab at a time and relays purchases from it. SwitchType
 * clears the cells and sends "GetData"; the answer returns through IncomingData, where ReadOffer
 * turns each field into a Data and EndLoad builds the clickable cells. A click reaches CheckItem,
 * which keeps the offer in dataCheck, and Buy sends that offer's tab and index. LoadStart must run
 * first, since it registers the answer handler and wires the buttons. Cells and offers are matched
 * by list index, and _buying marks a purchase still awaiting its answer.
 */
using System.Globalization;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Game.Social;
using Duskvale.Game.UI;

namespace Duskvale.Game.Market;

/// <summary>
/// The premium shop: tabs of offers the server sends, priced in crystals, ancient runes or money; an offer's
/// details and its purchase, which the server decides. The items bought arrive by the item events.
/// </summary>
public sealed class DonateShop : Component
{
    public const string EventName = "DonateShop";

    private const int PerRow = 6;

    private static readonly Color Chosen = new(0.8448255f, 1f, 0f, 1f);

    /// <summary>
    /// The trailing space matters: the item's name is appended directly to this text.
    /// </summary>
    private static readonly string[] Bought = ["вы успешно приобрели ", "you have bought "];
    private static readonly string[] NoFunds = ["недостаточно средств", "insufficient funds"];
    private static readonly string[] NoPayments = ["Оплата деньгами пока недоступна: на сервере не настроен платёжный сервис.", "Paying with money is not available: this server has no payment service set up."];
    private static readonly string[] NotPaid = ["Платёж не подтверждён, покупка не состоялась.", "The payment was not confirmed; nothing was bought."];

    private static RuntimeInstance<DonateShop> _inc;

    public GameObject? Panel;

    /// <summary>The tab buttons' pictures.</summary>
    public List<Image> BTN = [];

    public ScrollingCanvas? scrollingCanvas;

    /// <summary>Offer cell template.</summary>
    public GameObject? Call;

    /// <summary>
    /// Filled in EndLoad, where the cell at an index shows the offer at the same index of
    /// ItemsShop.
    /// </summary>
    public List<GameObject> InstatiateCallObject = [];

    public List<Data> ItemsShop = [];

    public GameObject? waiter;

    /// <summary>A picture per price kind.</summary>
    public List<Sprite?> spritesValue = [];

    public GameObject? PanelCheck;

    public Image? imgValueImCheck;

    public Text? txtValueInCkeck;

    /// <summary>
    /// The offer CheckItem showed last, and the one Buy asks for.
    /// </summary>
    public Data? dataCheck;

    /// <summary>
    /// Index of the selected tab, not a price kind; Buy sends it because an offer's ID counts only
    /// within its tab.
    /// </summary>
    public int typeCheck;

    /// <summary>
    /// Hidden by Open and shown again by Close, so the two must stay paired.
    /// </summary>
    public GameObject? ConstantlyEnable;

    /// <summary>0 the hero's crystals, 1 the hero's ancient runes.</summary>
    public List<Text> MyMoney = [];

    public Text? CheckName;

    public Text? CheckDescription;

    public Image? CheckPicture;

    public Button? OpenButton;

    public Button? CloseButton;

    public Button? BuyButton;

    public Button? CloseCheckButton;

    // What the purchase in flight is for: its answer names that item, whatever is shown by then.
    private Data? _buying;
    private readonly float[] _scroll = [0f, 0f];

    public static DonateShop? inc
    {
        get => _inc.Value;
        private set => _inc.Set(value);
    }

    /// <summary>
    /// Tests the whole hierarchy, so a panel under an inactive parent counts as closed, as does a
    /// missing panel.
    /// </summary>
    public bool IsOpen => Panel is { ActiveInHierarchy: true };

    public override void Awake() => LoadStart();

    /// <summary>
    /// Paired with the removal in OnDisable, so the back press reaches the shop only while the
    /// component is enabled.
    /// </summary>
    public override void OnEnable() => EventSystem.Current?.BackPressed.AddListener(OnBack);

    public override void OnDisable() => EventSystem.Current?.BackPressed.RemoveListener(OnBack);

    public override void OnDestroy()
    {
        ForgetOffers();
        _inc.Forget(this);
    }

    /// <summary>Registers the shop and its buttons.</summary>
    public void LoadStart()
    {
        inc = this;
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
        BuyButton?.OnClick.AddListener(Buy);
        CloseCheckButton?.OnClick.AddListener(() => PanelCheck?.SetActive(false));
        for (var i = 0; i < BTN.Count; i++)
        {
            // Each handler needs its own copy: a for loop has a single i, so capturing it would
            // make every tab call SwitchType with BTN.Count.
            var tab = i;
            BTN[i].GameObject.GetComponent<Button>()?.OnClick.AddListener(() => SwitchType(tab));
        }

        // The template stays hidden; EndLoad activates each cell made from it.
        Call?.SetActive(false);
        PanelCheck?.SetActive(false);
        waiter?.SetActive(false);
        Panel?.SetActive(false);
    }

    /// <summary>
    /// Starts on tab 0 every time, which also requests its offers afresh, since Close has dropped
    /// the earlier ones.
    /// </summary>
    public void Open()
    {
        Panel?.SetActive(true);
        ConstantlyEnable?.SetActive(false);
        UpdateMoney();
        SwitchType(0);
    }

    /// <summary>
    /// Removes the old cells before asking for the new tab, so they cannot be clicked while
    /// typeCheck already names another tab. ItemsShop itself is replaced only when the "Load"
    /// answer arrives.
    /// </summary>
    public void SwitchType(int type)
    {
        DestroyCells();
        PanelCheck?.SetActive(false);
        for (var i = 0; i < BTN.Count; i++)
        {
            BTN[i].Color = i == type ? Chosen : Color.White;
            BTN[i].Transform.LocalScale = i == type ? new System.Numerics.Vector3(0.95f, 0.95f, 1f) : System.Numerics.Vector3.One;
        }

        typeCheck = type;
        if (Client.instance is { } client)
        {
            // Tab 2 is requested as "GetData|2"; the invariant culture keeps the wire text
            // independent of the player's locale.
            var data = "GetData|" + type.ToString(CultureInfo.InvariantCulture);
            if (waiter != null)
            {
                client.Send(data, EventName, waiter);
            }
            else
            {
                client.Send(data, EventName);
            }
        }
    }

    /// <summary>"DonateShop": the offers of a tab, or the answer to a purchase.</summary>
    public void IncomingData(string[] aData)
    {
        ArgumentNullException.ThrowIfNull(aData);
        // The answer's kind is read from index 2, so anything shorter cannot be dispatched.
        if (aData.Length < 3)
        {
            throw new FormatException("DonateShop: no answer");
        }

        switch (aData[2])
        {
            case "Load":
                // Drops the previous offers and their items first; otherwise the list would mix
                // two tabs and the cells would show the wrong offers.
                ForgetOffers();
                for (var i = 3; i < aData.Length; i++)
                {
                    // The ID comes from the position in the message, not in ItemsShop. If the
                    // second of three offers is skipped, the remaining two keep IDs 0 and 2, so
                    // Buy still names the index the server sent.
                    if (aData[i].Length > 0 && ReadOffer(aData[i], i - 3) is { } offer)
                    {
                        ItemsShop.Add(offer);
                    }
                }

                EndLoad();
                break;
            case "Done":
                // Read before _buying is cleared, or the message could name an offer opened after
                // the purchase was sent.
                var name = (_buying ?? dataCheck)?.item?.Name ?? string.Empty;
                _buying = null;
                MessageNotification.Post(Extension.InLanguage(Bought) + name, "#FFFFFF");
                UpdateMoney();
                PanelCheck?.SetActive(false);
                waiter?.SetActive(false);
                break;
            case "not enough funds":
                Refused(NoFunds);
                break;
            case "Refused":
                // The length test guards index 3, as the reason may be absent; any reason other
                // than "NoPayments" gives the general text.
                Refused(aData.Length > 3 && aData[3] == "NoPayments" ? NoPayments : NotPaid);
                break;
            default:
                Log.Info("DonateShop: unknown answer " + aData[2] + "; ignored");
                break;
        }
    }

    /// <summary>One cell per offer, six to a row.</summary>
    public void EndLoad()
    {
        waiter?.SetActive(false);
        // Cells go under the scroll canvas, or beside the template when there is none. Without a
        // template or a place, the offers stay loaded but no cells are made.
        if (Call == null || (scrollingCanvas?.Canvas ?? Call.Transform.Parent) is not { } canvas)
        {
            return;
        }

        Extension.CreatedInventory(ItemsShop.Count, PerRow, InstatiateCallObject, Call, canvas, scrollingCanvas?.Scroll ?? _scroll, 0);
        // Bounded by both lists, so a difference in their lengths cannot index past either end.
        for (var i = 0; i < InstatiateCallObject.Count && i < ItemsShop.Count; i++)
        {
            var cell = InstatiateCallObject[i];
            var offer = ItemsShop[i];
            cell.SetActive(true);
            Fill(cell, offer);
            var button = cell.GetComponent<Button>() ?? cell.AddComponent<Button>();
            button.OnClick.AddListener(() => CheckItem(offer));
        }
    }

    /// <summary>An offer's details.</summary>
    public void CheckItem(Data o)
    {
        ArgumentNullException.ThrowIfNull(o);
        dataCheck = o;
        PanelCheck?.SetActive(true);
        CheckName?.Value = o.item?.Name ?? string.Empty;
        CheckDescription?.Value = o.item != null ? Extension.DescriptionsItem(o.item) : string.Empty;
        if (CheckPicture != null)
        {
            CheckPicture.Sprite = o.item?.Sprite;
        }

        if (imgValueImCheck != null)
        {
            imgValueImCheck.Sprite = Kind(o.typeValue);
        }

        txtValueInCkeck?.Value = Price(o);
    }

    /// <summary>
    /// Does nothing without a chosen offer or while an earlier purchase is unanswered; "Done" or a
    /// refusal clears _buying and allows the next. The offer with ID 5 in tab 1 is sent as
    /// "Buy|1|5".
    /// </summary>
    public void Buy()
    {
        if (dataCheck is not { } offer || _buying != null)
        {
            return;
        }

        _buying = offer;
        var data = "Buy|" + typeCheck.ToString(CultureInfo.InvariantCulture) + "|" + offer.ID.ToString(CultureInfo.InvariantCulture);
        if (Client.instance is { } client)
        {
            if (waiter != null)
            {
                client.Send(data, EventName, waiter);
            }
            else
            {
                client.Send(data, EventName);
            }
        }
    }

    public void UpdateMoney()
    {
        if (MyMoney.Count > 0)
        {
            MyMoney[0].Value = Inventory.MeCrystall.ToString(CultureInfo.InvariantCulture);
        }

        if (MyMoney.Count > 1)
        {
            MyMoney[1].Value = Inventory.MeAncientRunes.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Close()
    {
        DestroyCells();
        ForgetOffers();
        PanelCheck?.SetActive(false);
        Panel?.SetActive(false);
        ConstantlyEnable?.SetActive(true);
    }

    /// <summary>A money price in hundredths, with its fraction; the others as they are.</summary>
    public static string Price(Data o)
    {
        ArgumentNullException.ThrowIfNull(o);
        // Dividing by a decimal keeps hundredths exact: 1999 gives "19.99", 1950 gives "19.5" and
        // 500 gives "5".
        return o.typeValue == 2
            ? (o.value / 100m).ToString("0.##", CultureInfo.InvariantCulture)
            : o.value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Splits an offer into item path, count, price kind, price, colour and rarity. The length test
    /// comes first because the later fields are indexed without further checks. An unreadable
    /// number, a kind outside 0 to 2 or an unknown item path yields null, and the caller leaves the
    /// offer out.
    /// </summary>
    private static Data? ReadOffer(string text, int id)
    {
        var f = text.Split('`');
        if (f.Length < 6 || !WireText.TryParseInt(f[1], out var count) || !WireText.TryParseInt(f[2], out var kind) || kind is < 0 or > 2
            || !WireText.TryParseInt(f[3], out var value) || Extension.GetPathItem(f[0]) == null)
        {
            Log.Error("DonateShop: an offer that does not read was skipped");
            return null;
        }

        // Stays in use when the colour field is not three numbers: "0.2*0.5*1" replaces it, while
        // "0.2*0.5" leaves it, and the offer is listed either way.
        var color = new Color(0.47f, 1f, 0f, 1f);
        var rgb = f[4].Split('*');
        if (rgb.Length == 3 && Extension.TryParseFloat(rgb[0], out var r) && Extension.TryParseFloat(rgb[1], out var g) && Extension.TryParseFloat(rgb[2], out var b))
        {
            color = new Color(r, g, b, 1f);
        }

        return new Data { item = Extension.GetItem(f[0]), count = count, typeValue = kind, value = value, color = color, rare = f[5] == "True", ID = id };
    }

    /// <summary>
    /// Looks parts up by child name and passes over missing ones, so renaming a child in the
    /// template silently leaves that part unfilled.
    /// </summary>
    private void Fill(GameObject cell, Data offer)
    {
        if (Child(cell, "Background")?.GetComponent<Image>() is { } background)
        {
            background.Color = offer.color;
        }

        if (Child(cell, "Picture")?.GetComponent<Image>() is { } picture)
        {
            picture.Sprite = offer.item?.Sprite;
        }

        Child(cell, "Price")?.GetComponent<Text>()?.Value = Price(offer);
        if (Child(cell, "Kind")?.GetComponent<Image>() is { } kind)
        {
            kind.Sprite = Kind(offer.typeValue);
        }

        Child(cell, "Rare")?.SetActive(offer.rare);
        if (Child(cell, "Frame")?.GetComponent<Image>() is { } frame)
        {
            frame.Color = new Color(offer.color.R, offer.color.G, offer.color.B, 0.2f);
        }

        if (Child(cell, "Count")?.GetComponent<Text>() is { } count)
        {
            // A count of 5 shows as "x5"; zero or less leaves the label empty.
            count.Value = offer.count > 0 ? "x" + offer.count.ToString(CultureInfo.InvariantCulture) : string.Empty;
        }
    }

    /// <summary>
    /// Gives null for a kind without a picture, so a short spritesValue list clears the image
    /// instead of throwing.
    /// </summary>
    private Sprite? Kind(int kind) => kind >= 0 && kind < spritesValue.Count ? spritesValue[kind] : null;

    /// <summary>
    /// Searches direct children only and returns the first match; a part nested deeper is not
    /// found.
    /// </summary>
    private static GameObject? Child(GameObject cell, string name)
    {
        for (var i = 0; i < cell.Transform.ChildCount; i++)
        {
            var child = cell.Transform.GetChild(i).GameObject;
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// Ends the purchase in flight, so Buy works again, and closes the details along with the
    /// waiter.
    /// </summary>
    private void Refused(string[] text)
    {
        _buying = null;
        MessageNotification.Post(Extension.InLanguage(text), "#FFFFFF");
        PanelCheck?.SetActive(false);
        waiter?.SetActive(false);
    }

    private void DestroyCells()
    {
        foreach (var cell in InstatiateCallObject)
        {
            Destroy(cell);
        }

        // Cleared as well as destroyed, so the next EndLoad does not meet dead cells.
        InstatiateCallObject.Clear();
    }

    // The offers' item copies go with them.
    private void ForgetOffers()
    {
        foreach (var offer in ItemsShop)
        {
            // An item may already have been destroyed elsewhere, so only live ones are destroyed
            // here.
            if (offer.item is { IsDestroyed: false } item)
            {
                Destroy(item.GameObject);
            }
        }

        ItemsShop.Clear();
    }

    private void OnBack()
    {
        if (IsOpen)
        {
            Close();
        }
    }

    /// <summary>One offer.</summary>
    public sealed class Data
    {
        public Item? item;

        public int count;

        /// <summary>0 crystals, 1 ancient runes, 2 money shown as value ÷ 100.</summary>
        public int typeValue;

        public int value;

        public Color color = new(0.47f, 1f, 0f, 1f);

        public bool rare;

        /// <summary>The offer's index in the tab as received.</summary>
        public int ID;
    }
}
