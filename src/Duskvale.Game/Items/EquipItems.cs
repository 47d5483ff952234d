using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Game.Hero;
using Duskvale.Game.Net;

namespace Duskvale.Game.Items;

/// <summary>What the hero wears. One worn state per process.</summary>
public class EquipItems : Component
{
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

    /// <summary>
    /// Puts on an item that is not a weapon, reporting it to the server. An item of a slot that holds one
    /// (a third ring, other gloves, a second item of the same kind) sends the worn one back to the inventory.
    /// </summary>
    public static void AddItem(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        Send(it, "EquipItem");
        var stats = it.StatsItem;
        if (stats is { isRing: true })
        {
            var rings = EquipItem.FindAll(x => x.StatsItem is { isRing: true });
            if (rings.Count >= 2)
            {
                TakeOffItem(rings[0]);
            }
        }
        else if (stats is { isGloves: true })
        {
            if (Gloves is { } old && EquipItem.Contains(old))
            {
                TakeOffItem(old);
            }

            Gloves = it;
        }
        else if (EquipItem.Find(x => x.TypeItem == it.TypeItem && x.StatsItem is not { isWeapon: true }) is { } same)
        {
            TakeOffItem(same);
        }

        if (it.TypeItem == "ездовое")
        {
            PET_Horse = it;
        }
        else if (it.TypeItem == "помощь")
        {
            Client.instance?.Send(it.Pet?.Name ?? string.Empty, "EquipPet");
            SpawnPet(it);
        }

        EquipItem.Add(it);
        StatsHero.UpdateStatsAdd(it);
    }

    /// <summary>
    /// Puts on a weapon: a two-handed one frees both slots, a one-handed one frees a two-handed weapon and,
    /// with both slots taken, the one worn first. The reach follows the weapon in slot 0.
    /// </summary>
    public static void AddItemWeapon(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        Send(it, "EquipItem");
        bool twoHanded = it.StatsItem is { isTwoHanded: true };
        if (twoHanded)
        {
            foreach (var worn in weapons)
            {
                if (worn != null)
                {
                    TakeOffItem(worn);
                }
            }
        }
        else if (weapons[0] is { StatsItem.isTwoHanded: true } big)
        {
            TakeOffItem(big);
        }
        else if (weapons[0] != null && weapons[1] != null)
        {
            TakeOffItem(EquipItem.Find(x => x == weapons[0] || x == weapons[1])!);
        }

        PutIntoWeaponSlot(it);
        if (weapons[0]?.StatsItem is { } first)
        {
            BattleComponent.RangeAttack = first.DistanceAttack.GetValue() / 1000f;
        }

        EquipItem.Add(it);
        StatsHero.UpdateStatsAdd(it);
    }

    /// <summary>Takes an item off the worn state and reports it; it does not go back to the inventory.</summary>
    public static void RemoveItem(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        Send(it, "UnEquipItem");
        if (it.TypeItem == "ездовое" && PET_Horse == it)
        {
            PET_Horse = null;
        }
        else if (it.TypeItem == "помощь")
        {
            Client.instance?.Send(string.Empty, "DeEquipPet");
            if (InstatiatePet is { IsDestroyed: false } pet)
            {
                GameObject.Destroy(pet);
            }

            InstatiatePet = null;
        }

        if (weapons[0] == it)
        {
            weapons[0] = null;
        }
        else if (weapons[1] == it)
        {
            weapons[1] = null;
        }

        if (it.StatsItem is { isWeapon: true })
        {
            // The remaining weapon gives the reach; none left, bare hands.
            var left = weapons[0] ?? weapons[1];
            BattleComponent.RangeAttack = left?.StatsItem is { } st ? st.DistanceAttack.GetValue() / 1000f : BattleComponent.UnarmedRangeAttack;
        }

        if (Gloves == it)
        {
            Gloves = null;
        }

        if (EquipItem.Remove(it))
        {
            StatsHero.UpdateStatsRemove(it);
        }
    }

    /// <summary>Returns a worn item to the end of the inventory list and takes it off.</summary>
    public static void TakeOffItem(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        RemoveItem(it);
        Inventory.HandBack(it);
    }

    private static void Send(Item it, string name) => Client.instance?.Send(Inventory.ConvertItemToSend(it), name);

    // The creature follows the hero and outlives scene changes; a new one replaces any other.
    private static void SpawnPet(Item it)
    {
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
        GameObject.DontDestroyOnLoad(pet);
        InstatiatePet = pet;
        if (GameObject.FindWithTag("Player") is { } hero)
        {
            pet.BroadcastMessage("SetTarget", hero.Transform);
        }
    }

    /// <summary>Puts a weapon into the first empty slot; false when both are taken.</summary>
    public static bool PutIntoWeaponSlot(Item weapon)
    {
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

    /// <summary>Nothing worn, for tests.</summary>
    internal static void Reset()
    {
        EquipItem = [];
        PET_Horse = null;
        weapons = new Item?[2];
        InstatiatePet = null;
        Gloves = null;
        TimeEquip = double.NegativeInfinity;
    }
}
