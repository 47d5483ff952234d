/*
 * Tests the cooking screen on the game's own content, with a headless runner, an in-memory log for
 * the notices and a loopback peer that receives the client's messages. xUnit runs the constructor
 * before each test and Dispose after it, so each test gets a freshly instantiated screen and the
 * same starting statics. The tests call the screen directly, then read its objects, texts, notices
 * and sent messages. Inventory, professions, unfolded groups and the movement block are static,
 * hence the "statics" collection, whose tests do not run in parallel with each other.
 */
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Crafting;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Game.Professions;
using Duskvale.Game.Tests.Net;

namespace Duskvale.Game.Tests.Crafting;

/// <summary>The cooking screen of the game's own content: the folding groups, the dish card and the cook request.</summary>
[Collection("statics")]
public sealed class CookTests : IDisposable
{
    private const string FriedFish = "[FOOD]Жареная рыба";
    private const string Soup = "[FOOD2]Рыбный суп";
    private const string Perch = "[F]Окунь";
    private const string Pike = "[F2]Щука";
    private const string Carp = "[F]Карась";
    private const string Sword = "[М]ITEM Железный меч";

    private readonly MemoryLogSink _log = new();
    private readonly HeadlessRunner _runner = new();
    private readonly LoopbackPeer _peer = new();
    private readonly Client _client;
    private readonly Cook _cook;

    public CookTests()
    {
        SceneManager.Configure(new CodeSceneSource().Add("Game", _ => { }), ["Game"]);
        SceneManager.LoadScene("Game");
        _runner.Step();
        Resources.Use(new ContentStore(ContentRoot.Find()));
        Log.AddSink(_log);
        // Language 1 gives the English texts that the assertions compare with, such as "Fish
        // soup".
        Extension.Language = 1;
        Extension.LoadLanguage();
        Extension._Language = new EX_Language();
        Inventory.Clear();
        AddProfessions.Reset();
        // As a new hero's save has them.
        foreach (var profession in AddProfessions.dataProfessions)
        {
            // Level 1 is enough for the fried fish but not for the soup, which needs 2; the
            // refusal by level depends on it.
            profession.Level = 1;
            profession.LoadReq();
        }

        Cook.DishOpen.Clear();
        // Starts false so that the true seen after opening can only come from the screen.
        ControllerPlayer.BlockMove = false;

        _client = new GameObject("Client").AddComponent<Client>();
        _peer.Connect(_client);
        var canvas = new GameObject("PlayerUI");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        // The screen goes below the canvas; the rows it makes are then laid out under it and their
        // anchored positions can be compared.
        _cook = GameObject.Instantiate(Resources.Load("ui/crafting/Crafting")!, canvas.Transform).GetComponent<Cook>()!;
        _runner.Step();
    }

    public void Dispose()
    {
        // The statics outlive the test instance, so each one set up above is put back here before
        // the runtime is reset.
        Inventory.Clear();
        AddProfessions.Reset();
        Cook.DishOpen.Clear();
        ControllerPlayer.BlockMove = true;
        Log.RemoveSink(_log);
        Resources.Use(null);
        Extension.Language = 0;
        Extension.LoadLanguage();
        _client.CloseSocket();
        EngineRuntime.Reset();
        _peer.Dispose();
    }

    /// <summary>
    /// Reads the notices back from the log, oldest first. The marker is 25 characters long, so the
    /// slice starts right after it and leaves only the notice's own text.
    /// </summary>
    private List<string> Notices => _log.Lines.Where(l => l.Contains("Notice (no notice area): ", StringComparison.Ordinal))
        .Select(l => l[(l.IndexOf("Notice (no notice area): ", StringComparison.Ordinal) + 25)..]).ToList();

    /// <summary>
    /// The index counts the group headers too: with both groups unfolded 0 is a header, 1 the fish,
    /// 2 a header and 3 the soup.
    /// </summary>
    private DragOne Dish(int index) => _cook.instatiateObjects[index].GetComponent<DragOne>()!;

    private static string HeaderText(GameObject o) => o.GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// Rounds to whole units so that float noise in the layout cannot fail an equality.
    /// </summary>
    private (int X, int Y)[] Places() =>
        _cook.instatiateObjects.Select(o => ((RectTransform)o.Transform).AnchoredPosition).Select(p => ((int)MathF.Round(p.X), (int)MathF.Round(p.Y))).ToArray();

    [Fact]
    public void Opening_holds_the_hero_with_both_groups_folded_and_closing_lets_go()
    {
        _cook.OpenPanelCook();

        Assert.True(ControllerPlayer.BlockMove);
        Assert.Equal(["► 1st level cooking ◄", "► 2nd level cooking ◄"], _cook.instatiateObjects.Select(HeaderText));

        // A header is a row with a DragOne like a dish, and passing it here unfolds its group:
        // header, one dish, header makes the three objects counted below.
        _cook.UpdateOpenDishs(Dish(0));
        Assert.Equal("▼ 1st level cooking ▼", HeaderText(_cook.instatiateObjects[0]));
        Assert.Equal(3, _cook.instatiateObjects.Count);

        _cook.Close();
        Assert.False(ControllerPlayer.BlockMove);
        Assert.Empty(_cook.instatiateObjects);
        Assert.Empty(_cook.instatiate);
        // The unfolded groups are remembered in a static list that closing leaves alone, so group
        // 1 is still listed.
        Assert.Equal([1], Cook.DishOpen);

        // The catalog's template keeps its authored recipe: only the copies took ingredient copies, and those went with them.
        var template = Extension.AllItem[FriedFish].crafting!;
        Assert.False(template.load);
        Assert.All(template.ReqItems, i => Assert.False(i!.IsDestroyed));
    }

    [Fact]
    public void Dishes_fill_rows_of_four_and_each_header_starts_a_row_of_its_own()
    {
        var fish = _cook.Dish_Lvl_1[0];
        // Five dishes in the first group: one more than a row holds, which forces the wrap checked
        // below.
        _cook.Dish_Lvl_1.AddRange([fish, fish, fish, fish]);
        Cook.DishOpen.AddRange([1, 2]);
        _cook.OpenPanelCook();

        // Header, four dishes, one dish, header, one dish.
        var at = Places();
        Assert.Equal(8, at.Length);
        var dish = (RectTransform)_cook.ObjectBTNDish!.Transform;
        // Neighbouring dishes are 1.05 dish widths apart, measured from the template button and
        // not written as a fixed number.
        var step = (int)MathF.Round(1.05f * dish.Rect.Width);
        // The range 2..5 takes indexes 2, 3 and 4, the rest of the first row; index 5 is the fifth
        // dish, back at the left edge and lower.
        Assert.Equal([at[1].Y, at[1].Y, at[1].Y], at[2..5].Select(p => p.Y));
        Assert.Equal([at[1].X + step, at[1].X + (2 * step), at[1].X + (3 * step)], at[2..5].Select(p => p.X));
        Assert.Equal(at[1].X, at[5].X);
        Assert.True(at[5].Y < at[4].Y);
        Assert.True(at[6].Y < at[5].Y && at[7].Y < at[6].Y);
        Assert.Equal(at[0].X, at[6].X);
        Assert.Equal(at[1].X, at[7].X);
    }

    [Fact]
    public void The_card_shows_the_buff_and_each_ingredient_held_and_needed_and_hides_the_slots_beyond()
    {
        // Three pikes in one stack, and two swords as separate entries that have to be counted
        // together to give 2.
        Inventory.LoadSaveItems(Pike + "---3#" + Sword + "-11-0-1#" + Sword + "-12-0-1#");
        Cook.DishOpen.Add(2);
        _cook.OpenPanelCook();
        // Only group 2 is unfolded, so both headers come first and the soup is at index 2.
        var soup = (Item)Dish(2).value!;
        Assert.Equal(Soup, soup.GameObjectName);

        // Three ingredients: a stacked one held, a stacked one not held, and a separate item held twice.
        soup.crafting!.ReqItems.Add(Extension.GetItem(Sword));
        soup.crafting.Counts.Add(1);
        _cook.CheckReqDish(Dish(2));

        Assert.Equal("Fish soup", _cook.NameText!.Value);
        // Only the start is compared; the text after the 1 is left open.
        Assert.StartsWith("duration:\n1", _cook.DurationText!.Value, StringComparison.Ordinal);
        Assert.Equal("health: 80\narmour: 3\n", _cook.BonusText!.Value);
        Assert.Equal("Requires level 2", _cook.LevelText!.Value);
        // Each slot reads held/needed. The fourth has no ingredient, so its text is empty and its
        // picture is hidden.
        Assert.Equal(["3/1", "0/1", "2/1", ""], _cook.TextReq.Select(t => t!.Value));
        Assert.Equal([true, true, true, false], _cook.Req.Select(r => r!.GameObject.ActiveSelf));
        Assert.NotNull(_cook.Req[1]!.Sprite);
    }

    [Fact]
    public void Cooking_asks_the_server_only_with_the_ingredients_and_the_level_and_mirrors_the_experience_when_done()
    {
        Cook.DishOpen.AddRange([1, 2]);
        _cook.OpenPanelCook();
        _cook.CheckReqDish(Dish(1));

        // The inventory is empty, so the request stops at the ingredients although the level
        // suffices.
        _cook.CreateItem();
        Assert.Equal(["Not enough ingredients."], Notices);
        Assert.Empty(_peer.SentBy(_client));

        // One of each fish covers both recipes, which leaves the level as the only reason to
        // refuse the soup.
        Inventory.LoadSaveItems(Perch + "---1#" + Pike + "---1#" + Carp + "---1#");
        _cook.CheckReqDish(Dish(3));
        _cook.CreateItem();
        Assert.Equal("this action requires level cooking 2", Notices[^1]);
        Assert.Empty(_peer.SentBy(_client));

        // Fried fish: sent once, a second tap waits for the answer.
        _cook.CheckReqDish(Dish(1));
        _cook.CreateItem();
        _cook.CreateItem();
        // SentBy hands out only what was sent since it was last read, so the counts further down
        // start again from zero.
        Assert.Equal(["Craft|Create|" + FriedFish + "|1"], _peer.SentBy(_client));
        Assert.True(_cook.waitAnswer!.ActiveSelf);
        Assert.Same(_cook, _client.waiterCraft);

        // What the client does on "EndCraft".
        _client.waiterCraft!.EndCraft();
        Assert.Equal(10, AddProfessions.dataProfessions[AddProfessions.Cooking].EXP);
        Assert.False(_cook.waitAnswer.ActiveSelf);
        Assert.Equal("'Fried fish' is cooked.", Notices[^1]);

        // A refusal frees the screen for the next attempt.
        _cook.CreateItem();
        Assert.Single(_peer.SentBy(_client));
        _client.ErrorWait();
        _runner.Step();
        _cook.CreateItem();
        Assert.Single(_peer.SentBy(_client));
    }
}
