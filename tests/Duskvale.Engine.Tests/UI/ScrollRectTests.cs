/*
 * Checks that a vertical list moves by wheel, drag, flick and scrollbar, and stays within its
 * range. List builds a 300-high viewport over taller content, and the tests read the content's
 * anchored Y: 0 is the top and, at the default height, 700 is the bottom. Input goes through the
 * fixture's event helpers, while Runner.Step advances the frames on which coasting, clamping and
 * scrollbar updates happen.
 */
using System.Numerics;
using Duskvale.Engine.UI;

namespace Duskvale.Engine.Tests.UI;

[Collection("statics")]
public class ScrollRectTests : UIFixture
{
    // A 200 x 300 viewport at (100, 100) (top edge at 400) over a list 1000 high hanging from its top.
    private ScrollRect List(float contentHeight = 1000)
    {
        var view = Box("view", 100, 100, 200, 300);
        With<Image>(view);
        With<Mask>(view);
        var scroll = With<ScrollRect>(view);
        // Anchors and pivot both lie on the top edge, so Y is 0 at the start of the list and grows
        // as the content is pushed up.
        var content = Rect(view, "content", Vector2.Zero, new Vector2(0, contentHeight), new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1));
        scroll.Content = content;
        scroll.Horizontal = false;
        return scroll;
    }

    private static float Y(ScrollRect s) => s.Content!.AnchoredPosition.Y;

    [Fact]
    public void The_wheel_scrolls_by_notches_and_stops_at_both_ends()
    {
        var scroll = List();
        // One notch moves 40 units, and a negative wheel value goes down the list. A hundred
        // notches would be 4000, but the range ends at 1000 - 300 = 700.
        Events.Scroll(W(200, 200), new Vector2(0, -1));
        Assert.Equal(40f, Y(scroll));
        Events.Scroll(W(200, 200), new Vector2(0, 2));
        Assert.Equal(0f, Y(scroll));
        Events.Scroll(W(200, 200), new Vector2(0, -100));
        Assert.Equal(700f, Y(scroll));
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);

        // The wheel outside the list does nothing.
        Events.Scroll(W(600, 200), new Vector2(0, 5));
        Assert.Equal(700f, Y(scroll));
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_within_bounds()
    {
        var scroll = List();
        Drag(200, 150, 200, 250);
        Assert.Equal(100f, Y(scroll));
        // Dragging 240 down from Y 100 would give -140, so the content stops at 0, where the
        // normalized position is 1.
        Drag(200, 350, 200, 110);
        Assert.Equal(0f, Y(scroll));
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Short_content_stays_pinned_to_the_top()
    {
        var scroll = List(contentHeight: 120);
        Events.Scroll(W(200, 200), new Vector2(0, -3));
        Drag(200, 150, 200, 300);
        Assert.Equal(0f, Y(scroll));
        // Content of 120 in a 300 viewport has no range to scroll, so its lower edge stays at 400
        // - 120 = 280.
        Assert.Equal(new Rect(100, 280, 200, 120), scroll.Content!.CanvasRect);
    }

    [Fact]
    public void Content_that_shrinks_is_pulled_back_inside_on_the_next_frame()
    {
        var scroll = List();
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(700f, Y(scroll));
        scroll.Content!.SizeDelta = new Vector2(0, 500);
        // Resizing alone leaves Y at 700; the frame step pulls it back to the new limit, 500 - 300
        // = 200.
        Runner.Step();
        Assert.Equal(200f, Y(scroll));
    }

    [Fact]
    public void A_flick_coasts_then_stops_without_passing_the_end()
    {
        var scroll = List();
        Runner.Step();
        Events.PointerDown(W(200, 120));
        // One move of 20 units per frame gives the list a speed to measure, which it keeps when
        // the pointer is released.
        for (var i = 1; i <= 6; i++)
        {
            Events.PointerMove(W(200, 120 + i * 20));
            Runner.Step();
        }

        Events.PointerUp(W(200, 240));
        var released = Y(scroll);
        Assert.Equal(120f, released);
        Runner.Step(5);
        Assert.True(Y(scroll) > released);
        Runner.Step(600);
        // Expects exactly zero, so coasting has to end rather than fade towards zero for ever.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(Y(scroll), released, 700f);
    }

    [Fact]
    public void A_linked_scrollbar_shows_and_sets_the_position()
    {
        var scroll = List();
        var track = Box("track", 300, 100, 10, 300);
        var bar = With<Scrollbar>(track);
        bar.Direction = SliderDirection.BottomToTop;
        bar.HandleRect = Rect(track, "handle", Vector2.Zero, Vector2.Zero);
        scroll.VerticalScrollbar = bar;
        // The bar gets its values during a frame: size is 300 / 1000, and value 1 stands for the
        // top.
        Runner.Step();
        Assert.Equal(0.3f, bar.Size, 4);
        Assert.Equal(1f, bar.Value, 4);

        // The link also works the other way and needs no frame step: half of the 700 range is 350.
        bar.Value = 0.5f;
        Assert.Equal(350f, Y(scroll), 3);
    }
}
