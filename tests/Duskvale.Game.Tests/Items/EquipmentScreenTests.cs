/*
 * Checks the worn-items panel on the real inventory content: which cell shows which item, what the
 * check panel offers, and how gear moves between bag and body. The constructor loads a scene, the
 * content and an English knight of level 10, then instantiates the screen under a canvas. Tests
 * fill the bag or the worn list from save records, call Open, tap cells through the helpers and
 * compare static lists, widgets and sent messages. Worn items live in EquipItems.EquipItem and
 * carried ones in Inventory.ItemList, both static, so they have to be emptied between tests.
 */
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Tests.Hero;
using static Duskvale.Game.Tests.Items.EquipmentTests;

namespace Duskvale.Game.Tests.Items;

/// <summary>The worn-items panel of the game's own inventory screen: slot cells, the check panel and taking off.</summary>
[Collection("statics")]
public sealed class EquipmentScreenTests : HeroFixture
{
    private readonly HeadlessRunner _runner = new();
    private readonly PlayerData _data = new();
    private readonly Inventory _screen;

    public EquipmentScreenTests()
    {
        SceneManager.Configure(new CodeSceneSource().Add("Game", _ => { }), ["Game"]);
        SceneManager.LoadScene("Game");
        // Runs a frame after the scene load and before objects are created, so that they are built
        // in the loaded scene.
        _runner.Step();
        Resources.Use(new ContentStore(ContentRoot.Find()));
        Extension.Language = 1;
        Extension._Language = new EX_Language();
        Inventory.Clear();
        Hero(1, 10);
        var canvas = new GameObject("PlayerUI");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        _screen = GameObject.Instantiate(Resources.Load("ui/inventory/Inventory")!, canvas.Transform).GetComponent<Inventory>()!;
        _runner.Step();
    }

    /// <summary>
    /// Puts back the static language, bag and content source that the constructor replaced, since
    /// they outlive this object.
    /// </summary>
    protected override void Cleanup()
    {
        Extension.Language = 0;
        Extension._Language = new EX_Language();
        Inventory.Clear();
        Resources.Use(null);
    }

    private EquipItems Panel => _screen.equip!;

    private ItemCell Slot(string name) => Panel.AllCall!.Find(name)!.GetComponent<ItemCell>()!;

    /// <summary>
    /// This is the worn panel's own check panel; the bag has a separate one in
    /// _screen.PanelCheckItem.
    /// </summary>
    private ItemCheckPanel Check => Panel.PanelCheckItem[0]!;

    private void Open()
    {
        _screen.Open();
        _runner.Step();
        // Drops the messages sent while opening, so that later assertions see just what the tested
        // action sends.
        Sent();
    }

    /// <summary>
    /// First throws when the key is not drawn, so a tap also proves that the item is in the grid.
    /// </summary>
    private void TapGrid(string key) =>
        _screen.CkeckItem(_screen.InstatiateCallObject.Select(c => c.GetComponent<DragOneItem>()!).First(d => d.item!.GameObjectName == key));

    private void TapSlot(string name) => Panel.CheckEquipItem(Slot(name).GetComponent<DragOneItem>()!);

    private Sprite? Empty(string slot) => Resources.Load<Sprite>(EquipItems.NullPicture + slot);

    [Fact]
    public void Opening_draws_the_worn_items_and_sends_back_what_the_slots_cannot_hold()
    {
        // A knight's save with a barbarian's axe and three rings.
        _data.LoadEquipItem($"{IronSword}-1-2-1#{Hatchet}-2-0-1#{Ring}-3-0-1#{Ring}-4-0-1#{Ring}-5-0-1#{Jacket}-6-0-1#");
        StatsHero.UpdateStats();
        Sent();

        Open();

        Assert.Equal([1, 4, 5, 6], EquipItems.EquipItem.Select(i => i.ID));
        // The axe, 2, is not for a knight. Of three rings for two cells it is the first, 3, that
        // goes back to the bag.
        Assert.Equal([2, 3], Inventory.ItemList.Select(i => i.ID));
        var sword = Slot("оружие");
        Assert.Equal(1, sword.Item?.ID);
        Assert.Equal("+2", sword.Improvement!.Value);
        Assert.Equal(EquipItems.EquipItem[0].Rarity, sword.Background!.Color);
        Assert.Null(Slot("оружие 2").Item);
        // The second weapon cell borrows the empty picture of the first instead of having one
        // under its own name.
        Assert.Same(Empty("оружие"), Slot("оружие 2").Picture!.Sprite);
        Assert.Equal([4, 5], new[] { Slot("кольцо"), Slot("кольцо 2") }.Select(c => c.Item!.ID));
        Assert.Equal(6, Slot("броня").Item?.ID);
        // Without this check the next line would also pass if both sprites were null.
        Assert.NotNull(Empty("шлем"));
        Assert.Same(Empty("шлем"), Slot("шлем").Picture!.Sprite);
        Assert.Equal(Color.Clear, Slot("шлем").Background!.Color);
        Assert.Equal("gear\npoints\n" + StatsHero.CombatStrength, Panel.CombatStrength!.Value);
        Assert.Contains($"armor:{StatsHero.Armor.GetValue()}\n", Panel.StatsText!.Value, StringComparison.Ordinal);
        Assert.Contains("reach:0.35", Panel.StatsText.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void Gear_put_on_from_the_bag_fills_its_cell_and_the_take_off_button_returns_it_after_the_pause()
    {
        Inventory.LoadSaveItems($"{Jacket}-7-0-1#");
        Open();
        int armour = StatsHero.Armor.GetValue();

        TapGrid(Jacket);
        _screen.Equip();
        // No frame is run after Equip, so the cells and the grid must be redrawn within the call
        // itself.
        Assert.Equal(7, Slot("броня").Item?.ID);
        Assert.Empty(_screen.InstatiateCallObject);
        Assert.Equal(armour + 4, StatsHero.Armor.GetValue());
        Assert.Contains($"armor:{armour + 4}\n", Panel.StatsText!.Value, StringComparison.Ordinal);

        TapSlot("броня");
        Assert.True(Check.GameObject.ActiveSelf);
        // Checking a worn item closes the bag's check panel, so the two are not shown together.
        Assert.False(_screen.PanelCheckItem[0]!.GameObject.ActiveSelf);
        Assert.Equal("Take off", Check.ActionText!.Value);
        Assert.Equal("Leather jacket", Check.NameText!.Value);

        // Within half a second of putting it on.
        Sent();
        // The pause counts from the Equip above, and no time has passed. The click must give a
        // notice, leave the jacket on and send nothing.
        Check.Action!.OnClick.Invoke();
        Assert.Contains(LogLines, l => l.Contains("Wait a moment (1 sec).", StringComparison.Ordinal));
        Assert.Same(EquipItems.EquipItem.Single(), Slot("броня").Item);
        Assert.Empty(Sent());

        // Moves the last change infinitely far back, which ends the pause without running frames.
        EquipItems.TimeEquip = double.NegativeInfinity;
        Check.Action.OnClick.Invoke();

        Assert.Equal([$"UnEquipItem|{Jacket}-7-0-#", "MyHealth|0"], Sent());
        Assert.Empty(EquipItems.EquipItem);
        Assert.Null(Slot("броня").Item);
        Assert.False(Check.GameObject.ActiveSelf);
        Assert.Equal([7], _screen.InstatiateCallObject.Select(c => c.GetComponent<ItemCell>()!.Item!.ID));
        Assert.Equal(armour, StatsHero.Armor.GetValue());
    }

    [Fact]
    public void A_two_handed_weapon_shows_across_both_cells_and_only_the_first_holds_it()
    {
        // Replaces the knight of the constructor, because the battle axe belongs to class 0.
        Hero(0, 10);
        Inventory.LoadSaveItems($"{BattleAxe}-8-0-1#");
        Open();

        TapGrid(BattleAxe);
        _screen.Equip();

        var axe = EquipItems.EquipItem.Single();
        Assert.Same(axe, Slot("оружие").Item);
        Assert.Null(Slot("оружие 2").Item);
        Assert.Same(axe.Sprite, Slot("оружие 2").Picture!.Sprite);
        // The second cell carries just the picture and no item, so a tap on it has nothing to
        // show.
        TapSlot("оружие 2");
        Assert.False(Check.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_weapon_of_another_class_is_refused_with_a_notice()
    {
        Inventory.LoadSaveItems($"{Hatchet}-9-0-1#");
        Open();
        TapGrid(Hatchet);

        // Equip is called directly, without the action button, so the class rule must hold in
        // Equip itself.
        _screen.Equip();

        Assert.Empty(EquipItems.EquipItem);
        Assert.Equal([9], Inventory.ItemList.Select(i => i.ID));
        Assert.Contains(LogLines, l => l.Contains("This weapon is not for your class.", StringComparison.Ordinal));
    }
}
