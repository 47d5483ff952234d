/*
 * Checks how the pet follows a unit: movement, facing, animation and drawing order. Spawn
 * instantiates the prefab from the content store that the constructor installs, so these tests
 * need the content on disk. Some tests step the runner and let the pet update itself, while others
 * call Follow with a chosen time step to examine a single move. SetTarget puts the pet at the
 * owner's position, and from there it heads for a goal 0.185 left of and 0.185 below the owner.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Rendering;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.World;

/// <summary>The forest spirit made from its real prefab, following a unit frame by frame; its pictures face left.</summary>
[Collection("statics")]
public sealed class PetMoveTests : IDisposable
{
    private const string Prefab = "PET/[PET]Лесной дух";
    private const string Sheet = "art/pets/forest_spirit:";

    private readonly HeadlessRunner _runner = new();

    public PetMoveTests() => Resources.Use(new ContentStore(ContentRoot.Find()));

    public void Dispose()
    {
        Resources.Use(null);
        EngineRuntime.Reset();
    }

    [Fact]
    public void The_spirit_floats_on_the_spot_trots_towards_its_goal_facing_it_and_floats_again_on_arrival()
    {
        var (pet, sprite, anim) = Spawn();
        Assert.Equal(Sheet + "idle_0", sprite.Sprite!.Name);
        _runner.Step(20);
        Assert.StartsWith(Sheet + "idle_", sprite.Sprite!.Name, StringComparison.Ordinal);

        var owner = new GameObject("Owner");
        owner.Transform.Position = new Vector3(2f, 1f, 0f);
        pet.SetTarget(owner.Transform);

        // The goal lies down and to the left of the owner, where the spirit starts.
        _runner.Step(3);
        Assert.True(anim.GetBool("walk"));
        Assert.True(anim.GetCurrentStateInfo().IsName("walk"));
        Assert.StartsWith(Sheet + "walk_", sprite.Sprite!.Name, StringComparison.Ordinal);
        // The pet starts at the owner, (2, 1), and its goal is (1.815, 0.815), so it walks left
        // and the left-facing pictures stay unmirrored.
        Assert.False(sprite.FlipX);

        Assert.True(_runner.StepUntil(() => !anim.GetBool("walk"), 60));
        // The comparison is exact: the pet must land on the goal, neither stopping near it nor
        // overshooting.
        Assert.Equal(new Vector3(2f - 0.185f, 1f - 0.185f, 0f), pet.Transform.Position);
        _runner.Step(2);
        Assert.StartsWith(Sheet + "idle_", sprite.Sprite!.Name, StringComparison.Ordinal);
        Assert.False(sprite.FlipX);

        // The owner steps off to the right: the mirrored pictures face that way.
        owner.Transform.Position = new Vector3(3f, 1f, 0f);
        _runner.Step(3);
        Assert.True(sprite.FlipX);
        Assert.True(anim.GetCurrentStateInfo().IsName("walk"));
        Assert.True(pet.Transform.Position.X > 2f - 0.185f);
    }

    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(-1f, 0f, false)]
    [InlineData(1f, 2f, true)]
    [InlineData(-1f, -2f, false)]
    public void One_step_turns_the_spirit_towards_its_goal(float dx, float dy, bool mirrored)
    {
        var (pet, sprite, _) = Spawn();
        var owner = new GameObject("Owner");
        pet.SetTarget(owner.Transform);
        // Starting from the opposite facing makes the assertion prove a turn, not a value that was
        // already right.
        sprite.FlipX = !mirrored;

        // The offset of the goal does not change the side here: an owner at x = 1 gives a goal at
        // 0.815, one at x = -1 gives -1.185.
        owner.Transform.Position = new Vector3(dx, dy, 0f);
        pet.Follow(0.1f);

        Assert.Equal(mirrored, sprite.FlipX);
    }

    [Fact]
    public void A_far_owner_is_caught_up_with_in_one_jump_that_keeps_the_facing()
    {
        var (pet, sprite, anim) = Spawn();
        var owner = new GameObject("Owner");
        pet.SetTarget(owner.Transform);

        // Eight units is too far to trot, so one 0.02 s step puts the pet right on the goal. The
        // goal lies to the right, yet FlipX stays false: a jump does not turn the pet.
        owner.Transform.Position = new Vector3(8f, 0f, 0f);
        pet.Follow(0.02f);

        Assert.Equal(new Vector3(8f - 0.185f, -0.185f, 0f), pet.Transform.Position);
        Assert.False(sprite.FlipX);
        Assert.True(anim.GetBool("walk"));
    }

    [Theory]
    [InlineData(-0.5f, 9)]
    [InlineData(0.5f, 11)]
    public void Beside_a_drawn_owner_the_spirit_sorts_behind_when_higher_on_screen_and_in_front_when_lower(float ownerY, int order)
    {
        var (pet, sprite, _) = Spawn();
        var owner = new GameObject("Other player");
        owner.AddComponent<SpriteRenderer>().SortingOrder = 10;
        pet.SetTarget(owner.Transform);
        pet.Transform.Position = Vector3.Zero;

        // The pet is at y = 0. An owner at -0.5 is lower on screen, so the pet is drawn behind it
        // at 10 - 1 = 9; an owner at 0.5 gives 10 + 1 = 11.
        owner.Transform.Position = new Vector3(0.5f, ownerY, 0f);
        pet.Follow(0.02f);

        Assert.Equal(order, sprite.SortingOrder);
    }

    [Fact]
    public void Without_an_owner_or_after_it_is_gone_the_spirit_stays_where_it_is()
    {
        var (pet, _, _) = Spawn();
        pet.Transform.Position = new Vector3(1f, 1f, 0f);
        // No target has been set yet, so Follow must leave the position alone.
        pet.Follow(0.1f);
        Assert.Equal(new Vector3(1f, 1f, 0f), pet.Transform.Position);

        var owner = new GameObject("Owner");
        owner.Transform.Position = new Vector3(3f, 3f, 0f);
        pet.SetTarget(owner.Transform);
        GameObject.Destroy(owner);
        _runner.Step();
        var left = pet.Transform.Position;
        _runner.Step(30);
        pet.Follow(0.1f);

        Assert.Equal(left, pet.Transform.Position);
        // The goal is about 0.26 from the owner, so a distance under 0.1 shows the pet stayed
        // where SetTarget had put it, at the owner, and never walked on to the goal.
        Assert.True(Vector3.Distance(left, owner.Transform.Position) < 0.1f);
    }

    private static (PetMove Pet, SpriteRenderer Sprite, Animator Anim) Spawn()
    {
        var prefab = Resources.Load(Prefab) ?? throw new InvalidOperationException("no prefab " + Prefab);
        var pet = GameObject.Instantiate(prefab).GetComponent<PetMove>()!;
        // These checks make a prefab with missing links fail here, before a test dereferences
        // them.
        Assert.NotNull(pet.MySprite);
        Assert.NotNull(pet.anim);
        return (pet, pet.MySprite, pet.anim);
    }
}
