/*
 * Plays a new character into the town, then at each window size opens panel after panel, measures
 * it and closes it; a second test checks only the standing interface, in English. Both tests first
 * queue steps in a WindowScript, and the measuring happens when Run plays them. Measure and
 * HudOverlaps turn canvas rectangles into window pixels, and IsUnder tells whether what a click
 * would hit belongs to the panel. Findings are collected as text in lists shared by the steps and
 * asserted empty after Run, so one run can report several problems at once.
 */
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Crafting;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.World;

/// <summary>
/// The panels of the player's interface opened from their buttons in a real window at 800x600, 1280x720 and
/// 1920x1080 with the interface at 150 %: each lies wholly inside the window, above the rest of the interface, and closes (Escape for the
/// bag, skill book, quest log and chat; its own close button for the rest). The interface's buttons and bars lie
/// inside the window without overlapping one another, in Russian and in English. Pictures go to the folder
/// named by DUSKVALE_SCREENSHOTS.
/// </summary>
[Collection("statics")]
public sealed class PanelsWindowTests : IAsyncLifetime
{
    // Close is null where Escape closes the panel.
    private static readonly (string Name, string Button, string Panel, string? Close)[] Panels =
    [
        ("bag", "PlayerUI/Inventory/Bag", "PlayerUI/Inventory/Panel", null),
        ("skill-book", "PlayerUI/MeSkills/Open", "PlayerUI/MeSkills/Panel", null),
        ("quest-log", "PlayerUI/MeQuest/Open", "PlayerUI/MeQuest/Panel", null),
        ("chat", "PlayerUI/Chat/Open", "PlayerUI/Chat/Panel", null),
        ("mail", "PlayerUI/PanelPost/Open", "PlayerUI/PanelPost/Panel", "PlayerUI/PanelPost/Panel/Close"),
        ("leaderboard", "PlayerUI/LeaderBoard/Open", "PlayerUI/LeaderBoard/Panel", "PlayerUI/LeaderBoard/Panel/Close"),
        ("market", "PlayerUI/Emporium/Open", "PlayerUI/Emporium/Panel", "PlayerUI/Emporium/Panel/Close"),
        ("guild", "PlayerUI/Guild/Open", "PlayerUI/Guild/Panel", "PlayerUI/Guild/Panel/Close"),
        ("events", "PlayerUI/Events/Open", "PlayerUI/Events/Panel", "PlayerUI/Events/Panel/Close"),
        ("craft-shops", "PlayerUI/CraftShop/Open", "PlayerUI/CraftShop/Panel", "PlayerUI/CraftShop/Panel/Close"),
        ("premium", "PlayerUI/Premium/Open", "PlayerUI/Premium/Panel", "PlayerUI/Premium/Panel/Close"),
        ("vip", "PlayerUI/Premium/Vip", "PlayerUI/Premium/VipPanel", "PlayerUI/Premium/VipPanel/Frame/Close"),
        ("hero-menu", "PlayerUI/HeroMenu/Open", "PlayerUI/HeroMenu/Strip", "PlayerUI/HeroMenu/Strip/Close"),
    ];

    // The hero menu's pages, each opened from the strip over it.
    private static readonly (string Name, string Page, string Panel)[] HeroPages =
    [
        ("hero-inventory", "PlayerUI/HeroMenu/Strip/Page0", "PlayerUI/Inventory/Panel"),
        ("hero-skills", "PlayerUI/HeroMenu/Strip/Page1", "PlayerUI/MeSkills/Panel"),
        ("hero-professions", "PlayerUI/HeroMenu/Strip/Page2", "PlayerUI/HeroMenu/Professions"),
        ("hero-settings", "PlayerUI/HeroMenu/Strip/Page3", "Controls/Settings/Page"),
    ];

    // The screens opened at places in the world, each shown with its first item's card.
    private static readonly (string Name, Action Open, string Panel, string Close)[] PlacePanels =
    [
        ("cook", OpenCook, "PlayerUI/Crafting/Cook", "PlayerUI/Crafting/Cook/Close"),
        ("workshop", OpenWorkshop, "PlayerUI/Crafting/Workshop", "PlayerUI/Crafting/Workshop/Close"),
    ];

    // What stays on screen while the hero walks: none may overlap another, or a click meant for one reaches the
    // other and one's text hides under the other.
    private static readonly string[] Hud =
    [
        "PlayerUI/Hud", "PlayerUI/Social/Pvp", "PlayerUI/HeroMenu/Open", "PlayerUI/Wardrobe/Open", "PlayerUI/Chat/Open", "PlayerUI/Chat/MiniChat",
        "PlayerUI/Inventory/Buffs", "Controls/Gear", "PlayerUI/MeQuest/Open", "PlayerUI/PanelPost/Open",
        "PlayerUI/LeaderBoard/Open", "PlayerUI/Emporium/Open", "PlayerUI/Guild/Open", "PlayerUI/GlobalMap/Open", "PlayerUI/CraftShop/Open", "PlayerUI/QuestScreens/Tracker",
        "Controls/Stick", "Controls/Action", "PlayerUI/Inventory/Bag", "PlayerUI/MeSkills/Open", "PlayerUI/SkillBar",
        "PlayerUI/Experience", "PlayerUI/Social/Status", "PlayerUI/Events/Chest", "PlayerUI/Events/Open",
        "PlayerUI/Premium/Open", "PlayerUI/Premium/Vip",
    ];

    private static readonly (int Width, int Height)[] Sizes = [(800, 600), (1280, 720), (1920, 1080)];

    /// <summary>
    /// Created in the test body rather than in InitializeAsync, because the two tests need
    /// different names and languages. xUnit makes a new instance of the class for each test, so the
    /// field holds one game at most.
    /// </summary>
    private WindowGame? _game;

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The field is still null when a test ends before creating its game; there is nothing to
    /// dispose of then.
    /// </summary>
    public Task DisposeAsync() => _game?.DisposeAsync().AsTask() ?? Task.CompletedTask;

    [WindowFact]
    public void Every_panel_fits_the_window_at_every_size_draws_on_top_and_closes()
    {
        // Each list holds one kind of finding, and an entry carries the panel or path and the
        // window size, so a failed assertion shows where to look.
        var outside = new List<string>();
        var covered = new List<string>();
        var stillOpen = new List<string>();
        var overlaps = new List<string>();
        _game = new WindowGame("panels-window");
        var script = new WindowScript(_game.Pictures);
        script.EnterTown("measurer", "tape-and-rule-3", 2, "Землемер", name => _game.Server.MarkIntroductionSeen(name));

        // A 150 % interface: at 1920x1080 exactly the layout's own size, smaller windows shrink it to fit.
        script.Do(_ => WindowSettings.StoreUiScale(150));
        // The loops only queue steps. Each pass has its own copies of width, height, name and
        // panel, so a lambda that runs much later still sees the values of its own pass. With 13
        // panels, 2 place panels and 4 hero pages, three sizes make 57 openings.
        foreach (var (width, height) in Sizes)
        {
            // The frames after the resize let the layout follow the new window size; measuring in
            // the same step could read the rectangles of the old one.
            script
                .Do(h => h.Resize(width, height))
                .Frames(20)
                .Do(_ => overlaps.AddRange(HudOverlaps(width, height)))
                .Shot($"panels-{width}x{height}-hud.png");
            foreach (var (name, button, panel, close) in Panels)
            {
                var label = $"{name} at {width}x{height}";
                script
                    .Click(button)
                    .WaitFor("the open " + label, () => GameObject.Find(panel) is { ActiveInHierarchy: true })
                    .Frames(15)
                    .Do(_ => Measure(label, panel, width, height, outside, covered))
                    .Shot($"panels-{width}x{height}-{name}.png");
                if (close == null)
                {
                    // Key down and key up are separate steps with frames between them, so the game
                    // can see the key held before it is released.
                    script
                        .Do(h => h.Input.OnKeyDown(Key.Escape))
                        .Frames(2)
                        .Do(h => h.Input.OnKeyUp(Key.Escape));
                }
                else
                {
                    script.Click(close);
                }

                script
                    .Frames(30)
                    .Do(_ =>
                    {
                        // A panel that is still open is noted instead of waited for, so the script
                        // can go on to the remaining panels and report them as well.
                        if (GameObject.Find(panel) is { ActiveInHierarchy: true })
                        {
                            stillOpen.Add(label);
                        }
                    });
            }

            // These screens are opened by calling the game's code directly, so the hero need not
            // walk to a place. After that they go through the same wait, measurement and picture
            // as the panels with a button.
            foreach (var (name, open, panel, close) in PlacePanels)
            {
                var label = $"{name} at {width}x{height}";
                script
                    .Do(_ => open())
                    .WaitFor("the open " + label, () => GameObject.Find(panel) is { ActiveInHierarchy: true })
                    .Frames(15)
                    .Do(_ => Measure(label, panel, width, height, outside, covered))
                    .Shot($"panels-{width}x{height}-{name}.png")
                    .Click(close)
                    .Frames(30)
                    .Do(_ =>
                    {
                        // Closing one of these must also give the hero back its movement: a hidden
                        // panel with BlockMove still set counts as not closed.
                        if (GameObject.Find(panel) is { ActiveInHierarchy: true } || ControllerPlayer.BlockMove)
                        {
                            stillOpen.Add(label);
                        }
                    });
            }

            // The strip's close button ends each pass, so the next one has to open the hero menu
            // again before it can click a page.
            foreach (var (name, page, panel) in HeroPages)
            {
                var label = $"{name} at {width}x{height}";
                script
                    .Click("PlayerUI/HeroMenu/Open")
                    .WaitFor("the hero menu at " + label, () => GameObject.Find("PlayerUI/HeroMenu/Strip") is { ActiveInHierarchy: true })
                    .Frames(5)
                    .Click(page)
                    .WaitFor("the open " + label, () => GameObject.Find(panel) is { ActiveInHierarchy: true })
                    .Frames(15)
                    .Do(_ => Measure(label, panel, width, height, outside, covered))
                    .Shot($"panels-{width}x{height}-{name}.png")
                    .Click("PlayerUI/HeroMenu/Strip/Close")
                    .Frames(30)
                    .Do(_ =>
                    {
                        // The page itself is checked here, not the strip: closing the strip has to
                        // take the page opened from it along.
                        if (GameObject.Find(panel) is { ActiveInHierarchy: true })
                        {
                            stillOpen.Add(label);
                        }
                    });
            }
        }

        script.Run(TimeSpan.FromSeconds(400));

        Assert.Empty(outside);
        Assert.Empty(covered);
        Assert.Empty(stillOpen);
        Assert.Empty(overlaps);
    }

    /// <summary>
    /// Only the standing interface is measured here, because its labels change length with the
    /// language. No panel is opened, which is why a shorter time limit is enough.
    /// </summary>
    [WindowFact]
    public void The_English_interface_keeps_its_buttons_apart_at_every_size()
    {
        var overlaps = new List<string>();
        _game = new WindowGame("panels-window-en", language: 1);
        var script = new WindowScript(_game.Pictures);
        script.EnterTown("surveyor", "tape-and-rule-4", 2, "Surveyor", name => _game.Server.MarkIntroductionSeen(name));
        foreach (var (width, height) in Sizes)
        {
            script
                .Do(h => h.Resize(width, height))
                .Frames(20)
                .Do(_ => overlaps.AddRange(HudOverlaps(width, height)))
                .Shot($"panels-{width}x{height}-hud-en.png");
        }

        script.Run(TimeSpan.FromSeconds(120));

        Assert.Empty(overlaps);
    }

    /// <summary>
    /// Opens the cook's screen with dishes 1 and 2 and selects an entry. The list is cleared first
    /// because this runs once per window size; without that, the second pass would hold 1, 2, 1, 2.
    /// The entry is read only after OpenPanelCook has opened the screen.
    /// </summary>
    private static void OpenCook()
    {
        Cook.DishOpen.Clear();
        Cook.DishOpen.AddRange([1, 2]);
        var cook = Cook.instance!;
        cook.OpenPanelCook();
        cook.CheckReqDish(cook.instatiateObjects[1].GetComponent<DragOne>()!);
    }

    /// <summary>
    /// Opens the workshop on the first workplace that has items, since its first row is selected
    /// right after and must exist. First throws if the town has no such workplace.
    /// </summary>
    private static void OpenWorkshop()
    {
        var screen = PanelCrafting.instance!;
        screen.Open(GameObject.FindObjectsOfType<Workplace>().First(w => w.Items.Count > 0));
        screen.CheckItem(screen.Rows[0].GetComponent<DragOne>()!);
    }

    /// <summary>
    /// Checks an open panel in two ways: that it lies inside the window, and that a click on it
    /// reaches it. Call it only when the panel exists and its layout has settled, as the result of
    /// Find is used unchecked.
    /// </summary>
    private static void Measure(string label, string panel, int width, int height, List<string> outside, List<string> covered)
    {
        var rt = (RectTransform)GameObject.Find(panel)!.Transform;
        // The canvas is scaled to the window, so its own units cannot be compared with width and
        // height; the rectangle is converted to window pixels first.
        var window = rt.FindCanvas()!.CanvasToWindow(rt.CanvasRect);
        // Half a pixel is allowed for rounding: in a window 800 wide, a right edge at 800.4 passes
        // and one at 800.6 is reported.
        if (window.X < -0.5f || window.Y < -0.5f || window.XMax > width + 0.5f || window.YMax > height + 0.5f)
        {
            outside.Add($"{label}: {window}");
        }

        // Whatever lies under the panel's corners and middle, the panel is what a click reaches.
        foreach (var (fx, fy) in new[] { (0.03f, 0.03f), (0.97f, 0.03f), (0.03f, 0.97f), (0.97f, 0.97f), (0.5f, 0.5f) })
        {
            // The points lie slightly inside the edges. For a panel at X 100 and 400 wide, they
            // fall at 112, 300 and 488.
            var at = new System.Numerics.Vector2(window.X + fx * window.Width, window.Y + fy * window.Height);
            // A hit on the panel or anything inside it is fine, and so is a point where no graphic
            // is hit. Only a foreign graphic is reported, once per point, so one panel can add up
            // to five entries.
            if (EventSystem.Current.Raycast(at).Graphic is { } hit && !IsUnder(hit.Transform, rt))
            {
                covered.Add($"{label}: {hit.GameObject.Name} at {at}");
            }
        }
    }

    /// <summary>
    /// Returns a message for each interface element outside the window and for each overlapping
    /// pair; an empty list means the layout holds at this size. A path in Hud that finds no object
    /// throws here rather than being passed over.
    /// </summary>
    private static List<string> HudOverlaps(int width, int height)
    {
        var found = new List<string>();
        var rects = new List<(string Path, Rect Window)>();
        foreach (var path in Hud)
        {
            var rt = (RectTransform)GameObject.Find(path)!.Transform;
            var window = rt.FindCanvas()!.CanvasToWindow(rt.CanvasRect);
            if (window.X < -0.5f || window.Y < -0.5f || window.XMax > width + 0.5f || window.YMax > height + 0.5f)
            {
                found.Add($"{path} at {width}x{height} outside the window: {window}");
            }

            // An element outside the window is still kept for the pair check, so both problems are
            // reported in one run.
            rects.Add((path, window));
        }

        for (var i = 0; i < rects.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no element with itself: 27 paths give
            // 351 pairs.
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].Window, rects[j].Window);
                // Two rectangles overlap when they do so on both axes, by more than half a pixel.
                // If a ends at X 100, a b starting at 99.7 only touches it, while one starting at
                // 99 overlaps if their heights also meet.
                if (a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f)
                {
                    found.Add($"{rects[i].Path} {a} and {rects[j].Path} {b} at {width}x{height}");
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Climbs from the node through its parents to the root. The node itself is compared first, so
    /// a hit on the panel's own graphic counts as under it; a null node gives false.
    /// </summary>
    private static bool IsUnder(Transform? node, Transform panel)
    {
        for (var t = node; t != null; t = t.Parent)
        {
            if (t == panel)
            {
                return true;
            }
        }

        return false;
    }
}
