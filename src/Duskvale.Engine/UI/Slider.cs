/*
 * Keeps a number between two bounds, shows it through the anchors of a fill and a handle, and
 * turns pointer positions back into that number. A press or drag goes through UpdateDrag, which
 * makes a fraction along the container and assigns it to NormalizedValue; that sets Value, and so
 * ends in Set. Set is the single place that clamps, rounds, stores and announces a value once the
 * slider runs. UpdateVisuals goes the other way, from the stored value to the anchors, and must
 * run after any change to the value, bounds, direction or parts.
 */
using System.Numerics;

namespace Duskvale.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle and a handle and changed by pressing
/// or dragging along it. As a display (health, loading bars) set <see cref="Selectable.Interactable"/> off.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] private RectTransform? fillRect;
    [SerializeField] private RectTransform? handleRect;
    [SerializeField] private SliderDirection direction = SliderDirection.LeftToRight;
    [SerializeField] private float minValue;
    [SerializeField] private float maxValue = 1f;
    [SerializeField] private bool wholeNumbers;
    [SerializeField] private float value;

    /// <summary>
    /// Pointer position relative to the handle's centre at the last accepted press, or zero when
    /// that press missed the handle. Later drags subtract it.
    /// </summary>
    private Vector2 _offset;

    /// <summary>Raised when the value changes.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>The part that fills up to the value.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The handle that shows the value.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>The smallest value.</summary>
    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, true);
            // Set returns early when the value itself stays the same, yet the fraction may have
            // moved: 5 in 0..10 is 0.5, but with the minimum at 4 it is about 0.17. So the anchors
            // are refreshed here as well.
            UpdateVisuals();
        }
    }

    /// <summary>The largest value.</summary>
    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    /// <summary>Whether the value snaps to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    /// <summary>The value, kept between the bounds; setting it raises the change event.</summary>
    public float Value
    {
        get => wholeNumbers ? MathF.Round(value) : value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 between minimum and maximum.</summary>
    public float NormalizedValue
    {
        get
        {
            var range = maxValue - minValue;
            // A zero range would divide by zero, so it reads as 0. Bounds in reverse order work
            // too: from 10 down to 0, the value 7.5 gives -2.5 / -10 = 0.25.
            return range == 0 || !float.IsFinite(range) ? 0f : Math.Clamp((Value - minValue) / range, 0f, 1f);
        }
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without raising the change event.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    /// <inheritdoc />
    public override void OnEnable()
    {
        base.OnEnable();
        // Brings a serialized value within the bounds without raising the event. The visuals are
        // refreshed separately because Set skips them when nothing changed.
        Set(value, false);
        UpdateVisuals();
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        // Cleared on each accepted press, so an offset from an earlier grab can't shift this one.
        _offset = Vector2.Zero;
        if (handleRect != null && LocalPoint(handleRect, eventData, out var inHandle) && handleRect.Rect.Contains(inHandle))
        {
            // Grabbing the handle keeps it under the pointer instead of jumping its centre there.
            _offset = inHandle - handleRect.Rect.Center;
            return;
        }

        UpdateDrag(eventData);
    }

    /// <inheritdoc />
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        // Checked again on each drag, because the control may stop being interactable after the
        // press.
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        UpdateDrag(eventData);
    }

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// The rectangle whose length stands for the full range: the handle's parent, else the fill's
    /// parent, else the slider itself. Anchors are fractions of the parent, so measuring the
    /// pointer there makes the handle land under it.
    /// </summary>
    private RectTransform Container =>
        handleRect?.Parent as RectTransform ?? fillRect?.Parent as RectTransform ?? (RectTransform)Transform;

    /// <summary>
    /// Converts from screen to canvas to the rectangle's own space. Gives false when the rectangle
    /// has no canvas or the conversion fails, and callers must then ignore the point.
    /// </summary>
    private static bool LocalPoint(RectTransform rect, PointerEventData data, out Vector2 local)
    {
        local = default;
        var canvas = rect.FindCanvas();
        return canvas != null && rect.CanvasToLocal(canvas.ScreenToCanvas(data.Position), out local);
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        var container = Container;
        if (!LocalPoint(container, eventData, out var local))
        {
            return;
        }

        var r = container.Rect;
        local -= _offset;
        float t;
        if (Horizontal)
        {
            // With XMin -50, width 200 and local X 0, t is 50 / 200 = 0.25, or 0.75 after the flip
            // for RightToLeft. An empty container gives 0 instead of dividing by zero.
            t = r.Width > 0 ? (local.X - r.XMin) / r.Width : 0;
        }
        else
        {
            t = r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0;
        }

        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    private void Set(float input, bool notify)
    {
        // NaN would pass through the clamp and never equal the stored value, so it is dropped and
        // the old value stays.
        if (float.IsNaN(input))
        {
            return;
        }

        // Ordering the bounds first matters because Math.Clamp throws when the minimum is above
        // the maximum.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        var v = Math.Clamp(input, lo, hi);
        if (wholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == value)
        {
            return;
        }

        // Stored and drawn before the event is raised, so listeners read the new state. A listener
        // that sets the same value again stops at the equality test above.
        value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Horizontal ? 0 : 1;
        if (fillRect != null)
        {
            // The fill spans the whole parent across the axis and is anchored to the starting end
            // along it. At 0.25 it covers 0 to 0.25, or 0.75 to 1 when reversed.
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed)
            {
                SetAxis(ref min, axis, 1 - n);
            }
            else
            {
                SetAxis(ref max, axis, n);
            }

            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }

        if (handleRect != null)
        {
            // Both anchors get the same point along the axis, while those across it keep what the
            // handle had.
            var min = handleRect.AnchorMin;
            var max = handleRect.AnchorMax;
            var p = Reversed ? 1 - n : n;
            SetAxis(ref min, axis, p);
            SetAxis(ref max, axis, p);
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
