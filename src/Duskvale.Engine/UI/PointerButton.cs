/*
 * Tells pointer handlers which button an event carries; ScrollRect drags with Left only.
 */
namespace Duskvale.Engine.UI;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}
