namespace Duskvale.Engine.MonoGame;

/// <summary>One mouse event from the window: window pixels, or wheel notches.</summary>
internal readonly record struct MouseEvent(MouseEventKind Kind, int X, int Y, int Wheel, Duskvale.Engine.UI.PointerButton Button = Duskvale.Engine.UI.PointerButton.Left);
