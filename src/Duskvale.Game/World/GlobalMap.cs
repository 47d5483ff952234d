using System.Globalization;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Quests;
using Duskvale.Game.Social;

namespace Duskvale.Game.World;

/// <summary>
/// The map controller of a map scene: the map camera dragged with the pointer and zoomed by the wheel within
/// the map's bounds, the hero's place and the tracked quest's target, and, opened from a coach, the coach
/// stops with their price. Everything of the map lies under its own object, far from any location; a place
/// on the map is the world point (the location's map position in world units plus the point in the location)
/// divided by <see cref="del"/>.
/// </summary>
public sealed class GlobalMap : Component
{
    /// <summary>World units per map unit.</summary>
    public const float WorldUnitsPerMapUnit = 10f;

    /// <summary>The name of a coach stop on the map; its parent names the location.</summary>
    public const string StopName = "FAST TRAVEL";

    /// <summary>How near a release must be to a stop, in map units, to pick it.</summary>
    public const float PickRadius = 0.22f;

    private static readonly string[] AskPair = ["Вы учерены что хотите перемеситься?\n\nЦена: ", "Are you sure you want to travel?\n\nPrice: "];

    /// <summary>The map camera's object.</summary>
    public GameObject? ObjectCamera;

    public GameObject? Top;
    public GameObject? Bot;
    public GameObject? Left;
    public GameObject? Right;

    /// <summary>The hero's marker.</summary>
    public GameObject? PlayerOnMap;

    /// <summary>The tracked quest's marker.</summary>
    public SpriteRenderer? targetQuest;

    /// <summary>Quest marker pictures: 0 not yet fulfilled, 1 fulfilled.</summary>
    public Sprite?[] sprites = [];

    /// <summary>The map offers coach travel.</summary>
    public bool IsContainsFastTeleport;

    /// <summary>The coach stops, shown only when opened from a coach.</summary>
    public GameObject? ObjectFasttravel;

    /// <summary>The confirmation of a trip, with its text.</summary>
    public GameObject? PanelAccept;
    public Text? Value;
    public Button? AcceptButton;
    public Button? CancelButton;

    /// <summary>The map's close button.</summary>
    public Button? CloseButton;

    /// <summary>Where the map's quest marks are looked for (by name).</summary>
    public GameObject? QuestMarks;

    /// <summary>Opened from a coach.</summary>
    public bool FT;

    /// <summary>The map switch that opened this map.</summary>
    public ControllGlobalMap? cMap;

    public Camera? cam;

    /// <summary>World units per map unit.</summary>
    public float del = WorldUnitsPerMapUnit;

    /// <summary>Zoom limits (camera size) and the step of one wheel notch.</summary>
    public float MaxDistance = 3.2f;
    public float MinDistance = 0.8f;
    public float AddDistance = 0.2f;

    /// <summary>The next drag starts anew.</summary>
    public bool ferst = true;

    /// <summary>The chosen stop's point on the map, relative to the map.</summary>
    public Vector3 v;

    /// <summary>The chosen stop's location.</summary>
    public string nameLoc = string.Empty;

    private Vector2 _dragWorld;
    private Vector2 _pressScreen;
    private bool _pressed;
    private bool _dragged;
    private string _destination = string.Empty;

    /// <summary>The price of the trip on the confirmation panel.</summary>
    public int Price { get; private set; }

    /// <summary>A trip was asked of the server and its answer is awaited.</summary>
    public bool AwaitingAnswer => FastTravel.Pending;

    public override void Awake()
    {
        AcceptButton?.OnClick.AddListener(Accept);
        CancelButton?.OnClick.AddListener(ClosePanelTP);
        CloseButton?.OnClick.AddListener(Close);
        PanelAccept?.SetActive(false);
        if (cam != null)
        {
            cam.Enabled = false;
        }
    }

    public override void OnDestroy()
    {
        AcceptButton?.OnClick.RemoveListener(Accept);
        CancelButton?.OnClick.RemoveListener(ClosePanelTP);
        CloseButton?.OnClick.RemoveListener(Close);
    }

    /// <summary>The map's origin in the world.</summary>
    public Vector3 Origin => Transform.Position;

    /// <summary>Shows the map scene's objects and camera.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        if (cam != null)
        {
            cam.Enabled = true;
        }
    }

    /// <summary>Hides them; the scene stays loaded.</summary>
    public void Hide()
    {
        PanelAccept?.SetActive(false);
        if (cam != null)
        {
            cam.Enabled = false;
        }

        GameObject.SetActive(false);
    }

    /// <summary>Marks the tracked quest and, if asked, the hero; shows the coach stops when opened from a coach.</summary>
    public void OpenPanel(bool FastTravel, bool loadPos)
    {
        ferst = true;
        _pressed = false;
        PanelAccept?.SetActive(false);
        MarkQuest();
        if (loadPos && HeroPoint() is { } point)
        {
            if (PlayerOnMap != null)
            {
                PlayerOnMap.SetActive(true);
                PlayerOnMap.Transform.Position = new Vector3(point.X, point.Y, PlayerOnMap.Transform.Position.Z);
            }

            Clamp(new Vector3(point.X, point.Y, 0f));
        }
        else
        {
            PlayerOnMap?.SetActive(false);
            if (ObjectCamera != null)
            {
                Clamp(ObjectCamera.Transform.Position);
            }
        }

        FT = IsContainsFastTeleport && FastTravel;
        ObjectFasttravel?.SetActive(FT);
        if (FT)
        {
            ShowStops();
        }
    }

    // No stop where the hero stands, and none the hero's level may not use.
    private void ShowStops()
    {
        var here = CreateLocations.instance is { IsDestroyed: false } location ? location.NameLocations : string.Empty;
        var level = StatsHero.Lvl.GetValue();
        for (var i = 0; i < ObjectFasttravel!.Transform.ChildCount; i++)
        {
            var place = ObjectFasttravel.Transform.GetChild(i).GameObject;
            var required = place.GetComponent<MapStop>()?.ReqLevel ?? 0;
            place.SetActive(place.Name != here && level >= required);
        }
    }

    /// <summary>The hero's place on the map, in world coordinates of the map's objects.</summary>
    public Vector2? HeroPoint()
    {
        if (GameObject.FindWithTag(ExitDungeon.HeroTag) is not { } hero || CreateLocations.instance is not { IsDestroyed: false } location)
        {
            return null;
        }

        var world = location.WorldOrigin + hero.Transform.Position;
        return new Vector2(Origin.X + (world.X / del), Origin.Y + (world.Y / del));
    }

    private void MarkQuest()
    {
        if (targetQuest == null)
        {
            return;
        }

        targetQuest.GameObject.SetActive(false);
        if (TargetQuest.instance?.Target is not { } quest || QuestMarks == null)
        {
            return;
        }

        var fulfilled = WorldLinks.IsFulfilled(quest);
        var name = "MARK_" + quest.Key + "_[" + (fulfilled ? "True" : "False") + "]";
        for (var i = 0; i < QuestMarks.Transform.ChildCount; i++)
        {
            var mark = QuestMarks.Transform.GetChild(i).GameObject;
            if (mark.Name != name)
            {
                continue;
            }

            var p = mark.Transform.Position;
            targetQuest.Transform.Position = new Vector3(p.X, p.Y, targetQuest.Transform.Position.Z);
            var picture = fulfilled ? 1 : 0;
            if (picture < sprites.Length && sprites[picture] is { } sprite)
            {
                targetQuest.Sprite = sprite;
            }

            targetQuest.GameObject.SetActive(true);
            return;
        }
    }

    public override void Update()
    {
        if (cam is not { IsActiveAndEnabled: true } camera)
        {
            return;
        }

        var overUi = EventSystem.Current.IsPointerOverUI();
        if (Input.ScrollDelta != 0f && !overUi)
        {
            // Away from the user zooms in, as two spreading fingers do.
            var size = camera.OrthographicSize - (MathF.Sign(Input.ScrollDelta) * AddDistance);
            camera.OrthographicSize = Math.Clamp(size, MinDistance, MaxDistance);
            Clamp(ObjectCamera!.Transform.Position);
        }

        if (Input.GetPointerDown() && !overUi && !(PanelAccept is { ActiveSelf: true }))
        {
            _pressed = true;
            _dragged = false;
            ferst = true;
            _pressScreen = Input.PointerPosition;
        }

        if (_pressed && Input.GetPointer())
        {
            var world = ScreenToMap(camera, Input.PointerPosition);
            if (ferst)
            {
                _dragWorld = world;
                ferst = false;
            }
            else
            {
                if (Vector2.Distance(Input.PointerPosition, _pressScreen) > EventSystem.Current.DragThreshold)
                {
                    _dragged = true;
                }

                var p = ObjectCamera!.Transform.Position;
                Move(new Vector3(p.X + _dragWorld.X - world.X, p.Y + _dragWorld.Y - world.Y, 0f));

                // The camera moved under the pointer: the grabbed map point is where the pointer is now.
                _dragWorld = ScreenToMap(camera, Input.PointerPosition);
            }
        }

        if (_pressed && Input.GetPointerUp())
        {
            _pressed = false;
            ferst = true;
            if (!_dragged && FT)
            {
                PickStop(ScreenToMap(camera, Input.PointerPosition));
            }
        }
    }

    /// <summary>
    /// Moves the map camera, each axis only while its view stays within the bounds (the bounds less half the view;
    /// a view wider than the bounds keeps to their middle).
    /// </summary>
    public void Move(Vector3 newPos)
    {
        if (ObjectCamera == null)
        {
            return;
        }

        var p = ObjectCamera.Transform.Position;
        float x = p.X, y = p.Y;
        var half = cam?.HalfExtents ?? Vector2.Zero;
        if (Bot != null && Top != null && Within(newPos.Y, Bot.Transform.Position.Y + half.Y, Top.Transform.Position.Y - half.Y, out var ny))
        {
            y = ny;
        }

        if (Left != null && Right != null && Within(newPos.X, Left.Transform.Position.X + half.X, Right.Transform.Position.X - half.X, out var nx))
        {
            x = nx;
        }

        ObjectCamera.Transform.Position = new Vector3(x, y, -10f);
    }

    /// <summary>Puts the map camera as near the point as the bounds allow.</summary>
    public void Clamp(Vector3 near)
    {
        if (ObjectCamera == null || Left == null || Right == null || Bot == null || Top == null)
        {
            return;
        }

        var half = cam?.HalfExtents ?? Vector2.Zero;
        var x = Fit(near.X, Left.Transform.Position.X + half.X, Right.Transform.Position.X - half.X);
        var y = Fit(near.Y, Bot.Transform.Position.Y + half.Y, Top.Transform.Position.Y - half.Y);
        ObjectCamera.Transform.Position = new Vector3(x, y, -10f);
    }

    private static bool Within(float value, float min, float max, out float result)
    {
        result = min > max ? (min + max) / 2f : value;
        return min > max || (value >= min && value <= max);
    }

    private static float Fit(float value, float min, float max) => min > max ? (min + max) / 2f : Math.Clamp(value, min, max);

    /// <summary>The stop at a map point, if one is near enough: the confirmation with its price.</summary>
    public bool PickStop(Vector2 point)
    {
        if (ObjectFasttravel == null)
        {
            return false;
        }

        GameObject? best = null;
        var bestDistance = PickRadius;
        for (var i = 0; i < ObjectFasttravel.Transform.ChildCount; i++)
        {
            var place = ObjectFasttravel.Transform.GetChild(i);
            for (var j = 0; j < place.ChildCount; j++)
            {
                var stop = place.GetChild(j).GameObject;
                var p = stop.Transform.Position;
                var distance = Vector2.Distance(point, new Vector2(p.X, p.Y));
                if (stop.Name == StopName && stop.ActiveInHierarchy && distance <= bestDistance)
                {
                    best = stop;
                    bestDistance = distance;
                }
            }
        }

        if (best?.Transform.Parent is not { } parent)
        {
            return false;
        }

        Choose(best, parent.GameObject.Name);
        return true;
    }

    /// <summary>Offers the trip to the stop <paramref name="stop"/> of the location <paramref name="location"/>.</summary>
    public void Choose(GameObject stop, string location)
    {
        var p = stop.Transform.Position - Origin;
        v = new Vector3(p.X, p.Y, 0f);
        nameLoc = location;
        _destination = location;
        Price = FastTravel.GetValueTeleport(v * del);
        if (Value != null)
        {
            Value.Value = Extension.InLanguage(AskPair) + Price.ToString(CultureInfo.InvariantCulture);
        }

        PanelAccept?.SetActive(true);
    }

    /// <summary>The trip is confirmed: with enough silver the server is asked, otherwise the player is told.</summary>
    public void Accept()
    {
        Price = FastTravel.GetValueTeleport(v * del);
        if (Price >= Inventory.MeSilver || string.IsNullOrEmpty(_destination))
        {
            MessageNotification.Post(Extension._Language.SkillMessage[1], "#FFFFFF");
            return;
        }

        PanelAccept?.SetActive(false);
        FastTravel.RequestTrip(_destination, Price);
    }

    public void ClosePanelTP() => PanelAccept?.SetActive(false);

    public void Close()
    {
        PanelAccept?.SetActive(false);
        (cMap ?? ControllGlobalMap.instance)?.CloseGlobalMap();
    }

    private static Vector2 ScreenToMap(Camera camera, Vector2 screen)
    {
        var w = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(w.X, w.Y);
    }
}
