/*
 * Feeds pointer input to the event system and checks which object receives it and in what order.
 * Most tests place named targets whose recorders append entries such as "a:down" to one shared
 * log, which is then compared as a whole or in part. Others use real buttons and count clicks or
 * look at tints. Together they cover hit testing, bubbling to parents, the line between click and
 * drag, and tolerance of bad input.
 */
using System.Numerics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;

namespace Duskvale.Engine.Tests.UI;

[Collection("statics")]
public class EventSystemTests : UIFixture
{
    private readonly List<string> _log = [];

    /// <summary>
    /// Creates an image that can be hit and, unless told otherwise, a recorder writing to the
    /// shared log. Without the recorder the object can still be hit but handles nothing itself.
    /// </summary>
    private RectTransform Target(string name, float x, float y, float w, float h, Transform? parent = null, bool record = true)
    {
        var rt = Box(name, x, y, w, h, parent);
        With<Image>(rt);
        if (record)
        {
            With<PointerRecorder>(rt).Log = _log;
        }

        return rt;
    }

    /// <summary>
    /// Gives the name of the object hit at a canvas point, or "-" when there is none.
    /// </summary>
    private string Hit(float x, float y) => Events.Raycast(W(x, y)).GameObject?.Name ?? "-";

    [Fact]
    public void The_top_most_target_is_hit_later_siblings_and_children_first()
    {
        var back = Target("back", 0, 0, 400, 400);
        Target("front", 100, 100, 100, 100);
        Target("child", 10, 10, 30, 30, back);
        var label = Target("label", 300, 300, 50, 50);
        // The label lies on top of "back" but no longer takes hits, so the point (320, 320) falls
        // through to "back".
        label.GameObject.GetComponent<Image>()!.RaycastTarget = false;

        Assert.Equal("front", Hit(150, 150));
        Assert.Equal("child", Hit(20, 20));
        Assert.Equal("back", Hit(320, 320));
        Assert.Equal("-", Hit(500, 500));

        // Hiding the parent takes its child out of hit testing as well, while "front", which is
        // not below it, still answers.
        back.GameObject.SetActive(false);
        Assert.Equal("-", Hit(20, 20));
        Assert.Equal("front", Hit(150, 150));
    }

    [Fact]
    public void A_higher_sorting_order_canvas_is_on_top()
    {
        Target("low", 0, 0, 200, 200);
        var other = new GameObject("Overlay");
        var overlay = other.AddComponent<Canvas>();
        Target("high", 0, 0, 200, 200, other.Transform);
        // Before any sorting order is set here, the canvas made later is on top.
        Assert.Equal("high", Hit(50, 50));

        overlay.SortingOrder = -1;
        Assert.Equal("low", Hit(50, 50));
    }

    [Fact]
    public void A_mask_clips_hits_to_its_rectangle()
    {
        var viewport = Target("viewport", 100, 100, 200, 200, record: false);
        With<Mask>(viewport);
        // Reaches from x = 100 to 500 on the canvas, while the mask ends at 300. The point at 350
        // is therefore inside this image but clipped away.
        Target("inside", 0, 0, 400, 50, viewport);

        Assert.Equal("inside", Hit(150, 120));
        Assert.Equal("-", Hit(350, 120));
    }

    [Fact]
    public void Press_and_release_on_one_object_is_a_click_and_the_parent_handles_for_its_children()
    {
        var button = Target("button", 0, 0, 200, 100);
        Target("icon", 10, 10, 20, 20, button, record: false);

        // The point hits the icon, which has no handler, so the events climb to the button and
        // carry the button's name.
        Click(15, 15);
        Assert.Equal(["button:down", "button:up", "button:click"], _log);
    }

    /// <summary>
    /// The release point is at most x = 80, still on the 300-wide button, so only the distance
    /// moved can decide whether it counts as a click.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(9f, true)]
    [InlineData(30f, false)]
    public void Moving_past_the_drag_threshold_stops_a_click(float distance, bool clicked)
    {
        var rt = Box("plain", 0, 0, 300, 300);
        With<Image>(rt);
        var button = With<Button>(rt);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Drag(50, 50, 50 + distance, 50);
        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    [Fact]
    public void Releasing_elsewhere_is_no_click_but_still_tells_the_pressed_object()
    {
        Target("a", 0, 0, 100, 100);
        Target("b", 200, 0, 100, 100);
        Events.PointerDown(W(50, 50));
        // The release happens over "b", which hears nothing: the up event belongs to the object
        // that was pressed, and a click needs both on the same one.
        Events.PointerUp(W(250, 50));
        Assert.Equal(["a:down", "a:up"], _log);
    }

    [Fact]
    public void Dragging_a_list_under_a_button_cancels_the_button_press()
    {
        var list = Target("list", 0, 0, 400, 400);
        var cell = Box("cell", 0, 0, 100, 100, list);
        With<Image>(cell);
        var button = With<Button>(cell);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The cell's button takes the press, so the list logs no down event. The button does not
        // handle dragging, so the drag goes to the list and the button's press is withdrawn.
        Drag(50, 50, 50, 150);
        Assert.Equal(0, clicks);
        Assert.Equal(["list:begin", "list:drag", "list:drag", "list:drag", "list:drag", "list:end"], _log);
        Assert.False(button.IsPointerDown);
    }

    [Fact]
    public void Drag_callbacks_arrive_in_order_on_the_drag_target()
    {
        Target("knob", 0, 0, 200, 200);
        Drag(20, 20, 120, 20, steps: 5);
        Assert.Equal("knob:down", _log[0]);
        Assert.Equal("knob:begin", _log[1]);
        Assert.Equal("knob:end", _log[^1]);
        Assert.Contains("knob:up", _log);
        Assert.DoesNotContain("knob:click", _log);
        // A lower bound, because moves made before the drag threshold is passed need not be
        // reported as drags.
        Assert.True(_log.Count(e => e == "knob:drag") >= 3);
    }

    [Fact]
    public void Pointer_over_ui_tells_a_control_press_from_a_world_tap()
    {
        Target("joystick", 0, 0, 200, 200);
        Events.PointerDown(W(100, 100));
        Assert.True(Events.IsPointerOverUI());
        Assert.True(Events.IsPressOnUI());
        Events.PointerUp(W(100, 100));
        // The answer about the press ends with the release, even though the pointer has not moved
        // away from the control.
        Assert.False(Events.IsPressOnUI());

        Events.PointerDown(W(800, 500));
        Assert.False(Events.IsPointerOverUI());
        Assert.False(Events.IsPressOnUI());
        Events.PointerUp(W(800, 500));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_input_goes_on()
    {
        var rt = Box("bad", 0, 0, 100, 100);
        With<Image>(rt);
        var button = With<Button>(rt);
        var after = 0;
        // The throwing listener is registered first, so the count reaches 2 only if the second
        // listener still runs on both clicks.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);
        Click(50, 50);
        Click(50, 50);
        Assert.Equal(2, after);
    }

    [Fact]
    public void Bad_positions_and_pointer_ids_are_ignored()
    {
        Target("t", 0, 0, 100, 100);
        Events.PointerDown(new Vector2(float.NaN, 3));
        // This point is on the target, so only the unknown pointer id can be the reason for
        // ignoring it; the same goes for the release below.
        Events.PointerDown(W(50, 50), pointerId: 99);
        Events.PointerMove(new Vector2(float.PositiveInfinity, 0));
        Events.Scroll(new Vector2(0, float.NaN));
        Events.PointerUp(W(50, 50), pointerId: -1);
        Assert.Empty(_log);
    }

    [Fact]
    public void Hover_tints_a_button_and_pressing_tints_it_more()
    {
        var rt = Box("b", 0, 0, 100, 100);
        var image = With<Image>(rt);
        var button = With<Button>(rt);
        button.HighlightedColor = new Color(0.9f, 0.9f, 0.9f);
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);

        Events.PointerMove(W(50, 50));
        Assert.Equal(new Color(0.9f, 0.9f, 0.9f), image.DrawColor);
        Events.PointerDown(W(50, 50));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.DrawColor);
        Events.PointerMove(W(500, 500));
        // Leaving and releasing outside ends both hover and press, so the disabled colour is
        // checked from a resting state.
        Events.PointerUp(W(500, 500));
        button.Interactable = false;
        Assert.Equal(button.DisabledColor, image.DrawColor);
    }
}
