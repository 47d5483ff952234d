/*
 * Checks the geometry of partly filled images, both the canvas positions and the matching parts of
 * the sprite. Horizontal and vertical fills yield one cut rectangle through GetFillQuad, and
 * radial fills yield a polygon through GetFillPolygon. The tests share one image, 200 by 100 with
 * its lower left corner at (100, 100), so the expected numbers can be worked out by hand.
 */
using System.Numerics;
using Duskvale.Engine.UI;

namespace Duskvale.Engine.Tests.UI;

[Collection("statics")]
public class ImageTests : UIFixture
{
    private Image Filled(FillMethod method, int origin, float amount, bool clockwise = true)
    {
        var image = With<Image>(Box("bar", 100, 100, 200, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        image.FillClockwise = clockwise;
        return image;
    }

    /// <summary>
    /// Origin 0 fills from the left or bottom, origin 1 from the opposite side. A quarter of 200 is
    /// 50, so from the right the quad starts at 300 - 50 = 250 and its sprite part at 0.75. An
    /// amount of 2 is clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 100f, 100f, 50f, 100f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 250f, 100f, 50f, 100f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 100f, 100f, 200f, 50f, 0f, 0f, 1f, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, 2f, 100f, 100f, 200f, 100f, 0f, 0f, 1f, 1f)]
    public void Linear_fills_cut_the_quad_and_its_sprite_part(FillMethod method, int origin, float amount,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var image = Filled(method, origin, amount);
        Assert.True(image.GetFillQuad(out var rect, out var uv));
        Assert.Equal(new Rect(x, y, w, h), rect);
        Assert.Equal(new Rect(u, v, uw, vh), uv);
    }

    [Fact]
    public void An_empty_or_invalid_fill_draws_nothing()
    {
        // A false result tells the caller there is nothing to draw; NaN must end up here too
        // instead of reaching the vertices.
        Assert.False(Filled(FillMethod.Horizontal, 0, 0).GetFillQuad(out _, out _));
        Assert.False(Filled(FillMethod.Horizontal, 0, float.NaN).GetFillQuad(out _, out _));
    }

    [Fact]
    public void A_quarter_radial_fill_from_the_top_clockwise_covers_the_top_right()
    {
        var image = Filled(FillMethod.Radial360, 2, 0.25f);
        Span<Vector2> pos = stackalloc Vector2[Image.MaxFillVertices];
        Span<Vector2> uv = stackalloc Vector2[Image.MaxFillVertices];
        // The polygon starts at the image's centre, goes to the middle of the top edge, round the
        // top right corner and on to the middle of the right edge. Positions are rounded below
        // because angle arithmetic leaves small errors.
        var n = image.GetFillPolygon(pos, uv);
        Assert.Equal(
            [new Vector2(200, 150), new Vector2(200, 200), new Vector2(300, 200), new Vector2(300, 150)],
            pos[..n].ToArray().Select(p => new Vector2(MathF.Round(p.X, 3), MathF.Round(p.Y, 3))).ToArray());
        // The third vertex is the rectangle's top right corner, so it must take the sprite's top
        // right corner as well.
        Assert.Equal(new Vector2(1, 1), uv[2]);
    }

    /// <summary>
    /// The count is the pivot, the two ends of the sweep and each corner passed. Half a turn passes
    /// two corners, 1 + 2 + 2 = 5, and a full turn passes four, giving 7. A tenth stops before the
    /// first corner, giving 3. With the pivot in a corner, a full quarter passes one, giving 4.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, 0.5f, true, 5)]
    [InlineData(FillMethod.Radial360, 1f, true, 7)]
    [InlineData(FillMethod.Radial360, 0.1f, false, 3)]
    [InlineData(FillMethod.Radial180, 1f, true, 5)]
    [InlineData(FillMethod.Radial90, 1f, true, 4)]
    [InlineData(FillMethod.Radial90, 0f, true, 0)]
    public void Radial_fills_include_the_corners_they_sweep_past(FillMethod method, float amount, bool clockwise, int vertices)
    {
        var image = Filled(method, 0, amount, clockwise);
        Span<Vector2> pos = stackalloc Vector2[Image.MaxFillVertices];
        Span<Vector2> uv = stackalloc Vector2[Image.MaxFillVertices];
        Assert.Equal(vertices, image.GetFillPolygon(pos, uv));
    }

    [Fact]
    public void A_full_radial_fill_encloses_the_whole_rectangle()
    {
        var image = Filled(FillMethod.Radial360, 1, 1f);
        Span<Vector2> pos = stackalloc Vector2[Image.MaxFillVertices];
        Span<Vector2> uv = stackalloc Vector2[Image.MaxFillVertices];
        var n = image.GetFillPolygon(pos, uv);
        var area = 0f;
        // Treats the polygon as a fan of triangles around its first vertex and adds up their
        // areas, each half the cross product of two edges. A missing corner would make the sum
        // smaller than the full 20000.
        for (var i = 1; i < n - 1; i++)
        {
            var a = pos[i] - pos[0];
            var b = pos[i + 1] - pos[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }

        Assert.Equal(200f * 100f, area, 1);
    }
}
