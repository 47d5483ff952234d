using System.Globalization;
using System.Text;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;

namespace Duskvale.Game.Items;

// The worn-items panel: drawing the slot cells, the check panel of a worn item and its take-off button.
public partial class EquipItems
{
    private static readonly string[] HealthWord = ["здоровье", "health"];
    private static readonly string[] ReachWord = ["дальность", "reach"];

    private readonly List<Item> _walk = [];
    private readonly StringBuilder _sheet = new(256);

    /// <summary>
    /// Redraws every cell from the worn items. Weapons of another class, and weapons or rings beyond what
    /// the slots hold, are taken off first and go back to the inventory.
    /// </summary>
    public void LoadEquipItem()
    {
        numWeapon = 0;
        numRings = 0;
        SetDeffaultCall();
        Settle();
        _walk.Clear();
        _walk.AddRange(EquipItem);
        foreach (var it in _walk)
        {
            // Each worn item once, also when an earlier one pushed it out.
            if (EquipItem.Contains(it))
            {
                LoadCall(it);
            }
        }

        _walk.Clear();
        if (CombatStrength != null)
        {
            CombatStrength.Value = Extension._Language.CS + "\n" + StatsHero.CombatStrength.ToString(CultureInfo.InvariantCulture);
        }

        if (StatsText != null)
        {
            int lang = Extension.Language == 0 ? 0 : 1;
            _sheet.Clear();
            _sheet.Append(HealthWord[lang]).Append(':').Append(StatsHero.Health.ToString()).Append('/').Append(StatsHero.MaxHealth.ToString()).Append('\n');
            _sheet.Append(StatsHero.StatsString);
            _sheet.Append(ReachWord[lang]).Append(':').Append(Extension.GetFloatText(BattleComponent.RangeAttack));
            StatsText.Value = _sheet.ToString();
        }
    }

    /// <summary>Draws a worn item into its cell; an item already there is taken off.</summary>
    public void LoadCall(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        if (it.StatsItem is { isWeapon: true } or { isRing: true } or { isGloves: true })
        {
            EquipDoubleItem(it);
            return;
        }

        var cell = _cells.Find(c => c.GameObject.Name == it.TypeItem);
        if (cell == null)
        {
            // Worn and counted, but this panel has no cell for its kind.
            return;
        }

        if (cell.Item is { } other && other != it && EquipItem.Contains(other))
        {
            TakeOffItem(other);
        }

        Hold(cell, it);
        LoadCallEquip(cell, it);
    }

    /// <summary>Draws a weapon, a ring or gloves into the cells of its pair.</summary>
    public void EquipDoubleItem(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        var stats = it.StatsItem!;
        if (stats.isWeapon)
        {
            numWeapon = Math.Min(numWeapon + 1, 2);
            int slot = Array.IndexOf(weapons, it);
            if (stats.isTwoHanded)
            {
                if (weapon[0] is { } first)
                {
                    Hold(first, it);
                    LoadCallEquip(first, it);
                }

                if (weapon[1] is { } second)
                {
                    Hold(second, null);
                    LoadCallEquip(second, it);
                    if (stats.TwoHandsSprite is { } other && second.Picture is { } picture)
                    {
                        picture.Sprite = other;
                    }
                }
            }
            else if (FreeCell(weapon, slot) is { } cell)
            {
                Hold(cell, it);
                LoadCallEquip(cell, it);
            }
        }
        else if (stats.isRing)
        {
            numRings = Math.Min(numRings + 1, 2);
            if (FreeCell(rings, -1) is { } cell)
            {
                Hold(cell, it);
                LoadCallEquip(cell, it);
            }
        }
        else
        {
            if (Gloves is { } old && old != it && EquipItem.Contains(old))
            {
                TakeOffItem(old);
            }

            Gloves = it;
            foreach (var cell in gloves)
            {
                if (cell != null)
                {
                    Hold(cell, it);
                    LoadCallEquip(cell, it);
                }
            }
        }
    }

    /// <summary>Empties every cell: no item, the slot's empty picture, no tint, no improvement.</summary>
    public void SetDeffaultCall()
    {
        foreach (var cell in _cells)
        {
            Hold(cell, null);
            if (cell.Improvement is { } improvement)
            {
                improvement.Value = string.Empty;
                improvement.GameObject.SetActive(false);
            }

            if (cell.Background is { } background)
            {
                background.Color = Color.Clear;
            }

            if (cell.Picture is { } picture)
            {
                picture.Sprite = Resources.Load<Sprite>(NullPicture + SlotOf(cell));
                picture.Color = Color.White;
            }

            cell.Selection?.SetActive(false);
        }
    }

    /// <summary>A tap on a slot cell: the check panel for the worn item it holds.</summary>
    public void CheckEquipItem(DragOneItem drag)
    {
        ArgumentNullException.ThrowIfNull(drag);
        if (drag.item is not { IsDestroyed: false } it || !EquipItem.Contains(it) || PanelCheckItem.Length == 0)
        {
            return;
        }

        int index = Math.Clamp(it.NumPanel, 0, PanelCheckItem.Length - 1);
        if (PanelCheckItem[index] is not { } panel)
        {
            return;
        }

        inv?.HideCheckPanels();
        HideCheckPanels();
        OpenPanel = index;
        CheckItem = it;
        Extension.CheckItem(panel, it);
        panel.Action?.GameObject.SetActive(true);
        panel.ActionText?.Value = TakeOffText;
        foreach (var cell in _cells)
        {
            cell.Selection?.SetActive(cell.GameObject == drag.GameObject);
        }
    }

    /// <summary>The take-off button: the checked item goes back to the inventory, after the equip pause.</summary>
    public void TakeOffItem()
    {
        if (CheckItem is not { } it)
        {
            return;
        }

        if (Paused())
        {
            return;
        }

        if (EquipItem.Contains(it))
        {
            RemoveItem(it);
            if (it.StatsItem is { isWeapon: true })
            {
                numWeapon = Math.Max(numWeapon - 1, 0);
            }
            else if (it.StatsItem is { isRing: true })
            {
                numRings = Math.Max(numRings - 1, 0);
            }

            Inventory.HandBack(it);
        }

        HideCheckPanels();
        CheckItem = null;
        inv?.RecreateInventory();
        LoadEquipItem();
    }

    /// <summary>A right click on a worn cell or its drop onto the bag: the item comes off as with the take-off button.</summary>
    public void TakeOff(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        if (!EquipItem.Contains(it))
        {
            return;
        }

        HideCheckPanels();
        inv?.HideCheckPanels();
        CheckItem = it;
        TakeOffItem();
    }

    /// <summary>The worn cell <paramref name="hovered"/> is, or lies in; null elsewhere.</summary>
    public ItemCell? WornCellAt(GameObject? hovered)
    {
        for (var t = hovered?.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ItemCell>() is { } cell && _cells.Contains(cell))
            {
                return cell;
            }

            if (t == AllCall)
            {
                break;
            }
        }

        return null;
    }

    /// <summary>Whether <paramref name="it"/> is worn in <paramref name="cell"/>: the cell is named after the item's kind.</summary>
    public static bool Fits(ItemCell cell, Item it)
    {
        ArgumentNullException.ThrowIfNull(cell);
        ArgumentNullException.ThrowIfNull(it);
        return it.Equip && SlotOf(cell) == it.TypeItem;
    }

    /// <summary>Takes off the weapon worn first; it goes back to the inventory.</summary>
    public static void DeleteUnnecessaryWeapon()
    {
        if (EquipItem.Find(x => x.StatsItem is { isWeapon: true }) is { } first)
        {
            TakeOffItem(first);
        }
    }

    /// <summary>Takes off the ring worn first; it goes back to the inventory.</summary>
    public static void DeleteUnnecessaryRing()
    {
        if (EquipItem.Find(x => x.StatsItem is { isRing: true }) is { } first)
        {
            TakeOffItem(first);
        }
    }

    public void HideCheckPanels()
    {
        foreach (var panel in PanelCheckItem)
        {
            panel?.GameObject.SetActive(false);
        }

        foreach (var cell in _cells)
        {
            cell.Selection?.SetActive(false);
        }
    }

    /// <summary>The panel was closed: no worn item is being checked.</summary>
    public void Close()
    {
        HideCheckPanels();
        CheckItem = null;
    }

    /// <summary>
    /// Brings the worn state within what the slots hold: weapons of another class, weapons beyond two hands
    /// and rings beyond two go back to the inventory (earliest first), and every worn weapon has a slot.
    /// </summary>
    public static void Settle()
    {
        int heroClass = StatsHero.Class.GetValue();
        while (EquipItem.Find(x => x.StatsItem is { isWeapon: true } st && st.s is { } s && s.Type != heroClass) is { } foreign)
        {
            TakeOffItem(foreign);
        }

        while (Hands() > 2)
        {
            DeleteUnnecessaryWeapon();
        }

        while (EquipItem.FindAll(x => x.StatsItem is { isRing: true }).Count > 2)
        {
            DeleteUnnecessaryRing();
        }

        for (int i = 0; i < weapons.Length; i++)
        {
            if (weapons[i] is { } held && !EquipItem.Contains(held))
            {
                weapons[i] = null;
            }
        }

        foreach (var it in EquipItem)
        {
            if (it.StatsItem is { isWeapon: true })
            {
                PutIntoWeaponSlot(it);
            }
        }

        SetReach();
        StatsHero.SpriteWeapon();
    }

    /// <summary>Tints a slot cell with the item's rarity, shows its picture and its improvement.</summary>
    public static void LoadCallEquip(ItemCell Call, Item it)
    {
        ArgumentNullException.ThrowIfNull(Call);
        ArgumentNullException.ThrowIfNull(it);
        if (Call.Background is { } background)
        {
            background.Color = it.Rarity;
        }

        if (Call.Picture is { } picture)
        {
            picture.Sprite = it.Sprite;
            picture.Color = Color.White;
        }

        int level = it.StatsItem?.Improvement.GetValue() ?? 0;
        if (level > 0 && Call.Improvement is { } improvement)
        {
            improvement.GameObject.SetActive(true);
            improvement.Value = "+" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The take-off action's word in the current language.</summary>
    public static string TakeOffText => TakeOffWord[Extension.Language == 0 ? 0 : 1];

    /// <summary>The item type a slot cell takes: its name up to the first space.</summary>
    public static string SlotOf(ItemCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        string name = cell.GameObject.Name;
        int space = name.IndexOf(' ', StringComparison.Ordinal);
        return space < 0 ? name : name[..space];
    }

    // Hands the worn weapons take: two for a two-handed one.
    private static int Hands()
    {
        int hands = 0;
        foreach (var it in EquipItem)
        {
            if (it.StatsItem is { isWeapon: true } st)
            {
                hands += st.isTwoHanded ? 2 : 1;
            }
        }

        return hands;
    }

    // The weapon's own slot cell when it is free, else the first cell of the pair that holds nothing.
    private static ItemCell? FreeCell(ItemCell?[] pair, int preferred)
    {
        if (preferred >= 0 && preferred < pair.Length && pair[preferred] is { Item: null } own)
        {
            return own;
        }

        foreach (var cell in pair)
        {
            if (cell is { Item: null })
            {
                return cell;
            }
        }

        return null;
    }

    private static void Hold(ItemCell cell, Item? it)
    {
        cell.Item = it;
        if (cell.GetComponent<DragOneItem>() is { } drag)
        {
            drag.item = it;
        }
    }
}
