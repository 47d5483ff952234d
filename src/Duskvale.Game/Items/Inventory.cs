using Duskvale.Engine;
using Duskvale.Engine.Logging;

namespace Duskvale.Game.Items;

/// <summary>
/// What the player carries: one object per non-stacked item, one object per stacked kind with its unit
/// count, and the currencies. One store per process; the component instance is the inventory screen.
/// </summary>
public partial class Inventory : Component
{
    /// <summary>The carried items in arrival order.</summary>
    public static List<Item> ItemList = [];

    /// <summary>Unit count of every stacked kind in <see cref="ItemList"/>, by key.</summary>
    public static Dictionary<string, int> CountItem = new(StringComparer.Ordinal);

    /// <summary>World chests already opened.</summary>
    public static List<int> IdOpenChest = [];

    public static int MeSilver;

    public static int MeAncientRunes;

    public static int MeCrystall;

    /// <summary>Raised after every change of the carried items, so open screens can rebuild their cells.</summary>
    public static event Action? Changed;

    /// <summary>An item the server gave the hero (loot, a catch, a gathering, a purchase), with its units; raised before it is stored.</summary>
    public static event Action<Item, int>? Received;

    /// <summary>
    /// Puts an item into the inventory, which owns it from then on. Instant-application items are not stored
    /// (their object is destroyed). A stacked kind already held takes the units and the passed object is
    /// destroyed; otherwise the object joins the list.
    /// </summary>
    public static void AddItem(Item item, int count)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.InstantApplication)
        {
            if (!ItemList.Contains(item))
            {
                GameObject.Destroy(item.GameObject);
            }

            return;
        }

        if (item.IsStacked)
        {
            int units = Math.Max(count, 1);
            if (CountItem.TryGetValue(item.GameObjectName, out int held))
            {
                CountItem[item.GameObjectName] = (int)Math.Min((long)held + units, int.MaxValue);

                // The units joined the held stack; this object is no longer needed (unless it is the held one).
                if (!ItemList.Contains(item))
                {
                    GameObject.Destroy(item.GameObject);
                }
            }
            else
            {
                ItemList.Add(item);
                CountItem[item.GameObjectName] = units;
            }
        }
        else
        {
            ItemList.Add(item);
        }

        Changed?.Invoke();
    }

    /// <summary>
    /// Takes units out. A non-stacked item leaves by its <see cref="Item.ID"/> (the first match, destroyed).
    /// A stack loses the units; when none are left the kind leaves the list and its object is destroyed.
    /// </summary>
    public static void RemoveItem(Item item, int count)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!item.IsStacked)
        {
            int index = ItemList.FindIndex(x => !x.IsStacked && x.ID == item.ID);
            if (index < 0)
            {
                return;
            }

            var held = ItemList[index];
            ItemList.RemoveAt(index);
            GameObject.Destroy(held.GameObject);
            Changed?.Invoke();
            return;
        }

        if (!CountItem.TryGetValue(item.GameObjectName, out int units))
        {
            return;
        }

        units -= Math.Max(count, 1);
        if (units > 0)
        {
            CountItem[item.GameObjectName] = units;
        }
        else
        {
            CountItem.Remove(item.GameObjectName);

            // The held object of the kind, also when the caller passed another object of the same key.
            int index = ItemList.FindIndex(x => x.IsStacked && x.GameObjectName == item.GameObjectName);
            if (index >= 0)
            {
                var held = ItemList[index];
                ItemList.RemoveAt(index);
                GameObject.Destroy(held.GameObject);
            }

            else
            {
                Log.Error($"RemoveItem: \"{item.GameObjectName}\" was counted but not listed");
            }
        }

        Changed?.Invoke();
    }

    /// <summary>The held object that matches <paramref name="it"/>: by key for a stacked kind, by instance number otherwise.</summary>
    public static Item? GetItem(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        foreach (var held in ItemList)
        {
            if (it.IsStacked ? held.IsStacked && held.GameObjectName == it.GameObjectName : !held.IsStacked && held.ID == it.ID)
            {
                return held;
            }
        }

        return null;
    }

    /// <summary>The units held of a stacked kind (0 when none).</summary>
    public static int Count(string key) => CountItem.TryGetValue(key, out int units) ? units : 0;

    /// <summary>
    /// Takes a worn item back into the list without any count bookkeeping or notice: the equipment hands it over.
    /// </summary>
    public static void HandBack(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!ItemList.Contains(item))
        {
            ItemList.Add(item);
            Changed?.Invoke();
        }
    }

    /// <summary>Takes an item out of the list without destroying it: it is handed over (to the equipment).</summary>
    public static bool HandOver(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!ItemList.Remove(item))
        {
            return false;
        }

        if (item.IsStacked)
        {
            CountItem.Remove(item.GameObjectName);
        }

        Changed?.Invoke();
        return true;
    }

    /// <summary>An empty inventory; destroys every held object. For a new character and for tests.</summary>
    public static void Clear()
    {
        foreach (var item in ItemList)
        {
            if (!item.IsDestroyed)
            {
                GameObject.Destroy(item.GameObject);
            }
        }

        ItemList = [];
        CountItem = new Dictionary<string, int>(StringComparer.Ordinal);
        IdOpenChest = [];
        MeSilver = 0;
        MeAncientRunes = 0;
        MeCrystall = 0;
    }
}
