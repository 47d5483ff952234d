/*
 * Builds sliders, scrollbars and toggles on the fixture's canvas and operates them with simulated
 * pointer input or by setting their values. Each test then checks both sides of a control: the
 * value with its change events, and the rectangles or graphics that display it. Canvas coordinates
 * grow to the right and upwards, and the expected numbers follow from the track's position and
 * length.
 */
using System.Numerics;
using Duskvale.Engine.UI;

namespace Duskvale.Engine.Tests.UI;

[Collection("statics")]
public class ControlTests : UIFixture
{
    // A 200-wide slider at (100, 100): background, a fill area with a fill, a handle area with a 20-wide handle.
    private Slider MakeSlider(float min = 0, float max = 1, bool whole = false, SliderDirection direction = SliderDirection.LeftToRight)
    {
        var rt = Box("slider", 100, 100, 200, 20);
        With<Image>(rt);
        var slider = With<Slider>(rt);
        var fillArea = Rect(rt, "fill area", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        var fill = Rect(fillArea, "fill", Vector2.Zero, Vector2.Zero);
        With<Image>(fill);
        var handleArea = Rect(rt, "handle area", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        // The anchors span the full height of the area, so a size of (20, 0) means 20 wide and as
        // tall as the area.
        var handle = Rect(handleArea, "handle", Vector2.Zero, new Vector2(20, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1));
        With<Image>(handle);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Direction = direction;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        return slider;
    }

    /// <summary>
    /// The track runs from x = 100 to 300, so 150 gives 50 / 200 = 0.25. At 161 the share is 0.305,
    /// times 15 is 4.575, which rounds to 5. A press at 50 misses the slider and leaves it at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 150f, 0.25f)]
    [InlineData(0f, 1f, false, 50f, 0f)]
    [InlineData(0f, 1f, false, 299f, 0.995f)]
    [InlineData(0f, 1f, false, 120f, 0.1f)]
    [InlineData(0f, 15f, true, 161f, 5f)]
    [InlineData(0f, 0.5f, false, 200f, 0.25f)]
    public void Pressing_a_slider_track_maps_the_point_to_a_value(float min, float max, bool whole, float x, float expected)
    {
        var slider = MakeSlider(min, max, whole);
        Events.PointerDown(W(x, 110));
        Events.PointerUp(W(x, 110));
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void Dragging_the_handle_moves_the_value_and_places_fill_and_handle()
    {
        var slider = MakeSlider();
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        slider.Value = 0.5f;
        Assert.Equal([0.5f], changes);

        // Grab the handle off its centre: it keeps that offset instead of jumping.
        Events.PointerDown(W(205, 110));
        Assert.Equal(0.5f, slider.Value, 4);
        // Moving 50 units along a track of 200 adds 0.25 to the starting 0.5, although the handle
        // was held 5 units right of its centre.
        Events.PointerMove(W(255, 110));
        Events.PointerUp(W(255, 110));
        Assert.Equal(0.75f, slider.Value, 4);

        // At 0.75 the fill is 150 wide, and the handle's centre is at 250, so its left edge is at
        // 240.
        Assert.Equal(new Rect(100, 100, 150, 20), slider.FillRect!.CanvasRect);
        Assert.Equal(new Rect(240, 100, 20, 20), slider.HandleRect!.CanvasRect);

        // Dragging past the end holds the value at the maximum.
        Drag(255, 110, 900, 110);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void Slider_values_are_clamped_rounded_and_notified_once()
    {
        var slider = MakeSlider(1, 15, whole: true);
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        // 7.6 rounds to 8; 8.2 also rounds to 8 and so raises no second event; 99 is clamped to
        // 15; NaN raises nothing. The last call changes the value silently, which leaves two
        // events in all.
        slider.Value = 7.6f;
        slider.Value = 8.2f;
        slider.Value = 99;
        slider.Value = float.NaN;
        slider.SetValueWithoutNotify(3);
        Assert.Equal([8f, 15f], changes);
        Assert.Equal(3f, slider.Value);

        slider.Interactable = false;
        // On an enabled slider this press would give 1 + 0.95 * 14 = 14.3, so 14; a value still at
        // 3 shows it was ignored.
        Click(290, 110);
        Assert.Equal(3f, slider.Value);
    }

    [Fact]
    public void A_vertical_reversed_slider_fills_from_the_top()
    {
        var rt = Box("bar", 0, 0, 20, 200);
        var slider = With<Slider>(rt);
        var fill = Rect(rt, "fill", Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        slider.Direction = SliderDirection.TopToBottom;
        slider.Value = 0.25f;
        // A quarter of 200 is 50 units, measured down from the top edge at 200, so the fill starts
        // at y = 150.
        Assert.Equal(new Rect(0, 150, 20, 50), fill.CanvasRect);
    }

    [Fact]
    public void Scrollbar_handle_has_its_size_and_drags_along_the_track()
    {
        var track = Box("track", 100, 100, 20, 200);
        With<Image>(track);
        var bar = With<Scrollbar>(track);
        var handle = Rect(track, "handle", Vector2.Zero, Vector2.Zero);
        With<Image>(handle);
        bar.HandleRect = handle;
        bar.Direction = SliderDirection.BottomToTop;
        // The handle takes a quarter of the 200-unit track, which makes it 50 long and leaves 150
        // for it to travel.
        bar.Size = 0.25f;
        bar.Value = 0;
        Assert.Equal(new Rect(100, 100, 20, 50), handle.CanvasRect);

        // Grab the handle's centre and move it up 75 units: half of the 150 it can travel.
        Drag(110, 125, 110, 200);
        Assert.Equal(0.5f, bar.Value, 3);
        // Half of the 150 units of travel above the track's start at 100 puts the lower edge at
        // 175.
        Assert.Equal(new Rect(100, 175, 20, 50), handle.CanvasRect);
    }

    [Fact]
    public void Toggle_click_flips_its_state_and_shows_its_tick()
    {
        var rt = Box("remember", 0, 0, 40, 40);
        With<Image>(rt);
        var toggle = With<Toggle>(rt);
        var tick = With<Image>(Rect(rt, "tick", Vector2.Zero, new Vector2(30, 30)));
        toggle.Graphic = tick;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        // A new toggle starts switched on, so the first click turns it off.
        Click(20, 20);
        Assert.False(toggle.IsOn);
        Assert.False(tick.Enabled);
        Click(20, 20);
        Assert.True(toggle.IsOn);
        Assert.True(tick.Enabled);
        // The silent setter must still update the tick; only the event is left out, so the list
        // keeps its two entries.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal([false, true], seen);
        Assert.False(tick.Enabled);
    }
}
