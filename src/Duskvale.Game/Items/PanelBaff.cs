using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Net;

namespace Duskvale.Game.Items;

/// <summary>The hero's active buffs: their bonuses, their end times and one cell each.</summary>
public sealed class PanelBaff : Component
{
    public const int CellsInRow = 8;

    private static PanelBaff? _inc;
    private static int _incGeneration;

    /// <summary>The active buffs in the order they started.</summary>
    public List<Baff> allBaffs = [];

    /// <summary>End of each active buff, in real seconds since start.</summary>
    public Dictionary<Baff, double> TimeBaff = [];

    public List<GameObject> calls = [];

    /// <summary>Parent of the cells.</summary>
    public Transform? AllBaff;

    /// <summary>Cell template.</summary>
    public GameObject? call;

    private readonly float[] _scroll = new float[2];

    /// <summary>The buff panel, once it has woken.</summary>
    public static PanelBaff? inc
    {
        get => _incGeneration == EngineRuntime.Generation && _inc is { IsDestroyed: false } ? _inc : null;
        private set
        {
            _inc = value;
            _incGeneration = EngineRuntime.Generation;
        }
    }

    public override void Awake()
    {
        inc = this;
        paramBaff.Clear();
        call?.SetActive(false);
    }

    /// <summary>
    /// Starts the buff of a used food or potion item on the buff panel and tells the server, which takes the
    /// unit. False, with nothing started or sent, when there is no panel, no carrying item or no connection:
    /// the caller must then keep the unit too.
    /// </summary>
    public static bool AddBaff(Baff b)
    {
        ArgumentNullException.ThrowIfNull(b);
        if (inc is not { } panel)
        {
            Log.Error($"AddBaff: no buff panel; \"{b.Name}\" not started");
            return false;
        }

        return panel.Add(b);
    }

    public override void Update()
    {
        double now = Time.RealtimeSinceStartup;
        for (int i = allBaffs.Count - 1; i >= 0; i--)
        {
            var baff = allBaffs[i];
            if (TimeBaff.TryGetValue(baff, out double end) && now >= end)
            {
                RemoveBaff(baff);
            }
        }
    }

    /// <summary>Ends a buff: its bonuses are taken away and its cell goes.</summary>
    public void RemoveBaff(Baff baff)
    {
        ArgumentNullException.ThrowIfNull(baff);
        if (!allBaffs.Remove(baff))
        {
            return;
        }

        TimeBaff.Remove(baff);
        paramBaff.RemoveStats(baff);
        Drop(baff);
        UpdatePanelBaff();
    }

    /// <summary>One cell per active buff, eight to a row.</summary>
    public void UpdatePanelBaff()
    {
        foreach (var cell in calls)
        {
            Destroy(cell);
        }

        calls.Clear();
        if (call is null || AllBaff is null)
        {
            return;
        }

        Extension.CreatedInventory(allBaffs.Count, CellsInRow, calls, call, AllBaff, _scroll, 0);
        for (int i = 0; i < calls.Count && i < allBaffs.Count; i++)
        {
            if (calls[i].Transform.Find("Picture")?.GameObject.GetComponent<Image>() is { } picture)
            {
                picture.Sprite = allBaffs[i].img;
            }
        }
    }

    private bool Add(Baff b)
    {
        if (b.meItem is not { IsDestroyed: false } item)
        {
            Log.Error($"AddBaff: \"{b.Name}\" belongs to no item; not started");
            return false;
        }

        if (Client.instance is not { } client)
        {
            Log.Error($"AddBaff: no connection to tell the server; \"{b.Name}\" not started");
            return false;
        }

        // Buffs with the same picture do not run together: the new one replaces the old.
        var same = allBaffs.Find(x => x.img == b.img);
        if (same != null)
        {
            allBaffs.Remove(same);
            TimeBaff.Remove(same);
            paramBaff.RemoveStats(same);
            Drop(same);
        }

        var fresh = Extension.GetBaff(item);
        paramBaff.AddStats(fresh);
        allBaffs.Add(fresh);
        var d = fresh.duration ?? [];
        double seconds = (Part(d, 0) * 86400.0) + (Part(d, 1) * 3600.0) + (Part(d, 2) * 60.0) + Part(d, 3);
        TimeBaff[fresh] = Time.RealtimeSinceStartup + seconds;
        UpdatePanelBaff();
        client.Send(item.GameObjectName + "|" + Inventory.ConvertItemToSend(item), "AddBaff");

        if (fresh.Effect is { } effect && GameObject.FindWithTag("Player") is { } hero)
        {
            Instantiate(effect, hero.Transform);
        }

        return true;
    }

    // A buff made from a copy of its item owns that copy; shared buffs stay.
    private static void Drop(Baff baff)
    {
        if (!Extension.AllBaff.ContainsValue(baff) && baff.GetComponent<Item>() is { } copy)
        {
            Destroy(copy.GameObject);
        }
    }

    private static int Part(int[] d, int i) => i < d.Length ? d[i] : 0;
}
