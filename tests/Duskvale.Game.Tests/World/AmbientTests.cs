/*
 * Runs small hand-built objects in an empty headless scene to check how scenery, lamps and animals
 * behave frame by frame. No hero object exists here: the static MePos and IMove of
 * ControllerPlayer stand for the hero, and HeroAt sets both and runs one frame so that the objects
 * react. Tree and Animal build the test subjects, and an animal also needs LoadAnimals called by
 * the test. Dispose clears the two hero values, which would otherwise carry over into the next
 * test.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Hero;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.World;

/// <summary>Scenery and lamps switched by the hero's distance, and the animals' wandering.</summary>
[Collection("statics")]
public sealed class AmbientTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();

    public AmbientTests()
    {
        // The scene is empty, so a test meets only the objects it creates itself.
        SceneManager.Configure(new CodeSceneSource().Add("Field", _ => { }), ["Field"]);
        SceneManager.LoadScene("Field");
        _runner.Step();
    }

    public void Dispose()
    {
        ControllerPlayer.MePos = default;
        ControllerPlayer.IMove = false;
        EngineRuntime.Reset();
    }

    // A tree at the origin: body, a close-up part and its touch area, distances 10 and 2.
    private static (FovObject Fov, GameObject Body, GameObject Near, Collider2D Touch) Tree()
    {
        var tree = new GameObject("Tree");
        var body = new GameObject("Body");
        body.Transform.SetParent(tree.Transform);
        var near = new GameObject("Near");
        near.Transform.SetParent(tree.Transform);
        near.SetActive(false);
        var touch = body.AddComponent<BoxCollider2D>();
        touch.IsTrigger = true;
        touch.Enabled = false;
        // FovObject is added last and is handed no references, so it has to find the two children
        // and the collider in the finished tree by itself.
        return (tree.AddComponent<FovObject>(), body, near, touch);
    }

    /// <summary>
    /// Moving is the default because scenery reacts only while the hero walks; pass false to test
    /// what happens while he stands.
    /// </summary>
    private void HeroAt(float x, bool moving = true)
    {
        ControllerPlayer.MePos = new Vector3(x, 0f, 0f);
        ControllerPlayer.IMove = moving;
        _runner.Step();
    }

    /// <summary>
    /// Both limits are inclusive: at 10 the body shows and at 10.01 it does not, and at 2 the
    /// close-up and touch area are on while at 2.01 they are off.
    /// </summary>
    public static TheoryData<float, bool, bool, bool> Distances => new()
    {
        // distance, body shown, close-up shown, touch area on
        { 12f, false, false, false },
        { 10.01f, false, false, false },
        { 10f, true, false, false },
        { 5f, true, false, false },
        { 2.01f, true, false, false },
        { 2f, true, true, true },
        { 0.5f, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Scenery_shows_its_body_up_to_ten_units_and_its_touch_area_and_close_up_within_two(float d, bool body, bool near, bool touch)
    {
        // The tree stands at the origin, so the hero's x is the distance itself.
        var tree = Tree();
        HeroAt(d);

        Assert.Equal((body, near, touch), (tree.Body.ActiveSelf, tree.Near.ActiveSelf, tree.Touch.Enabled));
    }

    [Fact]
    public void While_the_hero_stands_still_no_scenery_changes_but_lamps_follow_the_distance()
    {
        var tree = Tree();
        var lamp = new GameObject("Lamp");
        var glow = new GameObject("Glow");
        glow.Transform.SetParent(lamp.Transform);
        var light = lamp.AddComponent<Light2D>();
        lamp.AddComponent<FovObjectLight>();
        HeroAt(1f);
        Assert.True(tree.Near.ActiveSelf && light.Enabled && glow.ActiveSelf);

        // At 30 units both would be out of range, but the hero stands still: the tree keeps its
        // state from the last walk, while the lamp goes out.
        HeroAt(30f, moving: false);
        Assert.True(tree.Near.ActiveSelf && tree.Body.ActiveSelf, "scenery waits for the hero to move");
        Assert.False(light.Enabled || glow.ActiveSelf);

        HeroAt(10f, moving: false);
        Assert.True(light.Enabled && glow.ActiveSelf, "a lamp burns up to its distance");
        HeroAt(10.5f, moving: false);
        Assert.False(light.Enabled);
    }

    [Fact]
    public void The_round_robin_parks_one_far_object_a_frame_and_wakes_it_when_the_hero_comes_near()
    {
        var trees = Enumerable.Range(0, 3).Select(_ => Tree()).ToList();
        for (int i = 0; i < 3; i++)
        {
            // The trees stand at 0, 20 and 40, so with the hero at 0 only the first is within ten
            // units.
            trees[i].Fov.Transform.Position = new Vector3(i * 20f, 0f, 0f);
        }

        // Added after the trees are in place, so that all three are there for it to take turns
        // over.
        new GameObject("Scenery").AddComponent<GeneralFov>();
        ControllerPlayer.MePos = new Vector3(0f, 0f, 0f);
        ControllerPlayer.IMove = false;
        _runner.Step();

        // The first frame looked at tree 0 only (near: left on); the next two park trees 1 and 2 in turn.
        Assert.Equal([true, true, true], trees.Select(t => t.Fov.Enabled));
        _runner.Step();
        Assert.Equal([true, false, true], trees.Select(t => t.Fov.Enabled));
        _runner.Step();
        Assert.Equal([true, false, false], trees.Select(t => t.Fov.Enabled));
        Assert.False(trees[2].Body.ActiveSelf);

        // The hero walks to tree 2: it wakes on its turn and shows itself, tree 0 is parked.
        HeroAt(39f);
        _runner.Step(3);
        Assert.True(trees[2].Fov.Enabled && trees[2].Body.ActiveSelf);
        Assert.False(trees[0].Fov.Enabled || trees[0].Body.ActiveSelf);
    }

    /// <summary>
    /// Builds an animal whose walking rectangle runs from -2 to 2 across and from -1 to 1 up; the
    /// tests below check new points against these numbers.
    /// </summary>
    private static Animals Animal(bool eats, out Animator animator)
    {
        var go = new GameObject("Sheep");
        go.AddComponent<SpriteRenderer>();
        animator = go.AddComponent<Animator>();
        var range = go.AddComponent<RangeAnimalsWalk>();
        range.min = new Vector3(-2f, -1f, 0f);
        range.max = new Vector3(2f, 1f, 0f);
        var animal = go.AddComponent<Animals>();
        animal.IsEat = eats;
        animal.speedAnimal = 0.01f;
        return animal;
    }

    /// <summary>
    /// The limits are exclusive: 51 and 66 are the first rolls past them. An animal that cannot eat
    /// does nothing at 51, and a roll past 65 picks a point instead of grazing.
    /// </summary>
    [Theory]
    [InlineData(true, 40, false, false)]
    [InlineData(true, 51, true, false)]
    [InlineData(true, 66, false, true)]
    [InlineData(false, 51, false, false)]
    [InlineData(false, 99, false, true)]
    public void An_animal_grazes_above_fifty_when_it_can_and_above_sixty_five_picks_a_new_point_of_its_rectangle(bool eats, int roll, bool eating, bool moves)
    {
        var animal = Animal(eats, out var animator);
        animal.LoadAnimals();

        animal.Choose(roll);

        Assert.Equal(eating, animator.GetBool("eat"));
        // A position still at zero means that no point was picked, as the animal starts at the
        // origin with no goal.
        Assert.Equal(moves, animal.newPosition != Vector3.Zero);
        Assert.InRange(animal.newPosition.X, -2f, 2f);
        Assert.InRange(animal.newPosition.Y, -1f, 1f);
        Assert.Equal(0f, animal.newPosition.Z);
    }

    [Fact]
    public void An_animal_walks_to_its_point_facing_it_and_stops_exactly_there()
    {
        var animal = Animal(true, out var animator);
        var sprite = animal.GetComponent<SpriteRenderer>()!;
        _runner.Step();
        // With no goal set, the animal must neither walk nor turn; this is the state the later
        // checks start from.
        animal.LoadAnimals();
        _runner.Step();
        Assert.False(animator.GetBool("walk"));
        Assert.False(sprite.FlipX);

        animal.newPosition = new Vector3(0.5f, 0.2f, 0f);
        _runner.Step();
        Assert.True(animator.GetBool("walk"));
        Assert.True(sprite.FlipX, "the pictures face left: a point to the right mirrors them");
        // The way is about 0.54 units long; the frame limit makes an animal that never arrives
        // fail the test instead of looping on.
        Assert.True(_runner.StepUntil(() => !animator.GetBool("walk"), maxFrames: 200));
        // Compared exactly: the last step has to land on the point, not merely close to it.
        Assert.Equal(new Vector3(0.5f, 0.2f, 0f), animal.Transform.Position);

        // Straight below: the facing stays.
        animal.newPosition = new Vector3(0.5f, -0.5f, 0f);
        _runner.Step(5);
        Assert.True(sprite.FlipX);
        // The goal is now to the left of the animal, so the mirroring is taken off again.
        animal.newPosition = new Vector3(-1f, -0.5f, 0f);
        _runner.Step();
        Assert.False(sprite.FlipX);
    }

    [Fact]
    public void Every_ten_seconds_the_animal_makes_a_choice()
    {
        var animal = Animal(true, out _);
        var rolls = 0;
        // The replaced roll counts its calls and returns 0, which starts neither grazing nor a
        // walk, so nothing but the timing is tested.
        animal.Roll = () =>
        {
            rolls++;
            return 0;
        };
        _runner.Step();
        animal.LoadAnimals();

        // Ten seconds at 60 frames each are 600 frames: after 599 nothing has been rolled, and
        // after 601 exactly one roll has. The next 600 frames bring the second, so the timer
        // starts anew after each choice.
        _runner.Step(599);
        Assert.Equal(0, rolls);
        _runner.Step(2);
        Assert.Equal(1, rolls);
        _runner.Step(600);
        Assert.Equal(2, rolls);
    }
}
