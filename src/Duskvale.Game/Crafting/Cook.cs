using System.Globalization;
using System.Numerics;
using System.Text;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Physics;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Game.Social;

namespace Duskvale.Game.Crafting;

/// <summary>
/// The cooking screen at a cooking place: the dishes of the two cooking levels in two groups that fold open,
/// a dish's card (picture, name, how long its buff lasts and what it gives, the ingredients held and needed)
/// and the cook button, which asks the server for one unit and waits for "EndCraft". The hero stands still
/// while it is open.
/// </summary>
public sealed class Cook : Component, ICraft
{
    public const string PlaceTag = "Cook";
    public const int Slots = 4;
    public const int DishesInRow = 4;
    private const int CookPicture = 9;

    private static readonly string[] DurationPair = ["длительность:\n", "duration:\n"];
    private static readonly string[] NoResourcesPair = ["Недостаточно ресурсов.", "Not enough ingredients."];
    private static readonly string[] CookedPair = ["Предмет '{0}' приготовлен.", "'{0}' is cooked."];

    private static readonly (string Kind, string[] Label)[] BonusLabels =
    [
        ("AddHealth", ["здоровье: ", "health: "]),
        ("AddDamage", ["урон: ", "damage: "]),
        ("AddArmor", ["защита: ", "armour: "]),
        ("AddHealthRegen", ["реген. здоровья: ", "health regen: "]),
        ("AddStaminaRegen", ["реген. выносл.: ", "stamina regen: "]),
        ("AddSpeedAttack", ["скорость атаки: ", "attack speed: "]),
    ];

    /// <summary>The expanded groups (1, 2); kept while the program runs.</summary>
    public static List<int> DishOpen = [];

    private static RuntimeInstance<Cook> _instance;

    /// <summary>The dishes of cooking level 1 and 2, authored, in display order.</summary>
    public List<Item> Dish_Lvl_1 = [];
    public List<Item> Dish_Lvl_2 = [];

    /// <summary>The group headers and dish buttons, in display order.</summary>
    public List<GameObject> instatiateObjects = [];

    /// <summary>The dish copies made for the buttons.</summary>
    public List<Item> instatiate = [];

    public Item? itCheck;
    public DragOne? dragOne;

    public Image?[] Req = new Image?[Slots];
    public Text?[] TextReq = new Text?[Slots];

    public GameObject? waitAnswer;
    public GameObject? Panel;
    public GameObject? PanelCheckReq;

    /// <summary>The cooking place's own animation, shown while the screen is open there.</summary>
    public GameObject? BoilerCook;

    public GameObject? ObjectBTNLvlCook;
    public GameObject? ObjectBTNDish;
    public Transform? Canvas;
    public RectTransform? ContentRect;

    public ItemCell? CheckCell;
    public Text? NameText;
    public Text? DurationText;
    public Text? BonusText;

    /// <summary>Says which level the shown dish needs when the hero's cooking is below it.</summary>
    public Text? LevelText;

    public Button? CreateButton;
    public Button? CloseButton;

    private GameObject? _place;

    // The dish the waiting request names, remembered when it was sent.
    private Pending? _pending;

    /// <summary>The cooking screen, once it has woken.</summary>
    public static Cook? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    public bool IsOpen => Panel is { ActiveSelf: true };

    public override void Awake()
    {
        instance = this;
        CreateButton?.OnClick.AddListener(CreateItem);
        CloseButton?.OnClick.AddListener(Close);
        ObjectBTNLvlCook?.SetActive(false);
        ObjectBTNDish?.SetActive(false);
        Panel?.SetActive(false);
        PanelCheckReq?.SetActive(false);
        waitAnswer?.SetActive(false);
    }

    public override void Start()
    {
        ControllerPlayer.AreaStay.Add(OnAreaStay);
        ControllerPlayer.AreaLeft.Add(OnAreaLeft);
        ControllerPlayer.ActionPressed.Add(OnAction);
        var cap = Extension.Size;
        foreach (var label in (ReadOnlySpan<Text?>)[NameText, DurationText, BonusText])
        {
            if (label != null)
            {
                label.ResizeTextMaxSize = Math.Min(label.ResizeTextMaxSize, cap);
            }
        }
    }

    public override void OnDestroy()
    {
        ControllerPlayer.AreaStay.Remove(OnAreaStay);
        ControllerPlayer.AreaLeft.Remove(OnAreaLeft);
        ControllerPlayer.ActionPressed.Remove(OnAction);
        DestroyList();
        _instance.Forget(this);
    }

    public override void Update()
    {
        // A refusal hides the indicator without an "EndCraft": the request is over.
        if (_pending is not null && waitAnswer is { ActiveSelf: false })
        {
            _pending = null;
        }
    }

    public override void OnEnable() => EventSystem.Current?.BackPressed.AddListener(Close);

    public override void OnDisable() => EventSystem.Current?.BackPressed.RemoveListener(Close);

    /// <summary>Opens the screen at a cooking place: the hero is held, the place's animation shown, the list built.</summary>
    public void OpenPanelCook()
    {
        ControllerPlayer.BlockMove = true;
        Panel?.SetActive(true);
        PanelCheckReq?.SetActive(false);
        BoilerCook = _place?.GetComponentInParent<CookingPlace>()?.BoilerCook ?? BoilerCook;
        BoilerCook?.SetActive(true);
        UpdateUI();
    }

    /// <summary>Closes the screen and lets the hero go.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        ControllerPlayer.BlockMove = false;
        Panel?.SetActive(false);
        PanelCheckReq?.SetActive(false);
        BoilerCook?.SetActive(false);
        DestroyList();
    }

    /// <summary>A tap on a group header: the group folds open or shut.</summary>
    public void UpdateOpenDishs(DragOne drag)
    {
        ArgumentNullException.ThrowIfNull(drag);
        if (drag.value is not int group)
        {
            return;
        }

        if (!DishOpen.Remove(group))
        {
            DishOpen.Add(group);
        }

        UpdateUI();
    }

    /// <summary>A tap on a dish: its card with the ingredients held and needed.</summary>
    public void CheckReqDish(DragOne drag)
    {
        ArgumentNullException.ThrowIfNull(drag);
        if (drag.value is not Item { IsDestroyed: false } dish)
        {
            return;
        }

        dragOne = drag;
        itCheck = dish;
        PanelCheckReq?.SetActive(true);
        if (CheckCell != null)
        {
            Extension.LoadCall(CheckCell, dish, 0);
        }

        NameText?.Value = dish.Name;
        DurationText?.Value = dish.baff is { } baff ? Extension.InLanguage(DurationPair) + Extension.GetDuration(baff.duration) : string.Empty;
        BonusText?.Value = dish.baff is { } b ? Desc(b) : string.Empty;

        var recipe = dish.crafting;
        recipe?.LoadCraft();
        var count = recipe?.ReqItems.Count ?? 0;
        for (var i = 0; i < Slots; i++)
        {
            var picture = Req[i];
            var label = TextReq[i];
            if (i >= count || recipe!.ReqItems[i] is not { } ingredient)
            {
                picture?.GameObject.SetActive(false);
                label?.Value = string.Empty;
                continue;
            }

            var needed = i < recipe.Counts.Count ? recipe.Counts[i] : 0;
            if (picture != null)
            {
                picture.GameObject.SetActive(true);
                picture.Sprite = ingredient.Sprite;
            }

            label?.Value = Recipes.Held(ingredient).ToString(CultureInfo.InvariantCulture) + "/" + needed.ToString(CultureInfo.InvariantCulture);
        }

        if (LevelText != null)
        {
            var level = recipe?.ReqLevel ?? 1;
            LevelText.Value = Recipes.LevelOf(Professions.AddProfessions.Cooking) < level ? Recipes.LevelText(level) : string.Empty;
        }
    }

    /// <summary>
    /// The bonus lines of a buff: "label value" per known bonus kind in the buff's order; other kinds are left out.
    /// </summary>
    public static string Desc(Baff baff)
    {
        ArgumentNullException.ThrowIfNull(baff);
        var text = new StringBuilder();
        for (var i = 0; i < baff.type.Length; i++)
        {
            foreach (var (kind, label) in BonusLabels)
            {
                if (baff.type[i] == kind)
                {
                    text.Append(Extension.InLanguage(label))
                        .Append(i < baff.value.Length ? baff.value[i].ToString(CultureInfo.InvariantCulture) : "0")
                        .Append('\n');
                    break;
                }
            }
        }

        return text.ToString();
    }

    /// <summary>The cook button: one unit of the shown dish, if the bag holds its ingredients.</summary>
    public void CreateItem()
    {
        if (itCheck is not { IsDestroyed: false } dish || _pending is not null)
        {
            return;
        }

        var recipe = dish.crafting;
        if (recipe is null)
        {
            Log.Error($"Cook: \"{dish.GameObjectName}\" has no recipe");
            return;
        }

        recipe.LoadCraft();
        if (!Crafting.Create(dish, recipe.ReqItems, 1))
        {
            Notice(Extension.InLanguage(NoResourcesPair));
            return;
        }

        if (Recipes.LevelOf(Professions.AddProfessions.Cooking) < recipe.ReqLevel)
        {
            Notice(Recipes.LevelRefusal(Professions.AddProfessions.Cooking, recipe.ReqLevel));
            return;
        }

        if (Client.instance is not { } client)
        {
            return;
        }

        client.waiterCraft = this;
        _pending = new Pending(dish.Name, recipe.AddExp, recipe.ReqEnergy);
        var data = "Create|" + dish.GameObjectName + "|1";
        if (waitAnswer != null)
        {
            client.Send(data, "Craft", waitAnswer);
        }
        else
        {
            client.Send(data, "Craft");
        }
    }

    /// <summary>The dish is cooked: the notice, the cooking experience and energy as the server counted them, the card anew.</summary>
    public void EndCraft()
    {
        var done = _pending;
        _pending = null;
        waitAnswer?.SetActive(false);
        if (done is null)
        {
            return;
        }

        Recipes.Mirror(Professions.AddProfessions.Cooking, done.AddExp, done.Energy);
        Notice(string.Format(CultureInfo.InvariantCulture, Extension.InLanguage(CookedPair), done.Name));
        if (IsOpen && dragOne is { IsDestroyed: false } drag)
        {
            CheckReqDish(drag);
        }
    }

    /// <summary>The list afresh: the two headers, each followed by its dishes when expanded.</summary>
    public void UpdateUI()
    {
        DestroyList();
        if (ObjectBTNLvlCook == null || ObjectBTNDish == null || Canvas == null)
        {
            return;
        }

        var levels = Extension._Language.CookLvl;
        AddGroup(1, levels.Length > 0 ? levels[0] : string.Empty, Dish_Lvl_1);
        AddGroup(2, levels.Length > 1 ? levels[1] : string.Empty, Dish_Lvl_2);
        Layout();
    }

    private void AddGroup(int group, string name, List<Item> dishes)
    {
        var open = DishOpen.Contains(group);
        var header = GameObject.Instantiate(ObjectBTNLvlCook!, Canvas);
        header.SetActive(true);
        if (header.GetComponentInChildren<Text>() is { } title)
        {
            title.Value = open ? "▼ " + name + " ▼" : "► " + name + " ◄";
        }

        Relay(header).LoadCall(GameObject, nameof(UpdateOpenDishs), group);
        instatiateObjects.Add(header);
        if (!open)
        {
            return;
        }

        foreach (var template in dishes)
        {
            if (template == null)
            {
                continue;
            }

            Item dish;
            try
            {
                dish = Extension.GetItem(Recipes.KeyOf(template));
                dish.LoadSettings();
            }
            catch (Exception e) when (e is MissingContentException or FormatException or InvalidOperationException)
            {
                Log.Error($"Cook: dish \"{template.GameObject.Name}\" left out: {e.Message}");
                continue;
            }

            instatiate.Add(dish);
            var button = GameObject.Instantiate(ObjectBTNDish!, Canvas);
            button.SetActive(true);
            if (button.GetComponent<ItemCell>() is { } cell)
            {
                Extension.LoadCall(cell, dish, -1);
            }

            Relay(button).LoadCall(GameObject, nameof(CheckReqDish), dish);
            instatiateObjects.Add(button);
        }
    }

    // Headers take a row of their own, dishes rows of four; each row sits 0.6 of the two heights below the last.
    private void Layout()
    {
        if (instatiateObjects.Count == 0)
        {
            return;
        }

        var first = (RectTransform)instatiateObjects[0].Transform;
        var headerX = ((RectTransform)ObjectBTNLvlCook!.Transform).AnchoredPosition.X;
        var dishX = ((RectTransform)ObjectBTNDish!.Transform).AnchoredPosition.X;
        var previous = first;
        var inRow = 1;
        var bottom = -first.AnchoredPosition.Y + (first.Rect.Height / 2);
        for (var i = 1; i < instatiateObjects.Count; i++)
        {
            var rt = (RectTransform)instatiateObjects[i].Transform;
            var isHeader = instatiateObjects[i].GetComponent<ItemCell>() == null;
            var afterHeader = instatiateObjects[i - 1].GetComponent<ItemCell>() == null;
            if (isHeader || afterHeader || inRow >= DishesInRow)
            {
                var y = previous.AnchoredPosition.Y - (0.6f * (previous.Rect.Height + rt.Rect.Height));
                rt.AnchoredPosition = new Vector2(isHeader ? headerX : dishX, y);
                inRow = 1;
            }
            else
            {
                rt.AnchoredPosition = new Vector2(previous.AnchoredPosition.X + (1.05f * rt.Rect.Width), previous.AnchoredPosition.Y);
                inRow++;
            }

            previous = rt;
            bottom = Math.Max(bottom, -rt.AnchoredPosition.Y + (rt.Rect.Height / 2));
        }

        if (ContentRect != null)
        {
            ContentRect.SizeDelta = new Vector2(ContentRect.SizeDelta.X, bottom + 12f);
            ContentRect.AnchoredPosition = new Vector2(ContentRect.AnchoredPosition.X, 0f);
        }
    }

    private static DragOne Relay(GameObject button) => button.GetComponent<DragOne>() ?? button.AddComponent<DragOne>();

    private void DestroyList()
    {
        foreach (var o in instatiateObjects)
        {
            GameObject.Destroy(o);
        }

        instatiateObjects.Clear();
        foreach (var dish in instatiate)
        {
            Recipes.DestroyWithRecipe(dish);
        }

        instatiate.Clear();
        itCheck = null;
        dragOne = null;
    }

    private void OnAreaStay(ControllerPlayer hero, Collider2D col)
    {
        if (col.Tag != PlaceTag)
        {
            return;
        }

        _place = col.GameObject;
        if (hero.BTN_Type != ControllerPlayer.ActionCook)
        {
            hero.LoadType(ControllerPlayer.ActionCook, CookPicture);
        }
    }

    private void OnAreaLeft(ControllerPlayer hero, Collider2D col)
    {
        if (col.Tag != PlaceTag)
        {
            return;
        }

        if (_place == col.GameObject)
        {
            _place = null;
        }

        if (hero.BTN_Type == ControllerPlayer.ActionCook)
        {
            hero.LoadType(ControllerPlayer.ActionAttack, 0);
        }
    }

    private void OnAction(ControllerPlayer hero, string action)
    {
        if (action == ControllerPlayer.ActionCook && _place is { IsDestroyed: false } && !IsOpen && !StatsHero.IsDead)
        {
            OpenPanelCook();
        }
    }

    private static void Notice(string text) => MessageNotification.Post(text, "#FFFFFF");

    private sealed record Pending(string Name, int AddExp, int Energy);
}
