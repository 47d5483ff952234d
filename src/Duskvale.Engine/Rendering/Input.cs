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
    private static bool _pointerHeld;
    private static bool _pointerPressed;
    private static bool _pointerReleased;

    /// <summary>The pointer's position in screen pixels, origin at the bottom left.</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public static float ScrollDelta { get; private set; }

    /// <summary>Whether any key went down this frame.</summary>
    public static bool AnyKeyDown { get; private set; }

    /// <summary>Whether the key is held.</summary>
    public static bool GetKey(Key key) => Valid(key) && Held[(int)key];

    /// <summary>Whether the key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => Valid(key) && Pressed[(int)key];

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
    }

    /// <summary>Everything forgotten, for tests and engine resets.</summary>
    public static void Reset()
    {
        Array.Clear(Held);
        EndFrame();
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

    private static bool Valid(Key key) => (uint)key < (uint)KeyCount;
}
