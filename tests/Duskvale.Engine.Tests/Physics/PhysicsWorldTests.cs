/*
 * Exercises the 2D physics world through Physics2D: trigger callbacks, solid movement, and ray and
 * overlap queries. Tests build a scene with Box and Hero, move a body with StepTo and read what
 * the Recorder components wrote with Take. Time moves on either by calling Simulate, which is one
 * physics step, or by stepping the runner. Physics, runtime and the event list are static, so the
 * constructor resets them before each test, Dispose resets the engine side again, and the class
 * belongs to the "statics" collection.
 */
using System.Numerics;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Physics;

namespace Duskvale.Engine.Tests.Physics;

[Collection("statics")]
public sealed class PhysicsWorldTests : IDisposable
{
    /// <summary>
    /// Static because AddComponent creates the recorders, which hold no reference to the test
    /// instance.
    /// </summary>
    private static readonly List<string> Events = new();
    private readonly HeadlessRunner _runner;

    public PhysicsWorldTests()
    {
        // xUnit creates a new instance for each test, so this runs before each one. Events is
        // cleared last, which also drops anything recorded while the resets run.
        _runner = new HeadlessRunner();
        Physics2D.Reset();
        AnimationSystem.Reset();
        Events.Clear();
    }

    public void Dispose()
    {
        Physics2D.Reset();
        EngineRuntime.Reset();
    }

    /// <summary>
    /// Writes each line from the receiver's side, as "receiver verb other". A contact between two
    /// objects that both carry a recorder therefore gives two lines.
    /// </summary>
    private sealed class Recorder : Component
    {
        public override void OnTriggerEnter2D(Collider2D other) => Events.Add($"{Name} enter {other.Name}");

        public override void OnTriggerStay2D(Collider2D other) => Events.Add($"{Name} stay {other.Name}");

        public override void OnTriggerExit2D(Collider2D other) => Events.Add($"{Name} exit {other.Name}");
    }

    private static List<string> Take()
    {
        // Copied before clearing, since returning Events itself would hand the caller a list that
        // is emptied at once.
        var copy = Events.ToList();
        Events.Clear();
        return copy;
    }

    /// <summary>
    /// Has no rigidbody, so it acts as fixed scenery. Width and height are full sizes, unlike the
    /// half sizes that Shape2D.Box takes: a width of 1 at x 0 spans -0.5 to 0.5.
    /// </summary>
    private static GameObject Box(string name, float x, float y, float w, float h, bool trigger)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        box.IsTrigger = trigger;
        go.AddComponent<Recorder>();
        return go;
    }

    /// <summary>
    /// A body with a circle of radius 0.25, solid unless triggerOnly is set. Z is 5 so that a test
    /// can tell whether a 2D move keeps the depth.
    /// </summary>
    private static Rigidbody2D Hero(float x, float y, bool triggerOnly = false)
    {
        var go = new GameObject("hero");
        go.Transform.Position = new Vector3(x, y, 5);
        var body = go.AddComponent<Rigidbody2D>();
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 0.25f;
        c.IsTrigger = triggerOnly;
        go.AddComponent<Recorder>();
        return body;
    }

    /// <summary>
    /// Pairs one move request with one physics step, so each call counts as a single step in the
    /// enter, stay and exit sequences.
    /// </summary>
    private static void StepTo(Rigidbody2D body, float x, float y)
    {
        body.MovePosition(new Vector2(x, y));
        Physics2D.Simulate();
    }

    [Fact]
    public void Walking_through_a_trigger_reports_enter_then_stays_then_exit_once_per_step_to_both_sides()
    {
        Box("zone", 0, 0, 1, 1, trigger: true);
        var hero = Hero(-2, 0);
        // The hero's right edge is at -0.75, still short of the zone's edge at -0.5.
        StepTo(hero, -1, 0);
        Assert.Empty(Take());
        StepTo(hero, -0.6f, 0); // edge at -0.35: inside
        Assert.Equal(new[] { "zone enter hero", "hero enter zone" }, Take());
        StepTo(hero, 0, 0);
        // The hero's left edge is at 0.25, still inside the zone, which ends at 0.5. At x 1 it is
        // at 0.75, which gives the exit.
        StepTo(hero, 0.5f, 0);
        Assert.Equal(new[] { "zone stay hero", "hero stay zone", "zone stay hero", "hero stay zone" }, Take());
        StepTo(hero, 1f, 0);
        Assert.Equal(new[] { "zone exit hero", "hero exit zone" }, Take());
        StepTo(hero, 2f, 0);
        Assert.Empty(Take());
        // The contact must be forgotten after the exit, not just fall silent.
        Assert.Equal(0, Physics2D.World.ContactCount);
    }

    [Fact]
    public void Within_one_step_exits_come_before_enters_and_enters_before_stays()
    {
        Box("big", 0, 0, 10, 10, trigger: true);
        Box("left", -1, 0, 1, 1, trigger: true);
        Box("right", 1, 0, 1, 1, trigger: true);
        var hero = Hero(-1, 0);
        // Enters "left" and "big" first. Those lines are thrown away so that only the next step is
        // judged.
        Physics2D.Simulate();
        Take();
        StepTo(hero, 1, 0); // leaves "left", enters "right", stays in "big"
        // Keeps the lines the hero received, because the zones' own lines are mixed in with them.
        var heroSide = Take().Where(e => e.StartsWith("hero ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "hero exit left", "hero enter right", "hero stay big" }, heroSide);
    }

    [Fact]
    public void Runtime_runs_the_physics_step_after_fixed_updates()
    {
        Box("zone", 0, 0, 1, 1, trigger: true);
        var hero = Hero(0, 0);
        // Simulate is not called here, so the reports show that the runner's frames drive the
        // physics. A stay needs a second step after the enter, hence the bound of 2.
        _runner.Step(3);
        var log = Take();
        Assert.Equal("zone enter hero", log[0]);
        Assert.Contains("hero stay zone", log);
        Assert.True(Physics2D.World.StepCount >= 2);
    }

    [Fact]
    public void Colliders_without_a_body_and_colliders_of_one_body_never_report()
    {
        // The boxes "a" and "b" overlap but have no body. The hitbox overlaps the hero's circle
        // but belongs to the same body. Neither pair may report.
        Box("a", 0, 0, 1, 1, trigger: true);
        Box("b", 0.2f, 0, 1, 1, trigger: false);
        var hero = Hero(5, 5);
        var child = new GameObject("hitbox");
        child.Transform.SetParent(hero.Transform, false);
        child.AddComponent<BoxCollider2D>().IsTrigger = true;
        Physics2D.Simulate();
        // The second step would bring out a stay if a contact had been kept silently.
        Physics2D.Simulate();
        Assert.Empty(Take());
    }

    [Fact]
    public void Two_solids_do_not_report_but_a_trigger_on_the_body_does()
    {
        Box("wall", 0, 0, 1, 1, trigger: false);
        // The hero's left edge is at 0.35, inside the wall's edge at 0.5. The overlap is there
        // from the start, so switching the circle to a trigger is enough to cause an enter without
        // any move.
        var hero = Hero(0.6f, 0);
        Physics2D.Simulate();
        Assert.Empty(Take());
        hero.GetComponent<CircleCollider2D>()!.IsTrigger = true;
        Physics2D.Simulate();
        Assert.Equal(new[] { "wall enter hero", "hero enter wall" }, Take());
    }

    [Fact]
    public void Child_collider_reports_to_its_object_and_to_the_body_object()
    {
        var hero = Hero(5, 0);
        var child = new GameObject("hitbox");
        child.Transform.SetParent(hero.Transform, false);
        // Puts the hitbox at world x 0, on the mob, while the hero's own circle stays at 5. The
        // hero's line can then come only from its child's collider.
        child.Transform.LocalPosition = new Vector3(-5, 0, 0);
        child.AddComponent<BoxCollider2D>().IsTrigger = true;
        child.AddComponent<Recorder>();
        Box("mob", 0, 0, 1, 1, trigger: true);
        Physics2D.Simulate();
        // Sorted, so the test does not fix the order of delivery. The mob is told once, and the
        // name it gets is that of the collider's object, not of the body.
        Assert.Equal(new[] { "hero enter mob", "hitbox enter mob", "mob enter hitbox" }, Take().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Switching_a_trigger_off_reports_exit_at_once_and_on_again_enters_next_step()
    {
        var zone = Box("zone", 0, 0, 1, 1, trigger: true);
        Hero(0, 0);
        Physics2D.Simulate();
        Take();
        var col = zone.GetComponent<BoxCollider2D>()!;
        // The exit is raised inside this assignment, before any step, and the next step must not
        // repeat it. Switching on again reports nothing until a step finds the overlap.
        col.Enabled = false;
        Assert.Equal(new[] { "zone exit hero", "hero exit zone" }, Take());
        Physics2D.Simulate();
        Assert.Empty(Take());
        col.Enabled = true;
        Physics2D.Simulate();
        Assert.Equal(new[] { "zone enter hero", "hero enter zone" }, Take());
    }

    [Fact]
    public void Deactivated_and_destroyed_objects_leave_their_triggers()
    {
        Box("zone", 0, 0, 4, 4, trigger: true);
        var hero = Hero(0, 0);
        Physics2D.Simulate();
        Take();
        // Deactivating reports the exit at once, as disabling the collider does.
        hero.GameObject.SetActive(false);
        Assert.Equal(new[] { "zone exit hero", "hero exit zone" }, Take());
        hero.GameObject.SetActive(true);
        Physics2D.Simulate();
        Take();
        GameObject.Destroy(hero.GameObject);
        // The destroy is checked after a whole runner frame, and just the zone's line is required.
        _runner.Step();
        Assert.Contains("zone exit hero", Take());
        Assert.Equal(0, Physics2D.World.ContactCount);
    }

    /// <summary>
    /// Switches Target off from inside an enter callback, while the world is still delivering that
    /// step's reports. Without a Target it does nothing.
    /// </summary>
    private sealed class Disabler : Component
    {
        public Collider2D? Target;

        public override void OnTriggerEnter2D(Collider2D other)
        {
            if (Target is not null)
            {
                Target.Enabled = false;
            }
        }
    }

    [Fact]
    public void A_callback_that_switches_a_collider_off_stops_its_later_reports_in_that_step()
    {
        var first = Box("first", 0, 0, 1, 1, trigger: true);
        var second = Box("second", 0, 0, 1, 1, trigger: true);
        var hero = Hero(0, 0);
        // Whichever enter comes first switches "second" off.
        first.AddComponent<Disabler>().Target = second.GetComponent<BoxCollider2D>();
        second.AddComponent<Disabler>().Target = second.GetComponent<BoxCollider2D>();
        Physics2D.Simulate();
        Physics2D.Simulate();
        var log = Take();
        // Exactly one exit is allowed, even if both disablers switch the same collider off.
        Assert.Single(log, "hero exit second");
        var exit = log.IndexOf("hero exit second");
        // Lines before the exit are left out, since the hero may have been told of "second" before
        // it was switched off.
        Assert.DoesNotContain(log.Skip(exit), e => e.Contains("enter second") || e.Contains("stay second"));
        // The other trigger must keep working: its stay comes from the second step.
        Assert.Contains("hero stay first", log);
    }

    [Fact]
    public void A_runtime_reset_drops_the_old_world_and_the_new_one_steps()
    {
        Box("old zone", 0, 0, 4, 4, trigger: true);
        Hero(0, 0);
        _runner.Step(2);
        Take();

        // The old zone and hero are not destroyed first, so the reset itself has to drop them from
        // the physics world.
        var runner = new HeadlessRunner(); // resets the runtime without any hooks
        Box("zone", 0, 0, 4, 4, trigger: true);
        Hero(0, 0);
        runner.Step(2);
        var log = Take();
        Assert.Contains("hero enter zone", log);
        Assert.DoesNotContain(log, e => e.Contains("old zone"));
        // The new zone and the new hero; colliders left over from the old world would raise the
        // count.
        Assert.Equal(2, Physics2D.World.ColliderCount);
    }

    [Fact]
    public void Solid_stops_a_body_and_it_slides_along_the_wall()
    {
        Box("wall", 0, 0, 1, 10, trigger: false);
        var hero = Hero(-2, 0);
        StepTo(hero, 2, 0);
        // The wall's face is at -0.5 and the radius is 0.25, so contact is at -0.75. The range
        // lets the body stop up to 0.01 short of it.
        Assert.InRange(hero.Position.X, -0.76f, -0.7499f);
        Assert.Equal(0f, hero.Position.Y, 4);
        Assert.Equal(5f, hero.Transform.Position.Z); // depth is kept
        StepTo(hero, 1, 1); // pushes into the wall while moving up: only the upward part remains
        Assert.InRange(hero.Position.X, -0.76f, -0.7499f);
        Assert.Equal(1f, hero.Position.Y, 3);
        for (var i = 0; i < 100; i++)
        {
            // A hundred small pushes add up to 5 units, enough to cross the wall if each step lost
            // a little of the gap.
            StepTo(hero, hero.Position.X + 0.05f, hero.Position.Y);
        }

        Assert.True(hero.Position.X < -0.7499f);
    }

    [Fact]
    public void Kinematic_bodies_and_trigger_only_bodies_pass_through_solids()
    {
        Box("wall", 0, 0, 1, 10, trigger: false);
        var hero = Hero(-2, 0);
        // The circle is still solid here; the kinematic flag alone lets the body reach its exact
        // target.
        hero.IsKinematic = true;
        StepTo(hero, 2, 0);
        Assert.Equal(2f, hero.Position.X);
        // At y 3 the path still crosses the wall, which spans -5 to 5.
        var ghost = Hero(-2, 3, triggerOnly: true);
        StepTo(ghost, 2, 3);
        Assert.Equal(2f, ghost.Position.X);
    }

    [Fact]
    public void A_fast_move_does_not_tunnel_and_bad_targets_are_ignored()
    {
        // The wall is 0.05 thick and the move is 100 long, so testing only the end position would
        // miss it.
        Box("thin", 0, 0, 0.05f, 10, trigger: false);
        var hero = Hero(-50, 0);
        StepTo(hero, 50, 0);
        Assert.True(hero.Position.X < 0f);
        var before = hero.Position;
        // Targets that are not finite must leave the position exactly as it was.
        hero.MovePosition(new Vector2(float.NaN, 0));
        hero.MovePosition(new Vector2(0, float.PositiveInfinity));
        Physics2D.Simulate();
        Assert.Equal(before, hero.Position);
    }

    [Fact]
    public void Raycast_returns_the_nearest_hit_and_starts_inside()
    {
        Box("far", 0, 10, 1, 1, trigger: false);
        Box("near", 0, 5, 1, 1, trigger: true);
        // The direction has length 3, yet the distance must be 4.5, the near box's lower face.
        // Distances are in world units, not multiples of the direction.
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitY * 3f);
        Assert.True(hit);
        Assert.Equal("near", hit.Collider!.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector2(0, 4.5f), hit.Point);
        // The limit of 4 ends before the face at 4.5.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 4f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitY));
        // A ray that starts inside a collider hits it.
        Assert.Equal("near", Physics2D.Raycast(new Vector2(0, 5), Vector2.UnitY).Collider!.Name);
        // A zero direction or a NaN origin gives no hit instead of an exception.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.Zero));
        Assert.False(Physics2D.Raycast(new Vector2(float.NaN, 0), Vector2.UnitY));

        // With triggers left out, the ray passes the near box and finds the solid one. The flag is
        // static, so it is set back before the next queries.
        Physics2D.QueriesHitTriggers = false;
        Assert.Equal("far", Physics2D.Raycast(Vector2.Zero, Vector2.UnitY).Collider!.Name);
        Physics2D.QueriesHitTriggers = true;

        var hits = new RaycastHit2D[1];
        // A buffer of one gets the nearest hit, and the result counts the entries written. With
        // room for both, they come sorted by distance.
        Assert.Equal(1, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitY, 100f, hits));
        Assert.Equal("near", hits[0].Collider!.Name);
        hits = new RaycastHit2D[4];
        Assert.Equal(2, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitY, 100f, hits));
        Assert.Equal(new[] { "near", "far" }, hits.Take(2).Select(h => h.Collider!.Name));
    }

    [Fact]
    public void Queries_see_moves_made_since_the_last_step_and_skip_disabled_colliders()
    {
        var box = Box("box", 0, 0, 1, 1, trigger: true);
        // The point is exactly the box's corner, so the border counts as inside.
        Assert.Same(box.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f)));
        box.Transform.Position = new Vector3(10, 0, 0);
        // No step runs after the move, so the query itself has to pick up the new transform.
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(10, 0)));
        box.GetComponent<BoxCollider2D>()!.Enabled = false;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10, 0)));
    }

    [Fact]
    public void Overlap_queries_fill_the_callers_buffer_up_to_its_size()
    {
        Box("a", 0, 0, 1, 1, trigger: true);
        Box("b", 2, 0, 1, 1, trigger: false);
        Box("c", 10, 0, 1, 1, trigger: true);
        var results = new Collider2D[8];
        // The circle spans 0.4 to 1.6 and reaches "a", which ends at 0.5, and "b", which starts at
        // 1.5.
        var n = Physics2D.OverlapCircleAll(new Vector2(1, 0), 0.6f, results);
        Assert.Equal(new[] { "a", "b" }, results.Take(n).Select(c => c.Name).Order());
        n = Physics2D.OverlapBox(new Vector2(5, 0), new Vector2(12, 1), results);
        Assert.Equal(3, n);
        // This box spans -1 to 11 and covers all three, but the count stops at the buffer's
        // length.
        Assert.Equal(1, Physics2D.OverlapBox(new Vector2(5, 0), new Vector2(12, 1), new Collider2D[1]));
        Assert.Equal(0, Physics2D.OverlapCircleAll(new Vector2(5, 5), 1f, results));
        Assert.Equal(0, Physics2D.OverlapCircleAll(new Vector2(float.NaN, 5), 1f, results));
    }

    [Theory]
    [InlineData(2f, 1f, 1f, 2f)] // scale doubles the box
    [InlineData(1f, 1f, 0.5f, 1f)]
    public void Shapes_follow_offset_and_scale(float scale, float offsetX, float expectedMinX, float expectedMaxX)
    {
        var go = new GameObject("scaled");
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        var box = go.AddComponent<BoxCollider2D>();
        // The scale applies to offset and size alike. In the first row the offset of 0.75 becomes
        // 1.5 and the half width of 0.25 becomes 0.5, giving 1 to 2.
        box.Offset = new Vector2(offsetX * 0.75f, 0);
        box.Size = new Vector2(0.5f, 0.5f);
        var b = box.Bounds;
        Assert.Equal(expectedMinX, b.Min.X, 4);
        Assert.Equal(expectedMaxX, b.Max.X, 4);
    }

    [Fact]
    public void Capsules_and_circles_collide_as_their_round_shapes()
    {
        var post = new GameObject("post");
        post.AddComponent<CircleCollider2D>().Radius = 1f;
        var go = new GameObject("walker");
        go.Transform.Position = new Vector3(-3, 0.9f, 0);
        var body = go.AddComponent<Rigidbody2D>();
        var cap = go.AddComponent<CapsuleCollider2D>();
        cap.Size = new Vector2(1f, 2f);
        body.MovePosition(new Vector2(3, 0.9f));
        Physics2D.Simulate();
        // Slid round the post instead of stopping dead or passing through it.
        Assert.False(cap.IsTouching(post.GetComponent<CircleCollider2D>()!));
        // Bounding boxes would already meet at x -1.5. The round shapes first touch at about
        // -1.45, as the capsule's lower segment end is at y 0.4 and the radii add up to 1.5.
        Assert.True(body.Position.X > -1.5f);
    }
}
