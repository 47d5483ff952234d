using System.Numerics;
using Duskvale.Engine.UI;

namespace Duskvale.Engine.Rendering;

/// <summary>
/// Keyboard and pointer state for game code, fed by the host between frames. "Down" and "Up" are true in
/// the one frame after the change. The pointer is the mouse, which stands for the first touch; positions
/// are screen pixels with the origin at the bottom-left (as <see cref="Camera.ScreenToWorldPoint"/> takes).
/// </summary>
public static class Input
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly bool[] Held = new bool[KeyCount];
    private static readonly bool[] Pressed = new bool[KeyCount];
    private static readonly bool[] Released = new bool[KeyCount];
    private static readonly bool[] UsedByUi = new bool[KeyCount];
    private static readonly int PadCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly bool[] PadHeld = new bool[PadCount];
    private static readonly bool[] PadPressed = new bool[PadCount];
    private static readonly bool[] PadReleased = new bool[PadCount];
    private static bool _pointerHeld;
    private static bool _pointerPressed;
    private static bool _pointerReleased;

    /// <summary>The pointer's position in screen pixels, origin at the bottom left.</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public static float ScrollDelta { get; private set; }

    /// <summary>Whether any key went down this frame.</summary>
    public static bool AnyKeyDown { get; private set; }

    /// <summary>The left stick of the gamepad, each axis -1 to 1 with y up; zero inside the dead zone.</summary>
    public static Vector2 PadStick { get; private set; }

    /// <summary>The device the player used last: keys and mouse, or a gamepad.</summary>
    public static InputDevice LastDevice { get; private set; }

    /// <summary>Whether the gamepad button is held.</summary>
    public static bool GetPadButton(GamepadButton button) => ValidPad(button) && PadHeld[(int)button];

    /// <summary>Whether the gamepad button went down this frame.</summary>
    public static bool GetPadButtonDown(GamepadButton button) => ValidPad(button) && PadPressed[(int)button];

    /// <summary>Whether the gamepad button went up this frame.</summary>
    public static bool GetPadButtonUp(GamepadButton button) => ValidPad(button) && PadReleased[(int)button];

    /// <summary>Reports a gamepad button going down or up; the host calls it, and tests press buttons with it.</summary>
    public static void SetPadButton(GamepadButton button, bool down)
    {
        if (!ValidPad(button) || button == GamepadButton.None)
        {
            return;
        }

        var i = (int)button;
        if (down && !PadHeld[i])
        {
            PadPressed[i] = true;
            LastDevice = InputDevice.Gamepad;
        }
        else if (!down && PadHeld[i])
        {
            PadReleased[i] = true;
        }

        PadHeld[i] = down;
    }

    /// <summary>Reports the left stick; each axis is clamped to -1..1, and a stick moved past its dead zone makes the gamepad the last device.</summary>
    public static void SetPadStick(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y))
        {
            stick = Vector2.Zero;
        }

        stick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        if (stick != Vector2.Zero)
        {
            LastDevice = InputDevice.Gamepad;
        }

        PadStick = stick;
    }

    /// <summary>Whether the key is held.</summary>
    public static bool GetKey(Key key) => Valid(key) && Held[(int)key];

    /// <summary>Whether the key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => Valid(key) && Pressed[(int)key];

    /// <summary>Whether the key went down this frame and the interface did not take it (a text field, the back key).</summary>
    public static bool GetKeyDownFree(Key key) => GetKeyDown(key) && !UsedByUi[(int)key];

    /// <summary>The interface took this frame's press of the key; hotkeys leave it alone.</summary>
    public static void MarkUsedByUi(Key key)
    {
        if (Valid(key))
        {
            UsedByUi[(int)key] = true;
        }
    }

    /// <summary>Whether the key went up this frame.</summary>
    public static bool GetKeyUp(Key key) => Valid(key) && Released[(int)key];

    /// <summary>
    /// -1, 0 or 1 along "Horizontal" (A/D, Left/Right) or "Vertical" (S/W, Down/Up); both directions held cancel out.
    /// Any other name is 0.
    /// </summary>
    public static float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => Direction(Key.A, Key.Left, Key.D, Key.Right),
        "Vertical" => Direction(Key.S, Key.Down, Key.W, Key.Up),
        _ => 0f,
    };

    /// <summary>The keyboard's movement direction, at most length 1 (diagonals are not faster).</summary>
    public static Vector2 MoveVector
    {
        get
        {
            var v = new Vector2(GetAxisRaw("Horizontal"), GetAxisRaw("Vertical"));
            return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
        }
    }

    /// <summary>The first touch (left mouse button) is held.</summary>
    public static bool GetPointer() => _pointerHeld;

    /// <summary>Whether the pointer (left button or first touch) went down this frame.</summary>
    public static bool GetPointerDown() => _pointerPressed;

    /// <summary>Whether the pointer went up this frame.</summary>
    public static bool GetPointerUp() => _pointerReleased;

    /// <summary>Reports a key going down or up; the host calls it, and tests press keys with it.</summary>
    public static void SetKey(Key key, bool down)
    {
        if (!Valid(key) || key == Key.None)
        {
            return;
        }

        var i = (int)key;
        if (down && !Held[i])
        {
            Pressed[i] = true;
            AnyKeyDown = true;
            LastDevice = InputDevice.Keyboard;
        }
        else if (!down && Held[i])
        {
            Released[i] = true;
        }

        Held[i] = down;
    }

    /// <summary>Reports the pointer's position and, when given, its button going down or up.</summary>
    public static void SetPointer(Vector2 screenPosition, bool? down = null)
    {
        if (float.IsFinite(screenPosition.X) && float.IsFinite(screenPosition.Y))
        {
            PointerPosition = screenPosition;
        }

        if (down == true && !_pointerHeld)
        {
            _pointerPressed = true;
            LastDevice = InputDevice.Keyboard;
        }
        else if (down == false && _pointerHeld)
        {
            _pointerReleased = true;
        }

        if (down.HasValue)
        {
            _pointerHeld = down.Value;
        }
    }

    /// <summary>Reports wheel movement, in notches.</summary>
    public static void AddScroll(float notches)
    {
        if (float.IsFinite(notches))
        {
            ScrollDelta += notches;
        }
    }

    /// <summary>The host calls this after each engine frame: the one-frame flags end.</summary>
    public static void EndFrame()
    {
        Array.Clear(Pressed);
        Array.Clear(Released);
        Array.Clear(PadPressed);
        Array.Clear(PadReleased);
        Array.Clear(UsedByUi);
        _pointerPressed = false;
        _pointerReleased = false;
        ScrollDelta = 0f;
        AnyKeyDown = false;
    }

    /// <summary>Releases every held key and the pointer, as if let go (the window lost focus and will not hear the releases).</summary>
    public static void ReleaseAll()
    {
        for (var i = 0; i < Held.Length; i++)
        {
            if (Held[i])
            {
                Held[i] = false;
                Released[i] = true;
            }
        }

        if (_pointerHeld)
        {
            _pointerHeld = false;
            _pointerReleased = true;
        }

        for (var i = 0; i < PadHeld.Length; i++)
        {
            if (PadHeld[i])
            {
                PadHeld[i] = false;
                PadReleased[i] = true;
            }
        }

        PadStick = Vector2.Zero;
    }

    /// <summary>Everything forgotten, for tests and engine resets.</summary>
    public static void Reset()
    {
        Array.Clear(Held);
        Array.Clear(PadHeld);
        EndFrame();
        PadStick = Vector2.Zero;
        LastDevice = InputDevice.Keyboard;
        _pointerHeld = false;
        PointerPosition = Vector2.Zero;
    }

    private static float Direction(Key negative, Key negativeAlt, Key positive, Key positiveAlt)
    {
        var v = 0f;
        if (GetKey(negative) || GetKey(negativeAlt))
        {
            v -= 1f;
        }

        if (GetKey(positive) || GetKey(positiveAlt))
        {
            v += 1f;
        }

        return v;
    }

    private static bool ValidPad(GamepadButton button) => (uint)button < (uint)PadCount;

    private static bool Valid(Key key) => (uint)key < (uint)KeyCount;
}
