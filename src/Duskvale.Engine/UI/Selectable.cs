/*
 * Tracks the pointer, selection and enabled state of a control and turns them into one tint on a
 * graphic. The pointer and selection callbacks change a flag and then call ApplyTint, which asks
 * CurrentState which state wins and writes the matching colour. Colour setters end in the same
 * call, so a change shows at once. The selection itself is held by EventSystem.Current: Select
 * only asks for it, and _selected changes when OnSelect or OnDeselect is called. Subclasses that
 * override these callbacks need to call the base version to keep flags and tint up to date.
 */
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

    public Color NormalColor
    {
        get => normalColor;
        set
        {
            normalColor = value;
            ApplyTint();
        }
    }

    public Color HighlightedColor
    {
        get => highlightedColor;
        set
        {
            highlightedColor = value;
            ApplyTint();
        }
    }

    public Color PressedColor
    {
        get => pressedColor;
        set
        {
            pressedColor = value;
            ApplyTint();
        }
    }

    public Color SelectedColor
    {
        get => selectedColor;
        set
        {
            selectedColor = value;
            ApplyTint();
        }
    }

    public Color DisabledColor
    {
        get => disabledColor;
        set
        {
            disabledColor = value;
            ApplyTint();
        }
    }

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

    public bool IsPointerInside => _pointerInside;

    public bool IsPointerDown => _pointerDown;

    public bool IsSelected => _selected;

    public override void OnEnable() => ApplyTint();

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

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        _pointerDown = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        // Stored even when interactable is off. CurrentState hides it then, and the highlight can
        // appear as soon as Interactable is turned on again.
        _pointerInside = true;
        ApplyTint();
    }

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
