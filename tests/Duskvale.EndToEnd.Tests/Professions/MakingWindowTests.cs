/*
 * Takes one hero through gathering, fishing, cooking, smelting and forging in a single script,
 * then logs in again and compares the professions before, after and in the database. The test
 * method queues steps on a WindowScript and Run executes them; Gather and HoldBuff add their own
 * steps to the same script, so their place between the chains sets the order. Each stage supplies
 * the next: two ore for the ingot, the perch for the dish, two ingots and wood for the sword.
 * Prepare seeds the save during the first entry. Routes go through _walker, and regrowth through
 * _serverClock.
 */
using System.Numerics;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Journey;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Crafting;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Game.Professions;
using Duskvale.Game.World;
using Duskvale.Testing;

namespace Duskvale.EndToEnd.Tests.Professions;

/// <summary>
/// From the ground to the table in a real window against a real server: the hero mines the outskirts' iron vein
/// twice (it grows back when the server's time is up), cuts the dry tree, hooks a perch in the catch game,
/// cooks it at the campfire on the bank (the hero held still meanwhile) and eats it for its buff, then smelts an
/// ingot at the town's forge and forges a sword at the anvil. Every profession passes a level on the way, by the
/// server's count, and the levels and experience are the same after going back to the login screen and in.
/// </summary>
[Collection("statics")]
public sealed class MakingWindowTests : IAsyncLifetime
{
    private const string Town = WindowSteps.Town;
    private const string Outskirts = "Окрестности Вальтемира";
    private const string Hero = "Мастер";
    private const string Login = "maker";
    private const string Password = "hammer-and-hook-5";
    private const string Ore = "[Ore]Железная руда";
    private const string Wood = "[Tree]Дерево";
    private const string Perch = "[F]Окунь";
    private const string FriedFish = "[FOOD]Жареная рыба";
    private const string Ingot = "[Ingot]Железный слиток";
    private const string Sword = "[М]ITEM Железный меч";
    /// <summary>
    /// Path of the object whose children are the bag's cells; ClickCell searches below it.
    /// </summary>
    private const string Grid = "PlayerUI/Inventory/Panel/Grid/Viewport/Content";

    // Experience a few points short of level 2 (360) in every profession, so each gain of this trip passes it.
    private static readonly (int Profession, int Exp)[] Start = [(0, 355), (1, 355), (2, 345), (3, 300)];

    /// <summary>
    /// The server's source of time. The script moves it forward so the vein regrows without a real
    /// wait.
    /// </summary>
    private readonly ShiftedClock _serverClock = new();
    /// <summary>
    /// Holds the current route and its keys. The script calls Start with the waypoints, then polls
    /// Step until it returns true, so each walk needs its own Start first.
    /// </summary>
    private readonly KeyWalker _walker = new();
    private WindowGame _game = null!;
    /// <summary>
    /// Polls of the float wait, not taps; a tap may go out when the count is a multiple of twenty.
    /// </summary>
    private int _taps;
    /// <summary>
    /// Written only while the float is awaited. A failure in an earlier step therefore adds an
    /// empty line, and one in a later step shows the last snapshot from that wait.
    /// </summary>
    private string _why = string.Empty;

    public Task InitializeAsync()
    {
        _game = new WindowGame("making-window", o => o with { Time = _serverClock });
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void The_hero_gathers_fishes_cooks_eats_smelts_and_forges_and_the_professions_grow_and_outlive_a_relog()
    {
        // Set by the first queued step and read by the later lambdas when they run, as are the
        // nodes and readings below.
        GameHost h = null!;
        Mining vein = null!;
        Mining tree = null!;
        var veinBack = false;
        var blocked = false;
        Vector3 heldAt = default;
        Vector3 afterPush = default;
        var cookHeaders = new List<string>();
        var card = new string[4];
        var slot = string.Empty;
        var fishAfterCook = 0;
        // Starts at -1 because the expected result is 0; a step that did not run could not pass
        // for a perch that was used up.
        var perchAfterCook = -1;
        var buff = string.Empty;
        var ingredients = string.Empty;
        var ingots = 0;
        var swords = 0;
        int[] levels = [];
        int[] exps = [];
        int[] levelsAgain = [];
        int[] expsAgain = [];
        var script = new WindowScript(_game.Pictures);
        script
            .Do(host => h = host)
            .EnterTown(Login, Password, 1, Hero, Prepare)

            // The outskirts: the vein twice, then the tree.
            .Do(_ => _walker.Start("to the outskirts marker", new Vector2(0.2f, 0.2f), new Vector2(8.6f, 0.2f)))
            .WaitFastForwarded("the walk to the outskirts marker", () => _walker.Step(h, Me()), WindowSteps.WalkFrame)
            .WaitFor("the border to the outskirts", () => PushInto(h, Key.D, Town, Outskirts))
            .Do(_ => _walker.Release(h))
            .WaitFastForwarded("the outskirts loaded", () => InScene(Outskirts))
            .Frames(30)
            .Do(_ =>
            {
                // The nodes can be looked up only after the outskirts have loaded. The walk starts
                // in the same step because Below needs the vein's position.
                vein = Node("Железная руда");
                tree = Node("Сухое дерево");
                _walker.Start("to the vein", Below(vein));
            })
            .WaitFastForwarded("the walk to the vein", () => _walker.Step(h, Me()), WindowSteps.WalkFrame);
        // Called while the script is being built, so it appends its steps here. The condition asks
        // for exactly one ore, which makes the second yield distinguishable from the first.
        Gather(script, () => Inventory.Count(Ore) == 1);
        // The clock moves only after the first ore has arrived, so the 45 seconds count from a
        // vein already gathered. The second round must wait for State, or the hero would stand at
        // an empty vein with no action offered.
        script
            .Do(_ => _serverClock.Advance(TimeSpan.FromSeconds(45)))
            .WaitFor("the vein grown back", () => vein.State)
            .Do(_ => veinBack = true)
            .Frames(5);
        // The second ore brings the count to the two that the forge asks for.
        Gather(script, () => Inventory.Count(Ore) == 2);
        script
            .Do(_ => _walker.Start("to the tree", Below(tree)))
            .WaitFastForwarded("the walk to the tree", () => _walker.Step(h, Me()), WindowSteps.WalkFrame);
        Gather(script, () => Inventory.Count(Wood) > 0);

        // The river bank: a perch in the catch game.
        script
            .Do(_ => _walker.Start("to the river bank", new Vector2(-6f, 0.1f), new Vector2(4.9f, -0.2f), new Vector2(5.35f, -2.0f)))
            .WaitFastForwarded("the walk to the river bank", () => _walker.Step(h, Me()), WindowSteps.WalkFrame)
            .WaitFor("the action button offering fishing", () => ControllerPlayer.instance!.BTN_Type == ControllerPlayer.ActionFishing)
            .Do(_ => Tap(h, Key.Space))
            .WaitFor("fishing on", () => PlayerAction.instance!.fishing)
            .Frames(6)
            .WaitFor("the float on the water", () =>
            {
                // Tested first, so that tapping stops once the float is there.
                if (PlayerAction.instance!.objSpawn != null)
                {
                    return true;
                }

                // Attempts fall on polls 0, 20, 40 and so on. A search that finds no open water
                // uses up its turn, and the next comes twenty polls later.
                if (_taps++ % 20 == 0 && OpenWater() is { } water)
                {
                    TapWorld(h, new Vector3(water, 0f));
                }

                _why = State();
                return false;
            })
            .WaitFastForwarded("a bite", () => PlayerAction.instance!.caught)
            .WaitFor("the needle in the zone", () =>
            {
                var p = PlayerAction.instance!;
                // Value is the zone's centre and Size its half-width. A centre of 0.4 with a Size
                // of 0.1 accepts a needle between 0.33 and 0.47, keeping 0.03 clear of either
                // edge.
                return p.slider!.Value > p.scrollbar!.Value - p.scrollbar.Size + 0.03f && p.slider.Value < p.scrollbar.Value + p.scrollbar.Size - 0.03f;
            })
            .Do(_ => WindowScript.ClickOn(h, (RectTransform)PlayerAction.instance!.CaughtObject!.Transform.Find("Hook")!))
            .WaitFor("the perch from the server", () => Inventory.Count(Perch) > 0)
            .Frames(5)
            .Do(_ => WindowScript.ClickOn(h, (RectTransform)PlayerAction.instance!.GeneralObjectFishing!.Transform.Find("Stop")!))
            .WaitFor("fishing off", () => !PlayerAction.instance!.fishing && !ControllerPlayer.BlockMove)

            // The campfire beside it: the cooking screen with the hero held still, the perch fried.
            .Do(_ => _walker.Start("to the campfire", new Vector2(4.55f, -1.85f)))
            .WaitFastForwarded("the walk to the campfire", () => _walker.Step(h, Me()), WindowSteps.WalkFrame)
            .WaitFor("the action button offering cooking", () => ControllerPlayer.instance!.BTN_Type == ControllerPlayer.ActionCook)
            .Frames(10)
            .Shot("cook-0-campfire.png")
            .Do(_ => Tap(h, Key.Space))
            .WaitFor("the cooking screen", () => Cook.instance is { IsOpen: true })
            .Do(_ =>
            {
                // The position is noted before A goes down. The key is then held for thirty
                // frames, and an unchanged position shows that the block really stops movement.
                blocked = ControllerPlayer.BlockMove;
                heldAt = Me().Transform.Position;
                h.Input.OnKeyDown(Key.A);
            })
            .Frames(30)
            .Do(_ =>
            {
                // A went straight to the input and not through _walker, so it has to be let go
                // here; _walker.Release would not know about it.
                h.Input.OnKeyUp(Key.A);
                afterPush = Me().Transform.Position;
                // Read before any click, while the list holds just the two level headers. Opening
                // the first puts its dish at index 1 and makes three objects, which is why the
                // next steps wait for 3 and click [1]. The last object is then still the second
                // header, and opening it gives four.
                cookHeaders.AddRange(Cook.instance!.instatiateObjects.Select(o => o.GetComponentInChildren<Text>()!.Value));
            })
            .Do(_ => WindowScript.ClickOn(h, (RectTransform)Cook.instance!.instatiateObjects[0].Transform))
            .WaitFor("the first level's dishes", () => Cook.instance!.instatiateObjects.Count == 3)
            .Do(_ => WindowScript.ClickOn(h, (RectTransform)Cook.instance!.instatiateObjects[1].Transform))
            .WaitFor("the fried fish's card", () => Cook.instance!.PanelCheckReq is { ActiveSelf: true })
            .Frames(5)
            .Do(_ =>
            {
                var c = Cook.instance!;
                // The assertions address these by position: name, duration, bonus, level.
                card = [c.NameText!.Value, c.DurationText!.Value, c.BonusText!.Value, c.LevelText!.Value];
                // Joins the first ingredient's count with whether the second slot is shown.
                // "1/1|False" means one perch held, one needed and no second ingredient.
                slot = c.TextReq[0]!.Value + "|" + c.Req[1]!.GameObject.ActiveSelf;
            })
            .Shot("cook-1-fried-fish.png")
            .Click("PlayerUI/Crafting/Cook/Card/Create")
            .WaitFor("the fish cooked", () => Inventory.Count(FriedFish) == 1 && Cook.instance!.waitAnswer is { ActiveSelf: false })
            .Frames(5)
            .Do(_ =>
            {
                // Read once the waiting sign is gone, so both sides of the exchange are in: one
                // dish gained and the single perch spent.
                fishAfterCook = Inventory.Count(FriedFish);
                perchAfterCook = Inventory.Count(Perch);
            })
            .Do(_ => WindowScript.ClickOn(h, (RectTransform)Cook.instance!.instatiateObjects[^1].Transform))
            .WaitFor("the second level's dishes", () => Cook.instance!.instatiateObjects.Count == 4)
            .Frames(5)
            .Shot("cook-2-cooked-both-levels.png")
            .Click("PlayerUI/Crafting/Cook/Close")
            .WaitFor("the cooking screen closed and the hero free", () => Cook.instance is { IsOpen: false } && !ControllerPlayer.BlockMove)

            // Eaten from the bag: the fish's buff runs.
            .Click("PlayerUI/Inventory/Bag")
            .Frames(3)
            .Do(h2 => ClickCell(h2, FriedFish))
            .Frames(3)
            .Click("PlayerUI/Inventory/Panel/Check/Action")
            .WaitFor("the fish's buff running", () => PanelBaff.inc is { allBaffs.Count: 1 })
            .Click("PlayerUI/Inventory/Panel/Close")
            .Frames(5);
        // Runs after the bag is closed and while the fish's buff is the only one, as the helper's
        // first wait requires. The lambda carries the details out into the local.
        HoldBuff(script, text => buff = text, "cook-3-eaten-buff.png");

        // Back to town: an ingot at the forge, the sword at the anvil.
        script
            .Do(_ => _walker.Start("to the town border", new Vector2(4.9f, -0.2f), new Vector2(-6f, 0.1f), new Vector2(-9.2f, 0.05f)))
            .WaitFastForwarded("the walk to the town border", () => _walker.Step(h, Me()), WindowSteps.WalkFrame)
            .WaitFor("the border to the town", () => PushInto(h, Key.A, Outskirts, Town))
            .Do(_ => _walker.Release(h))
            .WaitFastForwarded("the town loaded", () => InScene(Town))
            .Frames(30)
            .Do(_ => _walker.Start("to the forge", new Vector2(3.2f, 0.3f), new Vector2(3.2f, 0.48f)))
            .WaitFastForwarded("the walk to the forge", () => _walker.Step(h, Me()), WindowSteps.WalkFrame)
            .WaitFor("the action button offering crafting", () => ControllerPlayer.instance!.BTN_Type == ControllerPlayer.ActionCraft)
            .Frames(10)
            .Shot("craft-0-smithy.png")
            .Do(_ => Tap(h, Key.Space))
            .WaitFor("the forge's screen", () => PanelCrafting.instance is { IsOpen: true, Rows.Count: 2 })
            .Do(_ => WindowScript.ClickOn(h, (RectTransform)PanelCrafting.instance!.Rows[0].Transform))
            .WaitFor("the ingot's card", () => PanelCrafting.instance!.PanelCheck is { GameObject.ActiveSelf: true })
            .Frames(5)
            .Do(_ => ingredients = string.Join("|", PanelCrafting.instance!.Ingredients.Select(r => r.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value)))
            .Shot("craft-1-forge-ingot.png")
            .Click("PlayerUI/Crafting/Workshop/Check/Action")
            .WaitFor("the ingot smelted", () => Inventory.Count(Ingot) == 2 && PanelCrafting.instance!.WaitAnswer is { ActiveSelf: false })
            .Do(_ => ingots = Inventory.Count(Ingot))
            .Click("PlayerUI/Crafting/Workshop/Close")
            .WaitFor("the forge's screen closed", () => PanelCrafting.instance is { IsOpen: false } && !ControllerPlayer.BlockMove)
            .Do(_ => _walker.Start("to the anvil", new Vector2(3.85f, 0.3f), new Vector2(3.85f, 0.5f)))
            .WaitFastForwarded("the walk to the anvil", () => _walker.Step(h, Me()), WindowSteps.WalkFrame)
            .WaitFor("the anvil's offer", () => ControllerPlayer.instance!.BTN_Type == ControllerPlayer.ActionCraft)
            .Do(_ => Tap(h, Key.Space))
            .WaitFor("the anvil's screen", () => PanelCrafting.instance is { IsOpen: true, Rows.Count: 2 })
            .Do(_ => WindowScript.ClickOn(h, (RectTransform)PanelCrafting.instance!.Rows[0].Transform))
            .WaitFor("the sword's card", () => PanelCrafting.instance!.PanelCheck is { GameObject.ActiveSelf: true })
            .Frames(5)
            .Shot("craft-2-anvil-sword.png")
            .Click("PlayerUI/Crafting/Workshop/Check/Action")
            .WaitFor("the sword forged", () => SwordsHeld() == 1 && PanelCrafting.instance!.WaitAnswer is { ActiveSelf: false })
            .Frames(5)
            .Do(_ => swords = SwordsHeld())
            .Shot("craft-3-sword-made.png")
            .Click("PlayerUI/Crafting/Workshop/Close")
            .WaitFor("the anvil's screen closed", () => PanelCrafting.instance is { IsOpen: false })
            .Do(_ => (levels, exps) = Professions())

            // Back to the login screen and in again: the professions are the server's.
            .Do(_ => GameExit.ToLogin())
            .WaitFor("the login screen", () => SceneManager.GetActiveScene()?.BuildIndex == 0 && Client.instance is { iSelectServer: true } && ErrorAutefications.instance != null)
            .WaitOutLoginPause()
            .Do(_ =>
            {
                // Fields 0 and 1 take the login and password of the first entry, so the same
                // account and its one character come back. The levels seen afterwards can then be
                // compared with those from before.
                var login = GameObject.FindObjectOfType<Auntefication>()!;
                login.MetadataAuntefications[0]!.SetTextWithoutNotify(Login);
                login.MetadataAuntefications[1]!.SetTextWithoutNotify(Password);
            })
            .Click("Canvas/Login/Enter")
            .WaitFor("character selection", () => SelectCharacter.instance is { } s && s.WaitAnswerServer is { ActiveSelf: false } && s.dataCharacters.Count == 1)
            .StartFirst()
            .WaitFastForwarded("the town again", () => Client.instance!.GameStart && InScene(Town))
            .Frames(30)
            .Do(_ => (levelsAgain, expsAgain) = Professions())
            .Click("PlayerUI/HeroMenu/Open")
            .WaitFor("the hero menu", () => GameObject.Find("PlayerUI/HeroMenu/Strip") is { ActiveInHierarchy: true })
            .Frames(5)
            .Click("PlayerUI/HeroMenu/Strip/Page2")
            .WaitFor("the professions page", () => GameObject.Find("PlayerUI/HeroMenu/Professions") is { ActiveInHierarchy: true })
            .Frames(10)
            .Shot("professions-after-relog.png")
            .Click("PlayerUI/HeroMenu/Strip/Close")
            .Frames(5);

        try
        {
            // Inside the window thread's own five minutes even at the script's threefold guard.
            script.Run(TimeSpan.FromSeconds(95));
        }
        catch (Xunit.Sdk.XunitException e)
        {
            // Joins the float-wait snapshot to the script's failure message. Exceptions of other
            // types are not caught here.
            throw new Xunit.Sdk.XunitException(e.Message + "\n" + _why);
        }
        finally
        {
            // Static values would otherwise carry over into the next test, so they are cleared
            // whether the script passed or failed.
            StatsHero.Reset();
            LocationsData.Reset();
        }

        Assert.True(veinBack);
        Assert.True(blocked);
        // Compares the positions exactly, so even a small drift during the thirty frames fails the
        // test.
        Assert.Equal(heldAt, afterPush);

        // Both groups folded at first; the card of the fried fish with its buff and its one ingredient, held and needed.
        Assert.Equal(["► 1-й уровень приготовления ◄", "► 2-й уровень приготовления ◄"], cookHeaders);
        Assert.Equal("Жареная рыба", card[0]);
        Assert.StartsWith("длительность:\n30", card[1], StringComparison.Ordinal);
        Assert.Equal("реген. здоровья: 2\n", card[2]);
        Assert.Equal(string.Empty, card[3]);
        Assert.Equal("1/1|False", slot);
        Assert.Equal(1, fishAfterCook);
        Assert.Equal(0, perchAfterCook);
        Assert.StartsWith("Жареная рыба", buff, StringComparison.Ordinal);

        // Two ore held of two; then the second ingot and the sword from both ingots and the wood.
        Assert.Equal("Железная руда\n2/2", ingredients);
        // One ingot was put in the bag by Prepare and one came from the forge.
        Assert.Equal(2, ingots);
        Assert.Equal(1, swords);

        // Fishing 355 + 10, cooking 355 + 10, craft 345 + 20 + 60, mining 300 + 40 + 40 + 25, each past 360 once.
        Assert.Equal([2, 2, 2, 2], levels);
        // Experience left over after 360 is paid for level 2: 365 - 360 = 5 for fishing and for
        // cooking, 425 - 360 = 65 for craft and 405 - 360 = 45 for mining.
        Assert.Equal([5, 5, 65, 45], exps);
        // Both pairs were read from the client, before leaving and after the new login, so a value
        // that had not been saved would differ here.
        Assert.Equal(levels, levelsAgain);
        Assert.Equal(exps, expsAgain);
        var saved = _game.Server.Query(
            "SELECT p.level, p.exp FROM character_professions p JOIN characters c ON c.id = p.character_id WHERE c.name = $n ORDER BY p.profession",
            r => (int)r.GetInt64(0) * 1000 + (int)r.GetInt64(1),
            ("$n", Hero));
        // Each row is packed into one number as level * 1000 + experience, so level 2 with 65 is
        // 2065. This stays unambiguous while experience is below 1000. The query's ordering by
        // profession fixes which number belongs where.
        Assert.Equal([2005, 2005, 2065, 2045], saved);
    }

    // The hero's bag holds one ingot already; the professions start a few points short of their next level.
    private void Prepare(string name)
    {
        // Passed to EnterTown as a callback. The inserts below select the character by name, so
        // its row must exist by now; with no match they would add nothing and raise no error.
        _game.Server.MarkIntroductionSeen(name);
        // The ingot goes one position past the highest used in place 0, so it does not land on an
        // item already there. In an empty place COALESCE gives 0 and the ingot takes position 1.
        _game.Server.Execute(
            "INSERT INTO character_items (character_id, place, position, item_key, count) " +
            "SELECT c.id, 0, (SELECT COALESCE(MAX(position), 0) + 1 FROM character_items WHERE character_id = c.id AND place = 0), $k, 1 FROM characters c WHERE c.name = $n",
            ("$k", Ingot), ("$n", name));
        // The upsert works whether or not the character already has a row for the profession.
        // Either way it ends at level 1 with the listed experience.
        foreach (var (profession, exp) in Start)
        {
            _game.Server.Execute(
                "INSERT INTO character_professions (character_id, profession, level, exp) SELECT c.id, $p, 1, $e FROM characters c WHERE c.name = $n " +
                "ON CONFLICT (character_id, profession) DO UPDATE SET level = 1, exp = excluded.exp",
                ("$p", profession), ("$e", exp), ("$n", name));
        }
    }

    // The action key at the node the hero stands by: the bar runs and the yield arrives.
    private static void Gather(WindowScript script, Func<bool> arrived) =>
        script
            .WaitFor("the action button offering gathering", () => ControllerPlayer.instance!.BTN_Type == ControllerPlayer.ActionLoot)
            .Do(h => Tap(h, Key.Space))
            .WaitFor("the action bar running", () => Duskvale.Game.UI.WaitingForAction.action is { start: true })
            .WaitFastForwarded("the yield from the server", arrived)
            .Frames(5);

    // Holds a finger on the buff's cell for its details and a picture, then lets go.
    private static void HoldBuff(WindowScript script, Action<string> details, string picture)
    {
        // Shared by the press and release steps, so that the finger lifts at the point where it
        // went down. It is set when the press step runs.
        Vector2 at = default;
        script
            .WaitFor("the buff's cell", () => PanelBaff.inc is { allBaffs.Count: 1, calls.Count: 1 })
            .Do(h =>
            {
                // The cell's centre is in canvas units and has to be converted to window pixels
                // before it can be used as a pointer position.
                var cell = (RectTransform)PanelBaff.inc!.calls[0].Transform;
                at = cell.FindCanvas()!.CanvasToWindow(cell.CanvasRect.Center);
                // The pointer stays down across the following steps. The text and the picture must
                // be taken before it is lifted, because the details close on release.
                h.Input.OnPointerMove(at);
                h.Input.OnPointerDown(at);
            })
            .WaitFor("the buff's details", () => PanelBaff.inc!.PanelCheck is { GameObject.ActiveInHierarchy: true })
            .Frames(3)
            .Do(_ => details(PanelBaff.inc!.DescCheck!.Value))
            .Shot(picture)
            .Do(h => h.Input.OnPointerUp(at))
            .WaitFor("the buff's details gone", () => PanelBaff.inc!.PanelCheck is { GameObject.ActiveInHierarchy: false });
    }

    /// <summary>
    /// Levels and experience come out in the order of dataProfessions, the same order the
    /// assertions use. ToArray fixes the numbers at this moment, so the reading from before the
    /// relog is not altered by what is loaded later.
    /// </summary>
    private static (int[] Levels, int[] Exps) Professions() =>
        (AddProfessions.dataProfessions.Select(p => p.Level).ToArray(), AddProfessions.dataProfessions.Select(p => p.EXP).ToArray());

    /// <summary>
    /// Counts item objects by name and leaves out destroyed ones, which may still be in the list
    /// and would inflate the number.
    /// </summary>
    private static int SwordsHeld() => Inventory.ItemList.Count(i => !i.IsDestroyed && i.GameObjectName == Sword);

    /// <summary>
    /// Requires a hero in the scene, so the script calls it after InScene has held.
    /// </summary>
    private static GameObject Me() => ControllerPlayer.MyTransform!.GameObject;

    /// <summary>
    /// Finds a node by the first entry of its LanguageName. A missing node stops the script with
    /// its name in the message.
    /// </summary>
    private static Mining Node(string name) =>
        GameObject.FindObjectsOfType<Mining>().FirstOrDefault(m => m.LanguageName[0] == name)
        ?? throw new InvalidOperationException("no node " + name);

    // Left of the node, inside its gathering area and clear of its solid base.
    private static Vector2 Below(Mining node) => new(node.Transform.Position.X - 0.22f, node.Transform.Position.Y - 0.06f);

    /// <summary>
    /// A scene counts as entered when its name matches, loading has ended and the hero exists; the
    /// steps that follow use Me at once.
    /// </summary>
    private static bool InScene(string name) =>
        SceneManager.GetActiveScene()?.Name == name && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null;

    private bool PushInto(GameHost h, Key key, string from, string to)
    {
        // The old scene no longer being active is enough. Unlike the walks, this does not let the
        // key go when it returns true; the script's next step calls _walker.Release for that.
        var left = SceneManager.GetActiveScene()?.Name != from || InScene(to);
        if (!left)
        {
            _walker.Push(h, key);
        }

        return left;
    }

    /// <summary>
    /// Sends the press and the release back to back, with no frame between them and without telling
    /// _walker.
    /// </summary>
    private static void Tap(GameHost h, Key key)
    {
        h.Input.OnKeyDown(key);
        h.Input.OnKeyUp(key);
    }

    // Where the water is the first thing under the point near the hero, as a player taps beside a mob on it.
    private static Vector2? OpenWater()
    {
        var me = ControllerPlayer.instance!.Transform;
        var hero = new Vector2(me.Position.X, me.Position.Y);
        var hits = new RaycastHit2D[8];
        // Searches up to fifteen points from (5.95, -1.9), going right in steps of 0.15 before
        // changing height. The heights alternate around the middle, so nearer rows are tried
        // first.
        foreach (var dy in (ReadOnlySpan<float>)[0f, 0.25f, -0.25f, 0.5f, -0.5f])
        {
            foreach (var dx in (ReadOnlySpan<float>)[0f, 0.15f, 0.3f])
            {
                var at = new Vector2(5.95f + dx, -1.9f + dy);
                // Leaves out points nearer than 0.15 to the edge of the casting range or beyond
                // it, since the hero stops within a tolerance of the waypoint.
                if (Vector2.Distance(at, hero) > PlayerAction.CastRange - 0.15f)
                {
                    continue;
                }

                var count = Physics2D.RaycastAll(at, Vector2.UnitY, float.PositiveInfinity, hits);
                for (var i = 0; i < count; i++)
                {
                    // Colliders belonging to the hero are passed over. The first one that does not
                    // belong to him settles the point: water returns it, and anything else, such
                    // as a mob, rejects it.
                    if (hits[i].Collider is { } c && !c.Transform.IsChildOf(me))
                    {
                        if (c.Tag == PlayerAction.WaterTag)
                        {
                            return at;
                        }

                        break;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Describes what could keep a tap from becoming a cast: the hero's place and state, whether
    /// the pointer is over the interface, and which colliders lie at the first candidate point.
    /// Null-conditional reads keep it usable when the hero or his actions are missing.
    /// </summary>
    private static string State()
    {
        var p = PlayerAction.instance;
        var hits = new RaycastHit2D[8];
        var count = Physics2D.RaycastAll(new Vector2(5.95f, -1.9f), Vector2.UnitY, float.PositiveInfinity, hits);
        var under = string.Join(", ", hits.Take(count).Select(x => x.Collider?.GameObject.Name + "/" + x.Collider?.Tag));
        return $"hero at {ControllerPlayer.MyTransform?.Position}, fishing {p?.fishing}, blocked {ControllerPlayer.BlockMove}, " +
            $"taps read {ControllerPlayer.ControllRayCast}, over the interface {EventSystem.Current.IsPointerOverUI()}, dead {StatsHero.IsDead}, under the water point: {under}";
    }

    private static void TapWorld(GameHost h, Vector3 world)
    {
        // Turns the world point into a window position. In a picture 720 high, a screen Y of 200
        // becomes 520.
        var screen = Camera.Main!.WorldToScreenPoint(world);
        // Screen points count from the bottom, window points from the top.
        var at = new Vector2(screen.X, Camera.Main.PixelHeight - screen.Y);
        // The move comes first so that the pointer is already at the point when the press arrives.
        h.Input.OnPointerMove(at);
        h.Input.OnPointerDown(at);
        h.Input.OnPointerUp(at);
    }

    /// <summary>
    /// Clicks the first cell holding an item with this key. The script opens the bag beforehand; a
    /// missing grid throws by name, and First throws if no cell matches.
    /// </summary>
    private static void ClickCell(GameHost h, string key)
    {
        var content = GameObject.Find(Grid) ?? throw new InvalidOperationException("no grid");
        var cell = content.GetComponentsInChildren<ItemCell>().First(c => c.Item?.GameObjectName == key);
        WindowScript.ClickOn(h, (RectTransform)cell.Transform);
    }
}
