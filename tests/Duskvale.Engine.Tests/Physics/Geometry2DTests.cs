/*
 * Checks the shape maths of Geometry2D: overlap, distance, containment, swept time of impact and
 * raycast. Make turns a short text key into a shape of fixed size, so that theory rows can name
 * shapes, and each test compares a query with a value worked out by hand. No state is shared
 * between the tests, so they can run in any order.
 */
using System.Numerics;
using Duskvale.Engine.Physics;

namespace Duskvale.Engine.Tests.Physics;

public class Geometry2DTests
{
    /// <summary>
    /// Boxes and circles reach 0.5 from their centre. A capsule is a segment of length 1 with
    /// radius 0.5, so it reaches 1 along its long axis and 0.5 across it. The expected numbers
    /// below depend on these sizes.
    /// </summary>
    private static Shape2D Make(string kind, float x, float y) => kind switch
    {
        "box" => Shape2D.Box(new Vector2(x, y), new Vector2(0.5f, 0.5f)),
        "circle" => Shape2D.Circle(new Vector2(x, y), 0.5f),
        "capsuleV" => Shape2D.Capsule(new Vector2(x, y - 0.5f), new Vector2(x, y + 0.5f), 0.5f),
        "capsuleH" => Shape2D.Capsule(new Vector2(x - 0.5f, y), new Vector2(x + 0.5f, y), 0.5f),
        _ => throw new ArgumentException(kind),
    };

    // Second shape placed at (x, y) relative to a unit shape at the origin.
    [Theory]
    [InlineData("box", "box", 0.9f, 0.9f, true)]
    [InlineData("box", "box", 1.0f, 0f, false)] // edges touch only
    [InlineData("box", "box", 1.1f, 0f, false)]
    [InlineData("circle", "circle", 0.99f, 0f, true)]
    [InlineData("circle", "circle", 0.72f, 0.72f, false)]
    [InlineData("box", "circle", 0.7f, 0.7f, true)] // corner region: box corner at 0.5,0.5 vs circle at 0.7,0.7 (dist 0.28)
    [InlineData("box", "circle", 0.9f, 0.9f, false)] // corner gap 0.566 > radius
    [InlineData("box", "circle", 0.95f, 0f, true)]
    [InlineData("box", "capsuleV", 0.95f, 0.9f, true)]
    [InlineData("box", "capsuleV", 1.01f, 0f, false)]
    [InlineData("capsuleV", "capsuleH", 1.4f, 0f, true)]
    [InlineData("capsuleV", "capsuleH", 1.3f, 1.3f, false)]
    [InlineData("capsuleV", "circle", 0f, 1.45f, true)]
    [InlineData("capsuleV", "circle", 0f, 1.51f, false)]
    public void Overlap_matches_the_geometry(string first, string second, float x, float y, bool expected)
    {
        var a = Make(first, 0, 0);
        var b = Make(second, x, y);
        // Asked in both orders, because the answer must not depend on which shape comes first. For
        // the capsule and circle rows, the capsule's upper segment end is at y 0.5: a circle at
        // 1.45 is 0.95 away, under the radius sum of 1, and one at 1.51 is 1.01 away.
        Assert.Equal(expected, Geometry2D.Overlaps(a, b));
        Assert.Equal(expected, Geometry2D.Overlaps(b, a));
    }

    [Fact]
    public void Distance_normal_points_from_second_to_first()
    {
        var box = Make("box", 0, 0);
        var circle = Make("circle", 3, 0);
        // The circle's left edge is at 2.5 and the box face at 0.5, so the gap is 2. Swapping the
        // arguments keeps the distance but flips the normal.
        var d = Geometry2D.Distance(circle, box, out var n);
        Assert.Equal(2f, d, 4);
        Assert.Equal(1f, n.X, 4);
        d = Geometry2D.Distance(box, circle, out n);
        Assert.Equal(2f, d, 4);
        Assert.Equal(-1f, n.X, 4);
    }

    [Fact]
    public void Point_inside_a_box_overlaps_it()
    {
        Assert.True(Geometry2D.Overlaps(Shape2D.Point(new Vector2(0.1f, 0.2f)), Make("box", 0, 0)));
        // The cap's centre is at (0, 0.5). The first point is 0.49 from it, inside the radius; the
        // second is about 0.6 away, so it is outside although the capsule's bounding box holds it.
        Assert.True(Geometry2D.Contains(Make("capsuleV", 0, 0), new Vector2(0f, 0.99f)));
        Assert.False(Geometry2D.Contains(Make("capsuleV", 0, 0), new Vector2(0.45f, 0.9f)));
    }

    [Theory]
    [InlineData("circle")]
    [InlineData("box")]
    [InlineData("capsuleV")]
    public void Sweep_stops_at_the_wall_within_skin(string mover)
    {
        var wall = Shape2D.Box(new Vector2(5f, 0f), new Vector2(0.5f, 5f));
        var s = Make(mover, 0, 0);
        Assert.True(Geometry2D.TimeOfImpact(s, new Vector2(10f, 0f), wall, 0.01f, out var t, out var n));
        // Mover's right edge at 0.5 meets the wall face at 4.5: 4 units of 10.
        Assert.InRange(t * 10f, 3.98f, 4.0f);
        // The normal points from the wall back to the mover, so its X is -1.
        Assert.Equal(1f, -n.X, 3);
    }

    [Fact]
    public void Sweep_ignores_moving_away_grazing_and_starting_inside()
    {
        var wall = Shape2D.Box(new Vector2(5f, 0f), new Vector2(0.5f, 5f));
        var c = Make("circle", 0, 0);
        // In turn: moving away, a move of 3 that ends short of the gap of 4, and a start inside
        // the wall.
        Assert.False(Geometry2D.TimeOfImpact(c, new Vector2(-10f, 0f), wall, 0.01f, out _, out _));
        Assert.False(Geometry2D.TimeOfImpact(c, new Vector2(3f, 0f), wall, 0.01f, out _, out _));
        Assert.False(Geometry2D.TimeOfImpact(Make("circle", 5, 0), new Vector2(1f, 0f), wall, 0.01f, out _, out _));
        var floor = Shape2D.Box(new Vector2(0f, -1f), new Vector2(5f, 0.5f));
        // The floor's top and the circle's bottom are both at -0.5, so sliding along it only
        // grazes.
        Assert.False(Geometry2D.TimeOfImpact(c, new Vector2(2f, 0f), floor, 0.01f, out _, out _));
    }

    [Fact]
    public void Sweep_hits_a_circle_obliquely()
    {
        var post = Shape2D.Circle(new Vector2(5f, 0.6f), 0.5f);
        Assert.True(Geometry2D.TimeOfImpact(Make("circle", 0, 0), new Vector2(10f, 0f), post, 0.001f, out var t, out var n));
        // Centres 1 apart at contact: x = 5 - sqrt(1 - 0.36) = 4.2.
        Assert.InRange(t * 10f, 4.19f, 4.2f);
        // The post sits above the path, so the normal towards the mover points left and down,
        // along (-0.8, -0.6).
        Assert.True(n.X < 0f && n.Y < 0f);
    }

    [Theory]
    [InlineData("box", 4.5f)]
    [InlineData("circle", 4.5f)]
    [InlineData("capsuleH", 4f)]
    public void Ray_reports_the_entry_distance(string kind, float expected)
    {
        var s = Make(kind, 5, 0);
        Assert.True(Geometry2D.Raycast(s, Vector2.Zero, Vector2.UnitX, 100f, out var d, out var n));
        Assert.Equal(expected, d, 4);
        Assert.Equal(-1f, n.X, 4);
        // A ray 0.1 too short to reach the surface misses, and so does one cast the other way.
        Assert.False(Geometry2D.Raycast(s, Vector2.Zero, Vector2.UnitX, expected - 0.1f, out _, out _));
        Assert.False(Geometry2D.Raycast(s, Vector2.Zero, -Vector2.UnitX, 100f, out _, out _));
    }

    [Fact]
    public void Ray_starting_inside_hits_at_zero()
    {
        Assert.True(Geometry2D.Raycast(Make("circle", 0, 0), new Vector2(0.1f, 0f), Vector2.UnitY, 1f, out var d, out _));
        Assert.Equal(0f, d);
    }
}
