/*
 * Collect turns the canvas trees into a draw list, and Hit searches the same trees for the graphic
 * under a point. Both public methods start a walk at each enabled canvas that is a sorting root.
 * Drawing goes forward through canvases and children and hit testing goes backward, so what was
 * drawn last is tried first. Parts reads a node's components for both walks. Nothing is stored
 * between calls: the clip is passed down by value.
 */
namespace Duskvale.Engine.UI;

/// <summary>
/// Walks the canvases in drawing order: canvases by sorting order, then each tree parent first and
/// later siblings over earlier ones. Drawing and pointer hits share this one order.
/// </summary>
public static class UITree
{
    /// <summary>Fills <paramref name="items"/> with everything to draw this frame, bottom first. Allocates nothing once the list has grown.</summary>
    public static void CollectDrawItems(List<UIDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.Clear();
        var canvases = Canvas.ActiveCanvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsSortingRoot || canvas.Transform is not RectTransform root)
            {
                continue;
            }

            var scaling = canvas.ScalingCanvas;
            var full = ((RectTransform)scaling.Transform).CanvasRect;
            // The full canvas rectangle goes in with clipped as false, so nothing is cut until a
            // mask is met. The last argument keeps the walk from stopping at the root's own Canvas
            // when that overrides sorting.
            Collect(items, scaling, root, full, false, true);
        }
    }

    /// <summary>The top-most raycast target under a screen point (pixels, y up), honouring clipping.</summary>
    public static RaycastResult Raycast(System.Numerics.Vector2 screenPoint)
    {
        var canvases = Canvas.ActiveCanvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsSortingRoot || canvas.Transform is not RectTransform root)
            {
                continue;
            }

            var scaling = canvas.ScalingCanvas;
            var hit = Hit(root, scaling.ScreenToCanvas(screenPoint), true);
            if (hit != null)
            {
                return new RaycastResult(hit, scaling);
            }
        }

        return default;
    }

    /// <summary>
    /// The first match that is not destroyed wins. A disabled mask or input field is passed over,
    /// but a disabled graphic is still returned, so callers must test its Enabled.
    /// </summary>
    private static void Parts(GameObject go, out Graphic? graphic, out Mask? mask, out InputField? input, out bool ownLayer)
    {
        graphic = null;
        mask = null;
        input = null;
        ownLayer = false;
        for (var i = 0; i < go.ComponentCount; i++)
        {
            switch (go.GetComponentAt(i))
            {
                case Canvas c when c.OverrideSorting && c.Enabled && !c.IsDestroyed:
                    ownLayer = true;
                    break;
                case Graphic g when graphic == null && !g.IsDestroyed:
                    graphic = g;
                    break;
                case Mask m when mask == null && m.Enabled && !m.IsDestroyed:
                    mask = m;
                    break;
                case InputField f when input == null && f.Enabled && !f.IsDestroyed:
                    input = f;
                    break;
            }
        }
    }

    private static void Collect(List<UIDrawItem> items, Canvas canvas, RectTransform node, Rect clip, bool clipped, bool start = false)
    {
        var go = node.GameObject;
        // ActiveSelf is enough: an inactive parent ends the walk before its children are reached.
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        Parts(go, out var graphic, out var mask, out var input, out var ownLayer);

        // A nested canvas that sorts itself is drawn in its own turn.
        if (ownLayer && !start)
        {
            return;
        }

        var rect = node.CanvasRect;
        if (graphic != null && graphic.Enabled && (mask == null || mask.ShowMaskGraphic) && graphic.DrawColor.A > 0)
        {
            // Pictures wholly outside the clip are skipped; labels may overflow their rectangle, so they are not.
            if (!clipped || graphic is not Image || rect.Overlaps(clip))
            {
                items.Add(new UIDrawItem(UIDrawItemKind.Graphic, canvas, graphic, null, clip, clipped));
            }
        }

        if (mask != null)
        {
            // Done after the node's own graphic was added, so a mask cuts its children and not
            // itself. Nested masks intersect: x from 0 to 100 with x from 50 to 150 leaves 50 to
            // 100.
            clip = clipped ? clip.Intersect(rect) : rect;
            clipped = true;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i) is RectTransform child)
            {
                Collect(items, canvas, child, clip, clipped);
            }
        }

        // Comes after the children so the caret lies over them, and uses the clip already narrowed
        // by this node's own mask.
        if (input != null && input.IsFocused)
        {
            items.Add(new UIDrawItem(UIDrawItemKind.Caret, canvas, null, input, clip, clipped));
        }
    }

    private static Graphic? Hit(RectTransform node, System.Numerics.Vector2 point, bool start = false)
    {
        var go = node.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return null;
        }

        Parts(go, out var graphic, out var mask, out _, out var ownLayer);
        if (ownLayer && !start)
        {
            return null;
        }

        // Rejects the whole subtree, so a point must lie in every mask on the way down, which
        // matches the intersected clip used for drawing.
        if (mask != null && !node.CanvasRect.Contains(point))
        {
            return null;
        }

        for (var i = node.ChildCount - 1; i >= 0; i--)
        {
            if (node.GetChild(i) is RectTransform child && Hit(child, point) is { } hit)
            {
                return hit;
            }
        }

        // Colour is not tested here, so a graphic with zero alpha is left out of drawing yet can
        // still be hit.
        if (graphic != null && graphic.Enabled && graphic.RaycastTarget && graphic.Raycast(point))
        {
            return graphic;
        }

        return null;
    }
}
