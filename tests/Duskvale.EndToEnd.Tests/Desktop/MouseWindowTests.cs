/*
 * Plays the bag, the worn cells, the skill book and the tooltips through pointer events in a
 * running game window with its own server. Each test queues steps on a WindowScript; the lambdas
 * run inside script.Run, copy what they see into captured locals, and the asserts judge those
 * locals afterwards. Positions are looked up by object path or item key at the moment a step runs,
 * then turned into window coordinates for the input. Client state such as the inventory, the worn
 * items and the tooltip is static, so the tests belong to the "statics" collection and teardown
 * clears the worn items.
 */
using System.Numerics;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.ItemsPersist;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.UI;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Game.Skills;
using Duskvale.Game.UI;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using GameObject = Duskvale.Engine.GameObject;
using Inventory = Duskvale.Game.Items.Inventory;
using Time = Duskvale.Engine.Timing.Time;

namespace Duskvale.EndToEnd.Tests.Desktop;

/// <summary>
/// The mouse in the bag, in a real window after a real character load: resting on an item shows its tooltip,
/// a right click wears it, a drag puts another item on its worn cell and a drag back to the bag takes it off;
/// the experience bar's tooltip tells what the next level needs. The server saves what is worn.
/// </summary>
[Collection("statics")]
public sealed class MouseWindowTests : IAsyncLifetime
{
    private const string Grid = "PlayerUI/Inventory/Panel/Grid/Viewport/Content";
    private const string Worn = "PlayerUI/Inventory/Panel/Equip/";
    /// <summary>
    /// Item keys are compared whole, prefix included, both with GameObjectName in the client and
    /// with item_key in the database, so they must match the item data letter for letter.
    /// </summary>
    private const string Sword = "[М]ITEM Железный меч";
    private const string Jacket = "[Л_Бр]ITEM Кожаная куртка";
    private const string Hood = "[Л_Шл]ITEM Кожаный капюшон";
    private const string Hero = "Мышкин";

    private readonly ServerErrorLog _serverLog = new();
    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        // The standard server modules stay and GiveItemsModule is added to them, since the test
        // asks the server for its gear through that module. The tooltip asserts expect English
        // texts such as "Iron sword", which go with language: 1, while the item keys remain
        // Russian.
        _game = new WindowGame("mouse-window", o => o with
        {
            Log = _serverLog,
            Modules = () => [.. ServerModules.CreateAll(), new GiveItemsModule()],
        }, language: 1);
        return Task.CompletedTask;
    }

    public Task DisposeAsync()
    {
        // The list of worn items is static and outlives the window, so it is emptied here, while
        // the game still exists.
        EquipItems.Clear();
        return _game.DisposeAsync().AsTask();
    }

    [WindowFact]
    public void Tooltip_over_an_item_right_click_wears_it_a_drag_wears_another_and_a_drag_back_takes_it_off()
    {
        // The script's lambdas fill these locals. Their starting values fail the asserts, so a
        // step that never ran cannot pass for a success.
        string swordTip = "", experienceTip = "", hoodTip = "";
        bool tipInside = false;
        bool swordWorn = false, jacketWorn = false, jacketBack = false, hoodRefused = false;
        var script = new WindowScript(_game.Pictures);
        // Cells are looked up inside the lambdas because an item may sit in another cell once one
        // has been worn or taken off. Several waits also store their condition, so swordWorn is
        // true exactly when its wait ends. The equip pause must be over before the next item is
        // put on. The refused hood changes neither list, so there is nothing to wait for and five
        // frames are given instead. The hood's tooltip is awaited by its text, because IsShown
        // alone would accept the tooltip of another item.
        script
            .EnterTown("mouse", "cheese-and-trap", 1, Hero, _game.Server.MarkIntroductionSeen)
            .Do(_ => Client.instance!.Send(GiveItemsModule.Data(false,
                new ItemAmount(Sword, 1), new ItemAmount(Jacket, 1), new ItemAmount(Hood, 1)), GiveItemsModule.GiveEvent))
            .WaitFor("the gear in the bag", () => Inventory.ItemList.Any(i => i.GameObjectName == Hood))
            .Click("PlayerUI/Inventory/Bag")
            .Frames(3)
            // Resting on the sword: its name and its statistics beside the pointer.
            .Do(h => h.Input.OnPointerMove(Centre(Cell(Sword))))
            .WaitFor("the sword's tooltip", () => Tooltip.instance is { IsShown: true })
            .Frames(2)
            .Do(_ => swordTip = Tooltip.instance!.ShownText)
            .Do(_ => tipInside = InsideWindow(Tooltip.instance!.Frame!))
            .Shot("mouse-1-item-tooltip.png")
            // A right click wears it.
            .Do(h => RightClick(h, Centre(Cell(Sword))))
            .WaitFor("the sword worn", () => swordWorn = EquipItems.EquipItem.Any(i => i.GameObjectName == Sword))
            .WaitFor("the equip pause over", () => Time.RealtimeSinceStartup > EquipItems.TimeEquip)
            // The hood dragged onto the armour's cell stays in the bag, with a word why.
            .Do(h => Drag(h, Centre(Cell(Hood)), Centre(WornCell("броня"))))
            .Frames(5)
            .Do(_ => hoodRefused = Inventory.ItemList.Any(i => i.GameObjectName == Hood) && !EquipItems.EquipItem.Any(i => i.GameObjectName == Hood))
            // The jacket dragged onto the armour's cell is worn.
            .Do(h => DragHalfway(h, Centre(Cell(Jacket)), Centre(WornCell("броня"))))
            .Frames(2)
            .Shot("mouse-2-dragging-to-the-worn-cell.png")
            .Do(h => h.Input.OnPointerUp(Centre(WornCell("броня"))))
            .WaitFor("the jacket worn", () => jacketWorn = EquipItems.EquipItem.Any(i => i.GameObjectName == Jacket))
            .WaitFor("the equip pause over", () => Time.RealtimeSinceStartup > EquipItems.TimeEquip)
            .Frames(3)
            .Shot("mouse-3-worn-by-mouse.png")
            // And dragged back to the bag it comes off.
            .Do(h => Drag(h, Centre(WornCell("броня")), Centre((RectTransform)GameObject.Find(Grid)!.Transform) + new Vector2(0, 40)))
            .WaitFor("the jacket back in the bag", () => jacketBack = !EquipItems.EquipItem.Any(i => i.GameObjectName == Jacket)
                && Inventory.ItemList.Any(i => i.GameObjectName == Jacket))
            .Do(h => h.Input.OnPointerMove(Centre(Cell(Hood))))
            .WaitFor("the hood's tooltip", () => Tooltip.instance is { IsShown: true } t && t.ShownText.Contains("hood", StringComparison.OrdinalIgnoreCase))
            .Do(_ => hoodTip = Tooltip.instance!.ShownText)
            .Click("PlayerUI/Inventory/Panel/Close")
            .Frames(5)
            // The experience bar: how far to the next level.
            .Do(h => h.Input.OnPointerMove(Centre((RectTransform)GameObject.Find("PlayerUI/Experience")!.Transform)))
            .WaitFor("the experience tooltip", () => Tooltip.instance is { IsShown: true } t && t.ShownText.Contains("Experience", StringComparison.Ordinal))
            .Frames(2)
            .Do(_ => experienceTip = Tooltip.instance!.ShownText)
            .Shot("mouse-4-experience-tooltip.png");

        // The locals hold their results only after Run returns, so the asserts have to stay below
        // it.
        script.Run(TimeSpan.FromSeconds(120));

        // Only errors containing "dropped" count here. They are checked first, so that a request
        // the server turned down is reported with its text instead of showing up as a missing item
        // further on.
        string[] drops = [.. _serverLog.Errors.Where(e => e.Contains("dropped", StringComparison.Ordinal))];
        Assert.True(drops.Length == 0, "server drops: " + string.Join("; ", drops));
        Assert.Contains("Iron sword", swordTip, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("damage:", swordTip, StringComparison.Ordinal);
        Assert.True(tipInside, "the tooltip lies inside the window");
        Assert.Contains("Leather hood", hoodTip, StringComparison.OrdinalIgnoreCase);
        Assert.True(swordWorn, "the right click wore the sword");
        Assert.True(hoodRefused, "a hood dropped on the armour's cell is not worn");
        Assert.True(jacketWorn, "the drag wore the jacket");
        Assert.True(jacketBack, "the drag back took the jacket off");
        // The colour tag is cut out first because it would break the pattern. A text like
        // "Experience: 5 / 100", a line break and "95 to level 2" matches; the numbers themselves
        // are left open.
        Assert.Matches(@"Experience: \d+ / \d+\n\d+ to level 2", experienceTip.Replace("<color=#FFD36B>", "", StringComparison.Ordinal));

        // The server keeps what the mouse put on and took off.
        Assert.Contains(Sword, Keys(Hero, 1));
        Assert.DoesNotContain(Jacket, Keys(Hero, 1));
        Assert.Contains(Jacket, Keys(Hero, 0));
    }

    /// <summary>
    /// Takes one skill from the book to the bar in a single drag that is interrupted to look at the
    /// slot chooser, and reads the tooltips of the bag button and of the filled slot. Index 2 runs
    /// through the whole test: the chooser's Slot2 fills Skills[2], which the bar shows in its own
    /// Slot2.
    /// </summary>
    [WindowFact]
    public void A_skill_dragged_from_the_book_onto_a_slot_goes_on_the_bar_and_explains_itself_there_as_the_buttons_do()
    {
        const string Book = "PlayerUI/MeSkills/Panel/";
        Skill? skill = null, onBar = null;
        bool chooserOpened = false;
        string barTip = "", bagTip = "";
        bool cornerInside = false;
        var script = new WindowScript(_game.Pictures);
        // The skill gets its first level before the drag, and checkSkill is kept then for
        // comparison with the bar. The drag moves 40 to the side and stops with the button still
        // down, because the chooser has to be seen open before the release. Tooltip texts are read
        // two frames after the tooltip appears.
        script
            .EnterTown("mouse-skills", "cheese-and-trap", 0, "Книжник", _game.Server.MarkIntroductionSeen)
            // An interface button says what it opens.
            .Do(h => h.Input.OnPointerMove(Centre(Rect("PlayerUI/Inventory/Bag"))))
            .WaitFor("the bag's tooltip", () => Tooltip.instance is { IsShown: true })
            .Frames(2)
            .Do(_ => bagTip = Tooltip.instance!.ShownText)
            // The bag sits in the bottom right corner: the tooltip turns to the left of and above the pointer.
            .Do(_ => cornerInside = InsideWindow(Tooltip.instance!.Frame!))
            .Click("PlayerUI/MeSkills/Open")
            .Frames(3)
            .Click(Book + "List0/Entry0")
            .Frames(2)
            // The first level is free at level one.
            .Click(Book + "LevelUp")
            .Frames(2)
            .Do(_ => skill = MeSkills.instance!.checkSkill)
            .Do(h => DragHalfway(h, Centre(Rect(Book + "List0/Entry0")), Centre(Rect(Book + "List0/Entry0")) + new Vector2(40, 0)))
            .Frames(2)
            .Do(_ => chooserOpened = MeSkills.instance!.PanelSelectSkillInCall is { ActiveSelf: true })
            .Do(h =>
            {
                // The slot's place is asked for only now, with the chooser open. The pointer moves
                // there before the release, so that the drag ends over the slot.
                var slot = Centre(Rect(Book + "Chooser/Slot2"));
                h.Input.OnPointerMove(slot);
                h.Input.OnPointerUp(slot);
            })
            .WaitFor("the skill on the bar", () => (onBar = PanelUseSkill.instance!.Skills[2]) != null)
            .Click(Book + "Close")
            .Frames(3)
            .Do(h => h.Input.OnPointerMove(Centre(Rect("PlayerUI/SkillBar/Slot2"))))
            .WaitFor("the slot's tooltip", () => Tooltip.instance is { IsShown: true })
            .Frames(2)
            .Do(_ => barTip = Tooltip.instance!.ShownText)
            .Shot("mouse-5-skill-tooltip-on-the-bar.png");

        script.Run(TimeSpan.FromSeconds(120));

        // The asserts below read the level and the name from this object, so a missing skill has
        // to fail here first.
        Assert.NotNull(skill);
        Assert.Equal(1, skill.Lvl);
        Assert.Equal("Bag", bagTip);
        Assert.True(cornerInside, "the bag's tooltip lies inside the window");
        Assert.True(chooserOpened, "the slot chooser opens for the drag");
        // The bar must hold the very object that the book showed, not an equal one; the level
        // checked above is therefore the bar's level too.
        Assert.Same(skill, onBar);
        Assert.Contains(skill.Name, barTip, StringComparison.Ordinal);
        // The text is cut after the slash, so the skill's highest level may change without
        // touching this test.
        Assert.Contains("level 1/", barTip, StringComparison.Ordinal);
    }

    /// <summary>
    /// A wrong path fails at once with the path in the message, instead of as a null reference
    /// inside a pointer step.
    /// </summary>
    private static RectTransform Rect(string path) =>
        (RectTransform)(GameObject.Find(path) ?? throw new InvalidOperationException("nothing at " + path)).Transform;

    /// <summary>
    /// Reads the saved item keys of one character from the server's database, in their saved order.
    /// Place 1 holds what is worn and place 0 the bag; a character with nothing there gives an
    /// empty array.
    /// </summary>
    private string[] Keys(string name, int place) => [.. _game.Server.Query(
        "SELECT i.item_key FROM character_items i JOIN characters c ON c.id = i.character_id WHERE c.name = $name AND i.place = $place ORDER BY i.position",
        r => r.GetString(0), ("$name", name), ("$place", place))];

    private static RectTransform Cell(string key)
    {
        var content = GameObject.Find(Grid) ?? throw new InvalidOperationException("no grid");
        // An empty cell has a null Item and simply does not match. With several cells of the same
        // key the first is taken, and with none First throws, so callers wait until the item has
        // arrived.
        return (RectTransform)content.GetComponentsInChildren<ItemCell>().First(c => c.Item?.GameObjectName == key).Transform;
    }

    private static RectTransform WornCell(string name) =>
        (RectTransform)(GameObject.Find(Worn + name) ?? throw new InvalidOperationException("no worn cell " + name)).Transform;

    /// <summary>
    /// Pointer events take window coordinates while layout is kept in canvas coordinates, hence the
    /// conversion. The element must lie under a canvas.
    /// </summary>
    private static Vector2 Centre(RectTransform rt) => rt.FindCanvas()!.CanvasToWindow(rt.CanvasRect.Center);

    private static bool InsideWindow(RectTransform frame)
    {
        var r = frame.FindCanvas()!.CanvasToWindow(frame.CanvasRect);
        // The edges belong to the window: a frame starting at exactly 0 or ending at exactly the
        // screen width passes, one starting at -1 does not.
        return r.XMin >= 0 && r.YMin >= 0 && r.XMax <= Canvas.ScreenWidth && r.YMax <= Canvas.ScreenHeight;
    }

    private static void RightClick(GameHost h, Vector2 at)
    {
        // The pointer is moved first so that the press lands on what lies under it, and press and
        // release name the same button so that they make one click.
        h.Input.OnPointerMove(at);
        h.Input.OnPointerDown(at, PointerButton.Right);
        h.Input.OnPointerUp(at, PointerButton.Right);
    }

    // Press, then the pointer travels in steps as a hand moves a mouse.
    private static void DragHalfway(GameHost h, Vector2 from, Vector2 to)
    {
        h.Input.OnPointerMove(from);
        h.Input.OnPointerDown(from);
        // The fractions run from 1/8 = 0.125 to 8/8 = 1, so the last move lands exactly on the
        // target. The float divisor matters: whole-number division would give 0 for the first
        // seven steps. The button stays down at the end, and the caller must release it.
        for (var i = 1; i <= 8; i++)
        {
            h.Input.OnPointerMove(Vector2.Lerp(from, to, i / 8f));
        }
    }

    private static void Drag(GameHost h, Vector2 from, Vector2 to)
    {
        // Press, travel and release happen within one script step; a test that needs a frame or a
        // picture in between calls DragHalfway and releases the pointer itself.
        DragHalfway(h, from, to);
        h.Input.OnPointerUp(to);
    }
}
