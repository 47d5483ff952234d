/*
 * Turns a tap on the Krygos map into a chosen territory, shows what that territory holds and asks
 * for a trip there. Update tells taps from drags and hands the world point to Pick, which finds
 * the nearest mark and passes it to CheckLoc. CheckLoc stores the choice in Current; CheckMob and
 * OnClickMove read it, so both do nothing before a territory is shown and again after ClosePanel.
 * GoToCapital needs no choice.
 */
using System.Globalization;
using System.Text;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Items;

namespace Duskvale.Game.World;

/// <summary>
/// The map of the Lands of Krygos: a territory picked on the map shows its owner, recommended level, resources
/// and monsters with their loot; the hero goes straight to the territory or to the capital, the server
/// deciding the way.
/// </summary>
public sealed class KrygosMap : Component
{
    /// <summary>The capital of the lands and where the way to it starts.</summary>
    public const string Capital = "Столица КеЗар 2";
    public const string Lands = "Земли Кригоса";

    /// <summary>How near a release must be to a territory's mark, in map units.</summary>
    public const float PickRadius = 0.45f;

    /// <summary>
    /// In each pair the Russian text comes first and the English second; Extension.InLanguage takes
    /// the whole pair.
    /// </summary>
    private static readonly string[] BelongsPair = ["принадлежит:", "belongs to:"];
    private static readonly string[] LevelPair = ["рекомендуемый уровень:", "recommended level:"];
    private static readonly string[] ResourcesPair = ["ресурсы", "resources"];
    private static readonly string[] MobsPair = ["монстры", "monsters"];
    private static readonly string[] LootPair = ["возможная добыча", "possible loot"];

    public GlobalMap? map;

    public GameObject? PanelCheckLoc;
    public new Text? Name;
    public Text? Belongs;
    public Text? RecLevel;
    public Text? Resources;
    /// <summary>
    /// Slot i shows resource i of the territory, so the list order decides the layout.
    /// </summary>
    public List<Image?> AllResources = [];
    public Text? Mobs;
    public List<Image?> AllMobs = [];
    /// <summary>
    /// Button i opens monster i of Current, so these must stand in the same order as the pictures
    /// in AllMobs.
    /// </summary>
    public List<Button?> MobButtons = [];

    /// <summary>Territory name labels on the map.</summary>
    public List<GameObject?> AllNameObjectMap = [];

    /// <summary>The monster panel: name and loot.</summary>
    public GameObject? PanelCheckMobs;
    public Text? MobTitle;
    public Text? MobLoot;

    public Button? MoveButton;
    public Button? CapitalButton;
    public Button? ClosePanelButton;
    public Button? CloseMobButton;
    public Button? NamesButton;

    /// <summary>The territories.</summary>
    public GameObject? Territories;

    /// <summary>The territory shown.</summary>
    public DataLocKrygos? Current;

    /// <summary>
    /// Starts true, so the first ShowName hides the labels.
    /// </summary>
    public bool endShowName = true;

    /// <summary>
    /// Screen position of the last press that began on the map, kept to measure how far the pointer
    /// moved before release.
    /// </summary>
    private System.Numerics.Vector2 _press;
    private bool _pressed;

    public override void Awake()
    {
        MoveButton?.OnClick.AddListener(OnClickMove);
        CapitalButton?.OnClick.AddListener(GoToCapital);
        ClosePanelButton?.OnClick.AddListener(ClosePanel);
        CloseMobButton?.OnClick.AddListener(CloseCheckMob);
        NamesButton?.OnClick.AddListener(ShowName);
        for (var i = 0; i < MobButtons.Count; i++)
        {
            // A for loop has one variable shared by its lambdas; without this copy every button
            // would call CheckMob with the final value of i, which is MobButtons.Count.
            var num = i;
            MobButtons[i]?.OnClick.AddListener(() => CheckMob(num));
        }

        PanelCheckLoc?.SetActive(false);
        PanelCheckMobs?.SetActive(false);
    }

    public override void OnDestroy()
    {
        MoveButton?.OnClick.RemoveListener(OnClickMove);
        CapitalButton?.OnClick.RemoveListener(GoToCapital);
        ClosePanelButton?.OnClick.RemoveListener(ClosePanel);
        CloseMobButton?.OnClick.RemoveListener(CloseCheckMob);
        NamesButton?.OnClick.RemoveListener(ShowName);
    }

    public override void Update()
    {
        // Picking needs the map camera to turn screen points into map points, so input is ignored
        // while it is missing or inactive.
        if (map?.cam is not { IsActiveAndEnabled: true } camera)
        {
            return;
        }

        // A press over the interface is not remembered, so its release cannot pick a territory
        // lying under a panel.
        if (Input.GetPointerDown() && !EventSystem.Current.IsPointerOverUI())
        {
            _pressed = true;
            _press = Input.PointerPosition;
        }

        if (_pressed && Input.GetPointerUp())
        {
            _pressed = false;
            // A pointer that travelled farther than the drag threshold was dragging, and its
            // release picks nothing.
            if (System.Numerics.Vector2.Distance(_press, Input.PointerPosition) <= EventSystem.Current.DragThreshold)
            {
                var w = camera.ScreenToWorldPoint(new System.Numerics.Vector3(Input.PointerPosition, 0f));
                Pick(new System.Numerics.Vector2(w.X, w.Y));
            }
        }
    }

    /// <summary>The territory nearest to a map point, if near enough, is shown.</summary>
    public bool Pick(System.Numerics.Vector2 point)
    {
        if (Territories == null)
        {
            return false;
        }

        DataLocKrygos? best = null;
        // Starting from the radius lets one comparison do both jobs. With marks at 0.6, 0.3 and
        // 0.4, the first fails against 0.45, the second is taken and lowers the limit to 0.3, and
        // the third then fails.
        var bestDistance = PickRadius;
        for (var i = 0; i < Territories.Transform.ChildCount; i++)
        {
            var child = Territories.Transform.GetChild(i).GameObject;
            var p = child.Transform.Position;
            var distance = System.Numerics.Vector2.Distance(point, new System.Numerics.Vector2(p.X, p.Y));
            // Children without DataLocKrygos are passed over. A distance equal to the limit
            // counts, so of two equally near marks the later child wins.
            if (child.GetComponent<DataLocKrygos>() is { } territory && distance <= bestDistance)
            {
                best = territory;
                bestDistance = distance;
            }
        }

        if (best is null)
        {
            return false;
        }

        CheckLoc(best);
        return true;
    }

    /// <summary>Shows a territory's description.</summary>
    public void CheckLoc(DataLocKrygos d)
    {
        ArgumentNullException.ThrowIfNull(d);
        Current = d;
        // The monster panel may still show a monster of the previous territory, so it closes on
        // every new choice.
        PanelCheckMobs?.SetActive(false);
        PanelCheckLoc?.SetActive(true);
        Name?.Value = d.ShownName;
        if (Belongs != null)
        {
            var owners = Extension._Language.NameWhose;
            // An owner number outside the name table gives an empty name instead of an index
            // exception.
            var owner = d.Whose >= 0 && d.Whose < owners.Length ? owners[d.Whose] : string.Empty;
            Belongs.Value = Extension.InLanguage(BelongsPair) + "<color=" + Extension.GetCollorWhose(d.Whose) + ">" + owner + "</color>";
        }

        RecLevel?.Value = Extension.InLanguage(LevelPair) + d.Level.ToString(CultureInfo.InvariantCulture) + "+";
        Resources?.Value = Extension.InLanguage(ResourcesPair);
        Mobs?.Value = Extension.InLanguage(MobsPair);
        for (var i = 0; i < AllResources.Count; i++)
        {
            // Slots past the end of the territory's list get null, which Slot turns into a hidden
            // slot; resources beyond the last slot are not shown.
            var picture = i < d.Resourecs.Count ? d.Resourecs[i]?.GetComponent<SpriteRenderer>()?.Sprite : null;
            Slot(AllResources[i], picture);
        }

        for (var i = 0; i < AllMobs.Count; i++)
        {
            // Unlike resources, a monster's sprite is also searched for in its children, inactive
            // ones included.
            var picture = i < d.Mobs.Count ? d.Mobs[i]?.GetComponentInChildren<SpriteRenderer>(includeInactive: true)?.Sprite : null;
            Slot(AllMobs[i], picture);
        }
    }

    /// <summary>Shows a monster of the territory with what it may drop.</summary>
    public void CheckMob(int num)
    {
        // Buttons stay wired whatever the territory, so a number past its monster list must be
        // refused here.
        if (Current is not { } d || num < 0 || num >= d.Mobs.Count)
        {
            return;
        }

        PanelCheckMobs?.SetActive(true);
        MobTitle?.Value = d.MobName(num);
        if (MobLoot != null)
        {
            var text = new StringBuilder(Extension.InLanguage(LootPair)).Append(':');
            if (d.Drop(num) is { } drop)
            {
                // TrueDrop items are listed before ItemDrop ones, one per line; with no drop only
                // the heading remains.
                foreach (var item in drop.TrueDrop.Concat(drop.ItemDrop))
                {
                    if (item is not null)
                    {
                        text.Append('\n').Append(Extension.InLanguage(item.LanguageName));
                    }
                }
            }

            MobLoot.Value = text.ToString();
        }
    }

    public void CloseCheckMob() => PanelCheckMobs?.SetActive(false);

    public void ClosePanel()
    {
        PanelCheckMobs?.SetActive(false);
        PanelCheckLoc?.SetActive(false);
        Current = null;
    }

    /// <summary>To the territory shown: the server checks the hero's level and moves its place there.</summary>
    public void OnClickMove()
    {
        // The pattern fails for no territory as well as for an empty scene name, so movement is
        // not blocked when no trip is requested.
        if (Current is { Scene.Length: > 0 } d)
        {
            WorldLinks.BlockMove(true);
            FastTravel.RequestKrygosTrip(d.Scene);
        }
    }

    /// <summary>To the capital, arriving at its gate from the lands.</summary>
    public void GoToCapital()
    {
        WorldLinks.BlockMove(true);
        FastTravel.RequestKrygosTrip(Capital);
    }

    /// <summary>Shows or hides the territories' names on the map.</summary>
    public void ShowName()
    {
        endShowName = !endShowName;
        foreach (var label in AllNameObjectMap)
        {
            label?.SetActive(endShowName);
        }
    }

    private static void Slot(Image? slot, Sprite? picture)
    {
        if (slot == null)
        {
            return;
        }

        // Hiding the whole object keeps an empty slot from showing as a blank image.
        slot.GameObject.SetActive(picture != null);
        slot.Sprite = picture;
    }
}
