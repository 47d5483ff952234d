/*
 * Checks what the Sprite constructor works out and what it refuses: world size, the pixel
 * rectangle, the nine-slice border and the pixels per unit. The cases are measured against one
 * shared sheet of 64 by 32 pixels.
 */
using System.Numerics;
using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.Tests.Rendering;

public class SpriteTests
{
    private static readonly Texture Sheet = new("ui/frames", 64, 32);

    [Fact]
    public void World_size_follows_pixels_per_unit()
    {
        var sprite = new Sprite(Sheet, new PixelRect(0, 0, 48, 32), new Vector2(0.5f, 0.1f));
        // Without an argument there are 100 pixels to a unit, so 48 pixels give 0.48; at 200 they
        // give 0.24.
        Assert.Equal(new Vector2(0.48f, 0.32f), sprite.WorldSize);
        Assert.Equal(new Vector2(0.24f, 0.16f), new Sprite(Sheet, new PixelRect(0, 0, 48, 32), Vector2.Zero, 200f).WorldSize);
    }

    /// <summary>
    /// Position and size count together: 60 + 8 passes the width of 64, and 30 + 4 the height of
    /// 32.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 10, 10)]
    [InlineData(0, 0, 65, 10)]
    [InlineData(60, 0, 8, 10)]
    [InlineData(0, 30, 10, 4)]
    [InlineData(0, 0, -2, 4)]
    public void Rect_must_lie_inside_the_texture(int x, int y, int w, int h) =>
        Assert.Throws<ArgumentException>(() => new Sprite(Sheet, new PixelRect(x, y, w, h), Vector2.Zero));

    /// <summary>
    /// Opposite borders may meet but not overlap: 24 + 24 fills the 48 wide rectangle, while 25 +
    /// 24 does not fit.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 8, 8, true)]
    [InlineData(24, 0, 24, 0, true)]
    [InlineData(25, 0, 24, 0, false)]
    [InlineData(0, 20, 0, 13, false)]
    [InlineData(-1, 0, 0, 0, false)]
    public void Nine_slice_border_must_fit(int left, int bottom, int right, int top, bool fits)
    {
        Sprite Make() => new(Sheet, new PixelRect(0, 0, 48, 32), Vector2.Zero, border: new SpriteBorder(left, bottom, right, top));
        if (fits)
        {
            Assert.Equal(new SpriteBorder(left, bottom, right, top), Make().Border);
        }
        else
        {
            Assert.Throws<ArgumentException>(Make);
        }
    }

    /// <summary>
    /// NaN needs its own case, since it compares false with everything and slips past a plain "not
    /// above zero" test.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-100f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Pixels_per_unit_must_be_positive(float ppu) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(Sheet, new PixelRect(0, 0, 8, 8), Vector2.Zero, ppu));
}
