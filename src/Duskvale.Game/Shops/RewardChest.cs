using System.Globalization;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Routines;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Game.World;

namespace Duskvale.Game.Shops;

/// <summary>
/// The chest panel for chest items: it asks the server what the chest may hold, shows that, and on a tap
/// on the chest asks it to open the chest; the item won joins the bag and one chest unit is used up.
/// It also lets the hero open world chests with a tap and tells the location which are already open.
/// </summary>
public sealed class RewardChest : Component
{
    public const int CellsInRow = 6;
    public const string ChestTag = "Chest";

    private static RewardChest? _instance;
    private static int _instanceGeneration;

    public GameObject? Panel;
    public Item? CheckChest;
    public Image? AvChest;
    public GameObject? Cell;
    public Transform? Canvas;
    public List<GameObject> instatiate = [];
    public GameObject? PanelWait;
    public ItemCell? CellDrop;
    public Text? NameItemDrop;
    public Item? itDrop;
    public int numDrop;
    public Button? BTN_Close;
    public GameObject? Hint;

    private readonly float[] _scroll = new float[2];
    private bool _opening;

    /// <summary>The chest panel, once the game scene has woken it.</summary>
    public static RewardChest? instance
    {
        get => _instanceGeneration == EngineRuntime.Generation && _instance is { IsDestroyed: false } ? _instance : null;
        private set
        {
            _instance = value;
            _instanceGeneration = EngineRuntime.Generation;
        }
    }

    public override void Awake()
    {
        instance = this;
        if (Client.instance is { } client)
        {
            client.Register("DataChest", static (string[] f) => instance?.IncomingData(f));
            client.Register("RewardChest", static (string[] f) => instance?.IncomingData(f));
        }

        Inventory.ChestOpened += OnChestUsed;
        WorldLinks.IsChestOpened = static id => Inventory.IdOpenChest.Contains(id);
        AvChest?.GetComponent<Button>()?.OnClick.AddListener(Open);
        BTN_Close?.OnClick.AddListener(Close);
        Cell?.SetActive(false);
        Panel?.SetActive(false);
    }

    public override void Start() => ControllerPlayer.Tapped.Add(OnTapped);

    public override void OnDestroy()
    {
        Inventory.ChestOpened -= OnChestUsed;
        ControllerPlayer.Tapped.Remove(OnTapped);
    }

    /// <summary>Opens the panel for a chest item and asks for its contents.</summary>
    public void OpenPanel(Item chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        if (Client.instance is not { } client || _opening)
        {
            return;
        }

        Inventory.instance?.Close();
        chest.chest ??= new ItChest();
        Panel?.SetActive(true);
        CheckChest = chest;
        CellDrop?.GameObject.SetActive(false);
        BTN_Close?.GameObject.SetActive(false);
        NameItemDrop?.Value = string.Empty;
        Hint?.SetActive(true);
        if (AvChest is { } picture)
        {
            picture.Sprite = chest.chest.sprite ?? chest.Sprite;
            if (picture.GetComponent<Button>() is { } tap)
            {
                tap.Interactable = true;
            }
        }

        if (PanelWait is { } wait)
        {
            client.Send(chest.GameObjectName, "GetDataChest", wait);
        }
        else
        {
            client.Send(chest.GameObjectName, "GetDataChest");
        }
    }

    /// <summary>A tap on the chest: it opens after a second and the server is asked for the prize.</summary>
    public void Open()
    {
        if (CheckChest is not { IsDestroyed: false } || _opening)
        {
            return;
        }

        if (AvChest?.GetComponent<Button>() is { } tap)
        {
            tap.Interactable = false;
        }

        Hint?.SetActive(false);
        DestroyCells();
        _opening = true;
        StartCoroutine(Opening());
    }

    /// <summary>"DataChest" or "RewardChest": "Items" lists the possible contents, "Drop" the item won.</summary>
    public void IncomingData(string[] aData)
    {
        ArgumentNullException.ThrowIfNull(aData);
        var kind = aData.Length > 2 ? aData[2] : string.Empty;
        if (kind == "Items")
        {
            ShowContents(aData.Length > 3 ? aData[3] : string.Empty);
        }
        else if (kind == "Drop")
        {
            ShowDrop(aData.Length > 3 ? aData[3] : string.Empty);
        }
        else
        {
            Log.Info($"RewardChest: \"{kind}\" is not known; ignored");
        }
    }

    public void Close()
    {
        if (_opening)
        {
            return;
        }

        DestroyCells();
        if (CheckChest?.chest is { } part)
        {
            DropCopies(part);
        }

        Panel?.SetActive(false);
        CellDrop?.GameObject.SetActive(false);
        BTN_Close?.GameObject.SetActive(false);
        NameItemDrop?.Value = string.Empty;
        if (itDrop is { IsDestroyed: false } shown && shown.InstantApplication)
        {
            Destroy(shown.GameObject);
        }

        itDrop = null;
        CheckChest = null;
        Inventory.instance?.RecreateInventory();
    }

    private System.Collections.IEnumerator Opening()
    {
        yield return new WaitForSecondsRealtime(1f);
        if (CheckChest is { IsDestroyed: false } chest && Client.instance is { } client)
        {
            if (PanelWait is { } wait)
            {
                client.Send(Inventory.ConvertItemToSend(chest, 0), "OpenChest", wait);
            }
            else
            {
                client.Send(Inventory.ConvertItemToSend(chest, 0), "OpenChest");
            }
        }
        else
        {
            _opening = false;
        }
    }

    private void ShowContents(string list)
    {
        PanelWait?.SetActive(false);
        if (CheckChest?.chest is not { } part)
        {
            return;
        }

        DropCopies(part);
        var pieces = list.Split('#');
        for (int i = 3; i < pieces.Length; i++)
        {
            if (pieces[i].Length == 0)
            {
                continue;
            }

            var fields = pieces[i].Split('-');
            try
            {
                if (fields.Length < 4 || !WireText.TryParseInt(fields[^1], out int count))
                {
                    throw new FormatException($"record '{pieces[i]}' has no count");
                }

                part.items.Add(Inventory.ConvertStringToItem(fields));
                part.Num.Add(count);
            }
            catch (Exception e) when (e is FormatException or MissingContentException)
            {
                Log.Error($"RewardChest: content '{pieces[i]}' left out: {e.Message}");
            }
        }

        DestroyCells();
        if (Cell is null || Canvas is null)
        {
            return;
        }

        Extension.CreatedInventory(part.items.Count, CellsInRow, instatiate, Cell, Canvas, _scroll, 0);
        for (int i = 0; i < part.items.Count && i < instatiate.Count; i++)
        {
            if (instatiate[i].GetComponent<ItemCell>() is { } cell)
            {
                Extension.LoadCall(cell, part.items[i], part.Num[i]);
            }
        }
    }

    private void ShowDrop(string list)
    {
        _opening = false;
        PanelWait?.SetActive(false);
        Item? won = null;
        int units = 0;
        Inventory.ReadItemList(list, (item, count) =>
        {
            if (won is null)
            {
                won = item;
                units = count;
            }
            else
            {
                Destroy(item.GameObject);
            }
        });
        if (won is null)
        {
            Log.Error("RewardChest: a drop without an item");
            return;
        }

        itDrop = won;
        numDrop = units;
        if (won.InstantApplication)
        {
            Inventory.ApplyInstant(won, units);
        }
        else
        {
            Inventory.AddItem(won, units);
        }

        if (CheckChest is { IsDestroyed: false } chest)
        {
            Inventory.RemoveItem(chest, 1);
        }

        if (CellDrop is { } cell)
        {
            cell.GameObject.SetActive(true);
            Extension.LoadCall(cell, won, won.IsStacked ? units : -1);
        }

        NameItemDrop?.Value = won.IsStacked && units > 1 ? won.Name + " ×" + units.ToString(CultureInfo.InvariantCulture) : won.Name;
        BTN_Close?.GameObject.SetActive(true);
    }

    private void DestroyCells()
    {
        foreach (var cell in instatiate)
        {
            Destroy(cell);
        }

        instatiate.Clear();
    }

    private static void DropCopies(ItChest part)
    {
        foreach (var copy in part.items)
        {
            if (!copy.IsDestroyed)
            {
                Destroy(copy.GameObject);
            }
        }

        part.items = [];
        part.Num = [];
    }

    // A panel of an earlier game run that was never destroyed must not take the chest.
    private void OnChestUsed(Item chest)
    {
        if (instance == this)
        {
            OpenPanel(chest);
        }
    }

    private void OnTapped(ControllerPlayer hero, Collider2D col)
    {
        if (col.Tag != ChestTag || col.GetComponentInParent<Chest>() is not { } chest)
        {
            return;
        }

        var at = chest.Transform.Position;
        var me = hero.Transform.Position;
        if (Math.Sqrt(((at.X - me.X) * (at.X - me.X)) + ((at.Y - me.Y) * (at.Y - me.Y))) < ControllerPlayer.ChestRange)
        {
            chest.OpenChest();
        }
    }
}
