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

    /// <summary>The details pop-up shown while a finger rests on a cell.</summary>
    public RectTransform? PanelCheck;

    public Text? DescCheck;

    /// <summary>A saved time of −666 seconds stands for three days.</summary>
    public const int ThreeDaysMark = -666;

    private static readonly string[] MinutesPair = [" мин", " min"];

    /// <summary>The unit after the remaining minutes.</summary>
    public static string Minutes => Extension.InLanguage(MinutesPair);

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
        PanelCheck?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Restores one saved buff: key and remaining seconds. Its end is counted from now; a buff already over,
    /// or whose key names nothing with a buff, is left out (logged).
    /// </summary>
    public void IncomingData(string[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 2 || !Net.WireText.TryParseInt(data[1], out int seconds))
        {
            throw new FormatException($"Buff record '{string.Join('*', data)}': key*seconds expected");
        }

        if (seconds <= 0 && seconds != ThreeDaysMark)
        {
            Log.Info($"Buff \"{data[0]}\" has ended; not restored");
            return;
        }

        Baff? baff;
        try
        {
            baff = Restored(data[0]);
        }
        catch (Exception e) when (e is MissingContentException or Duskvale.Content.AssetLoadException)
        {
            Log.Error($"Buff \"{data[0]}\" not restored: {e.Message}");
            return;
        }

        if (baff is null)
        {
            return;
        }

        allBaffs.Add(baff);
        TimeBaff[baff] = Time.RealtimeSinceStartup + (seconds == ThreeDaysMark ? 3 * 86400.0 : seconds);
        paramBaff.AddStats(baff);
        if (baff.Effect is { } effect && GameObject.FindWithTag("Player") is { } hero)
        {
            Instantiate(effect, hero.Transform);
        }

        UpdatePanelBaff();
    }

    /// <summary>Seconds until <paramref name="baff"/> ends; 0 for a buff not running.</summary>
    public double Remaining(Baff baff) =>
        TimeBaff.TryGetValue(baff, out double end) ? Math.Max(end - Time.RealtimeSinceStartup, 0) : 0;

    /// <summary>Shows the details of <paramref name="baff"/> beside its cell: name, description, whole minutes left.</summary>
    public void CheckBaff(Baff baff, RectTransform t)
    {
        ArgumentNullException.ThrowIfNull(baff);
        ArgumentNullException.ThrowIfNull(t);
        if (PanelCheck is null)
        {
            return;
        }

        PanelCheck.GameObject.SetActive(true);
        var cell = t.Position;
        PanelCheck.Position = new System.Numerics.Vector3(cell.X + (PanelCheck.Rect.Width / 1.3f), cell.Y, PanelCheck.Position.Z);
        if (DescCheck != null)
        {
            DescCheck.FontSize = Math.Min(DescCheck.FontSize, Extension.Size);
            var minutes = (long)(Remaining(baff) / 60);
            DescCheck.Value = baff.Name + "\n" + baff.desc + "\n" + minutes.ToString(System.Globalization.CultureInfo.InvariantCulture) + Minutes;
        }
    }

    /// <summary>Hides the details.</summary>
    public void ClsoeBaff()
    {
        if (DescCheck != null)
        {
            DescCheck.Value = string.Empty;
        }

        PanelCheck?.GameObject.SetActive(false);
    }

    /// <summary>Restores every buff of the loaded save in place of those running (a second load of the character).</summary>
    public void RestoreSaved(IReadOnlyList<string[]> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        for (int i = allBaffs.Count - 1; i >= 0; i--)
        {
            RemoveBaff(allBaffs[i]);
        }

        foreach (var record in records)
        {
            IncomingData(record);
        }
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

            var drag = calls[i].GetComponent<DragBaff>() ?? calls[i].AddComponent<DragBaff>();
            drag.baff = allBaffs[i];
            drag.panel = this;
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

    // A "[BAFF]" key is the shared buff; any other key is an item whose own copy carries the buff.
    private static Baff? Restored(string key)
    {
        if (key.Contains("[BAFF]", StringComparison.Ordinal))
        {
            return Extension.GetBaff(key);
        }

        var item = Extension.GetItem(key);
        if (item.baff is not { IsDestroyed: false } baff)
        {
            Destroy(item.GameObject);
            Log.Error($"Buff \"{key}\" not restored: the item carries no buff");
            return null;
        }

        item.LoadSettings();
        return baff;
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
