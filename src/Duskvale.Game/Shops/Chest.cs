using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;
using Duskvale.Game.Items;
using Duskvale.Game.Net;

namespace Duskvale.Game.Shops;

/// <summary>
/// A chest standing in a location, opened once per character: a tap near it plays the opening frames, then
/// the chest is remembered as open, the server is told and the chest is hidden. Its contents are the server's.
/// </summary>
public sealed class Chest : Component
{
    public bool Open;
    public int IdChest;

    /// <summary>The opening frames, shown one after the other.</summary>
    public List<Sprite?> OpenFrames = [];

    public float FrameSeconds = 0.15f;

    /// <summary>Authored for the server, which gives these when the chest is opened.</summary>
    public List<string> items = [];

    public List<int> count = [];

    private SpriteRenderer? _renderer;
    private double _started;

    public override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    /// <summary>Starts the opening once.</summary>
    public void OpenChest()
    {
        if (Open)
        {
            return;
        }

        Open = true;
        _started = Time.UnscaledTime;
    }

    public override void Update()
    {
        if (!Open || !GameObject.ActiveSelf)
        {
            return;
        }

        int frame = (int)((Time.UnscaledTime - _started) / Math.Max(FrameSeconds, 0.01f));
        if (frame < OpenFrames.Count)
        {
            _renderer?.Sprite = OpenFrames[frame];
            return;
        }

        EndAnimOpen();
    }

    /// <summary>The opening is over: remembered, told to the server once, and hidden.</summary>
    public void EndAnimOpen()
    {
        if (!Inventory.IdOpenChest.Contains(IdChest))
        {
            Inventory.IdOpenChest.Add(IdChest);
            Client.instance?.Send(IdChest.ToString(System.Globalization.CultureInfo.InvariantCulture), "IdChestOpen");
        }

        GameObject.SetActive(false);
    }
}
