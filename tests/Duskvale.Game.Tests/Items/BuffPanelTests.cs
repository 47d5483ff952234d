/*
 * Checks that saved buffs are rebuilt on the panel, change the hero's statistics while they run
 * and undo that change when they end. The constructor prepares a hero at full health and
 * instantiates the inventory screen, which supplies PanelBaff.inc. Tests then feed step 10 of the
 * save through SaveSteps, and move time with Clock.Advance followed by EngineRuntime.Tick, because
 * expiry is noticed on a tick.
 */
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Login;
using Duskvale.Game.Tests.Monsters;

namespace Duskvale.Game.Tests.Items;

/// <summary>The buff panel of the game's inventory screen: saved buffs come back with their time left, and a held cell tells about its buff.</summary>
[Collection("statics")]
public sealed class BuffPanelTests : MonsterFixture
{
    private const string Potion = "[З]Малое зелье здоровья";
    private const string Energy = "[З]Малое зелье энергии";
    private const string Blessing = "[BAFF]Благословение";

    private readonly PanelBaff _panel;

    public BuffPanelTests()
    {
        LoadedSave.Reset();
        Inventory.Clear();
        Hero(1, 10);
        // The maximum has to be derived before health can be filled up to it.
        StatsHero.LoadStats();
        StatsHero.Health = StatsHero.MaxHealth;
        var canvas = new GameObject("PlayerUI");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        GameObject.Instantiate(Resources.Load("ui/inventory/Inventory")!, canvas.Transform);
        _panel = PanelBaff.inc!;
    }

    [Fact]
    public void Step_ten_restores_each_buff_with_its_time_left_and_leaves_out_ended_or_unknown_ones()
    {
        var max = StatsHero.MaxHealth.GetValue();

        // Records are name*seconds, parted by backticks. Here 90 runs on, 0 has already ended, and
        // -666 comes back as a buff with three days left.
        Step10($"{Potion}*90`{Blessing}*-666`{Energy}*0`[З]Нет такого*30`");

        // The blessing has no item behind it, so it is identified by its own name.
        Assert.Equal([Potion, "Blessing"], _panel.allBaffs.Select(b => b.meItem?.GameObjectName ?? b.Name));
        Assert.Equal(max + 50, StatsHero.MaxHealth.GetValue());
        Assert.Equal(10, paramBaff.AddHealthRegen.GetValue());
        Assert.Equal(5, paramBaff.AddDamage.GetValue());
        Assert.Equal(2, _panel.calls.Count);
        Assert.Equal(3 * 86400.0, _panel.Remaining(_panel.allBaffs[1]), 3);
        Assert.Contains(LogLines, l => l.Contains("Нет такого", StringComparison.Ordinal));

        // The potion ends ninety seconds later; the three-day blessing runs on.
        Clock.Advance(89);
        // After 89 seconds the potion has one left; two more carry it past its end.
        EngineRuntime.Tick();
        Assert.Equal(2, _panel.allBaffs.Count);
        Clock.Advance(2);
        EngineRuntime.Tick();
        Assert.Equal(["Blessing"], _panel.allBaffs.Select(b => b.Name));
        Assert.Equal(max, StatsHero.MaxHealth.GetValue());
        // Current health must not stay above the lowered maximum.
        Assert.Equal(max, StatsHero.Health.GetValue());
        Assert.Equal(0, paramBaff.AddHealthRegen.GetValue());
    }

    [Fact]
    public void A_second_load_of_the_character_replaces_the_running_buffs_instead_of_adding_them_again()
    {
        Step10($"{Potion}*600");
        Step10($"{Potion}*500");

        Assert.Single(_panel.allBaffs);
        // A second potion added on top would make this 100.
        Assert.Equal(50, paramBaff.AddHealth.GetValue());
        // The later record's time wins over the earlier 600.
        Assert.Equal(500, _panel.Remaining(_panel.allBaffs[0]), 3);
    }

    [Theory]
    [InlineData(1, 90, "Small health potion\nhealth +50, and +10 every 15 seconds, for 10 minutes\n1 min")]
    [InlineData(0, 90, "Малое зелье здоровья\nздоровье +50 и +10 каждые 15 секунд на 10 минут\n1 мин")]
    [InlineData(1, 59, "Small health potion\nhealth +50, and +10 every 15 seconds, for 10 minutes\n0 min")]
    public void Holding_a_cell_shows_name_description_and_whole_minutes_left_and_keeps_the_world_from_the_finger(int language, int seconds, string text)
    {
        SetLanguage(language);
        Step10($"{Potion}*{seconds}");
        var cell = _panel.calls[0].GetComponent<DragBaff>()!;

        cell.Press();

        Assert.True(_panel.PanelCheck!.GameObject.ActiveSelf);
        Assert.Equal(text, _panel.DescCheck!.Value);
        // While the cell is held, the same finger must not also steer or strike in the world;
        // Release puts both flags back.
        Assert.False(ControllerPlayer.ControllRayCast);
        Assert.True(BattleComponent.StartEndAttack);

        cell.Release();
        Assert.False(_panel.PanelCheck.GameObject.ActiveSelf);
        Assert.Equal(string.Empty, _panel.DescCheck.Value);
        Assert.True(ControllerPlayer.ControllRayCast);
        Assert.False(BattleComponent.StartEndAttack);
    }

    [Fact]
    public void A_restore_record_with_a_time_that_is_no_number_fails_the_step()
    {
        // Calls the panel directly with a name and its time. The time is parsed before a buff is
        // added, so the list stays empty.
        Assert.Throws<FormatException>(() => _panel.IncomingData([Potion, "soon"]));
        Assert.Empty(_panel.allBaffs);
    }

    /// <summary>
    /// Passes one message both split into fields and as raw text; the two forms must agree.
    /// </summary>
    private void Step10(string records) =>
        SaveSteps.LoadSave(["LoadSave", "10", records], 10, "LoadSave|10|" + records, Client.PlayerData);

    private static void SetLanguage(int language)
    {
        // The language index is set first so that LoadLanguage works from the new value.
        Duskvale.Game.Content.Extension.Language = language;
        Duskvale.Game.Content.Extension.LoadLanguage();
    }
}
