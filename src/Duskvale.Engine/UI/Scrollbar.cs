/*
 * Turns pointer input on a track into a value from 0 to 1, and shows that value by setting the
 * handle's anchors within its parent, which serves as the track. A press on the handle remembers
 * where it was grabbed, while a press elsewhere moves it there at once; OnDrag then goes on
 * through UpdateDrag. Changes to the value pass through Set, which clamps, redraws and, if asked,
 * raises OnValueChanged. The stored value stays unsnapped, and steps are applied when Value is
 * read.
 */
using System.Numerics;

namespace Duskvale.Engine.UI;

/// <summary>
/// A handle of a given size (0..1 of the track) at a position (0..1), dragged along its track.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] private RectTransform? handleRect;
    [SerializeField] private SliderDirection direction = SliderDirection.LeftToRight;
    [SerializeField] private float value;
    [SerializeField] private float size = 0.2f;
    [SerializeField] private int numberOfSteps;

    /// <summary>
    /// Distance along the track from the handle's centre to the grabbed point, 0 after a press
    /// beside the handle. It keeps the handle from jumping to centre itself on the pointer.
    /// </summary>
    private float _offset;

    /// <summary>Raised when the value changes.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>The handle that shows the position.</summary>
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

    /// <summary>The position, 0 to 1; setting it raises the change event.</summary>
    public float Value
    {
        get
        {
            var v = value;
            // A single step would divide by zero, so snapping starts at two. With 5 steps the
            // stops lie 0.25 apart, and a stored 0.3 gives round(1.2) / 4 = 0.25.
            if (numberOfSteps > 1)
            {
                v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
            }

            return v;
        }
        set => Set(value, true);
    }

    /// <summary>The handle's length as a part of the track, 0..1.</summary>
    public float Size
    {
        get => size;
        set
        {
            // Clamp lets NaN through, and it would end up in the handle's anchors.
            size = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    /// <summary>Positions the value snaps to; 0 or 1 for none.</summary>
    public int NumberOfSteps
    {
        get => numberOfSteps;
        set
        {
            numberOfSteps = Math.Max(0, value);
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    /// <summary>Sets the position without raising the change event.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    /// <inheritdoc />
    public override void OnEnable()
    {
        base.OnEnable();
        // Serialized fields are filled without the setters, so the handle is first placed here.
        UpdateVisuals();
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base call comes before this check, so the pressed state is kept even when there is
        // no handle or no track to drag along.
        if (eventData.Button != PointerButton.Left || !IsInteractable() || handleRect?.Parent is not RectTransform track)
        {
            return;
        }

        _offset = 0;
        if (LocalPoint(handleRect, eventData, out var inHandle) && handleRect.Rect.Contains(inHandle))
        {
            var c = handleRect.Rect.Center;
            // Grabbing the handle changes no value by itself; only a following drag does.
            _offset = Horizontal ? inHandle.X - c.X : inHandle.Y - c.Y;
            return;
        }

        UpdateDrag(track, eventData);
    }

    /// <inheritdoc />
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable() || handleRect?.Parent is not RectTransform track)
        {
            return;
        }

        UpdateDrag(track, eventData);
    }

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private static bool LocalPoint(RectTransform rect, PointerEventData data, out Vector2 local)
    {
        local = default;
        var canvas = rect.FindCanvas();
        return canvas != null && rect.CanvasToLocal(canvas.ScreenToCanvas(data.Position), out local);
    }

    // The handle's centre follows the pointer; its travel is the track less the handle's own length.
    private void UpdateDrag(RectTransform track, PointerEventData eventData)
    {
        if (!LocalPoint(track, eventData, out var local))
        {
            return;
        }

        var r = track.Rect;
        var length = Horizontal ? r.Width : r.Height;
        var travel = length * (1 - size);
        // A handle as long as the track has nowhere to go, and dividing by its travel would fail.
        if (travel <= 0)
        {
            return;
        }

        // Where the handle's near end should lie, measured from the track's start. On a track of
        // 200 with size 0.2 the handle is 40 long and travels 160; a pointer at 100 with no offset
        // gives 100 - 20 = 80, so t is 0.5.
        var along = (Horizontal ? local.X - r.XMin : local.Y - r.YMin) - _offset - length * size * 0.5f;
        var t = Math.Clamp(along / travel, 0f, 1f);
        Value = Reversed ? 1 - t : t;
    }

    private void Set(float input, bool notify)
    {
        if (float.IsNaN(input))
        {
            return;
        }

        // Both readings are snapped, so a move that stays within one step raises no event.
        var before = Value;
        value = Math.Clamp(input, 0f, 1f);
        UpdateVisuals();
        if (notify && Value != before)
        {
            OnValueChanged.Invoke(Value);
        }
    }

    private void UpdateVisuals()
    {
        if (handleRect == null)
        {
            return;
        }

        // The handle's near end covers just the free part of the track, so its far end never
        // passes 1. Size 0.2 at value 0.5 spans 0.4 to 0.6.
        var start = (1 - size) * Value;
        var end = start + size;
        // Mirrors the span for directions that grow the other way: 0.2 to 0.4 becomes 0.6 to 0.8.
        if (Reversed)
        {
            (start, end) = (1 - end, 1 - start);
        }

        // Only anchors are written; across the track the handle stretches from 0 to 1, and its
        // size delta still adds to the result.
        handleRect.AnchorMin = Horizontal ? new Vector2(start, 0) : new Vector2(0, start);
        handleRect.AnchorMax = Horizontal ? new Vector2(end, 1) : new Vector2(1, end);
    }
}
