/*
 * Runs the crafting screen, from the hero standing at a workplace to the server's answer about one
 * made unit. Hero events remember the workplace and offer the craft action; pressing it makes Open
 * build product copies from the place's items and LoadRows list them. A tapped row reaches
 * CheckItem, which has Show fill the card and recipe. Create checks the request locally, records
 * it in _pending and sends it; EndCraft consumes that record, mirrors the cost and gain, and
 * redraws. Products owns the copies that the rows and itCheck point to, so closing destroys them
 * together.
 */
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
using Duskvale.Game.Professions;
using Duskvale.Game.Social;

namespace Duskvale.Game.Crafting;

/// <summary>
/// The crafting screen at a forge or anvil: the items made there, each row with the craft level it needs; a tap
/// shows the item with its recipe (the ingredients held and needed, red where short, and the energy it costs),
/// and the make button asks the server for one unit ("Craft|Create") and waits for "EndCraft". The server
/// decides; the screen checks the ingredients, the level and the energy first, and holds the hero still.
/// </summary>
public sealed class PanelCrafting : Component, ICraft
{
    public const string PlaceTag = "Craft";
    private const int CraftPicture = 10;

    /// <summary>
    /// In each of these pairs the Russian text comes first and the English second;
    /// Extension.InLanguage picks one. The {0} here takes the product name in EndCraft, so both
    /// texts must keep it.
    /// </summary>
    private static readonly string[] MadePair = ["Предмет '{0}' создан.", "'{0}' is made."];
    private static readonly string[] NoResourcesPair = ["Недостаточно ресурсов.", "Not enough materials."];
    private static readonly string[] EnergyPair = ["энергия: ", "energy: "];
    private static readonly string[] NoEnergyPair = ["Недостаточно энергии.", "Not enough energy."];

    private static RuntimeInstance<PanelCrafting> _instance;

    public GameObject? Panel;
    public Text? Title;
    public GameObject? Row;
    public Transform? Canvas;
    public RectTransform? ContentRect;

    /// <summary>The item's card: its cell, name and stats, with the make button as its action.</summary>
    public ItemCheckPanel? PanelCheck;

    /// <summary>The ingredient rows of the shown recipe.</summary>
    public GameObject? IngredientRow;
    public Transform? IngredientCanvas;
    public Text? EnergyText;
    public Button? CloseButton;
    public GameObject? WaitAnswer;

    /// <summary>The rows of the list and the item copies made for them.</summary>
    public List<GameObject> Rows = [];
    public List<Item> Products = [];
    public List<GameObject> Ingredients = [];

    /// <summary>
    /// The product on the card, one of the copies in Products. DestroyList sets it to null with
    /// them, and Create does nothing while it is null.
    /// </summary>
    public Item? itCheck;

    /// <summary>
    /// The workplace whose area the hero is in, followed by OnAreaStay and OnAreaLeft. It is kept
    /// apart from _open, the place the screen was opened for, because Close has to switch off the
    /// glow of that one even if the hero's area has changed.
    /// </summary>
    private Workplace? _place;
    private Workplace? _open;
    /// <summary>
    /// The request waiting for its answer, null when there is none. While it is set, Create ignores
    /// further presses, so one press cannot become two requests.
    /// </summary>
    private Pending? _pending;

    /// <summary>The crafting screen, once it has woken.</summary>
    public static PanelCrafting? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    public bool IsOpen => Panel is { ActiveSelf: true };

    public override void Awake()
    {
        instance = this;
        CloseButton?.OnClick.AddListener(Close);
        PanelCheck?.Action?.OnClick.AddListener(Create);
        // Row and IngredientRow are templates: they stay hidden and only their clones are
        // activated.
        Row?.SetActive(false);
        IngredientRow?.SetActive(false);
        Panel?.SetActive(false);
        PanelCheck?.GameObject.SetActive(false);
        WaitAnswer?.SetActive(false);
    }

    public override void Start()
    {
        // These lists belong to ControllerPlayer, not to this component, so OnDestroy must remove
        // the same three handlers or they would still be called on a destroyed screen.
        ControllerPlayer.AreaStay.Add(OnAreaStay);
        ControllerPlayer.AreaLeft.Add(OnAreaLeft);
        ControllerPlayer.ActionPressed.Add(OnAction);
    }

    /// <summary>
    /// Back closes the screen. Close returns at once when nothing is open, so the listener can stay
    /// attached as long as the component is enabled.
    /// </summary>
    public override void OnEnable() => EventSystem.Current?.BackPressed.AddListener(Close);

    public override void OnDisable() => EventSystem.Current?.BackPressed.RemoveListener(Close);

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
        // An inactive wait window with a request still recorded means the waiting ended without
        // EndCraft, which clears the record itself. Dropping it here lets the make button work
        // again.
        if (_pending is not null && WaitAnswer is { ActiveSelf: false })
        {
            _pending = null;
        }
    }

    /// <summary>Opens the screen with what <paramref name="place"/> makes; the hero stands still meanwhile.</summary>
    public void Open(Workplace place)
    {
        ArgumentNullException.ThrowIfNull(place);
        // Must come before the new state is set: if a screen is already open, Close frees the
        // hero, turns off the old glow and destroys the old copies, and would undo the lines below
        // if called later.
        Close();
        _open = place;
        ControllerPlayer.BlockMove = true;
        Panel?.SetActive(true);
        place.Working?.SetActive(true);
        Title?.Value = Extension.InLanguage(place.LanguageName);
        foreach (var template in place.Items)
        {
            if (template == null)
            {
                continue;
            }

            // One item with bad content is logged and left out while the rest of the list still
            // loads. Only these three exception types are handled; others leave the method.
            try
            {
                var product = Extension.GetItem(Recipes.KeyOf(template));
                product.LoadSettings();
                if (product.crafting is null)
                {
                    Log.Error($"Crafting: \"{product.GameObjectName}\" has no recipe; left out");
                    GameObject.Destroy(product.GameObject);
                    continue;
                }

                // Swaps the recipe's ingredient references for catalog copies with names and
                // pictures, which Show needs. It also sets the load flag, by which
                // Recipes.DestroyWithRecipe knows that the ingredients are copies it may destroy.
                product.crafting.LoadCraft();
                Products.Add(product);
            }
            catch (Exception e) when (e is MissingContentException or FormatException or InvalidOperationException)
            {
                Log.Error($"Crafting: \"{template.GameObject.Name}\" left out: {e.Message}");
            }
        }

        LoadRows();
    }

    /// <summary>
    /// Does nothing unless the panel is active. A request in flight is kept: _pending is not
    /// cleared, so an answer that comes after closing can still be mirrored and announced.
    /// </summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        ControllerPlayer.BlockMove = false;
        _open?.Working?.SetActive(false);
        _open = null;
        Panel?.SetActive(false);
        PanelCheck?.GameObject.SetActive(false);
        DestroyList();
    }

    /// <summary>A tap on a row: the item's card and its recipe.</summary>
    public void CheckItem(DragOne drag)
    {
        ArgumentNullException.ThrowIfNull(drag);
        if (drag.value is Item { IsDestroyed: false } product)
        {
            Show(product);
        }
    }

    /// <summary>The make button: one unit of the shown item, checked here first and decided by the server.</summary>
    public void Create()
    {
        if (itCheck is not { IsDestroyed: false, crafting: { } recipe } product || _pending is not null)
        {
            return;
        }

        if (!Crafting.Create(product, recipe.ReqItems, 1))
        {
            Notice(Extension.InLanguage(NoResourcesPair));
            return;
        }

        // Equal is enough here and for energy: a recipe of level 4 is refused at craft level 3 and
        // accepted at 4.
        if (Recipes.LevelOf(AddProfessions.Craft) < recipe.ReqLevel)
        {
            Notice(Recipes.LevelRefusal(AddProfessions.Craft, recipe.ReqLevel));
            return;
        }

        if (StatsHero.Energy.GetValue() < recipe.ReqEnergy)
        {
            Notice(Extension.InLanguage(NoEnergyPair));
            return;
        }

        if (Client.instance is not { } client)
        {
            return;
        }

        // The client gets its receiver, and _pending is filled, before anything is sent, so both
        // are in place when the answer arrives.
        client.waiterCraft = this;
        // Name and numbers are copied out of the product because closing the screen destroys it,
        // and EndCraft may run after that.
        _pending = new Pending(product.Name, Recipes.ProfessionOf(product), recipe.AddExp, recipe.ReqEnergy);
        var data = "Create|" + product.GameObjectName + "|1";
        if (WaitAnswer != null)
        {
            client.Send(data, "Craft", WaitAnswer);
        }
        else
        {
            client.Send(data, "Craft");
        }
    }

    /// <summary>The server made it: the notice, the craft experience and energy as the server counted them, the screen anew.</summary>
    public void EndCraft()
    {
        // Taken and cleared first, so one request is mirrored at most once; a call with no request
        // recorded changes neither experience nor energy.
        var done = _pending;
        _pending = null;
        WaitAnswer?.SetActive(false);
        if (done is null)
        {
            return;
        }

        Recipes.Mirror(done.Profession, done.AddExp, done.Energy);
        Notice(string.Format(CultureInfo.InvariantCulture, Extension.InLanguage(MadePair), done.Name));
        if (IsOpen)
        {
            // The gained experience may have raised the craft level, which decides the colour of
            // the level texts. LoadRows replaces only the rows, not the products, so itCheck stays
            // valid and Show can then refresh the ingredient counts.
            LoadRows();
            if (itCheck is { IsDestroyed: false } shown)
            {
                Show(shown);
            }
        }
    }

    /// <summary>
    /// Rebuilds the rows from Products, and can be repeated because the old rows are destroyed
    /// first. Rows are placed by hand: with a template 50 high the step is 55, so the third row (i
    /// = 2) lies 110 below the template's position.
    /// </summary>
    private void LoadRows()
    {
        foreach (var row in Rows)
        {
            GameObject.Destroy(row);
        }

        Rows.Clear();
        if (Row == null || Canvas == null)
        {
            return;
        }

        var template = (RectTransform)Row.Transform;
        var step = template.Rect.Height * 1.1f;
        var level = Recipes.LevelOf(AddProfessions.Craft);
        for (var i = 0; i < Products.Count; i++)
        {
            var product = Products[i];
            var row = GameObject.Instantiate(Row, Canvas);
            row.SetActive(true);
            ((RectTransform)row.Transform).AnchoredPosition = template.AnchoredPosition - new Vector2(0f, i * step);
            if (row.GetComponentInChildren<ItemCell>() is { } cell)
            {
                Extension.LoadCall(cell, product, 0);
            }

            if (row.Transform.Find("Name")?.GameObject.GetComponent<Text>() is { } name)
            {
                name.Value = Text.EscapeMarkup(product.Name);
            }

            if (row.Transform.Find("Level")?.GameObject.GetComponent<Text>() is { } need)
            {
                // The recipe cannot be null here, since Open adds only products that have one.
                var req = product.crafting!.ReqLevel;
                need.Value = (level < req ? "<color=red>" : "<color=#C8BFA8>") + Recipes.LevelText(req) + "</color>";
            }

            var relay = row.GetComponent<DragOne>() ?? row.AddComponent<DragOne>();
            // The tap handler is passed by name and the product travels as the relay's value,
            // which CheckItem reads back; CheckItem must keep its single DragOne parameter.
            relay.LoadCall(GameObject, nameof(CheckItem), product);
            Rows.Add(row);
        }

        if (ContentRect != null)
        {
            // The scroll content must reach the last row: with the template at Y -30, a step of 55
            // and 4 products, the height is 30 + 220 = 250.
            ContentRect.SizeDelta = new Vector2(ContentRect.SizeDelta.X, (-template.AnchoredPosition.Y) + (Products.Count * step));
        }
    }

    private void Show(Item product)
    {
        itCheck = product;
        if (PanelCheck == null || product.crafting is not { } recipe)
        {
            return;
        }

        Extension.CheckItem(PanelCheck, product);
        PanelCheck.Action?.GameObject.SetActive(true);
        foreach (var row in Ingredients)
        {
            GameObject.Destroy(row);
        }

        Ingredients.Clear();
        if (IngredientRow != null && IngredientCanvas != null)
        {
            var template = (RectTransform)IngredientRow.Transform;
            var step = template.Rect.Height * 1.08f;
            for (var i = 0; i < recipe.ReqItems.Count; i++)
            {
                if (recipe.ReqItems[i] is not { } ingredient)
                {
                    continue;
                }

                // Counts runs parallel to ReqItems, so it is read by i even after an empty entry;
                // a missing count reads as 0 and shows as enough.
                var needed = i < recipe.Counts.Count ? recipe.Counts[i] : 0;
                var row = GameObject.Instantiate(IngredientRow, IngredientCanvas);
                row.SetActive(true);
                ((RectTransform)row.Transform).AnchoredPosition = template.AnchoredPosition - new Vector2(0f, Ingredients.Count * step);
                if (row.GetComponentInChildren<ItemCell>() is { } cell)
                {
                    Extension.LoadCall(cell, ingredient, -1);
                }

                if (row.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } text)
                {
                    text.Value = IngredientText(ingredient, needed);
                }

                Ingredients.Add(row);
            }
        }

        EnergyText?.Value = Extension.InLanguage(EnergyPair) + recipe.ReqEnergy.ToString(CultureInfo.InvariantCulture);
    }

    // The name, then the count held and needed: plain when enough is held, red when not.
    private static string IngredientText(Item ingredient, int needed)
    {
        // Holding 3 of 5 gives "3/5" in red, holding 5 gives "5/5" plain. Only the name is
        // escaped, so that markup characters in it show as text while the colour tag still works.
        var held = Recipes.Held(ingredient);
        var text = new StringBuilder(Text.EscapeMarkup(ingredient.Name)).Append('\n');
        var counts = held.ToString(CultureInfo.InvariantCulture) + "/" + needed.ToString(CultureInfo.InvariantCulture);
        text.Append(held >= needed ? counts : "<color=red>" + counts + "</color>");
        return text.ToString();
    }

    private void DestroyList()
    {
        foreach (var list in (ReadOnlySpan<List<GameObject>>)[Rows, Ingredients])
        {
            foreach (var o in list)
            {
                GameObject.Destroy(o);
            }

            list.Clear();
        }

        foreach (var product in Products)
        {
            // Destroys the ingredient copies along with the product; destroying the product's
            // object alone would leave them behind.
            Recipes.DestroyWithRecipe(product);
        }

        Products.Clear();
        itCheck = null;
    }

    private void OnAreaStay(ControllerPlayer hero, Collider2D col)
    {
        if (col.Tag != PlaceTag || col.GetComponentInParent<Workplace>() is not { } place)
        {
            return;
        }

        _place = place;
        // The test keeps the button from being loaded again when it already shows the craft
        // action.
        if (hero.BTN_Type != ControllerPlayer.ActionCraft)
        {
            hero.LoadType(ControllerPlayer.ActionCraft, CraftPicture);
        }
    }

    private void OnAreaLeft(ControllerPlayer hero, Collider2D col)
    {
        if (col.Tag != PlaceTag)
        {
            return;
        }

        // Leaving one workplace must not forget another that has been remembered since, so _place
        // is cleared only if it is the one being left.
        if (_place == col.GetComponentInParent<Workplace>())
        {
            _place = null;
        }

        if (hero.BTN_Type == ControllerPlayer.ActionCraft)
        {
            hero.LoadType(ControllerPlayer.ActionAttack, 0);
        }
    }

    private void OnAction(ControllerPlayer hero, string action)
    {
        // The remembered workplace may have been destroyed while the hero stood there, hence the
        // check. A dead hero cannot open the screen, and an open one is not rebuilt.
        if (action == ControllerPlayer.ActionCraft && _place is { IsDestroyed: false } place && !IsOpen && !StatsHero.IsDead)
        {
            Open(place);
        }
    }

    private static void Notice(string text) => MessageNotification.Post(text, "#FFFFFF");

    private sealed record Pending(string Name, int Profession, int AddExp, int Energy);
}
