using System.Numerics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Microsoft.Xna.Framework.Input;
using EngineInput = Duskvale.Engine.Rendering.Input;
using Screen = Duskvale.Engine.Rendering.Screen;

namespace Duskvale.Engine.MonoGame;

/// <summary>
/// Where the window's input enters the engine. The window's events (and the mouse, read once a frame) call
/// exactly these handlers; tests call them directly. Positions are window pixels, origin top-left.
/// Each handler feeds the interface first, then the key and pointer state game code reads.
/// </summary>
public sealed class HostInput
{
    // Half way down is a press for the triggers, as for a button.
    private const float TriggerPress = 0.5f;

    private MouseState _lastMouse;
    private bool _padConnected;
    private bool _haveMouse;

    /// <summary>Read the real mouse each frame; tests that drive the pointer themselves switch it off.</summary>
    public bool ReadMouse { get; set; } = true;

    /// <summary>
    /// Let go of every key when the window loses focus (<see cref="OnFocusLost"/>). Tests that press the keys
    /// themselves switch it off: their presses come from no keyboard, and another window taking the focus of the
    /// same display must not drop them.
    /// </summary>
    public bool FollowFocus { get; set; } = true;

    public KeyModifiers Modifiers { get; private set; }

    /// <summary>F11 or Alt+Enter: the window goes to or leaves full screen. These keys reach nothing else.</summary>
    public event Action? FullScreenToggled;

    public void OnPointerDown(Vector2 window)
    {
        EventSystem.Current.PointerDown(window);
        EngineInput.SetPointer(ToScreen(window), true);
    }

    /// <summary>
    /// A press of another button than the left one: it reaches the interface only (use or wear an item), the world
    /// does not take it for a tap.
    /// </summary>
    public void OnPointerDown(Vector2 window, PointerButton button)
    {
        if (button == PointerButton.Left)
        {
            OnPointerDown(window);
            return;
        }

        EventSystem.Current.PointerDown(window, 0, button);
    }

    public void OnPointerUp(Vector2 window, PointerButton button)
    {
        if (button == PointerButton.Left)
        {
            OnPointerUp(window);
            return;
        }

        EventSystem.Current.PointerUp(window, 0, button);
    }

    public void OnPointerMove(Vector2 window)
    {
        EventSystem.Current.PointerMove(window);
        EngineInput.SetPointer(ToScreen(window));
    }

    public void OnPointerUp(Vector2 window)
    {
        EventSystem.Current.PointerUp(window);
        EngineInput.SetPointer(ToScreen(window), false);
    }

    /// <summary>Wheel notches, positive away from the user.</summary>
    public void OnWheel(float notches)
    {
        if (!float.IsFinite(notches) || notches == 0f)
        {
            return;
        }

        EventSystem.Current.Scroll(new Vector2(0f, notches));
        EngineInput.AddScroll(notches);
    }

    /// <summary>A typed character in whatever layout the keyboard has. Control characters come as keys instead.</summary>
    public void OnTextInput(char c)
    {
        if (char.IsControl(c))
        {
            return;
        }

        EventSystem.Current.TextInput(c);
    }

    public void OnKeyDown(Key key)
    {
        UpdateModifiers(key, true);
        if (key == Key.F11 || (key is Key.Enter or Key.KeypadEnter && (Modifiers & KeyModifiers.Alt) != 0))
        {
            FullScreenToggled?.Invoke();
            return;
        }

        var used = EventSystem.Current.KeyDown(key, Modifiers);
        EngineInput.SetKey(key, true);
        if (used)
        {
            EngineInput.MarkUsedByUi(key);
        }
    }

    public void OnKeyUp(Key key)
    {
        UpdateModifiers(key, false);
        EngineInput.SetKey(key, false);
    }

    /// <summary>The window lost focus: releases it will not report must not leave keys stuck down.</summary>
    public void OnFocusLost()
    {
        Modifiers = KeyModifiers.None;
        EngineInput.ReleaseAll();
    }

    /// <summary>Once a frame: turns what the real mouse did since the last frame into pointer and wheel events.</summary>
    internal void PollMouse(Microsoft.Xna.Framework.Game game)
    {
        if (SdlMouseEvents.IsInstalled)
        {
            var moved = false;
            var last = Vector2.Zero;
            while (SdlMouseEvents.TryTake(out var e))
            {
                if (!ReadMouse)
                {
                    continue;
                }

                var at = new Vector2(e.X, e.Y);
                switch (e.Kind)
                {
                    case MouseEventKind.Move:
                        // Many moves per frame: only the last matters, unless a press or release comes between.
                        moved = true;
                        last = at;
                        break;
                    case MouseEventKind.Down:
                        FlushMove(ref moved, last);
                        OnPointerMove(at);
                        OnPointerDown(at, e.Button);
                        break;
                    case MouseEventKind.Up:
                        FlushMove(ref moved, last);
                        OnPointerUp(at, e.Button);
                        break;
                    case MouseEventKind.Wheel:
                        OnWheel(e.Wheel);
                        break;
                }
            }

            FlushMove(ref moved, last);
            return;
        }

        if (!ReadMouse || !game.IsActive)
        {
            return;
        }

        var m = Mouse.GetState(game.Window);
        if (!_haveMouse)
        {
            _lastMouse = m;
            _haveMouse = true;
            return;
        }

        var position = new Vector2(m.X, m.Y);
        if (m.X != _lastMouse.X || m.Y != _lastMouse.Y)
        {
            OnPointerMove(position);
        }

        if (m.LeftButton == ButtonState.Pressed && _lastMouse.LeftButton == ButtonState.Released)
        {
            OnPointerDown(position);
        }
        else if (m.LeftButton == ButtonState.Released && _lastMouse.LeftButton == ButtonState.Pressed)
        {
            OnPointerUp(position);
        }

        if (m.RightButton == ButtonState.Pressed && _lastMouse.RightButton == ButtonState.Released)
        {
            OnPointerDown(position, PointerButton.Right);
        }
        else if (m.RightButton == ButtonState.Released && _lastMouse.RightButton == ButtonState.Pressed)
        {
            OnPointerUp(position, PointerButton.Right);
        }

        var wheel = m.ScrollWheelValue - _lastMouse.ScrollWheelValue;
        if (wheel != 0)
        {
            OnWheel(wheel / 120f);
        }

        _lastMouse = m;
    }

    /// <summary>Once a frame: the first gamepad's buttons and left stick. A pad pulled out lets go of everything it held.</summary>
    internal void PollGamepad()
    {
        GamePadState pad;
        try
        {
            pad = GamePad.GetState(Microsoft.Xna.Framework.PlayerIndex.One);
        }
        catch (InvalidOperationException)
        {
            return;
        }

        if (!pad.IsConnected)
        {
            if (_padConnected)
            {
                _padConnected = false;
                ReleasePad();
            }

            return;
        }

        _padConnected = true;
        var b = pad.Buttons;
        var d = pad.DPad;
        OnPadButton(GamepadButton.A, b.A == ButtonState.Pressed);
        OnPadButton(GamepadButton.B, b.B == ButtonState.Pressed);
        OnPadButton(GamepadButton.X, b.X == ButtonState.Pressed);
        OnPadButton(GamepadButton.Y, b.Y == ButtonState.Pressed);
        OnPadButton(GamepadButton.LeftShoulder, b.LeftShoulder == ButtonState.Pressed);
        OnPadButton(GamepadButton.RightShoulder, b.RightShoulder == ButtonState.Pressed);
        OnPadButton(GamepadButton.LeftStick, b.LeftStick == ButtonState.Pressed);
        OnPadButton(GamepadButton.RightStick, b.RightStick == ButtonState.Pressed);
        OnPadButton(GamepadButton.Back, b.Back == ButtonState.Pressed);
        OnPadButton(GamepadButton.Start, b.Start == ButtonState.Pressed);
        OnPadButton(GamepadButton.DPadUp, d.Up == ButtonState.Pressed);
        OnPadButton(GamepadButton.DPadDown, d.Down == ButtonState.Pressed);
        OnPadButton(GamepadButton.DPadLeft, d.Left == ButtonState.Pressed);
        OnPadButton(GamepadButton.DPadRight, d.Right == ButtonState.Pressed);
        OnPadButton(GamepadButton.LeftTrigger, pad.Triggers.Left > TriggerPress);
        OnPadButton(GamepadButton.RightTrigger, pad.Triggers.Right > TriggerPress);
        var stick = pad.ThumbSticks.Left;
        OnPadStick(new Vector2(stick.X, stick.Y));
    }

    /// <summary>A gamepad button went down or up. B is also the back key, as Escape is on the keyboard.</summary>
    public void OnPadButton(GamepadButton button, bool down)
    {
        var was = EngineInput.GetPadButton(button);
        EngineInput.SetPadButton(button, down);
        if (down && !was && button == GamepadButton.B)
        {
            EventSystem.Current.KeyDown(Key.Escape, KeyModifiers.None);
        }
    }

    /// <summary>The left stick moved: each axis -1 to 1, y up.</summary>
    public void OnPadStick(Vector2 stick) => EngineInput.SetPadStick(stick);

    private static void ReleasePad()
    {
        foreach (var button in Enum.GetValues<GamepadButton>())
        {
            EngineInput.SetPadButton(button, false);
        }

        EngineInput.SetPadStick(Vector2.Zero);
    }

    internal void EndFrame() => EngineInput.EndFrame();

    private void FlushMove(ref bool moved, Vector2 at)
    {
        if (moved)
        {
            OnPointerMove(at);
            moved = false;
        }
    }

    private static Vector2 ToScreen(Vector2 window) => new(window.X, Screen.Height - window.Y);

    private void UpdateModifiers(Key key, bool down)
    {
        var flag = key switch
        {
            Key.LeftShift or Key.RightShift => KeyModifiers.Shift,
            Key.LeftControl or Key.RightControl => KeyModifiers.Control,
            Key.LeftAlt or Key.RightAlt => KeyModifiers.Alt,
            _ => KeyModifiers.None,
        };
        Modifiers = down ? Modifiers | flag : Modifiers & ~flag;
    }
}
