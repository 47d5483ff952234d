using Duskvale.Content;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Net;
using Duskvale.Game.Social;
using Duskvale.Game.World;

namespace Duskvale.Game.Items;

/// <summary>
/// What the hero wears (one worn state per process, in the statics) and the worn-items panel of the
/// inventory screen (the component instance): one cell per slot, the gear points and the statistics.
/// </summary>
public partial class EquipItems : Component
{
    public const string MountType = "ездовое";
    public const string CompanionType = "помощь";
    public const string NullPicture = "_item/null/null_";

    private static readonly string[] WaitTextPair = ["Подождите немного (1 сек).", "Wait a moment (1 sec)."];

    private static string WaitText => Extension.InLanguage(WaitTextPair);
    private static readonly string[] TakeOffWord = ["Снять", "Take off"];

    private static RuntimeInstance<EquipItems> _instance;

    /// <summary>Every worn item, in the order it was put on.</summary>
    public static List<Item> EquipItem = [];

    /// <summary>The worn mount.</summary>
    public static Item? PET_Horse;

    /// <summary>The two weapon slots; a two-handed weapon occupies entry 0 alone.</summary>
    public static Item?[] weapons = new Item?[2];

    /// <summary>The creature of the worn companion.</summary>
    public static GameObject? InstatiatePet;

    /// <summary>The worn gloves.</summary>
    public static Item? Gloves;

    /// <summary>End of the pause shared by putting on, taking off and using items, in real seconds since start.</summary>
    public static double TimeEquip = double.NegativeInfinity;

    /// <summary>Parent of the slot cells; a cell is named after the item type it takes (a pair's second cell adds " 2").</summary>
    public Transform? AllCall;

    /// <summary>Check panels for worn items, by the item's <see cref="Item.NumPanel"/>.</summary>
    public ItemCheckPanel?[] PanelCheckItem = [];

    public int OpenPanel;

    /// <summary>The inventory screen the taken-off items return to.</summary>
    public Inventory? inv;

    /// <summary>The worn item shown in the check panel.</summary>
    public Item? CheckItem;

    public ItemCell?[] weapon = new ItemCell?[2];

    public ItemCell?[] rings = new ItemCell?[2];

    public ItemCell?[] gloves = new ItemCell?[2];

    /// <summary>The gear-points line.</summary>
    public Text? CombatStrength;

    /// <summary>The hero's statistics sheet and health.</summary>
    public Text? StatsText;

    /// <summary>Weapons and rings drawn so far in the current redraw.</summary>
    public int numWeapon;

    public int numRings;

    private readonly List<ItemCell> _cells = [];
    private int _combatSizeCap = int.MaxValue;
    private bool _dirty;

    /// <summary>Raised after every change of the worn items, so the panel can redraw.</summary>
    public static event Action? Changed;

    /// <summary>The worn-items panel, once it has woken.</summary>
    public static EquipItems? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    public override void Awake()
    {
        instance = this;
        _cells.Clear();
        if (AllCall != null)
        {
            foreach (var cell in AllCall.GameObject.GetComponentsInChildren<ItemCell>(includeInactive: true))
            {
                if (cell.Transform.Parent == AllCall)
                {
                    _cells.Add(cell);
                    var drag = cell.GetComponent<DragOneItem>() ?? cell.GameObject.AddComponent<DragOneItem>();
                    drag.LoadCall(GameObject, nameof(CheckEquipItem), null);
                    (cell.GetComponent<ItemDrag>() ?? cell.GameObject.AddComponent<ItemDrag>()).Worn = true;
                }
            }
        }

        foreach (var panel in PanelCheckItem)
        {
            panel?.Action?.OnClick.AddListener(TakeOffItem);
        }

        if (CombatStrength != null)
        {
            _combatSizeCap = CombatStrength.ResizeTextMaxSize;
        }

        HideCheckPanels();
    }

    public override void Start()
    {
        if (CombatStrength != null)
        {
            CombatStrength.ResizeTextMaxSize = Math.Min(Extension.Size, _combatSizeCap);
        }
    }

    public override void OnEnable()
    {
        Changed += MarkDirty;
        Inventory.Changed += MarkDirty;
        _dirty = true;
    }

    public override void OnDisable()
    {
        Changed -= MarkDirty;
        Inventory.Changed -= MarkDirty;
    }

    public override void Update()
    {
        if (_dirty)
        {
            _dirty = false;
            LoadEquipItem();
        }
    }

    /// <summary>
    /// Puts on an item that is not a weapon and reports it. A slot that is full (two rings, gloves, one
    /// item of each other kind) sends the item worn there first back to the inventory, after the new one
    /// is counted so the health bonus of a swap is not lost.
    /// </summary>
    public static void AddItem(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        Send(it, "EquipItem");
        bool companion = it.TypeItem == CompanionType;
        if (companion)
        {
            SendPet(it);
        }

        var displaced = Displaced(it);
        EquipItem.Add(it);
        StatsHero.UpdateStatsAdd(it);
        if (displaced != null)
        {
            TakeOffItem(displaced);
        }

        if (it.TypeItem == MountType)
        {
            PET_Horse = it;
        }
        else if (companion)
        {
            SpawnPet(it);
        }

        if (it.StatsItem is { isGloves: true })
        {
            Gloves = it;
        }

        Changed?.Invoke();
    }

    /// <summary>
    /// Puts on a weapon and reports it: a two-handed one sends both worn weapons back, a one-handed one a
    /// worn two-handed weapon or, with both slots taken, the one worn first. The reach follows the weapon
    /// in slot 0.
    /// </summary>
    public static void AddItemWeapon(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        Send(it, "EquipItem");
        var displaced = new List<Item>(2);
        if (it.StatsItem is { isTwoHanded: true })
        {
            foreach (var worn in weapons)
            {
                if (worn != null)
                {
                    displaced.Add(worn);
                }
            }
        }
        else if (weapons[0] is { StatsItem.isTwoHanded: true } big)
        {
            displaced.Add(big);
        }
        else if (weapons[0] != null && weapons[1] != null)
        {
            displaced.Add(EquipItem.Find(x => x == weapons[0] || x == weapons[1])!);
        }

        EquipItem.Add(it);
        StatsHero.UpdateStatsAdd(it);
        foreach (var worn in displaced)
        {
            TakeOffItem(worn);
        }

        PutIntoWeaponSlot(it);
        SetReach();
        StatsHero.SpriteWeapon();
        Changed?.Invoke();
    }

    /// <summary>Takes an item off the worn state and reports it; it does not go back to the inventory.</summary>
    public static void RemoveItem(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        Send(it, "UnEquipItem");
        if (it.TypeItem == MountType)
        {
            if (PET_Horse == it)
            {
                Dismount();
                PET_Horse = null;
            }
        }
        else if (it.TypeItem == CompanionType)
        {
            Client.instance?.Send(string.Empty, "DeEquipPet");
            if (InstatiatePet is { IsDestroyed: false } pet)
            {
                GameObject.Destroy(pet);
            }

            InstatiatePet = null;
        }

        bool wasWeapon = false;
        for (int i = 0; i < weapons.Length; i++)
        {
            if (weapons[i] == it)
            {
                weapons[i] = null;
                wasWeapon = true;
                break;
            }
        }

        if (wasWeapon)
        {
            SetReach();
        }

        if (Gloves == it)
        {
            Gloves = null;
        }

        if (EquipItem.Remove(it))
        {
            StatsHero.UpdateStatsRemove(it);
        }

        Changed?.Invoke();
    }

    /// <summary>Returns a worn item to the end of the inventory list and takes it off.</summary>
    public static void TakeOffItem(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        RemoveItem(it);
        Inventory.HandBack(it);
    }

    /// <summary>Puts a weapon into the first empty slot; false when both are taken.</summary>
    public static bool PutIntoWeaponSlot(Item weapon)
    {
        for (int i = 0; i < weapons.Length; i++)
        {
            if (weapons[i] == weapon)
            {
                return true;
            }
        }

        for (int i = 0; i < weapons.Length; i++)
        {
            if (weapons[i] == null)
            {
                weapons[i] = weapon;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Creates the companion's creature, which follows the hero and outlives scene changes; it replaces any
    /// other creature. Nothing is sent.
    /// </summary>
    public static void SpawnPet(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        if (it.Pet == null)
        {
            Log.Error($"EquipItems: companion \"{it.GameObjectName}\" has no creature");
            return;
        }

        if (InstatiatePet is { IsDestroyed: false } old)
        {
            GameObject.Destroy(old);
        }

        var pet = GameObject.Instantiate(it.Pet);
        pet.Name = it.Pet.Name;
        GameObject.DontDestroyOnLoad(pet);
        InstatiatePet = pet;
        if (pet.GetComponent<PetMove>() == null)
        {
            pet.AddComponent<PetMove>();
        }

        if (pet.GetComponent<HeroPet>() == null)
        {
            pet.AddComponent<HeroPet>();
        }
    }

    /// <summary>The pause shared with the inventory's action: true (with the notice) while it runs, else it starts.</summary>
    public static bool Paused()
    {
        double now = Time.RealtimeSinceStartup;
        if (now <= TimeEquip)
        {
            Notice(WaitText);
            return true;
        }

        TimeEquip = now + 0.5;
        return false;
    }

    /// <summary>
    /// Nothing worn: the worn copies and the companion's creature are destroyed. Another character's save
    /// must not find the last one's gear still on.
    /// </summary>
    public static void Clear()
    {
        foreach (var it in EquipItem)
        {
            if (!it.IsDestroyed)
            {
                GameObject.Destroy(it.GameObject);
            }
        }

        if (InstatiatePet is { IsDestroyed: false } pet)
        {
            GameObject.Destroy(pet);
        }

        EquipItem = [];
        PET_Horse = null;
        weapons = new Item?[2];
        InstatiatePet = null;
        Gloves = null;
        BattleComponent.RangeAttack = BattleComponent.InitialRangeAttack;
        Changed?.Invoke();
    }

    /// <summary>Nothing worn, for tests.</summary>
    internal static void Reset()
    {
        EquipItem = [];
        PET_Horse = null;
        weapons = new Item?[2];
        InstatiatePet = null;
        Gloves = null;
        TimeEquip = double.NegativeInfinity;
        Changed = null;
    }

    private static void Send(Item it, string name) => Client.instance?.Send(Inventory.ConvertItemToSend(it), name);

    // The creature's key; only a companion key may go out, the other clients load it by that name.
    private static void SendPet(Item it)
    {
        string key = it.Pet?.Name ?? string.Empty;
        if (!key.StartsWith("[PET]", StringComparison.Ordinal) || ContentKeys.HasPathParts(key))
        {
            Log.Error($"EquipItems: companion \"{it.GameObjectName}\" has no creature key (\"{key}\"); not reported");
            return;
        }

        Client.instance?.Send(key, "EquipPet");
    }

    // The worn item the new one pushes out of its slot: the earliest ring of two, the worn gloves, or the
    // item of the same kind.
    private static Item? Displaced(Item it)
    {
        var stats = it.StatsItem;
        if (stats is { isRing: true })
        {
            Item? first = null;
            int count = 0;
            foreach (var worn in EquipItem)
            {
                if (worn != it && worn.StatsItem is { isRing: true })
                {
                    first ??= worn;
                    count++;
                }
            }

            return count >= 2 ? first : null;
        }

        if (stats is { isGloves: true })
        {
            return Gloves is { } old && old != it && EquipItem.Contains(old) ? old
                : EquipItem.Find(x => x != it && x.StatsItem is { isGloves: true });
        }

        return EquipItem.Find(x => x != it && x.TypeItem == it.TypeItem && x.StatsItem is not { isWeapon: true } && x.StatsItem is not { isRing: true });
    }

    // The reach of the weapon that is left (slot 0 first); bare hands without one.
    private static void SetReach()
    {
        var left = weapons[0] ?? weapons[1];
        BattleComponent.RangeAttack = left?.StatsItem is { } st ? st.DistanceAttack.GetValue() / 1000f : BattleComponent.UnarmedRangeAttack;
    }

    private static void Dismount()
    {
        if (!ControllerPlayer.horse)
        {
            return;
        }

        ControllerPlayer.instance?.UseHorse();
        if (ControllerPlayer.horse)
        {
            // No hero in the world to do it: the others still learn that the rider is on foot.
            ControllerPlayer.horse = false;
            ControllerPlayer.maxSpeedPlayer = ControllerPlayer.RunningSpeed();
            Client.instance?.Send("none|" + Extension.GetFloatText(ControllerPlayer.maxSpeedPlayer), "HorseEquip");
        }
    }

    private void MarkDirty() => _dirty = true;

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
