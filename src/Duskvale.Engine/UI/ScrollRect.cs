/*
 * Moves a content rectangle against a view rectangle by writing its anchored position, and keeps
 * two optional scrollbars in step. OnBeginDrag stores where the pointer and content started,
 * OnDrag places the content from that pair, and LateUpdate measures the speed during the drag and
 * coasts on it afterwards. Drag, wheel, coasting and scrollbar input all go through Move, which
 * clamps, stops the speed on an axis that was corrected, refreshes the bars and raises
 * OnValueChanged. Hook and Unhook connect the bars to SetNormalized; the bars are refreshed
 * without notification, so the two sides do not call each other in a loop.
 */
using System.Numerics;
using Duskvale.Engine.Timing;

namespace Duskvale.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and by the wheel, kept within bounds when
/// clamped, with optional inertia after a drag. Put a <see cref="Mask"/> on the viewport to clip.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SerializeField] private RectTransform? content;
    [SerializeField] private RectTransform? viewport;
    [SerializeField] private bool horizontal = true;
    [SerializeField] private bool vertical = true;
    [SerializeField] private MovementType movementType = MovementType.Clamped;
    [SerializeField] private bool inertia = true;
    [SerializeField] private float decelerationRate = 0.135f;
    [SerializeField] private float scrollSensitivity = 40f;
    [SerializeField] private Scrollbar? horizontalScrollbar;
    [SerializeField] private Scrollbar? verticalScrollbar;

    private bool _dragging;
    /// <summary>
    /// Pointer at the press, in the view's local units; with _contentStart it fixes the drag's
    /// origin until the next drag begins.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position at the end of the last LateUpdate, refreshed whether or not a drag is on,
    /// so the first frame of a drag already has something to measure speed against.
    /// </summary>
    private Vector2 _previous;
    private bool _hasPrevious;
    /// <summary>
    /// A difference of anchored positions per second, so LateUpdate can add it to AnchoredPosition
    /// without dividing by the parent's scale.
    /// </summary>
    private Vector2 _velocity;
    /// <summary>
    /// Kept so that Unhook can hand RemoveListener the same delegate that Hook added.
    /// </summary>
    private Action<float>? _onHorizontalBar;
    private Action<float>? _onVerticalBar;

    /// <summary>Raised when the scroll position changes.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The content that scrolls inside the view.</summary>
    public RectTransform? Content
    {
        get => content;
        set => content = value;
    }

    /// <summary>The visible area; this object's own rectangle when not set.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set => viewport = value;
    }

    /// <summary>Whether the content scrolls sideways.</summary>
    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    /// <summary>Whether the content scrolls up and down.</summary>
    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    /// <summary>What happens when the content is dragged past its edge.</summary>
    public MovementType MovementType
    {
        get => movementType;
        set => movementType = value;
    }

    /// <summary>Whether the content keeps moving after a drag ends.</summary>
    public bool Inertia
    {
        get => inertia;
        set => inertia = value;
    }

    /// <summary>Part of the speed left after one second of coasting.</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        // A factor above 1 would make coasting speed up instead of dying away, as LateUpdate
        // raises it to the power of the elapsed seconds.
        set => decelerationRate = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity
    {
        get => scrollSensitivity;
        set => scrollSensitivity = value;
    }

    /// <summary>The scrollbar that follows the sideways position.</summary>
    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalScrollbar;
        set
        {
            // Unhook works on the bar held in the field, so it has to run before the field changes
            // or the old bar would go on scrolling this view.
            Unhook();
            horizontalScrollbar = value;
            Hook();
        }
    }

    /// <summary>The scrollbar that follows the up-and-down position.</summary>
    public Scrollbar? VerticalScrollbar
    {
        get => verticalScrollbar;
        set
        {
            Unhook();
            verticalScrollbar = value;
            Hook();
        }
    }

    /// <summary>Coasting speed in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Whether the content is being dragged.</summary>
    public bool IsDragging => _dragging;

    /// <summary>
    /// Without a viewport this object's own transform has to be a RectTransform, or the cast
    /// throws.
    /// </summary>
    private RectTransform View => viewport ?? (RectTransform)Transform;

    /// <summary>0 at the left end, 1 at the right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (content == null)
            {
                return 0;
            }

            var v = View.CanvasRect;
            var c = content.CanvasRect;
            var excess = c.Width - v.Width;
            // The share of the hidden length that lies left of the view. With a view from 0 to 100
            // and content from -50 to 250, the excess is 200 and the result is 50 / 200 = 0.25.
            // Content no wider than the view has nothing to divide by, so the answer is just 1 or
            // 0, by whether it starts left of the view.
            return excess <= 0 ? (v.XMin > c.XMin ? 1 : 0) : Math.Clamp((v.XMin - c.XMin) / excess, 0f, 1f);
        }
        set => SetNormalized(0, value);
    }

    /// <summary>0 at the bottom, 1 at the top.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (content == null)
            {
                return 0;
            }

            var v = View.CanvasRect;
            var c = content.CanvasRect;
            var excess = c.Height - v.Height;
            return excess <= 0 ? (v.YMin > c.YMin ? 1 : 0) : Math.Clamp((v.YMin - c.YMin) / excess, 0f, 1f);
        }
        set => SetNormalized(1, value);
    }

    /// <summary>The scroll position, 0 to 1 on each axis.</summary>
    public Vector2 NormalizedPosition => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    /// <inheritdoc />
    public override void OnEnable()
    {
        Hook();
        // Clamping first lets the bars show the corrected position.
        Clamp();
        UpdateScrollbars();
    }

    /// <inheritdoc />
    public override void OnDisable()
    {
        Unhook();
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>Stops coasting at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <inheritdoc />
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData)
    {
        // Measured from the press, so the content does not lag behind by the drag threshold.
        if (eventData.Button != PointerButton.Left || content == null || !LocalPointer(eventData.PressPosition, out _pointerStart))
        {
            return;
        }

        // _dragging is set last, so a press that could not be converted to a local point leaves
        // OnDrag with nothing to do.
        _contentStart = content.AnchoredPosition;
        _dragging = true;
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content == null || eventData.Button != PointerButton.Left || !LocalPointer(eventData.Position, out var local))
        {
            return;
        }

        var delta = local - _pointerStart;
        // Worked out from the start of the drag and not from the last event, so overshoot is not
        // lost at a clamped edge: after dragging 50 units too far, the pointer must come back
        // those 50 before the content moves again.
        var position = _contentStart + delta / ParentScale();
        if (!horizontal)
        {
            // A locked axis keeps its present position, not the one from the drag's start, so
            // changes made to it during the drag survive.
            position.X = content.AnchoredPosition.X;
        }

        if (!vertical)
        {
            position.Y = content.AnchoredPosition.Y;
        }

        Move(position);
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            // _velocity is left as it is; LateUpdate coasts on it from here.
            _dragging = false;
        }
    }

    /// <inheritdoc />
    public void OnScroll(PointerEventData eventData)
    {
        if (content == null)
        {
            return;
        }

        var d = eventData.ScrollDelta;
        // With one axis enabled, the stronger wheel component drives it, whichever way the wheel
        // was turned. A delta of (3, 1) on a vertical view becomes (0, 3).
        if (vertical && !horizontal)
        {
            if (MathF.Abs(d.X) > MathF.Abs(d.Y))
            {
                d.Y = d.X;
            }

            d.X = 0;
        }

        if (horizontal && !vertical)
        {
            if (MathF.Abs(d.Y) > MathF.Abs(d.X))
            {
                d.X = d.Y;
            }

            d.Y = 0;
        }

        // Wheel away from the user shows what is above: the content moves down.
        d.Y = -d.Y;
        // Otherwise leftover coasting would add to the wheel step. One notch of 1 at sensitivity
        // 40 and parent scale 1 moves the content 40 units.
        StopMovement();
        Move(content.AnchoredPosition + d * scrollSensitivity / ParentScale());
    }

    /// <inheritdoc />
    public override void LateUpdate()
    {
        if (content == null)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        var position = content.AnchoredPosition;
        if (_dragging)
        {
            if (inertia && dt > 0 && _hasPrevious)
            {
                var frameVelocity = (position - _previous) / dt;
                // Blends towards the newest speed, so one jerky frame does not decide the throw.
                // At 60 frames a second the weight is about 0.17; from 0.1 s a frame upwards the
                // new speed replaces the old one entirely.
                _velocity = Vector2.Lerp(_velocity, frameVelocity, Math.Clamp(dt * 10f, 0f, 1f));
            }
        }
        else if (_velocity != Vector2.Zero && dt > 0)
        {
            if (!inertia)
            {
                // With inertia off, a speed set through Velocity is dropped here before it moves
                // anything.
                _velocity = Vector2.Zero;
            }
            else
            {
                // The power makes the slowdown independent of frame rate: at 0.135, half a second
                // leaves about 0.37 of the speed, however many frames it took.
                _velocity *= MathF.Pow(decelerationRate, dt);
                // Multiplying only brings the speed closer to zero, so a cut-off is needed to end
                // the coasting.
                if (_velocity.Length() < 1f)
                {
                    _velocity = Vector2.Zero;
                }

                Move(position + _velocity * dt);
            }
        }

        // Content may have grown or shrunk since the last frame.
        Clamp();
        // Read after the clamp, so that this frame's correction does not count as speed in the
        // next one.
        _previous = content.AnchoredPosition;
        _hasPrevious = true;
        // Needed even when nothing scrolled, as a resized view or content changes the handle's
        // length. The clamp above, unlike Move, raises no OnValueChanged.
        UpdateScrollbars();
    }

    /// <summary>
    /// Canvas units per unit of the content's anchored position. That position is measured in the
    /// parent's space, so the parent's scale counts and the content's own does not: at scale 2, a
    /// shift of 10 canvas units is 5 anchored units. A zero scale is read as 1 to keep the
    /// divisions finite.
    /// </summary>
    private Vector2 ParentScale()
    {
        var s = content?.Parent is RectTransform p ? p.CanvasScale : Vector2.One;
        return new Vector2(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y);
    }

    /// <summary>
    /// Measured in the view, which stays put while the content moves under the pointer. False when
    /// there is no canvas or a scale is zero.
    /// </summary>
    private bool LocalPointer(Vector2 screen, out Vector2 local)
    {
        local = default;
        var view = View;
        var canvas = view.FindCanvas();
        return canvas != null && view.CanvasToLocal(canvas.ScreenToCanvas(screen), out local);
    }

    private void Move(Vector2 anchored)
    {
        // A NaN or infinite position would spread into the layout and every later position built
        // on it.
        if (content == null || !float.IsFinite(anchored.X) || !float.IsFinite(anchored.Y))
        {
            return;
        }

        var before = content.AnchoredPosition;
        content.AnchoredPosition = anchored;
        var hit = Clamp();
        // A correction means the content ran into an edge; only that axis stops, so a diagonal
        // throw can slide on along the other.
        if (hit.X != 0)
        {
            _velocity.X = 0;
        }

        if (hit.Y != 0)
        {
            _velocity.Y = 0;
        }

        // Compared after clamping, so pushing against an edge raises no event.
        if (content.AnchoredPosition != before)
        {
            UpdateScrollbars();
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    // Returns the correction applied (canvas units), zero when the content was within bounds.
    private Vector2 Clamp()
    {
        if (content == null || movementType != MovementType.Clamped)
        {
            return Vector2.Zero;
        }

        var v = View.CanvasRect;
        var c = content.CanvasRect;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            // Content that fits is pinned to the view's left edge, and larger content may leave no
            // gap there. With a view from 0 to 100, content from 20 to 220 gets an offset of -20.
            if (c.Width <= v.Width || c.XMin > v.XMin)
            {
                offset.X = v.XMin - c.XMin;
            }
            else if (c.XMax < v.XMax)
            {
                offset.X = v.XMax - c.XMax;
            }
        }

        if (vertical)
        {
            // Vertically the top edge is the home side: content that fits is pinned there, so
            // short lists start at the top.
            if (c.Height <= v.Height || c.YMax < v.YMax)
            {
                offset.Y = v.YMax - c.YMax;
            }
            else if (c.YMin > v.YMin)
            {
                offset.Y = v.YMin - c.YMin;
            }
        }

        // Rounding noise is not treated as a hit, which would make Move stop the coasting.
        if (MathF.Abs(offset.X) < 1e-4f && MathF.Abs(offset.Y) < 1e-4f)
        {
            return Vector2.Zero;
        }

        content.AnchoredPosition += offset / ParentScale();
        return offset;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content == null || float.IsNaN(value))
        {
            return;
        }

        value = Math.Clamp(value, 0f, 1f);
        var v = View.CanvasRect;
        var c = content.CanvasRect;
        var shift = Vector2.Zero;
        if (axis == 0)
        {
            var excess = c.Width - v.Width;
            // The inverse of the position getter: with an excess of 200, value 0.5 puts the
            // content's left edge 100 units left of the view's. Content that fits has its excess
            // taken as 0, so the value makes no difference.
            shift.X = v.XMin - value * MathF.Max(0, excess) - c.XMin;
        }
        else
        {
            var excess = c.Height - v.Height;
            shift.Y = v.YMin - value * MathF.Max(0, excess) - c.YMin;
        }

        StopMovement();
        Move(content.AnchoredPosition + shift / ParentScale());
    }

    private void Hook()
    {
        // Hook can run twice for the same bars, from a property setter and from OnEnable; removing
        // first keeps each bar to a single listener.
        Unhook();
        if (horizontalScrollbar != null)
        {
            _onHorizontalBar ??= v => SetNormalized(0, v);
            horizontalScrollbar.OnValueChanged.AddListener(_onHorizontalBar);
        }

        if (verticalScrollbar != null)
        {
            _onVerticalBar ??= v => SetNormalized(1, v);
            verticalScrollbar.OnValueChanged.AddListener(_onVerticalBar);
        }
    }

    private void Unhook()
    {
        if (_onHorizontalBar != null)
        {
            horizontalScrollbar?.OnValueChanged.RemoveListener(_onHorizontalBar);
        }

        if (_onVerticalBar != null)
        {
            verticalScrollbar?.OnValueChanged.RemoveListener(_onVerticalBar);
        }
    }

    private void UpdateScrollbars()
    {
        if (content == null)
        {
            return;
        }

        var v = View.CanvasRect;
        var c = content.CanvasRect;
        if (horizontalScrollbar != null)
        {
            // The handle shows the visible share: a view of 100 over content of 300 gives 0.33.
            // Empty content fills the track and avoids a division by zero.
            horizontalScrollbar.Size = c.Width > 0 ? Math.Clamp(v.Width / c.Width, 0f, 1f) : 1f;
            horizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }

        if (verticalScrollbar != null)
        {
            verticalScrollbar.Size = c.Height > 0 ? Math.Clamp(v.Height / c.Height, 0f, 1f) : 1f;
            verticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }
}
