/*
 * Drives fishing through three flags: fishing is set by the action button, _waiting by a cast and
 * caught by a bite. OnAreaStay supplies the spot, OnTapped leads to CheckTag for the cast, and
 * Update times the bite and moves the needle. OnClickCaught settles the attempt and starts the
 * next wait on the same cast, so the cycle repeats until StopFishing. That is reached by leaving
 * the spot, pressing the button again, running out of bait or finding no fish, and it clears all
 * three flags and gives movement back.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Game.Social;

namespace Duskvale.Game.Professions;

/// <summary>
/// The hero's fishing: the action button at a spot turns it on, a tap on the water near the hero casts
/// the float, a bite after ten seconds starts the catch mini-game, and the catch button ends it. Each
/// attempt spends a bait and is reported to the server, which decides the catch.
/// </summary>
public sealed class PlayerAction : Component
{
    public const string SpotTag = "Fishing";
    public const string WaterTag = "water";
    public const float CastRange = 1f;
    public const double BiteWait = 10;
    public const double NeedleStep = 0.01;
    public const int ExpPerAttempt = 10;

    private const int FishingPicture = 2;

    public HERO? hero;
    public GameObject? GeneralObjectFishing;
    public GameObject? AnimFish;
    public bool fishing;
    public FishingArea? FishingArea;
    public GameObject? BobblesObject;
    public GameObject? objSpawn;
    public List<GameObject?> ImageOff = [];
    public GameObject? CaughtObject;
    public GameObject? Help;
    public Slider? slider;
    public Scrollbar? scrollbar;

    /// <summary>Drawn over the needle's track exactly where the zone lies, from centre − half-width to centre + half-width.</summary>
    public RectTransform? Zone;
    /// <summary>
    /// Half-width of the catch zone on the needle's track, copied to the scrollbar's Size at each
    /// cast; 0.18 makes a zone 0.36 wide.
    /// </summary>
    public float fixedFish = 0.18f;
    public Item? Worm;
    public bool caught;
    public Item? fishCaught;
    /// <summary>
    /// Counts casts. A wait stores its number in _waitFor, and Update drops a bite whose number is
    /// no longer the current one.
    /// </summary>
    public int numFishing;

    private readonly Random _random = new();
    private bool _up = true;
    private bool _waiting;
    private int _waitFor;
    private double _biteAt;
    private double _nextStep;
    private string _baitKey = string.Empty;

    public static PlayerAction? instance { get; private set; }

    /// <summary>The key of the bait spent on each attempt.</summary>
    public string BaitKey => _baitKey;

    public override void Awake()
    {
        instance = this;
        // Read once, so a later change of Worm has no effect here. Without a Worm, WaitForBite
        // ends the fishing at the first cast.
        _baitKey = Worm != null ? KeyOf(Worm) : string.Empty;
    }

    public override void Start()
    {
        // The hero is another object of the kept interface.
        hero ??= ControllerPlayer.instance?.GetComponent<HERO>();
        ControllerPlayer.AreaStay.Add(OnAreaStay);
        ControllerPlayer.AreaLeft.Add(OnAreaLeft);
        ControllerPlayer.ActionPressed.Add(OnAction);
        ControllerPlayer.Tapped.Add(OnTapped);
    }

    public override void OnDestroy()
    {
        ControllerPlayer.AreaStay.Remove(OnAreaStay);
        ControllerPlayer.AreaLeft.Remove(OnAreaLeft);
        ControllerPlayer.ActionPressed.Remove(OnAction);
        ControllerPlayer.Tapped.Remove(OnTapped);
        // A newer component may already have taken the slot, so only its own reference is cleared.
        if (instance == this)
        {
            instance = null;
        }
    }

    public override void Update()
    {
        var now = Time.RealtimeSinceStartup;
        if (_waiting && now >= _biteAt)
        {
            // Cleared before Bite, so one wait gives at most one bite.
            _waiting = false;
            if (fishing && numFishing == _waitFor)
            {
                Bite();
            }
        }

        // The needle moves one step per hundredth of a second of real time, however the frames fall.
        while (caught && now >= _nextStep)
        {
            // Advancing by the step, not to the present, keeps the time still owed: a frame of
            // 0.05 s makes about five steps.
            _nextStep += NeedleStep;
            MoveNeedle();
        }
    }

    /// <summary>
    /// Hides the parts that StopFishing shows again, so the two must stay paired.
    /// </summary>
    public void StartFishing()
    {
        foreach (var part in ImageOff)
        {
            part?.SetActive(false);
        }
    }

    /// <summary>
    /// Works from any stage. It reports nothing and takes no bait, so an attempt left before the
    /// catch button costs none.
    /// </summary>
    public void StopFishing()
    {
        fishing = false;
        caught = false;
        _waiting = false;
        GeneralObjectFishing?.SetActive(false);
        CaughtObject?.SetActive(false);
        AnimFish?.SetActive(false);
        FishingArea?.area?.SetActive(false);
        ControllerPlayer.BlockMove = false;
        hero?.StopAnim("fishing");
        if (objSpawn != null)
        {
            GameObject.Destroy(objSpawn);
            objSpawn = null;
        }

        foreach (var part in ImageOff)
        {
            part?.SetActive(true);
        }
    }

    /// <summary>A tap on the water at <paramref name="point"/>.</summary>
    public void CheckTag(Collider2D hit, Vector2 point)
    {
        // BlockMove stays set after a cast, so further taps on the water do not cast again while
        // the float is out.
        if (ControllerPlayer.BlockMove || !fishing || ControllerPlayer.MyTransform is not { } me)
        {
            return;
        }

        // Depth is ignored. With the hero at (2, 3), a tap at (2.3, 3.4) is 0.5 away and casts;
        // one at (3, 4) is about 1.41 away and is refused.
        if (Vector2.Distance(new Vector2(me.Position.X, me.Position.Y), point) > CastRange)
        {
            Notice(Extension._Language.Fishing[0]);
            return;
        }

        ControllerPlayer.BlockMove = true;
        if (objSpawn != null)
        {
            GameObject.Destroy(objSpawn);
        }

        objSpawn = BobblesObject != null ? GameObject.Instantiate(BobblesObject, new Vector3(point, 0f)) : null;
        objSpawn?.SetActive(true);
        if (scrollbar != null)
        {
            scrollbar.Size = fixedFish;
        }

        AnimFish?.SetActive(true);
        hero?.PlayAnim("fishing");
        Help?.SetActive(false);
        numFishing++;
        Log.Info("WaitFishCaught");
        // Must come last: without bait it ends in StopFishing, which undoes the block, float and
        // animation set above.
        WaitForBite(numFishing);
    }

    /// <summary>The catch button.</summary>
    public void OnClickCaught()
    {
        if (!caught)
        {
            return;
        }

        // Cleared first, which stops the needle and makes further clicks do nothing until the next
        // bite.
        caught = false;
        // Experience is added for a hit and a miss alike, and the bait below is spent the same
        // way.
        AddProfessions.dataProfessions[AddProfessions.Fishing].AddExp(ExpPerAttempt);
        var needle = slider?.Value ?? 0f;
        var centre = scrollbar?.Value ?? 0f;
        var half = scrollbar?.Size ?? fixedFish;
        // The edges themselves miss. With centre 0.5 and half-width 0.18 the zone runs from 0.32
        // to 0.68, so a needle at 0.4 hooks and one at 0.7 does not.
        var hooked = needle > centre - half && needle < centre + half;
        Client.instance?.Send(hooked && fishCaught != null ? "true|" + KeyOf(fishCaught) : "false", "Fishing");
        SpendBait();
        fishCaught = null;
        CaughtObject?.SetActive(false);
        // The float stays out, so the cast number is reused; if that was the last bait, this stops
        // the fishing instead.
        WaitForBite(numFishing);
    }

    public void NotWorm()
    {
        Notice(Extension._Language.Fishing[1]);
        StopFishing();
    }

    private void OnAreaStay(ControllerPlayer player, Collider2D col)
    {
        if (col.Tag != SpotTag || col.GetComponentInParent<FishingArea>() is not { } spot)
        {
            return;
        }

        FishingArea = spot;
        if (player.BTN_Type != ControllerPlayer.ActionFishing)
        {
            player.LoadType(ControllerPlayer.ActionFishing, FishingPicture);
        }
    }

    private void OnAreaLeft(ControllerPlayer player, Collider2D col)
    {
        if (col.Tag == SpotTag && col.GetComponentInParent<FishingArea>() == FishingArea)
        {
            if (fishing)
            {
                // Must run before FishingArea is cleared, because it hides the spot's area object
                // through that field.
                StopFishing();
            }

            FishingArea = null;
        }
    }

    private void OnAction(ControllerPlayer player, string action)
    {
        if (action != ControllerPlayer.ActionFishing || FishingArea is not { } spot || ControllerPlayer.horse)
        {
            return;
        }

        if (AddProfessions.dataProfessions[AddProfessions.Fishing].Level < spot.ReqLevel)
        {
            Notice(Extension._Language.ReqLevelFromAction + Extension._Language.ProfReq[0] + " " + spot.ReqLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        if (fishing)
        {
            StopFishing();
            return;
        }

        fishing = true;
        spot.area?.SetActive(true);
        GeneralObjectFishing?.SetActive(true);
        Help?.SetActive(true);
        StartFishing();
    }

    private void OnTapped(ControllerPlayer player, Collider2D col)
    {
        if (col.Tag == WaterTag)
        {
            CheckTag(col, player.MP);
        }
    }

    /// <summary>
    /// Only checks that a bait is held; OnClickCaught takes it once the attempt is settled.
    /// </summary>
    private void WaitForBite(int cast)
    {
        if (_baitKey.Length == 0 || Inventory.Count(_baitKey) <= 0)
        {
            NotWorm();
            return;
        }

        _waitFor = cast;
        _biteAt = Time.RealtimeSinceStartup + BiteWait;
        _waiting = true;
    }

    private void Bite()
    {
        // Empty entries are left out and the rest are equally likely, so a fish listed twice among
        // three entries bites two times in three.
        var drops = FishingArea?.drops.Where(d => d != null).ToList() ?? [];
        if (drops.Count == 0)
        {
            Log.Error("Fishing: the spot has no fish");
            StopFishing();
            return;
        }

        fishCaught = drops[_random.Next(drops.Count)];
        CaughtObject?.SetActive(true);
        caught = true;
        if (scrollbar != null)
        {
            scrollbar.Value = (float)_random.NextDouble();
            if (Zone != null)
            {
                // The centre can lie near an end of the track, so the drawing is clipped to it:
                // centre 0.1 with half-width 0.18 is drawn from 0 to 0.28.
                Zone.AnchorMin = new Vector2(Math.Max(scrollbar.Value - scrollbar.Size, 0f), 0f);
                Zone.AnchorMax = new Vector2(Math.Min(scrollbar.Value + scrollbar.Size, 1f), 1f);
            }
        }

        _up = true;
        // Restarted from now; a time left from the previous bite would make Update run some
        // thousand steps at once after a ten-second wait.
        _nextStep = Time.RealtimeSinceStartup + NeedleStep;
    }

    /// <summary>
    /// Sweeps back and forth, turning at about 0.02 and 0.98: 96 steps of 0.01, so roughly a second
    /// each way.
    /// </summary>
    private void MoveNeedle()
    {
        if (slider == null)
        {
            return;
        }

        if (slider.Value <= 0.02f)
        {
            _up = true;
        }

        slider.Value += slider.Value < slider.MaxValue && _up ? 0.01f : -0.01f;
        if (slider.Value >= 0.98f)
        {
            _up = false;
        }
    }

    // The inventory's own bait, never the shared catalog copy.
    private void SpendBait()
    {
        if (Inventory.ItemList.Find(i => i.GameObjectName == _baitKey) is { } held)
        {
            Inventory.RemoveItem(held, 1);
        }
    }

    // An item referenced from content is named after its file, which is its key.
    private static string KeyOf(Item item) => item.GameObjectName.Length > 0 ? item.GameObjectName : item.GameObject.Name;

    private static void Notice(string text) => MessageNotification.Post(text, "#FFFFFF");
}
