/*
 * Drives the inventory screen on the game's content with a loopback server: tabs, cell drawing,
 * the check panel, eating and putting on gear. The constructor fills the bag with seven kinds
 * whose order the tests rely on, such as bread at index 0, the sword at 2 and the ruby at 5. An
 * action is a Tap, which chooses the item, followed by Equip, which uses or wears it. Equip
 * refuses a second action within half a second, so tests advance the runner by 0.6 seconds between
 * actions. Notices are read from a memory log and messages from the peer.
 */
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Game.Tests.Net;

namespace Duskvale.Game.Tests.Items;

/// <summary>The inventory screen of the game's own content: tabs, cells, the check panel and the use action.</summary>
[Collection("statics")]
public sealed class InventoryScreenTests : IDisposable
{
    /// <summary>
    /// These keys are content names and must match the content exactly, since items are restored
    /// from them.
    /// </summary>
    private const string Bread = "[FOOD]Хлеб";
    private const string Potion = "[З]Малое зелье здоровья";
    private const string Sword = "[М]ITEM Железный меч";
    private const string Axe = "[Т]ITEM Топор новобранца";
    private const string Scroll = "[G]Свиток удачи";
    private const string Ruby = "Рубин";
    private const string Rope = "Моток верёвки";

    private readonly MemoryLogSink _log = new();
    private readonly HeadlessRunner _runner = new();
    private readonly Inventory _screen;
    /// <summary>
    /// Stands in for the server end of the connection, so that tests can read what the client sent.
    /// </summary>
    private readonly LoopbackPeer _peer = new();
    private readonly Client _client;

    public InventoryScreenTests()
    {
        SceneManager.Configure(new CodeSceneSource().Add("Game", _ => { }), ["Game"]);
        SceneManager.LoadScene("Game");
        _runner.Step();
        Resources.Use(new ContentStore(ContentRoot.Find()));
        Log.AddSink(_log);
        // Expected texts are English, so the language is chosen before LoadLanguage and before the
        // screen is built.
        Extension.Language = 1;
        Extension.LoadLanguage();
        Extension._Language = new EX_Language();
        Inventory.Clear();
        EquipItems.Reset();
        // Class 1 at level 3 may wear the sword but not the axe; several tests depend on that
        // difference.
        StatsHero.Class = new SecureInt(1);
        StatsHero.Lvl = new SecureInt(3);

        _client = new GameObject("Client").AddComponent<Client>();
        _peer.Connect(_client);
        new GameObject("Buffs").AddComponent<PanelBaff>();

        var canvas = new GameObject("PlayerUI");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        _screen = GameObject.Instantiate(Resources.Load("ui/inventory/Inventory")!, canvas.Transform).GetComponent<Inventory>()!;
        // Stacked kinds leave number and improvement empty and end with the count, so Bread---3 is
        // three loaves. Gear fills them in: the sword is number 11 with improvement 2.
        Inventory.LoadSaveItems(Bread + "---3#" + Potion + "---1#" + Sword + "-11-2-1#" + Axe + "-12-0-1#" + Scroll + "---2#" + Ruby + "---1#" + Rope + "---4#");
        Inventory.LoadSaveCurrency(250, 7);
        _runner.Step();
    }

    public void Dispose()
    {
        // The bag, worn items, language, content source and engine are static, so whatever is left
        // here would leak into the next test. The client socket is closed before the peer it talks
        // to.
        Inventory.Clear();
        EquipItems.Reset();
        Log.RemoveSink(_log);
        Resources.Use(null);
        Extension.Language = 0;
        Extension.LoadLanguage();
        _client.CloseSocket();
        EngineRuntime.Reset();
        _peer.Dispose();
    }

    /// <summary>
    /// Reads the grid anew on each call, because the screen rebuilds its cells; a list kept across
    /// an action can hold old ones.
    /// </summary>
    private List<ItemCell> Cells => _screen.InstatiateCallObject.Select(c => c.GetComponent<ItemCell>()!).ToList();

    private ItemCheckPanel Check => _screen.PanelCheckItem[0]!;

    /// <summary>
    /// Picks the first cell with this key and throws if there is none.
    /// </summary>
    private void Tap(string key) =>
        _screen.CkeckItem(_screen.InstatiateCallObject.Select(c => c.GetComponent<DragOneItem>()!).First(d => d.item!.GameObjectName == key));

    [Theory]
    [InlineData(0, new[] { Bread, Potion, Sword, Axe, Scroll, Ruby, Rope })]
    [InlineData(1, new[] { Sword, Axe })]
    [InlineData(2, new[] { Bread })]
    [InlineData(3, new[] { Scroll, Ruby, Rope })]
    public void Each_tab_shows_its_items_in_arrival_order_and_greys_its_button(int tab, string[] keys)
    {
        _screen.Open();
        _screen.SelectNewTypeLoad(tab);

        Assert.Equal(keys, Cells.Select(c => c.Item!.GameObjectName));
        Assert.Equal(tab, _screen.OldType);
        for (int i = 0; i < 4; i++)
        {
            var color = _screen.ObjectImgType[i]!.GetComponent<Image>()!.Color;
            // The chosen tab's button is dimmed to half brightness while the other three stay at
            // full.
            Assert.Equal(i == tab ? 0.5f : 1f, color.R);
        }
    }

    [Fact]
    public void Cells_show_counts_for_stacks_the_improvement_of_gear_and_the_rarity_tint()
    {
        _screen.Open();

        var cells = Cells;
        Assert.Equal("3", cells[0].Count!.Value);
        Assert.True(cells[0].Count!.GameObject.ActiveSelf);
        Assert.False(cells[2].Count!.GameObject.ActiveSelf);
        Assert.Equal("+2", cells[2].Improvement!.Value);
        // The axe has improvement 0, which is drawn as empty text and not as +0.
        Assert.Equal("", cells[3].Improvement!.Value);
        Assert.Equal(cells[5].Item!.Rarity, cells[5].Background!.Color);
        Assert.NotNull(cells[0].Picture!.Sprite);
        Assert.Equal("250", _screen.MeMoney!.Value);
        Assert.Equal("7", _screen.MeRunes!.Value);

        // Nine to a row: the rows of the cell builder.
        var first = (RectTransform)cells[0].Transform;
        var rt = (RectTransform)_screen.CallObject!.Transform;
        Assert.Equal(rt.AnchoredPosition, first.AnchoredPosition);
        // Neighbours stand 1.05 cell widths apart, which leaves a gap of a twentieth of a width.
        Assert.Equal(first.AnchoredPosition.X + 1.05f * rt.Rect.Width, ((RectTransform)cells[1].Transform).AnchoredPosition.X, 3);
    }

    [Fact]
    public void The_check_panel_names_and_describes_the_item_and_hides_the_action_for_another_class()
    {
        _screen.Open();

        Tap(Sword);
        Assert.True(Check.GameObject.ActiveSelf);
        Assert.Equal("Iron sword +2", Check.NameText!.Value);
        Assert.StartsWith("level:1\ndamage:8 (<color=green>+2</color>)\n", Check.Description!.Value, StringComparison.Ordinal);
        Assert.True(Check.Action!.GameObject.ActiveSelf);

        // The action button was visible for the sword just before, so this also shows that it is
        // decided afresh for each item.
        Tap(Axe);
        Assert.False(Check.Action!.GameObject.ActiveSelf);

        Tap(Ruby);
        Assert.Equal("Ruby", Check.NameText!.Value);
        Assert.Equal(Inventory.GetItem(Cells[5].Item!)!.Story, Check.Description!.Value);
        Assert.False(Check.Action!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Eating_uses_one_unit_and_the_last_unit_leaves_the_grid()
    {
        _screen.Open();
        _screen.SelectNewTypeLoad(2);
        // Taken before the loop, because the object can no longer be found in the bag once the
        // last loaf is eaten.
        var bread = Inventory.GetItem(Cells[0].Item!)!;

        for (int left = 2; left >= 0; left--)
        {
            Tap(Bread);
            _screen.Equip();
            // Outlasts the half-second pause, or the next Equip would be refused and the count
            // would stay.
            _runner.RunFor(0.6);
            Assert.Equal(left, Inventory.Count(Bread));
        }

        Assert.True(bread.IsDestroyed);
        Assert.Empty(Cells);
        Assert.Equal(2, _screen.OldType);
        Assert.Equal(3, _log.Lines.Count(l => l.Contains("You used: Bread.", StringComparison.Ordinal)));

        // The server takes each unit when it hears of the buff.
        var sent = _peer.SentBy(_client).Where(t => t.StartsWith("AddBaff|", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, sent.Count);
        Assert.All(sent, t => Assert.StartsWith("AddBaff|" + Bread + "|", t, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_the_buff_panel_or_the_connection_eating_takes_nothing_and_sends_nothing(bool panel, bool connected)
    {
        if (!panel)
        {
            GameObject.Destroy(PanelBaff.inc!.GameObject);
        }

        if (!connected)
        {
            GameObject.Destroy(_client.GameObject);
        }

        // Runs a frame so that the destruction has taken effect before the screen is used.
        _runner.Step();
        _screen.Open();
        _screen.SelectNewTypeLoad(2);
        Tap(Bread);
        _screen.Equip();
        _runner.RunFor(0.6);

        // A unit may be taken only if the buff can start and be reported; here one of the two is
        // impossible, so all three loaves stay.
        Assert.Equal(3, Inventory.Count(Bread));
        Assert.Equal(0, _log.Lines.Count(l => l.Contains("You used: Bread.", StringComparison.Ordinal)));
        Assert.Contains(_log.Lines, l => l.Contains("not started", StringComparison.Ordinal));
        // With the client destroyed there is no connection to inspect, so the sent messages are
        // checked in the other case only.
        if (connected)
        {
            Assert.DoesNotContain(_peer.SentBy(_client), t => t.StartsWith("AddBaff|", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_second_action_within_half_a_second_waits()
    {
        _screen.Open();
        Tap(Bread);
        _screen.Equip();
        Tap(Bread);
        _screen.Equip();

        // Of three loaves only the first Equip took one; the second came with no time in between.
        Assert.Equal(2, Inventory.Count(Bread));
        Assert.Single(_log.Lines, l => l.Contains("Wait a moment (1 sec).", StringComparison.Ordinal));
    }

    [Fact]
    public void Putting_on_gear_moves_it_from_the_bag_to_the_worn_items_unless_the_level_is_too_low()
    {
        _screen.Open();
        Tap(Sword);
        _screen.Equip();

        Assert.DoesNotContain(Inventory.ItemList, i => i.GameObjectName == Sword);
        var worn = Assert.Single(EquipItems.EquipItem);
        Assert.Same(worn, EquipItems.weapons[0]);
        // The same object moves from the bag to the worn list, so leaving the bag must not destroy
        // it.
        Assert.False(worn.IsDestroyed);
        Assert.Equal(6, Cells.Count);

        StatsHero.Lvl = new SecureInt(1);
        // Lets the pause from the sword run out, so that the refusal below comes from the level
        // and not from the wait.
        _runner.RunFor(0.6);
        Inventory.IncomingAddItem(["AddItem", "0", "[С_Бр]ITEM Кольчуга-20-0-1#", "False"]);
        _runner.Step();
        Tap("[С_Бр]ITEM Кольчуга");
        _screen.Equip();
        Assert.Contains(Inventory.ItemList, i => i.GameObjectName == "[С_Бр]ITEM Кольчуга");
        Assert.Single(_log.Lines, l => l.Contains("Your character's level is not suitable.", StringComparison.Ordinal));
    }

    [Fact]
    public void An_item_that_arrives_while_the_screen_is_open_appears_on_the_next_frame()
    {
        _screen.Open();
        Inventory.IncomingAddItem(["AddItem", "0", Bread + "---2#[Ore]Железная руда---4#", "False"]);
        _runner.Step();

        // The two new loaves join the three held in the first cell, while the ore, a new kind,
        // goes to the end.
        Assert.Equal("5", Cells[0].Count!.Value);
        Assert.Equal("[Ore]Железная руда", Cells[^1].Item!.GameObjectName);
    }
}
