using System.Numerics;

namespace Duskvale.Engine.UI;

/// <summary>Screen points (pixels, y up, as in <see cref="PointerEventData.Position"/>) against rect transforms.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point in the rectangle's local units, relative to its pivot. False when the rectangle is on no
    /// canvas or its scale is degenerate, so the point cannot be converted.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = default;
        var canvas = rect.FindCanvas();
        return canvas != null && float.IsFinite(screenPoint.X) && float.IsFinite(screenPoint.Y)
            && rect.CanvasToLocal(canvas.ScreenToCanvas(screenPoint), out localPoint);
    }

    /// <summary>Whether a screen point falls inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);
}
