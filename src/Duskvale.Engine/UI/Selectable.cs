using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.UI;

/// <summary>
/// Base of the controls: an interactable flag and colour tint of a target graphic by state
/// (normal, highlighted under the pointer, pressed, selected, disabled).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [SerializeField] private bool interactable = true;
    [SerializeField] private Graphic? targetGraphic;
    [SerializeField] private Color normalColor = Color.White;
    [SerializeField] private Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    [SerializeField] private Color pressedColor = new(0.78f, 0.78f, 0.78f);
    [SerializeField] private Color selectedColor = new(0.96f, 0.96f, 0.96f);
    [SerializeField] private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    [SerializeField] private float colorMultiplier = 1f;

    private bool _pointerInside;
    private bool _pointerDown;
    private bool _selected;

    /// <summary>Whether the control reacts to the pointer; a control that does not is drawn in the disabled colour.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            // Setting the same value again touches neither the selection nor the tint.
            if (interactable == value)
            {
                return;
            }

            interactable = value;
            // The flag is already stored here, so a tint applied by OnDeselect during this call
            // sees the control as disabled. A selection held by another object is left alone.
            if (!value && EventSystem.Current.SelectedObject == GameObject)
            {
                EventSystem.Current.SetSelectedGameObject(null);
            }

            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by state; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic
    {
        // A graphic found here is stored; while there is none, each read searches again.
        get => targetGraphic ??= GameObject.GetComponent<Graphic>();
        set
        {
            // The graphic being let go returns to white, otherwise it would keep the tint of the
            // last state. After null is assigned, ApplyTint falls back to the object's own
            // graphic.
            targetGraphic?.TintColor = Color.White;
            targetGraphic = value;
            ApplyTint();
        }
    }

    /// <summary>The tint while nothing happens to the control.</summary>
    public Color NormalColor
    {
        get => normalColor;
        set
        {
            normalColor = value;
            ApplyTint();
        }
    }

    /// <summary>The tint while the pointer is over the control.</summary>
    public Color HighlightedColor
    {
        get => highlightedColor;
        set
        {
            highlightedColor = value;
            ApplyTint();
        }
    }

    /// <summary>The tint while the control is pressed.</summary>
    public Color PressedColor
    {
        get => pressedColor;
        set
        {
            pressedColor = value;
            ApplyTint();
        }
    }

    /// <summary>The tint while the control is selected.</summary>
    public Color SelectedColor
    {
        get => selectedColor;
        set
        {
            selectedColor = value;
            ApplyTint();
        }
    }

    /// <summary>The tint while the control does not react.</summary>
    public Color DisabledColor
    {
        get => disabledColor;
        set
        {
            disabledColor = value;
            ApplyTint();
        }
    }

    /// <summary>Scales the tint colours.</summary>
    public float ColorMultiplier
    {
        get => colorMultiplier;
        set
        {
            colorMultiplier = value;
            ApplyTint();
        }
    }

    /// <summary>Accepts input: interactable, enabled and on an active object.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled;

    /// <summary>The state the control's tint shows.</summary>
    public SelectionState CurrentState
    {
        get
        {
            // The order of the tests is the priority. A selected control under the pointer shows
            // selectedColor, not highlightedColor, and a press overrides both.
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (_pointerDown)
            {
                return SelectionState.Pressed;
            }

            if (_selected)
            {
                return SelectionState.Selected;
            }

            return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Whether the pointer is over the control.</summary>
    public bool IsPointerInside => _pointerInside;

    /// <summary>Whether the pointer went down on the control and is still down.</summary>
    public bool IsPointerDown => _pointerDown;

    /// <summary>Whether the control is the selected object.</summary>
    public bool IsSelected => _selected;

    /// <inheritdoc />
    public override void OnEnable() => ApplyTint();

    /// <inheritdoc />
    public override void OnDisable()
    {
        // Cleared so that a press or hover from before disabling does not show when the control is
        // enabled again.
        _pointerDown = false;
        _pointerInside = false;
        // The selection is given up only if this object still holds it, so disabling a control
        // does not clear a selection that has moved elsewhere.
        if (_selected && EventSystem.Current.SelectedObject == GameObject)
        {
            EventSystem.Current.SetSelectedGameObject(null);
        }

        ApplyTint();
    }

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // Other buttons are ignored here and in OnPointerUp, so releasing the right button does
        // not end a left press.
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        _pointerDown = true;
        ApplyTint();
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        _pointerDown = false;
        ApplyTint();
    }

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        // Stored even when interactable is off. CurrentState hides it then, and the highlight can
        // appear as soon as Interactable is turned on again.
        _pointerInside = true;
        ApplyTint();
    }

    /// <inheritdoc />
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        ApplyTint();
    }

    /// <summary>Called by the event system when this control becomes the selected one.</summary>
    public virtual void OnSelect()
    {
        _selected = true;
        ApplyTint();
    }

    /// <summary>Called by the event system when another object (or none) becomes selected.</summary>
    public virtual void OnDeselect()
    {
        _selected = false;
        ApplyTint();
    }

    /// <summary>Makes this the selected control.</summary>
    public void Select() => EventSystem.Current.SetSelectedGameObject(GameObject);

    /// <summary>Tints the control's graphic for its current state.</summary>
    protected void ApplyTint()
    {
        // Unlike the TargetGraphic getter, this does not store the graphic it finds.
        var g = targetGraphic ?? (GameObject.GetComponent<Graphic>());
        if (g == null)
        {
            return;
        }

        var c = CurrentState switch
        {
            SelectionState.Highlighted => highlightedColor,
            SelectionState.Pressed => pressedColor,
            SelectionState.Selected => selectedColor,
            SelectionState.Disabled => disabledColor,
            _ => normalColor,
        };
        // Replaces the graphic's whole tint, so a TintColor written by other code lasts only until
        // the next state or colour change.
        g.TintColor = c * colorMultiplier;
    }
}
