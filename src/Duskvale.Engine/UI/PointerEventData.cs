using System.Numerics;

namespace Duskvale.Engine.UI;

/// <summary>
/// The state of one pointer, handed to every pointer callback. One instance per pointer id is reused.
/// Screen positions are in pixels from the window's bottom-left corner, y up.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>Which pointer this is (0 for the mouse or first touch).</summary>
    public int PointerId { get; }

    /// <summary>The button that went down or up.</summary>
    public PointerButton Button { get; internal set; }

    /// <summary>Current position in screen pixels, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer, in screen pixels, y up.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began, in screen pixels, y up.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement of a scroll event, in notches (positive: away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Whether the pointer is down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The object that received the press (handler of the down or click callback), until release.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The top-most object hit when the press began, handler or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that gets the drag callbacks of this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The top-most object under the pointer now.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>Whether the pointer is dragging.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Still a click if released now: pressed and not moved past the drag threshold.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>When false, dragging starts on the first movement (sliders set this).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Clicks in a row on the same object within a short time.</summary>
    public int ClickCount { get; internal set; }

    internal double ClickTime;

    /// <summary>This position in the units of <paramref name="canvas"/>, origin bottom-left.</summary>
    public Vector2 CanvasPosition(Canvas canvas) => canvas.ScreenToCanvas(Position);
}
