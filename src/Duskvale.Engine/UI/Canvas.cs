using System.Numerics;

namespace Duskvale.Engine.UI;

/// <summary>
/// A screen-space canvas: the root of a tree of rect transforms drawn over the world. Canvases are drawn and
/// hit in <see cref="SortingOrder"/> order (higher on top; equal orders in the order they were enabled).
/// The host reports the window size with <see cref="SetScreenSize"/>.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> Active = [];
    private static bool _sorted = true;

    [SerializeField] private Vector2 referenceResolution = new(1280f, 720f);
    [SerializeField] private float matchWidthOrHeight = 0.5f;
    [SerializeField] private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [SerializeField] private float constantScaleFactor = 1f;
    [SerializeField] private int sortingOrder;
    [SerializeField] private bool overrideSorting;

    private long _enableOrder;
    private static long _enableCounter;

    /// <summary>Window width in pixels.</summary>
    public static int ScreenWidth { get; private set; } = 1280;

    /// <summary>Window height in pixels.</summary>
    public static int ScreenHeight { get; private set; } = 720;

    /// <summary>Bumped on every change of the window size.</summary>
    public static int ScreenStamp { get; private set; }

    /// <summary>Enabled canvases (roots and nested ones alike), bottom first.</summary>
    public static IReadOnlyList<Canvas> ActiveCanvases
    {
        get
        {
            UIStatics.Sync();
            SortActive();
            return Active;
        }
    }

    /// <summary>
    /// The player's interface size in screen pixels per canvas unit (1 is 100 %), or 0 to follow the window. A
    /// window too small for the authored layout at that size still shrinks the layout to fit, so nothing leaves it.
    /// </summary>
    public static float UiScale { get; private set; }

    /// <summary>Sets <see cref="UiScale"/>; a value that is not a positive finite number follows the window.</summary>
    public static void SetUiScale(float scale)
    {
        scale = float.IsFinite(scale) && scale > 0f ? scale : 0f;
        if (scale != UiScale)
        {
            UiScale = scale;
            ScreenStamp++;
        }
    }

    /// <summary>Tells the canvases the window's size in pixels.</summary>
    public static void SetScreenSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == ScreenWidth && height == ScreenHeight)
        {
            return;
        }

        ScreenWidth = width;
        ScreenHeight = height;
        ScreenStamp++;
    }

    /// <summary>The size the layout is authored for; the canvas scales it to the window.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    /// <summary>0 fits the width, 1 the height, 0.5 balances both.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How the authored size is fitted to the window.</summary>
    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set => scaleMode = value;
    }

    /// <summary>The scale used when the canvas does not follow the window.</summary>
    public float ConstantScaleFactor
    {
        get => constantScaleFactor;
        set => constantScaleFactor = value;
    }

    /// <summary>Canvases with a higher order draw over those with a lower one and get the pointer first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder != value)
            {
                sortingOrder = value;
                _sorted = false;
            }
        }
    }

    /// <summary>
    /// On a canvas inside another: its subtree is drawn and hit at its own <see cref="SortingOrder"/> among
    /// the canvases instead of in its parent's tree (an open panel above the whole interface). Its layout
    /// and scale still come from the root canvas.
    /// </summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set => overrideSorting = value;
    }

    /// <summary>True when this canvas starts a tree of its own in the drawing order: a root, or a nested canvas that overrides sorting.</summary>
    public bool IsSortingRoot => overrideSorting || IsRootCanvas;

    /// <summary>The canvas whose scale this one's tree is drawn with: the root above it, or itself.</summary>
    public Canvas ScalingCanvas => Transform is RectTransform rt && rt.FindCanvas() is { } root ? root : this;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            float s;
            if (scaleMode == CanvasScaleMode.ConstantPixelSize)
            {
                s = constantScaleFactor;
            }
            else if (scaleMode == CanvasScaleMode.Expand)
            {
                var rw = referenceResolution.X > 0 ? referenceResolution.X : 1280f;
                var rh = referenceResolution.Y > 0 ? referenceResolution.Y : 720f;
                s = MathF.Min(ScreenWidth / rw, ScreenHeight / rh);
            }
            else
            {
                var rw = referenceResolution.X > 0 ? referenceResolution.X : 1280f;
                var rh = referenceResolution.Y > 0 ? referenceResolution.Y : 720f;
                var logW = MathF.Log2(ScreenWidth / rw);
                var logH = MathF.Log2(ScreenHeight / rh);
                s = MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
            }

            if (UiScale > 0f && scaleMode != CanvasScaleMode.ConstantPixelSize)
            {
                s = MathF.Min(s, UiScale);
            }

            return float.IsFinite(s) && s > 0 ? s : 1f;
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size => new Vector2(ScreenWidth, ScreenHeight) / ScaleFactor;

    /// <summary>The rect transform that fills this canvas.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Screen pixels (y up) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    /// <summary>Canvas units to screen pixels (y up).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    /// <summary>Canvas units to window pixels (origin top-left, y down), as the host draws.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas)
    {
        var s = ScaleFactor;
        return new Vector2(canvas.X * s, ScreenHeight - canvas.Y * s);
    }

    /// <summary>A canvas rectangle in window pixels (origin top-left, y down): x, y of the top-left corner, width, height.</summary>
    public Rect CanvasToWindow(Rect rect)
    {
        var s = ScaleFactor;
        return new Rect(rect.X * s, ScreenHeight - rect.YMax * s, rect.Width * s, rect.Height * s);
    }

    /// <summary>True when no ancestor carries a canvas: this one decides size and order.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <inheritdoc />
    public override void Awake() => Bind();

    /// <inheritdoc />
    public override void OnEnable()
    {
        Bind();
        UIStatics.Sync();
        if (!Active.Contains(this))
        {
            _enableOrder = ++_enableCounter;
            Active.Add(this);
            _sorted = false;
        }
    }

    /// <inheritdoc />
    public override void OnDisable()
    {
        Active.Remove(this);
        if (Transform is UI.RectTransform rt)
        {
            rt.Invalidate();
        }
    }

    /// <inheritdoc />
    public override void OnDestroy() => Active.Remove(this);

    internal static void ClearRegistry()
    {
        Active.Clear();
        _sorted = true;
    }

    internal static void ResetAll()
    {
        ClearRegistry();
        ScreenWidth = 1280;
        ScreenHeight = 720;
        ScreenStamp++;
    }

    private void Bind()
    {
        if (Transform is not UI.RectTransform)
        {
            GameObject.AddComponent<RectTransform>();
        }

        var rt = (UI.RectTransform)Transform;
        rt.DrivingCanvas = IsRootCanvas ? this : null;
        rt.Invalidate();
    }

    private static void SortActive()
    {
        Active.RemoveAll(static c => c.IsDestroyed);
        if (_sorted)
        {
            return;
        }

        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (var i = 1; i < Active.Count; i++)
        {
            var c = Active[i];
            var j = i - 1;
            while (j >= 0 && Compare(Active[j], c) > 0)
            {
                Active[j + 1] = Active[j];
                j--;
            }

            Active[j + 1] = c;
        }

        _sorted = true;
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a._enableOrder.CompareTo(b._enableOrder);
}
