using System.Numerics;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Timing;

namespace Duskvale.Engine.UI;

/// <summary>
/// Routes the window's pointer, wheel, text and key input to the interface. The host calls the input
/// operations with window pixel positions (origin top-left, y down, as the window reports them);
/// handlers see screen positions with y up (<see cref="PointerEventData"/>).
/// Feed input before game code reads <see cref="IsPointerOverUI"/> for the same press.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pointer ids the system tracks: 0 is the mouse (the first touch).</summary>
    public const int MaxPointers = 10;

    private const double DoubleClickSeconds = 0.3;

    private static EventSystem? _current;

    private readonly PointerEventData?[] _pointers = new PointerEventData?[MaxPointers];
    private readonly List<InputField> _tabOrder = [];

    // A right or middle press is apart from the left button's press, drag and click: only its own handlers hear it.
    private GameObject? _secondaryPress;
    private PointerButton _secondaryButton;
    private Vector2 _lastWindowPosition;

    /// <summary>The event system of this runtime, made on first use.</summary>
    public static EventSystem Current
    {
        get
        {
            UIStatics.Sync();
            return _current ??= new EventSystem();
        }
    }

    /// <summary>Pixels the pointer must travel before a press becomes a drag (and stops being a click).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The object selected last (a text field with focus, for example), or null.</summary>
    public GameObject? SelectedObject { get; private set; }

    /// <summary>The input field that receives typed text, if any.</summary>
    public InputField? FocusedInputField =>
        SelectedObject?.GetComponent<InputField>() is { IsFocused: true } f ? f : null;

    /// <summary>Escape pressed while no input field had focus (the back key).</summary>
    public UIEvent BackPressed { get; } = new();

    /// <summary>
    /// Escape pressed while nothing answered it: no input field had focus and no listener of <see cref="BackPressed"/>
    /// opened or closed anything (the game menu opens here).
    /// </summary>
    public UIEvent BackUnused { get; } = new();

    /// <summary>Forgets all interface state: canvases, selection, pointers, measurer. For tests.</summary>
    public static void Reset()
    {
        UIStatics.Sync();
        _current = null;
        Canvas.ResetAll();
        InputField.ResetAll();
        Text.Measurer = FixedWidthTextMeasurer.Default;
    }

    internal static void DropCurrent() => _current = null;

    /// <summary>True when the pointer is over a raycast target of the interface, so a press there is not a world tap.</summary>
    public bool IsPointerOverUI(int pointerId = 0) =>
        (uint)pointerId < MaxPointers && _pointers[pointerId]?.PointerEnter is { IsDestroyed: false };

    /// <summary>True while a press that began on the interface is held.</summary>
    public bool IsPressOnUI(int pointerId = 0) =>
        (uint)pointerId < MaxPointers && _pointers[pointerId] is { IsPressed: true, RawPointerPress: not null };

    /// <summary>The pointer's current data, or null when it has never been seen.</summary>
    public PointerEventData? GetPointer(int pointerId = 0) => (uint)pointerId < MaxPointers ? _pointers[pointerId] : null;

    /// <summary>Turns a window position (origin top left) into a screen position (origin bottom left).</summary>
    public static Vector2 WindowToScreen(Vector2 window) => new(window.X, Canvas.ScreenHeight - window.Y);

    /// <summary>The top-most raycast target at a window position.</summary>
    public RaycastResult Raycast(Vector2 windowPosition) => UITree.Raycast(WindowToScreen(windowPosition));

    /// <summary>Reports a pointer going down at a window position.</summary>
    public void PointerDown(Vector2 windowPosition, int pointerId = 0, PointerButton button = PointerButton.Left)
    {
        if (!Valid(windowPosition, pointerId))
        {
            return;
        }

        var data = Pointer(pointerId);
        if (button != PointerButton.Left)
        {
            Move(data, windowPosition);
            _secondaryPress = pointerId == 0 ? FindHandler<IPointerSecondaryClickHandler>(data.PointerEnter) : null;
            _secondaryButton = button;
            return;
        }

        if (data.IsPressed)
        {
            // A second press without release (lost event): finish the first one cleanly.
            Release(data, button);
        }

        Move(data, windowPosition);
        var hit = data.PointerEnter;
        data.Button = button;
        data.PressPosition = data.Position;
        data.Delta = Vector2.Zero;
        data.IsPressed = true;
        data.Dragging = false;
        data.EligibleForClick = true;
        data.UseDragThreshold = true;
        data.RawPointerPress = hit;

        var press = ExecuteHierarchy<IPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown(d))
            ?? FindHandler<IPointerClickHandler>(hit);
        var now = Time.UnscaledTime;
        data.ClickCount = press != null && press == data.PointerPress && now - data.ClickTime < DoubleClickSeconds ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = press;

        data.PointerDrag = FindHandler<IDragHandler>(hit);
        Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));

        if (pointerId == 0 || SelectedObject == null)
        {
            var selectable = FindSelectable(hit);
            SetSelectedGameObject(selectable?.GameObject);
        }
    }

    /// <summary>Reports a pointer moving to a window position.</summary>
    public void PointerMove(Vector2 windowPosition, int pointerId = 0)
    {
        if (!Valid(windowPosition, pointerId))
        {
            return;
        }

        var data = Pointer(pointerId);
        Move(data, windowPosition);
        if (!data.IsPressed)
        {
            return;
        }

        var far = Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold;
        if (far)
        {
            data.EligibleForClick = false;
        }

        if (!data.Dragging && data.PointerDrag != null && (far || !data.UseDragThreshold) && data.Position != data.PressPosition)
        {
            Execute<IBeginDragHandler>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
            if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
            {
                // Dragging something else (a list under a button) cancels the press.
                Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.EligibleForClick = false;
                data.PointerPress = null;
            }
        }

        if (data.Dragging)
        {
            Execute<IDragHandler>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
        }
    }

    /// <summary>Reports a pointer going up at a window position.</summary>
    public void PointerUp(Vector2 windowPosition, int pointerId = 0, PointerButton button = PointerButton.Left)
    {
        if (!Valid(windowPosition, pointerId))
        {
            return;
        }

        var data = Pointer(pointerId);
        if (button != PointerButton.Left)
        {
            Move(data, windowPosition);
            var press = _secondaryPress;
            _secondaryPress = null;
            if (pointerId == 0 && press != null && button == _secondaryButton && press == FindHandler<IPointerSecondaryClickHandler>(data.PointerEnter))
            {
                var held = data.Button;
                data.Button = button;
                Execute<IPointerSecondaryClickHandler>(press, data, static (h, d) => h.OnPointerSecondaryClick(d));
                data.Button = held;
            }

            return;
        }

        if (!data.IsPressed)
        {
            return;
        }

        Move(data, windowPosition);
        data.Button = button;
        Release(data, button);
        if (pointerId != 0)
        {
            // A lifted finger hovers nothing.
            Hover(data, null);
        }
    }

    /// <summary>Wheel movement in notches at the last pointer position.</summary>
    public void Scroll(Vector2 delta) => Scroll(_lastWindowPosition, delta);

    /// <summary>Reports the wheel turning over a window position.</summary>
    public void Scroll(Vector2 windowPosition, Vector2 delta)
    {
        if (!Valid(windowPosition, 0) || !float.IsFinite(delta.X) || !float.IsFinite(delta.Y))
        {
            return;
        }

        var data = Pointer(0);
        Move(data, windowPosition);
        data.ScrollDelta = delta;
        Execute<IScrollHandler>(FindHandler<IScrollHandler>(data.PointerEnter), data, static (h, d) => h.OnScroll(d));
        data.ScrollDelta = Vector2.Zero;
    }

    /// <summary>A character typed in the window (any keyboard layout). Returns whether an input field took it.</summary>
    public bool TextInput(char c)
    {
        var field = FocusedInputField;
        if (field == null)
        {
            return false;
        }

        field.TypeCharacter(c);
        return true;
    }

    /// <summary>A key went down (or repeated). Returns whether the interface used it.</summary>
    public bool KeyDown(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        var field = FocusedInputField;
        switch (key)
        {
            case Key.Tab:
                return FocusNext((modifiers & KeyModifiers.Shift) != 0);
            case Key.Escape:
                if (field != null)
                {
                    // The first Escape only leaves the field, like a phone's back key closing the keyboard.
                    field.DeactivateInputField();
                    return true;
                }

                if (BackPressed.ListenerCount == 0 && BackUnused.ListenerCount == 0)
                {
                    return false;
                }

                var before = GameObject.ActiveChanges;
                BackPressed.Invoke();
                if (GameObject.ActiveChanges == before)
                {
                    BackUnused.Invoke();
                }

                return true;
            default:
                return field != null && field.ProcessKey(key, modifiers);
        }
    }

    /// <summary>Moves focus to the next input field by position (top to bottom, then left to right), wrapping around.</summary>
    public bool FocusNext(bool backwards = false)
    {
        _tabOrder.Clear();
        foreach (var f in InputField.All)
        {
            if (f.IsInteractable() && f.GameObject.ActiveInHierarchy && f.RectTransform.FindCanvas() is { IsActiveAndEnabled: true })
            {
                _tabOrder.Add(f);
            }
        }

        if (_tabOrder.Count == 0)
        {
            return false;
        }

        _tabOrder.Sort(static (a, b) =>
        {
            var pa = a.ScreenTopLeft;
            var pb = b.ScreenTopLeft;
            if (MathF.Abs(pa.Y - pb.Y) >= 1f)
            {
                return pb.Y.CompareTo(pa.Y);
            }

            return pa.X.CompareTo(pb.X);
        });

        var current = SelectedObject?.GetComponent<InputField>();
        var index = current == null ? -1 : _tabOrder.IndexOf(current);
        int next;
        if (index < 0)
        {
            next = backwards ? _tabOrder.Count - 1 : 0;
        }
        else
        {
            next = (index + (backwards ? -1 : 1) + _tabOrder.Count) % _tabOrder.Count;
        }

        _tabOrder[next].ActivateInputField();
        return true;
    }

    /// <summary>Selects an object (null clears); the previous selection is told first.</summary>
    public void SetSelectedGameObject(GameObject? selected)
    {
        if (selected == SelectedObject)
        {
            return;
        }

        var previous = SelectedObject;
        SelectedObject = selected;
        if (previous is { IsDestroyed: false })
        {
            foreach (var s in Selectables(previous))
            {
                Guard(s, static x => x.OnDeselect());
            }
        }

        if (selected != null)
        {
            foreach (var s in Selectables(selected))
            {
                Guard(s, static x => x.OnSelect());
            }
        }
    }

    private static IEnumerable<Selectable> Selectables(GameObject go)
    {
        for (var i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is Selectable s && !s.IsDestroyed)
            {
                yield return s;
            }
        }
    }

    private static void Guard(Selectable s, Action<Selectable> action)
    {
        try
        {
            action(s);
        }
        catch (Exception e)
        {
            Log.Error($"Selection callback of \"{s.GameObject.Name}\" failed", e);
        }
    }

    private static bool Valid(Vector2 position, int pointerId) =>
        (uint)pointerId < MaxPointers && float.IsFinite(position.X) && float.IsFinite(position.Y);

    private PointerEventData Pointer(int id) => _pointers[id] ??= new PointerEventData(id);

    private void Move(PointerEventData data, Vector2 windowPosition)
    {
        if (data.PointerId == 0)
        {
            _lastWindowPosition = windowPosition;
        }

        var screen = WindowToScreen(windowPosition);
        data.Delta = screen - data.Position;
        data.Position = screen;
        Hover(data, UITree.Raycast(screen).GameObject);
    }

    private void Release(PointerEventData data, PointerButton button)
    {
        var press = data.PointerPress;
        Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
        var clickHandler = FindHandler<IPointerClickHandler>(data.PointerEnter);
        if (press != null && press == clickHandler && data.EligibleForClick)
        {
            Execute<IPointerClickHandler>(press, data, static (h, d) => h.OnPointerClick(d));
        }

        if (data.Dragging)
        {
            Execute<IEndDragHandler>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        }

        data.IsPressed = false;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        data.RawPointerPress = null;
    }

    // Exit goes to the objects the pointer left, enter to those it reached, stopping at their common ancestor.
    private static void Hover(PointerEventData data, GameObject? target)
    {
        var old = data.PointerEnter;
        if (old == target)
        {
            return;
        }

        Transform? common = null;
        if (old != null && target != null)
        {
            for (Transform? t = old.Transform; t != null; t = t.Parent)
            {
                if (target.Transform.IsChildOf(t))
                {
                    common = t;
                    break;
                }
            }
        }

        if (old is { IsDestroyed: false })
        {
            for (Transform? t = old.Transform; t != null && t != common; t = t.Parent)
            {
                Execute<IPointerExitHandler>(t.GameObject, data, static (h, d) => h.OnPointerExit(d));
            }
        }

        data.PointerEnter = target;
        if (target != null)
        {
            for (Transform? t = target.Transform; t != null && t != common; t = t.Parent)
            {
                Execute<IPointerEnterHandler>(t.GameObject, data, static (h, d) => h.OnPointerEnter(d));
            }
        }
    }

    private static Selectable? FindSelectable(GameObject? go)
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var o = t.GameObject;
            for (var i = 0; i < o.ComponentCount; i++)
            {
                if (o.GetComponentAt(i) is Selectable s && s.IsActiveAndEnabled)
                {
                    return s.IsInteractable() ? s : null;
                }
            }
        }

        return null;
    }

    /// <summary>The nearest object from <paramref name="go"/> up that has an active handler of <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.ActiveInHierarchy)
        {
            return false;
        }

        for (var i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is T && c.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private static GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(go);
        Execute(target, data, call);
        return target;
    }

    // Every active handler on the object gets the call; a throwing one is logged and the rest still run.
    private static void Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (go == null || go.IsDestroyed)
        {
            return;
        }

        for (var i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is T handler && c.IsActiveAndEnabled)
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    Log.Error($"{typeof(T).Name} of \"{go.Name}\" failed", e);
                }
            }
        }
    }
}
