namespace Duskvale.Engine.UI;

/// <summary>An on/off control; its graphic (the tick mark) is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool isOn = true;
    [SerializeField] private Graphic? graphic;

    /// <summary>Raised when the toggle is switched.</summary>
    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Whether the toggle is on; setting it raises the change event.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>The tick mark; enabled exactly while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowGraphic();
        }
    }

    /// <summary>Sets the toggle without raising the change event.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <inheritdoc />
    public override void OnEnable()
    {
        base.OnEnable();
        // The serialized fields can be filled without passing through a setter, so the graphic is
        // matched to isOn here.
        ShowGraphic();
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        // Stored before listeners run, so one that reads IsOn already sees the new value.
        isOn = value;
        ShowGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowGraphic() => graphic?.Enabled = isOn;
}
