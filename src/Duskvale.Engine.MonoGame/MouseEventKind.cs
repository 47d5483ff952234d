/*
 * Tells which MouseEvent fields count: X and Y, or Wheel.
 */
namespace Duskvale.Engine.MonoGame;

internal enum MouseEventKind
{
    Move,
    Down,
    Up,
    Wheel,
}
