/*
 * Checks which events ControllerPlayer passes to registered handlers, in what order, and what
 * state the hero is in when they run. Tests add handlers to the static lists, which write to
 * _heard, then trigger the hero by a button press, a trigger callback or a simulated tap. The
 * contents of _heard show both who was called and when. Handlers are added after the constructor's
 * reset, because ControllerPlayer.Reset empties the lists.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Game.Hero;

namespace Duskvale.Game.Tests.Hero;

/// <summary>What the hero hands to the subsystems that register with it: other actions, areas, taps, the Krygos map.</summary>
[Collection("statics")]
public sealed class HeroHandlerTests : HeroFixture
{
    private readonly HeroBody _hero;
    private readonly List<string> _heard = [];

    public HeroHandlerTests()
    {
        HeroBody.ResetStatics();
        _hero = new HeroBody();
    }

    protected override void Cleanup()
    {
        HeroBody.ResetStatics();
        // The tap test leaves the pointer pressed, and that static input would otherwise carry
        // over into the next test.
        Input.Reset();
    }

    [Fact]
    public void A_runtime_reset_drops_the_handlers_of_the_run_it_ends()
    {
        // A screen of the ended run would otherwise answer the next run's hero first.
        ControllerPlayer.ActionPressed.Add((_, type) => _heard.Add(type));
        ControllerPlayer.Tapped.Add((_, _) => _heard.Add("tap"));
        ControllerPlayer.AreaStay.Add((_, _) => _heard.Add("stay"));

        // Goes through the engine-wide reset, not ControllerPlayer.Reset, to show that ending a
        // run is enough to clear these lists.
        EngineRuntime.Reset();

        Assert.Equal(0, ControllerPlayer.ActionPressed.Count);
        Assert.Equal(0, ControllerPlayer.Tapped.Count);
        Assert.Equal(0, ControllerPlayer.AreaStay.Count);
    }

    [Theory]
    [InlineData(ControllerPlayer.ActionDialog)]
    [InlineData(ControllerPlayer.ActionFishing)]
    [InlineData(ControllerPlayer.ActionTravel)]
    [InlineData(ControllerPlayer.ActionLoot)]
    [InlineData(ControllerPlayer.ActionTrade)]
    public void Every_subsystem_added_for_the_action_button_hears_the_press_in_the_order_added(string action)
    {
        // As two subsystems would, each from its own code.
        ControllerPlayer.ActionPressed.Add((hero, type) => _heard.Add($"dialogue {type} {hero == _hero.Controller}"));
        ControllerPlayer.ActionPressed.Add((hero, type) => _heard.Add($"fishing {type} {hero == _hero.Controller}"));
        _hero.Controller.LoadType(action, 3);

        _hero.Controller.OnClickAction();

        // Both entries are expected, so a handler does not use up the press. The button also keeps
        // its action, unlike the Krygos action, which returns it to attack.
        Assert.Equal([$"dialogue {action} True", $"fishing {action} True"], _heard);
        Assert.Equal(action, _hero.Controller.BTN_Type);
    }

    [Theory]
    [InlineData(ControllerPlayer.ActionAttack)]
    [InlineData(ControllerPlayer.ActionCheck)]
    [InlineData(ControllerPlayer.ActionKrygos)]
    [InlineData("что-то")]
    public void Actions_the_hero_runs_itself_and_unknown_ones_do_not_reach_the_action_handlers(string action)
    {
        // Level 10 is below the 50 that the Krygos action needs, so that row ends in the hero's
        // own level notice.
        Hero(0, 10);
        ControllerPlayer.ActionPressed.Add((_, type) => _heard.Add(type));
        _hero.Controller.LoadType(action, 4);

        _hero.Controller.OnClickAction();

        Assert.Empty(_heard);
    }

    [Fact]
    public void A_failing_action_handler_is_logged_and_the_next_subsystem_still_runs()
    {
        // The throwing handler is added first, so the second one is heard only if the failure is
        // caught for each handler separately.
        ControllerPlayer.ActionPressed.Add(static (_, _) => throw new InvalidOperationException("no shop panel"));
        ControllerPlayer.ActionPressed.Add((_, type) => _heard.Add(type));
        _hero.Controller.LoadType(ControllerPlayer.ActionTrade, 7);

        _hero.Controller.OnClickAction();

        Assert.Equal([ControllerPlayer.ActionTrade], _heard);
        Assert.Contains(LogLines, l => l.Contains("ERROR", StringComparison.Ordinal) && l.Contains("no shop panel", StringComparison.Ordinal));
    }

    /// <summary>
    /// A staying hero handles NPC, SetLayer and Q_Check itself, so those rows expect no stay entry,
    /// although entering and leaving are still passed on.
    /// </summary>
    [Theory]
    // tag, heard while staying (the hero's own tags are not handed on)
    [InlineData("Fishing", true)]
    [InlineData("Loot_Tree", true)]
    [InlineData("Shop", true)]
    [InlineData("NPC", false)]
    [InlineData("SetLayer", false)]
    [InlineData("Q_Check", false)]
    public void Areas_reach_their_handlers_on_entering_and_leaving_and_only_foreign_tags_while_staying(string tag, bool heardStaying)
    {
        ControllerPlayer.AreaEntered.Add((_, col) => _heard.Add("enter " + col.Tag));
        ControllerPlayer.AreaStay.Add((_, col) => _heard.Add("stay " + col.Tag));
        // The button type is read inside the handler, which records its value at the moment of the
        // call and not after the callback has finished.
        ControllerPlayer.AreaLeft.Add((hero, col) => _heard.Add($"leave {col.Tag} {hero.BTN_Type}"));
        var area = Area(tag);

        // The callbacks are called directly, so the result does not depend on the physics step
        // finding an overlap.
        _hero.Controller.OnTriggerEnter2D(area);
        _hero.Controller.OnTriggerStay2D(area);
        _hero.Controller.OnTriggerExit2D(area);

        // Leaving is handed on after the hero's own handling has put the button back.
        string[] expected = heardStaying
            ? ["enter " + tag, "stay " + tag, $"leave {tag} {ControllerPlayer.ActionAttack}"]
            : ["enter " + tag, $"leave {tag} {ControllerPlayer.ActionAttack}"];
        Assert.Equal(expected, _heard);
    }

    [Theory]
    // tag, handed to the tap handlers
    [InlineData("Chest", true)]
    [InlineData("water", true)]
    [InlineData("Untagged", true)]
    [InlineData("Mob", false)]
    public void A_tap_on_the_world_hands_anything_but_monsters_and_players_to_the_tap_handlers(string tag, bool handed)
    {
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        var thing = Area(tag);
        thing.Transform.Position = new Vector3(3f, 2f, 0f);
        // A physics step runs after the move and before the tap, so that the ray is tested against
        // the area's new place at (3, 2).
        Physics2D.Simulate();
        // MP is expected to be the tapped world point (3, 1), not the centre of the thing that was
        // hit at (3, 2).
        ControllerPlayer.Tapped.Add((hero, col) => _heard.Add($"{col.Tag} at {hero.MP.X:0.0},{hero.MP.Y:0.0}"));

        // The ray goes up from the tapped point, so a tap just below the thing meets it.
        var below = camera.WorldToScreenPoint(new Vector3(3f, 1f, 0f));
        Input.SetPointer(new Vector2(below.X, below.Y), true);
        // The tap is picked up in the controller's step, so the pointer has to be set before this
        // call.
        _hero.Controller.FixedUpdate();

        Assert.Equal(handed ? [$"{tag} at 3.0,1.0"] : [], _heard);
    }

    [Fact]
    public void At_level_50_the_guardian_goes_to_the_Krygos_map_handlers_and_the_button_returns_to_attack()
    {
        Hero(0, 50);
        var guardian = new GameObject("Guardian") { Tag = "Guardian Of Krygos" };
        // Recording BTN_Type here proves the order: the handler still sees the Krygos action and
        // receives the guardian, and only afterwards is the button set to attack and ObjectCheck
        // cleared.
        ControllerPlayer.KrygosMapRequested.Add((hero, who) => _heard.Add($"map for {who?.Name} by {hero.BTN_Type}"));
        _hero.Controller.ObjectCheck = guardian;
        _hero.Controller.LoadType(ControllerPlayer.ActionKrygos, 8);

        _hero.Controller.OnClickAction();

        Assert.Equal([$"map for Guardian by {ControllerPlayer.ActionKrygos}"], _heard);
        Assert.Equal(ControllerPlayer.ActionAttack, _hero.Controller.BTN_Type);
        Assert.Null(_hero.Controller.ObjectCheck);
    }

    [Fact]
    public void The_reset_forgets_every_registration()
    {
        // Level 50 lets the Krygos press below get past the level check, so a map handler that
        // survived the reset would be heard.
        Hero(0, 50);
        ControllerPlayer.ActionPressed.Add((_, _) => _heard.Add("action"));
        ControllerPlayer.AreaEntered.Add((_, _) => _heard.Add("enter"));
        ControllerPlayer.AreaStay.Add((_, _) => _heard.Add("stay"));
        ControllerPlayer.AreaLeft.Add((_, _) => _heard.Add("leave"));
        ControllerPlayer.Tapped.Add((_, _) => _heard.Add("tap"));
        ControllerPlayer.KrygosMapRequested.Add((_, _) => _heard.Add("map"));

        ControllerPlayer.Reset();

        var area = Area("Fishing");
        _hero.Controller.OnTriggerEnter2D(area);
        _hero.Controller.OnTriggerStay2D(area);
        _hero.Controller.OnTriggerExit2D(area);
        // Fishing is an action that is passed to handlers, so this press would be heard if the
        // ActionPressed list still held its entry.
        _hero.Controller.LoadType(ControllerPlayer.ActionFishing, 2);
        _hero.Controller.OnClickAction();
        _hero.Controller.LoadType(ControllerPlayer.ActionKrygos, 8);
        _hero.Controller.OnClickAction();
        Assert.Empty(_heard);
        Assert.Equal(0, ControllerPlayer.Tapped.Count);
        // Reset also leaves the hero blocked, which is why HeroBody clears the flag when it builds
        // a new one.
        Assert.True(ControllerPlayer.BlockMove);
    }

    /// <summary>
    /// Builds a trigger area on a kinematic body, so it stays where a test puts it. The tag is what
    /// the controller goes by when it decides whether to pass the area on.
    /// </summary>
    private static BoxCollider2D Area(string tag)
    {
        var area = new GameObject(tag + " area") { Tag = tag };
        area.AddComponent<Rigidbody2D>().IsKinematic = true;
        var shape = area.AddComponent<BoxCollider2D>();
        shape.IsTrigger = true;
        return shape;
    }
}
