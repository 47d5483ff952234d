/*
 * Tests the crafting screen opened at an anvil, on the game's own content and with a loopback peer
 * receiving the requests. One test reads the rows and recipe cards and closes the screen again;
 * the other is refused for each missing condition in turn and then lets a craft through to its
 * end. A row must be chosen before making, since the request is built from the chosen recipe. The
 * hero's items, levels and energy are statics that the constructor sets and Dispose clears.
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

/// <summary>The crafting screen of the game's own content at the town's anvil and forge: rows, the recipe card and the make request.</summary>
[Collection("statics")]
public sealed class PanelCraftingTests : IDisposable
{
    private const string Ingot = "[Ingot]Железный слиток";
    private const string Wood = "[Tree]Дерево";
    private const string Copper = "[Ingot]Медный слиток";
    private const string Sword = "[М]ITEM Железный меч";

    private readonly MemoryLogSink _log = new();
    private readonly HeadlessRunner _runner = new();
    private readonly LoopbackPeer _peer = new();
    private readonly Client _client;
    private readonly PanelCrafting _screen;
    private readonly Workplace _anvil;

    public PanelCraftingTests()
    {
        SceneManager.Configure(new CodeSceneSource().Add("Game", _ => { }), ["Game"]);
        SceneManager.LoadScene("Game");
        _runner.Step();
        Resources.Use(new ContentStore(ContentRoot.Find()));
        Log.AddSink(_log);
        Extension.Language = 1;
        Extension.LoadLanguage();
        Extension._Language = new EX_Language();
        Inventory.Clear();
        AddProfessions.Reset();
        // As a new hero's save has them.
        foreach (var profession in AddProfessions.dataProfessions)
        {
            // The sword needs level 1 and the mail level 2, so this level separates an allowed
            // recipe from a refused one.
            profession.Level = 1;
            profession.LoadReq();
        }

        // The same prefab carries the cooking screen, whose unfolded groups are static and could
        // remain from another test.
        Cook.DishOpen.Clear();
        ControllerPlayer.BlockMove = false;

        _client = new GameObject("Client").AddComponent<Client>();
        _peer.Connect(_client);
        var canvas = new GameObject("PlayerUI");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        _screen = GameObject.Instantiate(Resources.Load("ui/crafting/Crafting")!, canvas.Transform).GetComponent<PanelCrafting>()!;
        // The screen lists what the workplace handed to Open offers, so the anvil comes from the
        // content as well and decides the rows.
        _anvil = GameObject.Instantiate(Resources.Load("prefabs/crafting/Anvil")!).GetComponent<Workplace>()!;
        StatsHero.MaxEnergy = new SecureInt(53);
        // More than any recipe used here costs, so energy refuses nothing until a test lowers it.
        StatsHero.Energy = new SecureInt(53);
        _runner.Step();
    }

    public void Dispose()
    {
        Inventory.Clear();
        AddProfessions.Reset();
        Cook.DishOpen.Clear();
        // The tests leave the movement block false once the screen closes, so it is set back for
        // whatever runs next.
        ControllerPlayer.BlockMove = true;
        StatsHero.Reset();
        Log.RemoveSink(_log);
        Resources.Use(null);
        Extension.Language = 0;
        Extension.LoadLanguage();
        _client.CloseSocket();
        EngineRuntime.Reset();
        _peer.Dispose();
    }

    /// <summary>
    /// Cuts each matching log line after the 25 characters of the marker, so whole notice texts can
    /// be compared in the order they were written.
    /// </summary>
    private List<string> Notices => _log.Lines.Where(l => l.Contains("Notice (no notice area): ", StringComparison.Ordinal))
        .Select(l => l[(l.IndexOf("Notice (no notice area): ", StringComparison.Ordinal) + 25)..]).ToList();

    /// <summary>
    /// There are no group headers among these rows, so 0 is the sword and 1 the mail.
    /// </summary>
    private DragOne Row(int index) => _screen.Rows[index].GetComponent<DragOne>()!;

    /// <summary>
    /// Each text is the item's name, a line break and held/needed, with the amount in red when too
    /// few are held.
    /// </summary>
    private string[] IngredientTexts() =>
        _screen.Ingredients.Select(r => r.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value).ToArray();

    [Fact]
    public void The_anvil_lists_its_items_with_their_levels_and_a_card_shows_each_material_held_and_needed()
    {
        // One ingot is short for both recipes (2 and 3 needed), while three pieces of wood exceed
        // the one needed; a single card thus shows both colours.
        Inventory.LoadSaveItems(Ingot + "---1#" + Wood + "---3#");
        _screen.Open(_anvil);

        Assert.True(ControllerPlayer.BlockMove);
        Assert.Equal("Anvil", _screen.Title!.Value);
        Assert.Equal(["Iron sword", "Chain mail"], _screen.Rows.Select(r => r.Transform.Find("Name")!.GameObject.GetComponent<Text>()!.Value));
        // The colour follows the hero's level: at level 1 the sword's requirement is met and the
        // mail's is not.
        Assert.Equal(
            ["<color=#C8BFA8>Requires level 1</color>", "<color=red>Requires level 2</color>"],
            _screen.Rows.Select(r => r.Transform.Find("Level")!.GameObject.GetComponent<Text>()!.Value));

        _screen.CheckItem(Row(0));
        Assert.Equal("Iron sword", _screen.PanelCheck!.NameText!.Value);
        Assert.Equal(["Iron ingot\n<color=red>1/2</color>", "Wood\n3/1"], IngredientTexts());
        Assert.Equal("energy: 10", _screen.EnergyText!.Value);

        _screen.CheckItem(Row(1));
        // Choosing another row must replace the ingredients of the first card, not add to them.
        Assert.Equal(["Iron ingot\n<color=red>1/3</color>", "Copper ingot\n<color=red>0/1</color>"], IngredientTexts());

        _screen.Close();
        Assert.False(ControllerPlayer.BlockMove);
        Assert.Empty(_screen.Rows);
        Assert.Empty(_screen.Products);
    }

    [Fact]
    public void Making_asks_the_server_only_with_the_materials_the_level_and_the_energy_and_mirrors_the_craft_when_done()
    {
        _screen.Open(_anvil);
        _screen.CheckItem(Row(0));
        _screen.Create();
        Assert.Equal(["Not enough materials."], Notices);

        // Enough for either recipe: the mail takes 3 ingots and 1 copper, the sword 2 ingots and 1
        // wood. From here on the materials are no reason to refuse.
        Inventory.LoadSaveItems(Ingot + "---5#" + Wood + "---1#" + Copper + "---1#");
        _screen.CheckItem(Row(1));
        _screen.Create();
        Assert.Equal("this action requires level crafting 2", Notices[^1]);

        // One below the sword's cost of 10, to pin the limit from below.
        StatsHero.Energy = new SecureInt(9);
        _screen.CheckItem(Row(0));
        _screen.Create();
        Assert.Equal("Not enough energy.", Notices[^1]);
        // Covers all three refusals, as nothing was read from the peer before.
        Assert.Empty(_peer.SentBy(_client));

        // Exactly the cost is enough. The row is not chosen again, so Create has to read the
        // energy at the moment of the call.
        StatsHero.Energy = new SecureInt(10);
        _screen.Create();
        Assert.Equal(["Craft|Create|" + Sword + "|1"], _peer.SentBy(_client));
        Assert.Same(_screen, _client.waiterCraft);

        // Stands for the server's confirmation; only now are the 60 experience added and the 10
        // energy taken, which leaves 0.
        _client.waiterCraft!.EndCraft();
        Assert.Equal(60, AddProfessions.dataProfessions[AddProfessions.Craft].EXP);
        Assert.Equal(0, StatsHero.Energy.GetValue());
        Assert.Equal("'Iron sword' is made.", Notices[^1]);
        Assert.False(_screen.WaitAnswer!.ActiveSelf);
        // The recipe card stays on the same item after the craft.
        Assert.Equal("Iron sword", _screen.PanelCheck!.NameText!.Value);
    }
}
