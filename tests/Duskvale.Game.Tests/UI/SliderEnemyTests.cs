/*
 * Exercises the target panel that shows a monster's name and health, both for monsters offered by
 * nearness through NewTarget and for those tapped through ISelectTarget. The constructor places
 * the hero at the origin and wires a small panel by hand. The tests then move the hero or change
 * the monster and step frames, because the panel notices distance and death by itself only while
 * frames run. Direct calls such as DeleteKillMob are checked without a step.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.UI;

namespace Duskvale.Game.Tests.UI;

[Collection("statics")]
public sealed class SliderEnemyTests : UiWorld
{
    private readonly GameObject _player;
    private readonly SliderEnemy _panel;

    public SliderEnemyTests()
    {
        _player = Hero(Vector2.Zero);
        var root = new GameObject("Target");
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(root.Transform, false);
        _panel = root.AddComponent<SliderEnemy>();
        // The panel object is a child of the one carrying the component, so hiding it leaves
        // SliderEnemy itself running.
        _panel.objectSlider = panel;
        _panel.health = Widget<Slider>(panel, "Health");
        _panel.Name = Widget<Text>(panel, "Name");
        _panel.BTNCloseISelect = Widget<Button>(panel, "Close");
        _panel.BTNCheckInfoPlayer = Widget<Button>(panel, "Info");
        _panel.Prefab_ISelect = GameObject.CreateTemplate("Marker");
    }

    [Fact]
    public void Walking_more_than_two_units_from_a_near_monster_hides_the_panel()
    {
        var wolf = Mob("Wolf", new Vector2(1f, 0f), 30, 50);
        _panel.NewTarget(wolf);
        Assert.True(_panel.objectSlider!.ActiveSelf);
        Assert.Equal("Wolf", _panel.Name!.Value);
        Assert.Equal(30f, _panel.health!.Value);
        Assert.Equal(50f, _panel.health.MaxValue);

        // The wolf stands at x = 1, so the hero is 1.9 away here and 2.1 away after the next move,
        // one on each side of the limit of two.
        _player.Transform.Position = new Vector3(-0.9f, 0f, 0f);
        Runner.Step();
        Assert.Same(wolf, _panel.targetMob);

        _player.Transform.Position = new Vector3(-1.1f, 0f, 0f);
        Runner.Step();
        Assert.Null(_panel.targetMob);
        Assert.False(_panel.objectSlider.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_monster_that_died_without_telling_the_panel_is_let_go_on_the_next_frame(bool selected)
    {
        var wolf = Mob("Wolf", new Vector2(0.5f, 0f), 30, 50);
        if (selected)
        {
            _panel.ISelectTarget(wolf);
        }
        else
        {
            _panel.NewTarget(wolf);
        }

        // Only the flag is set and DeleteKillMob is not called, so the panel has to find out by
        // looking at its target in the next frame.
        wolf.Dead = true;
        Runner.Step();

        Assert.Null(_panel.targetMob);
        Assert.False(_panel.objectSlider!.ActiveSelf);
        Assert.False(_panel.IsISelect);
        Assert.Null(_panel.ObjectISelect);
    }

    [Fact]
    public void A_tapped_monster_stays_shown_at_any_distance_until_the_selection_is_closed()
    {
        var wolf = Mob("Wolf", new Vector2(1f, 0f), 50, 50);
        _panel.ISelectTarget(wolf);
        var marker = Assert.IsType<GameObject>(_panel.ObjectISelect);
        Assert.Same(wolf.Transform, marker.Transform.Parent);
        // The offset is the monster's own MarkerOffset, taken relative to the monster, so the
        // marker moves along with it.
        Assert.Equal(new Vector3(0f, -0.3f, 0f), marker.Transform.LocalPosition);
        Assert.True(_panel.BTNCloseISelect!.GameObject.ActiveSelf);
        Assert.False(_panel.BTNCheckInfoPlayer!.GameObject.ActiveSelf);

        // The hero is now 11 units away, far past the limit of two that would drop a merely near
        // monster.
        _player.Transform.Position = new Vector3(-10f, 0f, 0f);
        Runner.Step(3);
        Assert.Same(wolf, _panel.targetMob);

        // Closing the selection takes away the marker and with it the exemption from the distance
        // limit, so the far wolf is dropped as well.
        _panel.FixDeleteObjISelect();
        Runner.Step(2);
        Assert.True(marker.IsDestroyed);
        Assert.Null(_panel.targetMob);
    }

    [Fact]
    public void Near_monsters_replace_one_another_by_the_one_unit_rule_and_the_dead_are_ignored()
    {
        var wolf = Mob("Wolf", new Vector2(0.5f, 0f), 50, 50);
        var boar = Mob("Boar", new Vector2(0.8f, 0f), 50, 50);
        var far = Mob("Goblin", new Vector2(1.5f, 0f), 50, 50);
        // At 0.2 it is the nearest of the four, and it is still refused.
        var dead = Mob("Skeleton", new Vector2(0.2f, 0f), 0, 50);
        dead.Dead = true;

        _panel.NewTarget(wolf);
        // The boar at 0.8 does not replace the wolf at 0.5, but the goblin at 1.5 does further
        // down, so being nearer is not what decides.
        _panel.NewTarget(boar);
        Assert.Same(wolf, _panel.targetMob);
        _panel.NewTarget(dead);
        Assert.Same(wolf, _panel.targetMob);
        _panel.NewTarget(far);
        Assert.Same(far, _panel.targetMob);

        _panel.DeleteKillMob(far);
        Assert.Null(_panel.targetMob);
        Assert.False(_panel.objectSlider!.ActiveSelf);
    }

    [Fact]
    public void A_selected_monster_gives_way_to_a_near_one_only_beyond_one_unit()
    {
        var wolf = Mob("Wolf", new Vector2(0.8f, 0f), 50, 50);
        var boar = Mob("Boar", new Vector2(-3f, 0f), 50, 50);
        _panel.ISelectTarget(wolf);

        // The selected wolf is 0.8 from the hero and holds its place. After the move below it is
        // 3.3 away and the boar 0.5, so the boar takes over and the selection ends.
        _panel.NewTarget(boar);
        Assert.Same(wolf, _panel.targetMob);
        Assert.True(_panel.IsISelect);

        _player.Transform.Position = new Vector3(-2.5f, 0f, 0f);
        _panel.NewTarget(boar);
        Assert.Same(boar, _panel.targetMob);
        Assert.False(_panel.IsISelect);
        Runner.Step();
        // This tests the reference itself: a field still pointing at a destroyed marker would
        // fail.
        Assert.True(_panel.ObjectISelect is null);
    }

    /// <summary>
    /// Makes a named child with a rectangle and the wanted component, and returns that component
    /// for wiring into the panel.
    /// </summary>
    private static T Widget<T>(GameObject parent, string name) where T : Component
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>();
        return go.AddComponent<T>();
    }

    private static TestMob Mob(string name, Vector2 at, int health, int max) => TestMob.Create(name, at, health, max);
}
