/*
 * Feeds key, pointer, wheel and focus events into a HostInput and checks what the static Input
 * class then tells game code. The handlers take effect at once, while EndFrame clears the down and
 * up edges and leaves held keys held, so the order of handler, assertion and EndFrame matters in
 * each test. The state is static and outlives a test, so the constructor resets it and Dispose
 * clears Input again. One last theory checks KeyMap, which needs none of that state.
 */
using System.Numerics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;

namespace Duskvale.Engine.MonoGame.Tests.Host;

/// <summary>The key and pointer state game code reads, as the window's handlers leave it frame by frame.</summary>
[Collection("statics")]
public class HostInputTests : IDisposable
{
    private readonly HostInput _input = new();

    public HostInputTests()
    {
        EngineRuntime.Reset();
        EventSystem.Reset();
        Input.Reset();
        // Screen and Canvas get the same size; the pointer test works out its flipped y from these
        // 720 rows.
        Screen.SetSize(1280, 720);
        Canvas.SetScreenSize(1280, 720);
    }

    public void Dispose() => Input.Reset();

    [Fact]
    public void Down_and_up_last_one_frame_while_held_lasts()
    {
        _input.OnKeyDown(Key.W);
        Assert.True(Input.GetKeyDown(Key.W));
        Assert.True(Input.GetKey(Key.W));
        Assert.True(Input.AnyKeyDown);

        _input.EndFrame();
        Assert.False(Input.GetKeyDown(Key.W));
        Assert.True(Input.GetKey(Key.W));

        _input.OnKeyDown(Key.W); // key repeat is not a new press
        Assert.False(Input.GetKeyDown(Key.W));

        _input.OnKeyUp(Key.W);
        Assert.True(Input.GetKeyUp(Key.W));
        Assert.False(Input.GetKey(Key.W));
        _input.EndFrame();
        Assert.False(Input.GetKeyUp(Key.W));
    }

    [Fact]
    public void A_tap_within_one_frame_is_still_seen()
    {
        // Both events arrive before any EndFrame, so both edges must be kept even though the key
        // is no longer held.
        _input.OnKeyDown(Key.D3);
        _input.OnKeyUp(Key.D3);
        Assert.True(Input.GetKeyDown(Key.D3));
        Assert.True(Input.GetKeyUp(Key.D3));
        Assert.False(Input.GetKey(Key.D3));

        _input.OnPointerDown(new Vector2(10, 20));
        _input.OnPointerUp(new Vector2(10, 20));
        Assert.True(Input.GetPointerDown());
        Assert.True(Input.GetPointerUp());
        Assert.False(Input.GetPointer());
    }

    [Fact]
    public void Losing_focus_releases_held_keys_once()
    {
        _input.OnKeyDown(Key.LeftShift);
        _input.OnKeyDown(Key.D);
        _input.OnPointerDown(new Vector2(5, 5));
        // Ends the frame of the press, so the up edges checked below can only come from losing
        // focus.
        _input.EndFrame();

        _input.OnFocusLost();
        Assert.False(Input.GetKey(Key.D));
        Assert.True(Input.GetKeyUp(Key.D));
        Assert.True(Input.GetPointerUp());
        Assert.Equal(KeyModifiers.None, _input.Modifiers);
        _input.EndFrame();
        // Nothing is held any more, so a second loss must not produce another up edge.
        _input.OnFocusLost();
        Assert.False(Input.GetKeyUp(Key.D));
    }

    [Fact]
    public void Pointer_position_is_reported_from_the_bottom_left()
    {
        // Window y counts down from the top, so 700 becomes 720 - 700 = 20.
        _input.OnPointerDown(new Vector2(100, 700));
        Assert.Equal(new Vector2(100, 20), Input.PointerPosition);
        Assert.True(Input.GetPointer());
        // One bad coordinate drops the whole move: y stays 20 although 5 is a usable value.
        _input.OnPointerMove(new Vector2(float.NaN, 5));
        Assert.Equal(new Vector2(100, 20), Input.PointerPosition);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(0f)]
    public void Unusable_wheel_values_are_ignored(float notches)
    {
        _input.OnWheel(notches);
        Assert.Equal(0f, Input.ScrollDelta);
    }

    /// <summary>
    /// A and Left push the same way yet give -1, not -2; A and D cancel out; D and W are scaled to
    /// length 1, so each part is 1/√2, about 0.7071.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.D, Key.W }, 0.70710677f, 0.70710677f)]
    [InlineData(new Key[0], 0f, 0f)]
    public void Movement_keys_make_a_direction(Key[] held, float x, float y)
    {
        foreach (var key in held)
        {
            _input.OnKeyDown(key);
        }

        var v = Input.MoveVector;
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
        // The raw axis is only the sign, so a diagonal reads 1 here and not 0.7071. An unknown
        // axis name reads 0 instead of throwing.
        Assert.Equal(MathF.Sign(x), Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, Input.GetAxisRaw("Diagonal"));
    }

    [Fact]
    public void Modifiers_follow_the_held_keys()
    {
        // One left and one right key are used, since either side sets the same flag.
        _input.OnKeyDown(Key.LeftShift);
        _input.OnKeyDown(Key.RightControl);
        Assert.Equal(KeyModifiers.Shift | KeyModifiers.Control, _input.Modifiers);
        _input.OnKeyUp(Key.LeftShift);
        Assert.Equal(KeyModifiers.Control, _input.Modifiers);
    }

    /// <summary>
    /// A key with no counterpart, such as VolumeUp, maps to Key.None.
    /// </summary>
    [Theory]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.A, Key.A)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.Z, Key.Z)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.D7, Key.D7)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.NumPad0, Key.Keypad0)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.F12, Key.F12)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.Back, Key.Backspace)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.Escape, Key.Escape)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.Left, Key.Left)]
    [InlineData(Microsoft.Xna.Framework.Input.Keys.VolumeUp, Key.None)]
    public void Window_keys_map_by_position(Microsoft.Xna.Framework.Input.Keys from, Key to) => Assert.Equal(to, KeyMap.From(from));
}
