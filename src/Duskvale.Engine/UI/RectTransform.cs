using System.Numerics;

namespace Duskvale.Engine.UI;

/// <summary>
/// A transform laid out inside its parent's rectangle by anchors, pivot, anchored position and size delta.
/// Add it with <c>AddComponent&lt;RectTransform&gt;()</c>: it takes the place of the object's plain Transform.
/// The local position of the Transform follows the layout (pivot relative to the parent's pivot), and moving
/// the Transform by hand moves the anchored position with it. Layout is computed lazily and cached until
/// something it depends on changes.
/// </summary>
public class RectTransform : Transform
{
    [SerializeField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchoredPosition;
    [SerializeField] private Vector2 sizeDelta = new(100f, 100f);

    // The local position this layout last wrote; kept with the fields so copies keep telling hand moves apart.
    [SerializeField] private Vector3 syncedLocalPosition;

    private bool _valid;
    private int _stamp;
    private RectTransform? _cachedParent;
    private int _cachedParentStamp;
    private Vector3 _cachedScale;
    private Rect _rect;
    private Vector2 _canvasPivot;
    private Vector2 _canvasScale;
    private Rect _canvasRect;
    internal Canvas? DrivingCanvas;

    /// <summary>The lower-left anchor, in 0..1 of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    /// <summary>The upper-right anchor, in 0..1 of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    /// <summary>The point the rectangle is placed and scaled by, in 0..1 of itself.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Ensure();
            return anchoredPosition;
        }
        set
        {
            Ensure();
            Set(ref anchoredPosition, value);
        }
    }

    /// <summary>The rectangle's size beyond the distance between its anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            sizeDelta = offsetMax - value;
            AnchoredPosition = value + sizeDelta * pivot;
            Invalidate();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            sizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + sizeDelta * pivot;
            Invalidate();
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Ensure();
            return _rect;
        }
    }

    /// <summary>The rectangle in the canvas's units (scale of this object and its parents applied), origin bottom-left.</summary>
    public Rect CanvasRect
    {
        get
        {
            Ensure();
            return _canvasRect;
        }
    }

    /// <summary>The pivot's place in canvas units.</summary>
    public Vector2 CanvasPivot
    {
        get
        {
            Ensure();
            return _canvasPivot;
        }
    }

    /// <summary>Scale from this object's local units to canvas units.</summary>
    public Vector2 CanvasScale
    {
        get
        {
            Ensure();
            return _canvasScale;
        }
    }

    /// <summary>Changes whenever the computed layout changes; lets dependants cache their own results.</summary>
    public int LayoutStamp
    {
        get
        {
            Ensure();
            return _stamp;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (sizes the rect when the anchors meet).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect().Size;
        var d = sizeDelta;
        if (axis == 0)
        {
            d.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        }
        else
        {
            d.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        }

        SizeDelta = d;
    }

    /// <summary>Canvas point to local point (relative to the pivot); false when the scale is degenerate.</summary>
    public bool CanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        Ensure();
        if (_canvasScale.X == 0 || _canvasScale.Y == 0)
        {
            local = default;
            return false;
        }

        local = (canvasPoint - _canvasPivot) / _canvasScale;
        return true;
    }

    /// <summary>A point in this rectangle's space as a canvas position.</summary>
    public Vector2 LocalToCanvas(Vector2 local)
    {
        Ensure();
        return _canvasPivot + local * _canvasScale;
    }

    /// <summary>The root canvas this rectangle is drawn on, if any.</summary>
    public Canvas? FindCanvas()
    {
        Canvas? found = null;
        for (Transform? t = this; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } c)
            {
                found = c;
            }
        }

        return found;
    }

    /// <summary>Marks the layout as changed (for example after the canvas changed size).</summary>
    public void Invalidate() => _valid = false;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        _valid = false;
    }

    private Rect ParentRect() => Parent is RectTransform p ? p.Rect : default;

    internal void Ensure()
    {
        var parent = Parent as RectTransform;
        parent?.Ensure();
        var parentStamp = parent?._stamp ?? 0;
        var local = LocalPosition;
        var scale = LocalScale;
        if (_valid && ReferenceEquals(parent, _cachedParent) && parentStamp == _cachedParentStamp && scale == _cachedScale
            && local == syncedLocalPosition && DrivingCanvas == null)
        {
            return;
        }

        // Someone moved the Transform itself: the anchored position follows.
        if (local != syncedLocalPosition && ReferenceEquals(parent, _cachedParent))
        {
            anchoredPosition += new Vector2(local.X - syncedLocalPosition.X, local.Y - syncedLocalPosition.Y);
        }

        Compute(parent, local.Z);
        _valid = true;
        _cachedParent = parent;
        _cachedParentStamp = parentStamp;
        _cachedScale = LocalScale;
    }

    private void Compute(RectTransform? parent, float z)
    {
        var oldCanvasRect = _canvasRect;
        var oldRect = _rect;
        if (DrivingCanvas is { } canvas && canvas.IsActiveAndEnabled)
        {
            // A root canvas fills the screen; its transform maps canvas units to screen pixels.
            var size = canvas.Size;
            _rect = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
            _canvasPivot = size * 0.5f;
            _canvasScale = Vector2.One;
            _canvasRect = new Rect(0, 0, size.X, size.Y);
            var s = canvas.ScaleFactor;
            var screen = new Vector3(Canvas.ScreenWidth * 0.5f, Canvas.ScreenHeight * 0.5f, z);
            syncedLocalPosition = screen;
            LocalPosition = screen;
            LocalScale = new Vector3(s, s, 1f);
        }
        else
        {
            var p = parent?._rect ?? default;
            var aMin = p.Min + anchorMin * p.Size;
            var aMax = p.Min + anchorMax * p.Size;
            var size = aMax - aMin + sizeDelta;
            var localPivot = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
            _rect = new Rect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);

            var scale = LocalScale;
            var parentPivot = parent?._canvasPivot ?? Vector2.Zero;
            var parentScale = parent?._canvasScale ?? Vector2.One;
            _canvasPivot = parentPivot + localPivot * parentScale;
            _canvasScale = parentScale * new Vector2(scale.X, scale.Y);
            var a = _canvasPivot + _rect.Min * _canvasScale;
            var b = _canvasPivot + _rect.Max * _canvasScale;
            _canvasRect = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));

            var synced = new Vector3(localPivot.X, localPivot.Y, z);
            syncedLocalPosition = synced;
            LocalPosition = synced;
        }

        if (!_valid || oldCanvasRect != _canvasRect || oldRect != _rect || _cachedScale != LocalScale)
        {
            _stamp++;
        }
    }
}
