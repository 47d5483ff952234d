using System.Numerics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;

namespace Duskvale.Engine.UI;

/// <summary>
/// A single-line text input. It takes focus when pressed (or by Tab), then receives the characters the
/// window types and the editing keys. Its label always shows the text literally. Enter submits; Enter,
/// Escape or a press elsewhere ends the edit.
/// </summary>
public sealed class InputField : Selectable
{
    /// <summary>
    /// Enabled fields, in the order they were enabled: OnEnable adds a field, OnDisable and
    /// OnDestroy remove it.
    /// </summary>
    private static readonly List<InputField> Registered = [];

    [SerializeField] private Text? textComponent;
    [SerializeField] private Graphic? placeholder;
    [SerializeField] private string text = string.Empty;
    [SerializeField] private int characterLimit;
    [SerializeField] private ContentType contentType;
    [SerializeField] private bool readOnly;
    [SerializeField] private float caretBlinkRate = 0.85f;
    [SerializeField] private float caretWidth = 2f;
    [SerializeField] private Color caretColor = new(0.2f, 0.2f, 0.2f);
    [SerializeField] private Color selectionColor = new(0.66f, 0.81f, 1f, 0.75f);

    /// <summary>
    /// Created on first use by the Editor property; go through that property, because it also hands
    /// over the current content type and limit.
    /// </summary>
    private LineEditor? _editor;
    private bool _focused;
    private double _blinkStart;
    /// <summary>
    /// Visible range of the display text, start inclusive and end exclusive. The start is kept
    /// between updates, so the text doesn't scroll while the caret moves within the visible part.
    /// </summary>
    private int _drawStart;
    private int _drawEnd;
    /// <summary>
    /// Layout stamp of the label at the last UpdateLabel; LateUpdate compares against it to notice
    /// a layout change.
    /// </summary>
    private int _labelStamp = -1;

    /// <summary>
    /// Returns the live list, not a copy, so enabling or disabling a field while enumerating it
    /// invalidates the enumeration.
    /// </summary>
    internal static List<InputField> All
    {
        get
        {
            UIStatics.Sync();
            return Registered;
        }
    }

    /// <summary>Raised when the text changes.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when editing ends: Enter, Escape, Tab away or a press elsewhere.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised when Enter (or keypad Enter) is pressed in the field.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>The text typed, without the mask; setting it raises the change event.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    /// <summary>Sets the text without raising the change event.</summary>
    public void SetTextWithoutNotify(string? value) => SetText(value, false);

    /// <summary>The text component that shows what is typed.</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            UpdateLabel();
        }
    }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            UpdateLabel();
        }
    }

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            // Setting the same text again makes the editor cut it to the new limit: with "hello"
            // and a limit of 3 the text becomes "hel", the caret goes to its end and
            // OnValueChanged is raised. If nothing is cut, no event follows.
            SetText(text, true);
        }
    }

    /// <summary>What the field accepts and how it shows it.</summary>
    public ContentType ContentType
    {
        get => contentType;
        set
        {
            contentType = value;
            UpdateLabel();
        }
    }

    /// <summary>Shows the text but refuses typing.</summary>
    public bool ReadOnly
    {
        get => readOnly;
        set => readOnly = value;
    }

    /// <summary>Caret blinks per second.</summary>
    public float CaretBlinkRate
    {
        get => caretBlinkRate;
        set => caretBlinkRate = value;
    }

    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth
    {
        get => caretWidth;
        set => caretWidth = value;
    }

    /// <summary>The caret's colour.</summary>
    public Color CaretColor
    {
        get => caretColor;
        set => caretColor = value;
    }

    /// <summary>The colour behind selected text.</summary>
    public Color SelectionColor
    {
        get => selectionColor;
        set => selectionColor = value;
    }

    /// <summary>True while the field is being edited and receives typed text.</summary>
    public bool IsFocused => _focused;

    /// <summary>Where the caret stands, in characters.</summary>
    public int CaretPosition
    {
        get => Editor.Caret;
        set
        {
            Editor.MoveTo(value);
            Edited(false);
        }
    }

    /// <summary>Where the selection started, in characters; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchorPosition => Editor.SelectionAnchor;

    /// <summary>The caret blinks: shown for the first half of each period after the last edit.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!_focused)
            {
                return false;
            }

            // A rate of zero or less means a steady caret, and this also keeps the division below
            // from seeing zero.
            if (caretBlinkRate <= 0)
            {
                return true;
            }

            // The rate is in blinks per second: at 0.85 a period lasts about 1.18 s, with the
            // caret shown for the first 0.59 s.
            var period = 1.0 / caretBlinkRate;
            return (Time.UnscaledTime - _blinkStart) % period < period * 0.5;
        }
    }

    /// <summary>The caret bar in canvas units, at the caret's place in the label.</summary>
    public Rect CaretRect
    {
        get
        {
            var x = XAt(Editor.Caret, out var top, out var height);
            // Canvas y grows upward, so the rectangle starts one line height below the top; half
            // the width is taken off x to centre the bar on the gap between characters.
            return new Rect(x - caretWidth * 0.5f, top - height, caretWidth, height);
        }
    }

    /// <summary>The highlighted part of the visible text in canvas units; empty without a selection.</summary>
    public Rect SelectionRect
    {
        get
        {
            var e = Editor;
            if (!e.HasSelection)
            {
                return default;
            }

            // Only the part inside the visible range is highlighted: with characters 4 to 9 shown,
            // a selection from 2 to 6 is drawn from 4 to 6. A selection wholly outside collapses
            // to no width and gives an empty rectangle.
            var a = XAt(Math.Max(e.SelectionStart, _drawStart), out var top, out var height);
            var b = XAt(Math.Min(e.SelectionEnd, _drawEnd), out _, out _);
            return b <= a ? default : new Rect(a, top - height, b - a, height);
        }
    }

    /// <summary>Top-left corner in screen pixels (y up); orders fields for Tab.</summary>
    internal Vector2 ScreenTopLeft
    {
        get
        {
            var r = RectTransform.CanvasRect;
            var canvas = RectTransform.FindCanvas();
            var p = new Vector2(r.XMin, r.YMax);
            // Without a canvas there is nothing to convert with, so the canvas-space corner is
            // returned unchanged.
            return canvas == null ? p : canvas.CanvasToScreen(p);
        }
    }

    /// <summary>The field's rectangle on the canvas.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    private LineEditor Editor
    {
        get
        {
            if (_editor == null)
            {
                _editor = new LineEditor();
                _editor.SetText(text);
            }

            // Passed on at each access because the property setters change only the serialized
            // fields; the editor would otherwise apply outdated rules.
            _editor.ContentType = contentType;
            _editor.CharacterLimit = characterLimit;
            return _editor;
        }
    }

    internal static void ResetAll() => Registered.Clear();

    /// <inheritdoc />
    public override void OnEnable()
    {
        base.OnEnable();
        UIStatics.Sync();
        if (!Registered.Contains(this))
        {
            Registered.Add(this);
        }

        UpdateLabel();
    }

    /// <inheritdoc />
    public override void OnDisable()
    {
        Registered.Remove(this);
        base.OnDisable();
    }

    /// <inheritdoc />
    public override void OnDestroy() => Registered.Remove(this);

    /// <inheritdoc />
    public override void LateUpdate()
    {
        // The visible part of a long text depends on the label's width.
        if (textComponent != null && textComponent.RectTransform.LayoutStamp != _labelStamp)
        {
            UpdateLabel();
        }
    }

    /// <summary>Gives the field focus (as Tab or a press does).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable())
        {
            return;
        }

        // An unselected field is selected, and OnSelect then gives it focus. A field that is still
        // selected after Enter ended its edit gets no new selection, so it is focused directly.
        if (EventSystem.Current.SelectedObject != GameObject)
        {
            EventSystem.Current.SetSelectedGameObject(GameObject);
        }
        else if (!_focused)
        {
            Focus();
        }
    }

    /// <summary>Ends editing (raising the end-edit event); the field stays selected.</summary>
    public void DeactivateInputField()
    {
        if (!_focused)
        {
            return;
        }

        // Cleared before the event, so a handler that ends the edit again, or a later OnDeselect,
        // doesn't raise OnEndEdit twice.
        _focused = false;
        UpdateLabel();
        OnEndEdit.Invoke(text);
    }

    /// <inheritdoc />
    public override void OnSelect()
    {
        base.OnSelect();
        Focus();
    }

    /// <inheritdoc />
    public override void OnDeselect()
    {
        DeactivateInputField();
        base.OnDeselect();
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        if (!_focused)
        {
            ActivateInputField();
        }

        if (textComponent != null && textComponent.RectTransform.FindCanvas() is { } canvas)
        {
            // Has to come after activation, since Focus puts the caret at the end and would
            // overwrite the pressed position. Without a label or canvas the caret stays where it
            // was.
            Editor.MoveTo(IndexAt(canvas.ScreenToCanvas(eventData.Position).X));
            Edited(false);
        }
    }

    /// <summary>Pastes text at the caret (the host's clipboard), keeping what the content type allows.</summary>
    public void Paste(string? pasted)
    {
        if (_focused && !readOnly)
        {
            // The editor takes the characters one at a time and drops the refused ones, yet
            // OnValueChanged is raised once for the whole paste. Pasting "12-3a" into an empty
            // IntegerNumber field leaves "123".
            Edited(Editor.Paste(pasted));
        }
    }

    internal void TypeCharacter(char c)
    {
        if (!_focused || readOnly)
        {
            return;
        }

        Edited(Editor.Type(c));
    }

    /// <summary>
    /// Returns true when the field consumes the key, which includes keys that change nothing, such
    /// as Backspace in a read-only field.
    /// </summary>
    internal bool ProcessKey(Key key, KeyModifiers modifiers)
    {
        if (!_focused)
        {
            return false;
        }

        var shift = (modifiers & KeyModifiers.Shift) != 0;
        var e = Editor;
        switch (key)
        {
            case Key.Enter or Key.KeypadEnter:
                // Submit comes before end-edit. The text is read again for the second event, so
                // OnEndEdit reports a value that a submit handler has just assigned.
                OnSubmit.Invoke(text);
                DeactivateInputField();
                return true;
            case Key.Backspace:
                // The read-only test comes first and short-circuits, so the editor is not touched
                // at all.
                Edited(!readOnly && e.Backspace());
                return true;
            case Key.Delete:
                Edited(!readOnly && e.Delete());
                return true;
            case Key.Left:
                e.MoveLeft(shift);
                Edited(false);
                return true;
            case Key.Right:
                e.MoveRight(shift);
                Edited(false);
                return true;
            case Key.Home or Key.Up:
                e.MoveHome(shift);
                Edited(false);
                return true;
            case Key.End or Key.Down:
                e.MoveEnd(shift);
                Edited(false);
                return true;
            case Key.A when (modifiers & KeyModifiers.Control) != 0:
                e.SelectAll();
                Edited(false);
                return true;
            default:
                // Letters and digits arrive as typed text; swallow their key presses so they are no hotkeys.
                return key is >= Key.A and <= Key.D9 or >= Key.Keypad0 and <= Key.Keypad9 or Key.Space;
        }
    }

    private void Focus()
    {
        if (_focused || !IsInteractable())
        {
            return;
        }

        _focused = true;
        Editor.MoveEnd();
        Edited(false);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        var e = Editor;
        e.SetText(value);
        // Compared after the editor has applied the limit, so assigning a value that is cut back
        // to the current text raises no event. The caret still moves to the end.
        var changed = e.Text != text;
        text = e.Text;
        UpdateLabel();
        if (changed && notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    /// <summary>
    /// Common last step of user edits and caret moves. Pass true only if the text changed; false
    /// still restarts the blink, so the caret is visible right after a move, and scrolls the label
    /// to it.
    /// </summary>
    private void Edited(bool changed)
    {
        _blinkStart = Time.UnscaledTime;
        if (changed)
        {
            text = Editor.Text;
        }

        UpdateLabel();
        if (changed)
        {
            // Raised last, so handlers find Text and the label already up to date.
            OnValueChanged.Invoke(text);
        }
    }

    // The label shows the window of the text that contains the caret.
    private void UpdateLabel()
    {
        var e = Editor;
        // Masked or not, the display text is as long as the real text, so caret and selection
        // indices fit both.
        var display = e.DisplayText;
        placeholder?.Enabled = display.Length == 0;
        if (textComponent == null)
        {
            _drawStart = 0;
            _drawEnd = display.Length;
            return;
        }

        var width = textComponent.RectTransform.Rect.Width;
        var size = textComponent.FontSize;
        var style = textComponent.FontStyle;
        // Qualified because plain Text means this class's string property here.
        var m = UI.Text.Measurer;
        var caret = Math.Clamp(e.Caret, 0, display.Length);
        // The start is left over from the previous update and may lie beyond a text that has since
        // become shorter.
        _drawStart = Math.Clamp(_drawStart, 0, display.Length);
        if (caret < _drawStart)
        {
            _drawStart = caret;
        }

        // Scrolls right until the stretch from the start to the caret fits. With characters one
        // unit wide, a width of 5 and the caret at 10, the start moves from 0 to 5; moving the
        // caret to 3 later sets the start to 3 and the end to 8.
        while (_drawStart < caret && m.MeasureWidth(display.AsSpan(_drawStart, caret - _drawStart), size, style) > width)
        {
            _drawStart++;
        }

        // Show as much as fits from the start; when the end is in view, pull the start back to fill the width.
        _drawEnd = caret;
        while (_drawEnd < display.Length && m.MeasureWidth(display.AsSpan(_drawStart, _drawEnd + 1 - _drawStart), size, style) <= width)
        {
            _drawEnd++;
        }

        // Without this, deleting at the end of a scrolled text would leave the label mostly empty.
        // With the same widths, 6 characters left and the start at 5, the start goes back to 1.
        while (_drawEnd == display.Length && _drawStart > 0 && m.MeasureWidth(display.AsSpan(_drawStart - 1, _drawEnd - _drawStart + 1), size, style) <= width)
        {
            _drawStart--;
        }

        var shown = _drawStart == 0 && _drawEnd == display.Length ? display : display[_drawStart.._drawEnd];
        textComponent.SetPlayerText(shown);
        // Read after the text is set, so that a stamp change caused by setting it doesn't make
        // LateUpdate repeat the work.
        _labelStamp = textComponent.RectTransform.LayoutStamp;
    }

    // Canvas x of a text index, with the line's top (canvas y) and height.
    private float XAt(int index, out float top, out float height)
    {
        // With no label, each index maps to the left edge of the field itself, at the field's full
        // height.
        if (textComponent == null)
        {
            var r = RectTransform.CanvasRect;
            top = r.YMax;
            height = r.Height;
            return r.XMin;
        }

        var t = textComponent;
        var rt = t.RectTransform;
        var m = UI.Text.Measurer;
        var layout = t.Layout;
        var display = Editor.DisplayText;
        var local = rt.Rect;
        float lineX;
        float lineY;
        var lineHeight = m.LineHeight(t.FontSize);
        if (layout.Lines.Length > 0)
        {
            lineX = layout.Lines[0].X;
            lineY = layout.Lines[0].Y;
            lineHeight = layout.Lines[0].Height;
        }
        else
        {
            // An empty label has no laid-out line, so the caret's place follows from the
            // alignment: MiddleCenter in a 200 by 40 label with a line height of 20 gives x 100
            // and y 10.
            var (h, v) = AnchorFactors(t.Alignment);
            lineX = local.Width * h;
            lineY = (local.Height - lineHeight) * v;
        }

        // Indices outside the visible range stick to its nearer edge, which also keeps the span
        // below from getting a negative length.
        index = Math.Clamp(index, _drawStart, Math.Max(_drawStart, _drawEnd));
        var x = lineX + m.MeasureWidth(display.AsSpan(_drawStart, index - _drawStart), t.FontSize, t.FontStyle);
        // Line positions count down from the label's top while local y grows upward, hence the
        // subtraction from YMax.
        var topLeft = rt.LocalToCanvas(new Vector2(local.XMin + x, local.YMax - lineY));
        var scale = rt.CanvasScale;
        top = topLeft.Y;
        height = lineHeight * scale.Y;
        return topLeft.X;
    }

    /// <summary>
    /// Tries each visible caret position and keeps the nearest; a tie goes to the lower index. With
    /// positions at 0, 10 and 20, a press at 14 or 15 gives the second one. A press beyond either
    /// end gives the first or last visible position, so a press alone can't reach hidden text.
    /// </summary>
    private int IndexAt(float canvasX)
    {
        var best = _drawStart;
        var bestDistance = float.MaxValue;
        for (var i = _drawStart; i <= _drawEnd; i++)
        {
            var d = MathF.Abs(XAt(i, out _, out _) - canvasX);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>
    /// Shares of the free space to the left of and above the text: 0 for left or top, 0.5 for the
    /// middle, 1 for right or bottom. The default arm covers the lower right.
    /// </summary>
    private static (float H, float V) AnchorFactors(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };
}
