/*
 * Tests the on-screen movement stick with a pointer and with keys. The constructor builds the base
 * image, a knob and four bound markers, attaches the component and calls Stop to put it at rest.
 * The stick keeps a raw offset from the base's centre, draws the knob within the bounds, and
 * reports a target point equal to the hero's position plus that offset. With the hero at (1, 2), a
 * stick at rest reports (1, 2).
 */
using System.Numerics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.UI;

namespace Duskvale.Game.Tests.UI;

[Collection("statics")]
public sealed class MobileControllTests : UiWorld
{
    // A 160-wide base centred at (200, 200) with bounds at ±60.
    private readonly MobileControll _stick;
    private readonly HERO _hero;

    public MobileControllTests()
    {
        var player = Hero(new Vector2(1f, 2f));
        _hero = player.AddComponent<HERO>();
        _hero.animSkin = player.AddComponent<Duskvale.Engine.Animation.Animator>();
        // Canvas positions count from the centre of a 1280 x 720 view, hence the subtraction:
        // screen (200, 200) becomes (-440, -160).
        var rt = Rect(CanvasObject.Transform, "Base", new Vector2(200f - 640f, 200f - 360f), new Vector2(160f, 160f));
        var bc = rt.GameObject.AddComponent<Image>();
        var knob = Rect(rt, "Knob", Vector2.Zero, new Vector2(60f, 60f)).GameObject.AddComponent<Image>();
        // The knob lies over the base, so it must not catch the pointer; presses have to reach the
        // base, which carries the stick component.
        knob.RaycastTarget = false;
        var markers = new RectTransform?[4];
        // The marker order is right, left, top, bottom.
        Vector2[] at = [new(60f, 0f), new(-60f, 0f), new(0f, 60f), new(0f, -60f)];
        for (var i = 0; i < 4; i++)
        {
            markers[i] = Rect(rt, "Bound" + i, at[i], Vector2.Zero);
        }

        _stick = rt.GameObject.AddComponent<MobileControll>();
        _stick.bcJoy = bc;
        _stick.joy = knob;
        _stick.maxTr = markers;
        _stick.Stop();
    }

    [Fact]
    public void Dragging_far_outside_keeps_the_knob_at_the_bound_while_the_target_takes_the_whole_offset()
    {
        Events.PointerDown(W(210f, 205f));
        Assert.False(ControllerPlayer.ControllRayCast);
        Assert.Equal(1f, _stick.joy!.Color.A);
        Events.PointerMove(W(500f, 100f));

        // The offset is measured from the base's centre and not from the press: (500, 100) minus
        // (200, 200) is (300, -100).
        Assert.Equal(new Vector2(300f, -100f), _stick.distance);
        // Each axis is limited on its own, so -100 becomes -60; the knob does not keep the
        // direction of the drag.
        Assert.Equal(new Vector2(60f, -60f), _stick.joy.RectTransform.AnchoredPosition);
        Assert.Equal(1f + 300f, _stick.Horizontal());
        Assert.Equal(2f - 100f, _stick.Vertical());
    }

    [Fact]
    public void Releasing_stops_the_hero_and_fades_the_stick_again()
    {
        // The walk animation is switched on first, so the check after the release shows that it
        // was really turned off.
        _hero.SetAnimNoSend("walkAside");
        Events.PointerDown(W(230f, 200f));
        Events.PointerMove(W(240f, 230f));
        Events.PointerUp(W(240f, 230f));

        Assert.Equal(Vector2.Zero, _stick.distance);
        Assert.Equal(Vector2.Zero, _stick.joy!.RectTransform.AnchoredPosition);
        Assert.Equal(0.5f, _stick.joy.Color.A);
        Assert.Equal(0.5f, _stick.bcJoy!.Color.A);
        Assert.False(_hero.animSkin!.GetBool("walkAside"));
        Assert.True(ControllerPlayer.ControllRayCast);
        Assert.Equal(1f, _stick.Horizontal());
        Assert.Equal(2f, _stick.Vertical());
    }

    [Theory]
    [InlineData(Key.D, 60f, 0f)]
    [InlineData(Key.Left, -60f, 0f)]
    [InlineData(Key.W, 0f, 60f)]
    [InlineData(Key.Down, 0f, -60f)]
    public void Movement_keys_push_the_stick_to_its_bound_and_letting_go_stops(Key key, float x, float y)
    {
        Input.SetKey(key, true);
        Runner.Step();
        Assert.Equal(new Vector2(x, y), _stick.distance);
        Assert.True(_stick.IsPushed);

        Input.SetKey(key, false);
        Runner.Step();
        Assert.Equal(Vector2.Zero, _stick.distance);
        Assert.Equal(0.5f, _stick.joy!.Color.A);
    }

    [Fact]
    public void Diagonal_keys_are_not_faster_and_the_pointer_wins_over_keys()
    {
        Input.SetKey(Key.W, true);
        Input.SetKey(Key.D, true);
        Runner.Step();
        // Full deflection on both axes would be 84.85 long; the combined push is cut to 60, the
        // same as for a single key.
        Assert.Equal(60f, _stick.distance.Length(), 3);

        Events.PointerDown(W(200f, 180f));
        // W and D are still held during this step, so the offset stays at the pointer's (0, -20)
        // just because the pointer takes precedence.
        Runner.Step();
        Assert.Equal(new Vector2(0f, -20f), _stick.distance);
    }
}
