/*
 * Checks the arithmetic that turns anchors, pivot, position and size into a rectangle on the
 * canvas, and the ways back from it. Expected values are in canvas units, with the origin at the
 * lower left and y pointing up. Several tests hang a child on Parent(), whose centre is at (300,
 * 150); a child given no anchors is placed from that centre. The later tests change the window
 * size and check that canvas units and screen pixels stay apart.
 */
using System.Numerics;
using Duskvale.Engine.UI;

namespace Duskvale.Engine.Tests.UI;

[Collection("statics")]
public class RectTransformTests : UIFixture
{
    // A 400 x 200 parent whose lower-left corner is at (100, 50) on the canvas.
    private RectTransform Parent() => Box("parent", 100, 50, 400, 200);

    /// <summary>
    /// Size is the anchor span times the parent's size plus the size delta; the pivot sits at the
    /// anchor point plus the position. In the last case the width is 0.5 * 400 = 200, the pivot x
    /// is 300 + 20 = 320, and the left edge is 320 - 100 = 220.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> canvas x, y, w, h
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 40f, 250f, 130f, 100f, 40f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 30f, 40f, 110f, 70f, 30f, 40f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 50f, 20f, 440f, 220f, 50f, 20f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 5f, -5f, 60f, 30f, 105f, 215f, 60f, 30f)]
    // Pivot away from the anchor: the anchored position places the pivot, the size grows around it.
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 1f, 0f, 0f, 0f, 100f, 40f, 200f, 150f, 100f, 40f)]
    // Stretched both ways with 10-unit margins: size delta is negative.
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 110f, 60f, 380f, 180f)]
    // Stretched horizontally, 30 high, hugging the top edge.
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 30f, 100f, 220f, 400f, 30f)]
    // Anchors spanning the middle half horizontally, shifted right.
    [InlineData(0.25f, 0f, 0.75f, 0f, 0.5f, 0f, 20f, 0f, 0f, 10f, 220f, 50f, 200f, 10f)]
    public void Anchors_pivot_and_offsets_place_the_rectangle(float aMinX, float aMinY, float aMaxX, float aMaxY,
        float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        var child = Rect(Parent(), "child", new Vector2(posX, posY), new Vector2(sizeX, sizeY),
            new Vector2(aMinX, aMinY), new Vector2(aMaxX, aMaxY), new Vector2(pivotX, pivotY));
        Assert.Equal(new Rect(x, y, w, h), child.CanvasRect);
    }

    [Fact]
    public void Offsets_and_anchored_position_describe_the_same_rectangle()
    {
        // The uneven pivot shows that offsets are measured from the anchored corners and do not
        // depend on it.
        var child = Rect(Parent(), "child", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One, new Vector2(0.25f, 0.75f));
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        // The corners are (100 + 10, 50 + 20) and (500 - 30, 250 - 40), which leaves 360 by 140.
        Assert.Equal(new Rect(110, 70, 360, 140), child.CanvasRect);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        // The size delta is OffsetMax minus OffsetMin: -30 - 10 and -40 - 20.
        Assert.Equal(new Vector2(-40, -60), child.SizeDelta);
    }

    [Fact]
    public void Children_follow_when_the_parent_moves_or_resizes()
    {
        var parent = Parent();
        var stretched = Rect(parent, "fill", Vector2.Zero, new Vector2(-20, -20), Vector2.Zero, Vector2.One);
        // Pinned to the upper right of "fill", which ends at (490, 240), so a 10 by 10 square
        // starts at (480, 230).
        var corner = Rect(stretched, "corner", Vector2.Zero, new Vector2(10, 10), Vector2.One, Vector2.One, Vector2.One);
        Assert.Equal(new Rect(480, 230, 10, 10), corner.CanvasRect);

        // The rectangles were read just before, so one that failed to follow the parent would show
        // its old numbers here.
        parent.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new Rect(110, 60, 580, 280), stretched.CanvasRect);
        Assert.Equal(new Rect(680, 330, 10, 10), corner.CanvasRect);

        parent.AnchoredPosition = new Vector2(0, 0);
        Assert.Equal(new Rect(580, 280, 10, 10), corner.CanvasRect);
    }

    [Fact]
    public void The_canvas_scales_its_reference_resolution_to_the_window()
    {
        var full = Rect(CanvasObject.Transform, "full", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);

        Canvas.SetScreenSize(1920, 1080);
        Assert.Equal(1.5f, Canvas.ScaleFactor, 4);
        // The rectangle is in canvas units, so it stays 1280 by 720 while the scale grows to 1.5.
        Assert.Equal(new Rect(0, 0, 1280, 720), full.CanvasRect);

        // A wider window: width and height are balanced, so neither fits exactly.
        Canvas.SetScreenSize(2560, 720);
        // Width alone asks for 2 and height alone for 1; the balance is their geometric mean, the
        // square root of 2.
        Assert.Equal(MathF.Sqrt(2f), Canvas.ScaleFactor, 4);
        Assert.Equal(2560 / MathF.Sqrt(2f), full.CanvasRect.Width, 2);

        // At 1 only the height counts, and 720 / 720 gives a scale of 1.
        Canvas.MatchWidthOrHeight = 1f;
        Assert.Equal(1f, Canvas.ScaleFactor, 4);
        // The canvas transform sits at the middle of the window in pixels: 2560 / 2 and 720 / 2.
        Assert.Equal(new Vector2(1280, 360), Canvas.Transform.Position.AsVector2());
    }

    /// <summary>
    /// The smaller of the two ratios wins, so the other side gains room: 800 by 600 scales by
    /// 0.625, and 600 / 0.625 gives 960.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(800, 600, 1280, 960)]
    [InlineData(2560, 720, 2560, 720)]
    [InlineData(800, 1200, 1280, 1920)]
    public void An_expanding_canvas_holds_its_whole_reference_size_in_any_window(int width, int height, float canvasWidth, float canvasHeight)
    {
        var full = Rect(CanvasObject.Transform, "full", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        Canvas.ScaleMode = CanvasScaleMode.Expand;

        Canvas.SetScreenSize(width, height);

        Assert.Equal(canvasWidth, full.CanvasRect.Width, 2);
        Assert.Equal(canvasHeight, full.CanvasRect.Height, 2);
        Assert.Equal(width / canvasWidth, Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Moving_the_transform_by_hand_moves_the_anchored_position()
    {
        var child = Rect(Parent(), "child", new Vector2(10, 10), new Vector2(20, 20));
        // Lays the child out before it is moved, so the move is added to a finished position.
        _ = child.CanvasRect;
        child.LocalPosition += new System.Numerics.Vector3(5, -3, 0);
        Assert.Equal(new Vector2(15, 7), child.AnchoredPosition);
        // The pivot is now at (315, 157), and half of the size of 20 comes off each way.
        Assert.Equal(new Rect(305, 147, 20, 20), child.CanvasRect);
    }

    [Fact]
    public void Scale_shrinks_the_rectangle_around_its_pivot_and_scales_children()
    {
        var parent = Parent();
        var child = Rect(parent, "row", Vector2.Zero, new Vector2(100, 50));
        var inner = Rect(child, "inner", new Vector2(20, 0), new Vector2(10, 10));
        child.LocalScale = new System.Numerics.Vector3(0.5f, 2f, 1f);
        // The centre stays at (300, 150) while 100 by 50 becomes 50 by 100.
        Assert.Equal(new Rect(275, 100, 50, 100), child.CanvasRect);
        // The offset of 20 is halved too, which puts the centre at (310, 150) with a size of 5 by
        // 20.
        Assert.Equal(new Rect(307.5f, 140, 5, 20), inner.CanvasRect);
    }

    [Fact]
    public void Canvas_and_local_points_convert_both_ways()
    {
        var child = Rect(Parent(), "child", Vector2.Zero, new Vector2(100, 40), pivot: new Vector2(0, 0));
        Assert.True(child.CanvasToLocal(new Vector2(310, 160), out var local));
        // Local points count from the pivot, which is at (300, 150) here.
        Assert.Equal(new Vector2(10, 10), local);
        Assert.Equal(new Vector2(310, 160), child.LocalToCanvas(local));
    }

    [Fact]
    public void Screen_points_convert_to_local_points_on_a_scaled_canvas()
    {
        Canvas.SetScreenSize(1920, 1080);
        var stick = Rect(CanvasObject.Transform, "stick", new Vector2(200, 200), new Vector2(100, 100), Vector2.Zero, Vector2.Zero);
        // The scale is 1.5, so pixel (330, 300) is canvas point (220, 200), 20 to the right of the
        // stick's pivot.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(stick, new Vector2(330, 300), out var local));
        Assert.Equal(new Vector2(20, 0), local);
        // Holds only after conversion: the stick spans 150 to 250 in canvas units, and 330
        // unscaled would miss it.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(stick, new Vector2(330, 300)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(stick, new Vector2(100, 100)));

        // With no canvas above it there is nothing to convert against, and the call reports false.
        var loose = new GameObject("loose").AddComponent<RectTransform>();
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(loose, Vector2.Zero, out _));
    }
}
